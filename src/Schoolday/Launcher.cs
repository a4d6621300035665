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
            if (options.Validate) return Validate(options.ValidateDir ?? contentRoot ?? ContentFolder.Locate(), output, error);
            return new GameRunner(options, error, windowFactory, contentRoot).Run();
        }
        catch (UsageException e)
        {
            error.WriteLine("schoolday: " + e.Message);
            return ExitCode.BadInput;
        }
    }

    private static int Validate(string folder, TextWriter output, TextWriter error)
    {
        var errors = ContentValidator.Standard().Validate(folder);
        foreach (var e in errors) error.WriteLine(e);
        if (errors.Count > 0)
        {
            error.WriteLine($"schoolday: {errors.Count} error(s) in {folder}");
            return ExitCode.BadInput;
        }
        output.WriteLine($"content in {folder} is valid");
        return ExitCode.Normal;
    }
}
