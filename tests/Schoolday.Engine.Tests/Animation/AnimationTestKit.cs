/*
 * Gives the animation tests a shared way to build a world, load controllers and step time. A test
 * usually creates a world, puts a figure with the Player or Npc controller in it, sets parameters
 * through Apply and advances with Run. The two controllers are loaded once and shared by the
 * tests, so tests should treat them as read-only; worlds are new for each call.
 */
using System.Globalization;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.Animation;

/// <summary>Worlds, content paths and parameter strings shared by the animation tests.</summary>
internal static class AnimationTestKit
{
    public const float Frame = 1f / 60f;

    public static string AnimationFolder { get; } = Path.Combine(RepositoryContent.Root, "animation");

    public static string ContentFile(string name) => Path.Combine(AnimationFolder, name);

    /// <summary>
    /// Static initialisers run in textual order, and this one reads AnimationFolder through
    /// ContentFile. It has to stay below that property, or the path would be built from null.
    /// </summary>
    public static AnimatorController Player { get; } = AnimatorController.FromFile(ContentFile("player.controller.yaml"));

    public static AnimatorController Npc { get; } = AnimatorController.FromFile(ContentFile("npc.controller.yaml"));

    /// <summary>
    /// The fixed seed makes runs repeatable, and each world has its own log, so a test can search
    /// it for its own messages.
    /// </summary>
    public static World NewWorld() => new(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });

    public static void Run(World world, float seconds)
    {
        // Rounds because the division may land just below a whole number: 0.5 s gives 30 frames
        // and 0.15 s gives 9. Durations that are not a multiple of a frame move to the nearest
        // one.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.RunFrame(Frame);
    }

    /// <summary>Applies "Name=value" settings, each by the parameter's declared type.</summary>
    public static void Apply(Animator animator, string settings)
    {
        // Empty settings give no pairs, so the animator keeps its defaults.
        foreach (string pair in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = pair.Split('=');
            // Single throws on an undeclared name, so a typo in a test's settings fails at once,
            // whereas the animator itself would log the name and carry on.
            var parameter = animator.Controller!.Parameters.Single(p => p.Name == parts[0]);
            switch (parameter.Type)
            {
                case AnimatorParameterType.Float: animator.SetFloat(parts[0], float.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                case AnimatorParameterType.Int: animator.SetInteger(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                case AnimatorParameterType.Bool: animator.SetBool(parts[0], bool.Parse(parts[1])); break;
                // A trigger needs no value; anything after "=" is ignored.
                default: animator.SetTrigger(parts[0]); break;
            }
        }
    }

    /// <summary>Writes a controller and its clips into a fresh folder and returns the controller's path.</summary>
    public static string WriteFixture(string controllerYaml, params (string Name, string Yaml)[] clips)
    {
        string folder = Path.Combine(Path.GetTempPath(), "schoolday-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // A clip named "still" becomes still.clip.yaml beside the controller, which is where
        // "clip: still" is looked up.
        foreach (var (name, yaml) in clips) File.WriteAllText(Path.Combine(folder, name + ".clip.yaml"), yaml);
        string path = Path.Combine(folder, "test.controller.yaml");
        File.WriteAllText(path, controllerYaml);
        return path;
    }
}
