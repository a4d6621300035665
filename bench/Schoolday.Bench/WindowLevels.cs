using System.Globalization;
using System.Text.RegularExpressions;

namespace Schoolday.Bench;

/// <summary>
/// The window rows per level: bench/Schoolday.Desktop.Bench --gameplay at every saved activity,
/// and with a git commit to compare against, that commit's build run just before this tree's at
/// each level, in the same minutes, so that the load of a busy machine falls on both alike.
/// </summary>
internal static partial class WindowLevels
{
    public const int Levels = 9;

    public static void Add(Action<string, string> add, string root, string? against)
    {
        string? before = against is null ? null : Checkout(against, root);
        if (against is not null && before is null)
        {
            add($"window per level against {against}", "could not build that commit (see above)");
            against = null;
        }
        if (!Build(root)) return;
        try
        {
            for (int level = 0; level < Levels; level++)
            {
                var old = before is null ? null : Frame(before, level);
                var now = Frame(root, level);
                string row = $"window, level {level}, median / 5th percentile frame";
                if (now is null) add(row, "failed (see above)");
                else if (before is null) add(row, $"{now.Value.Median:0.00} / {now.Value.Fastest:0.00} ms ({1000 / now.Value.Median:0} / {1000 / now.Value.Fastest:0} fps)");
                else if (old is null) add(row, $"{against} failed; now {now.Value.Median:0.00} / {now.Value.Fastest:0.00} ms");
                else add(row, string.Create(CultureInfo.InvariantCulture,
                    $"{against} {old.Value.Median:0.00} / {old.Value.Fastest:0.00} ms, now {now.Value.Median:0.00} / {now.Value.Fastest:0.00} ms ({old.Value.Median / now.Value.Median:0.00}× / {old.Value.Fastest / now.Value.Fastest:0.00}× the frame rate)"));
            }
        }
        finally
        {
            if (before is not null) Run("git", ["worktree", "remove", "--force", before], root);
        }
    }

    // The commit in a worktree of its own under the temporary folder, built.
    private static string? Checkout(string commit, string root)
    {
        string folder = Path.Combine(Path.GetTempPath(), "schoolday-window-" + Guid.NewGuid().ToString("N")[..8]);
        if (!Run("git", ["worktree", "add", "--detach", folder, commit], root)) return null;
        return Build(folder) ? folder : null;
    }

    private static bool Build(string tree) =>
        Run("dotnet", ["build", "-c", "Release", Path.Combine(tree, "bench", "Schoolday.Desktop.Bench"), "-v", "q"], tree);

    // The median and 5th percentile frame of a level, as the window benchmark prints them.
    private static (double Median, double Fastest)? Frame(string tree, int level)
    {
        var output = BenchTable.Capture("dotnet", ["run", "-c", "Release", "--no-build", "--project", Path.Combine(tree, "bench", "Schoolday.Desktop.Bench"), "--",
            "--gameplay", "--activity", level.ToString(CultureInfo.InvariantCulture)], tree);
        if (output is null) return null;
        var match = FrameLine().Match(output);
        if (match.Success)
            return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
        Console.Error.WriteLine($"level {level} in {tree} printed no frame times:\n{output}");
        return null;
    }

    private static bool Run(string program, string[] args, string directory) => BenchTable.Capture(program, args, directory) is not null;

    [GeneratedRegex(@"median ([0-9.]+) ms, .*5th percentile ([0-9.]+) ms")]
    private static partial Regex FrameLine();
}
