using System.Reflection;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday;

/// <summary>The executable's entry point, callable in-process (tests pass their own writers and content).</summary>
public static class Launcher
{
    /// <param name="windowFactory">Makes the game window; without one only headless runs are possible.</param>
    /// <param name="contentRoot">The content folder (null: found with <see cref="ContentFolder.Locate"/>).</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<IGameWindow>? windowFactory = null, string? contentRoot = null)
    {
        try
        {
            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                output.WriteLine(CommandLine.Usage);
                return ExitCode.Normal;
            }
            // Scene files name the game's components; its assembly is known before any scene is read.
            ComponentCatalog.AddAssembly(Assembly.Load("Schoolday.Game"));
            if (options.Validate) return Validate(options.ValidateDir ?? contentRoot ?? ContentFolder.Locate(), options.KeepPlans, output, error);
            return new GameRunner(options, error, windowFactory, contentRoot).Run();
        }
        catch (UsageException e)
        {
            error.WriteLine("schoolday: " + e.Message);
            return ExitCode.BadInput;
        }
    }

    private static int Validate(string folder, string? keepPlans, TextWriter output, TextWriter error)
    {
        // Plans are kept only from content without errors: the folder is filled apart and then put in place.
        string? kept = keepPlans is null ? null : Path.GetFullPath(keepPlans) + AtomicFile.TemporaryMark + Environment.ProcessId;
        var errors = ContentValidator.Standard().Validate(folder, kept is null ? null : new PlanCache(kept));
        foreach (var e in errors) error.WriteLine(e);
        if (errors.Count > 0)
        {
            if (kept is not null && Directory.Exists(kept)) Directory.Delete(kept, recursive: true);
            error.WriteLine($"schoolday: {errors.Count} error(s) in {folder}");
            return ExitCode.BadInput;
        }
        if (kept is not null)
        {
            try
            {
                Directory.CreateDirectory(kept);
                if (Directory.Exists(keepPlans)) Directory.Delete(keepPlans, recursive: true);
                Directory.Move(kept, keepPlans!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"schoolday: option --keep-plans: '{keepPlans}' cannot be written: {e.Message}");
                return ExitCode.BadInput;
            }
        }
        output.WriteLine($"content in {folder} is valid");
        return ExitCode.Normal;
    }
}
