using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;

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
            // Scene files name the game's components and those of everything it is built on (the
            // engine's, the packages'); they are known before any scene is read.
            Schoolday.Game.SceneTypes.Register();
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
        // Plans are kept only from content without errors: they are made in a folder of their own
        // and put in place of the old ones at the end.
        string? made = keepPlans is null ? null : Path.GetFullPath(keepPlans) + AtomicFile.TemporaryMark + Environment.ProcessId;
        var validator = ContentValidator.Standard();
        Game.Interaction.LevelContentChecks.AddTo(validator);
        StringTableCheck.AddTo(validator, Game.Util.GameText.All);
        validator.AddKind("", DeploymentSettings.FileName, static (content, path) =>
            DeploymentSettings.Check(content.FullPath(path), content.DisplayPath(content.FullPath(path)), SettingRules.For(content.Root)));
        var errors = validator.Validate(folder, made is null ? null : new PlanCache(made));
        foreach (var e in errors) error.WriteLine(e);
        if (made is not null && !PutPlansInPlace(made, keepPlans!, keep: errors.Count == 0, error)) return ExitCode.BadInput;
        if (errors.Count > 0)
        {
            error.WriteLine($"schoolday: {errors.Count} error(s) in {folder}");
            return ExitCode.BadInput;
        }
        output.WriteLine($"content in {folder} is valid");
        return ExitCode.Normal;
    }

    private static bool PutPlansInPlace(string made, string folder, bool keep, TextWriter error)
    {
        try
        {
            if (!keep)
            {
                if (Directory.Exists(made)) Directory.Delete(made, recursive: true);
                return true;
            }
            Directory.CreateDirectory(made);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.Move(made, folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"schoolday: option --keep-plans: '{folder}' cannot be written: {e.Message}");
            return false;
        }
    }
}
