using System.Diagnostics;
using System.Text.RegularExpressions;
using Schoolday.Scripting;

namespace Schoolday.Tests;

/// <summary>A scratch folder for one run of the executable, with the fixture content and scripts.</summary>
public sealed partial class RunFixture : IDisposable
{
    public static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public RunFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "schoolday-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string Content => Path.Combine(Fixtures, "content");

    public string DataDir => Path.Combine(Folder, "data");

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Writes a script into the folder; DUMP_NAME stands for a dump file next to it, name.json (DUMP_MID: mid.json).</summary>
    public string Script(string text)
    {
        var path = PathOf("script-" + Guid.NewGuid().ToString("N")[..6] + ".yaml");
        File.WriteAllText(path, DumpName().Replace(text, m => PathOf(m.Groups[1].Value.ToLowerInvariant() + ".json")));
        return path;
    }

    [GeneratedRegex("DUMP_([A-Z]+)")]
    private static partial Regex DumpName();

    public string FixtureScript(string name) => Script(File.ReadAllText(Path.Combine(Fixtures, "scripts", name)));

    /// <summary>Runs the executable's entry point in-process; returns the exit code and what it printed.</summary>
    public (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error, windowFactory: null, contentRoot: Content);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Runs the executable's entry point in-process over the game's own content; or, when
    /// SCHOOLDAY_GAME names a built game (the published native program), that program from the
    /// checkout's root, so that the playthroughs check the build that players get.
    /// </summary>
    public (int Code, string Output, string Error) RunGame(params string[] args)
    {
        if (Environment.GetEnvironmentVariable("SCHOOLDAY_GAME") is { Length: > 0 } game) return RunProgram(game, args);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Launcher.Run(args, output, error, windowFactory: null, contentRoot: RepositoryContent.Root);
        return (code, output.ToString(), error.ToString());
    }

    private static (int Code, string Output, string Error) RunProgram(string program, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(RepositoryContent.Root)!,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error.GetAwaiter().GetResult());
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
