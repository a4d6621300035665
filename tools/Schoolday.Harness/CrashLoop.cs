using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Harness;

/// <summary>
/// Starts the cash-spending game again and again on one data folder and kills it with SIGKILL at a
/// random moment. After each kill the store must open without being set aside, pass SQLite's
/// integrity check, hold at least the last frame the game reported finished, and hold the balance
/// that belongs to that frame.
/// </summary>
public static class CrashLoop
{
    /// <summary>The longest a run lives before its kill, in milliseconds (start-up included).</summary>
    private const int LongestRunMs = 600;

    public static int Run(int runs, int seed, string? folder)
    {
        var dataDir = folder ?? Path.Combine(Path.GetTempPath(), $"schoolday-crash-loop-{seed}-{Environment.ProcessId}");
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var random = new Random(seed);
        var plan = new CashPlan(seed);
        var balances = new List<int> { 0 };
        int failures = 0;
        long lastFrame = 0;
        var watch = Stopwatch.StartNew();

        for (int run = 1; run <= runs; run++)
        {
            long stored = lastFrame;
            long reported = KillAfter(dataDir, seed, random.Next(50, LongestRunMs), out int? exitCode);
            var problem = exitCode is { } code
                ? $"the game ended by itself with exit code {code} before it was killed"
                : Check(dataDir, reported, plan, balances, out stored);
            if (problem is not null)
            {
                failures++;
                Console.Error.WriteLine($"run {run}: {problem}");
            }
            lastFrame = Math.Max(lastFrame, stored);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash loop: {runs} runs killed with SIGKILL (seed {seed}), {failures} failed; the store reached frame {lastFrame} with ${balances[(int)lastFrame]} in {watch.Elapsed.TotalSeconds:0} s"));
        if (failures == 0 && folder is null) Directory.Delete(dataDir, recursive: true);
        return failures == 0 ? 0 : 1;
    }

    // Starts the game, lets it play for a while and kills it; returns the last frame it reported finished.
    private static long KillAfter(string dataDir, int seed, int milliseconds, out int? exitCode)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run through "dotnet schoolday-harness.dll" or the apphost alike.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(CrashLoop).Assembly.Location);
        foreach (var arg in new[] { CrashLoopChild.Command, "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);

        using var child = Process.Start(start)!;
        long last = 0;
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (long.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame)) Interlocked.Exchange(ref last, frame);
            }
        });
        exitCode = null;
        if (child.WaitForExit(milliseconds)) exitCode = child.ExitCode;
        else child.Kill(entireProcessTree: true);
        child.WaitForExit();
        reader.GetAwaiter().GetResult();
        return Interlocked.Read(ref last);
    }

    private static string? Check(string dataDir, long reported, CashPlan plan, List<int> balances, out long stored)
    {
        stored = 0;
        var path = Path.Combine(dataDir, "prefs.db");
        using var log = new EngineLog { Console = false };
        using (var store = PreferenceStore.Open(path, log))
        {
            var errors = log.Since(0).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            if (errors.Count > 0) return "the store did not open cleanly: " + string.Join(" | ", errors);
            stored = store.GetInt(CrashLoopChild.FrameKey);
            int cash = store.GetInt("Cash");
            while (balances.Count <= stored) balances.Add(balances[^1] + plan.ChangeAt(balances.Count, balances[^1]));
            if (stored < reported) return $"the store holds frame {stored}, but frame {reported} had finished";
            if (cash != balances[(int)stored]) return $"the store holds ${cash} at frame {stored}, which should hold ${balances[(int)stored]}";
        }
        if (!File.Exists(path)) return null;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        var verdict = command.ExecuteScalar() as string;
        return verdict == "ok" ? null : "integrity check: " + verdict;
    }
}
