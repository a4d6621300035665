/*
 * Drives the real game world with random input and turns the exceptions it meets into an exit
 * code. Run plays the scenes one after another, each with its own generator and data folder, while
 * the tallies and the set of printed messages are shared by them all. Play steps the frames: it
 * first releases holds that are due, then perhaps lets Act start one new action, runs the frame,
 * and reads the log entries that frame added. Act picks the action by a weighted roll and returns
 * its name, which is the key it is counted under.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Scripting;

namespace Schoolday.Harness;

/// <summary>
/// Plays every scene of the build headless with random input for a stretch of game time: clicks
/// on the buttons a player can see and at random points, taps, key presses, drags, axes and
/// buttons held for a while, the app paused and resumed, the network coming and going. It counts
/// the exceptions the engine log reports (and any that escape a frame).
/// </summary>
public static partial class Monkey
{
    /// <summary>
    /// GetValues orders the members by value, and the range leaves out the lowest, so that one is
    /// never pressed.
    /// </summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>()[1..];
    private static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];
    private static readonly string[] Buttons = ["Jump", "Run"];

    /// <summary>
    /// Matches a type name such as IOException inside a message, but not the bare word Exception,
    /// which has nothing in front of it.
    /// </summary>
    [GeneratedRegex(@"\b[A-Z]\w*Exception\b")]
    private static partial Regex ExceptionName();

    public static int Run(int seconds, int seed)
    {
        Schoolday.Game.SceneTypes.Register();
        var content = RepositoryContent.Root;
        var scenes = SceneRegistry.Load(new ContentLibrary(content)).Names;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var played = new Dictionary<string, long>(StringComparer.Ordinal);
        int exceptions = 0;
        long frames = 0;
        var watch = Stopwatch.StartNew();

        for (int i = 0; i < scenes.Count; i++)
        {
            // A generator for each scene keeps its input independent of how many numbers the
            // earlier scenes drew. Seed 2 and scene 3 give 2 * 1009 + 3 = 2021.
            var random = new Random(seed * 1009 + i);
            var dataDir = Path.Combine(Path.GetTempPath(), $"schoolday-monkey-{Environment.ProcessId}-{i}");
            try
            {
                exceptions += Play(scenes[i], seconds, random, content, dataDir, counts, seen, played, ref frames);
            }
            finally
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
        }

        var time = string.Join(", ", played.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value / 60.0:0} s")));
        var actions = string.Join(", ", counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Value} {c.Key}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {scenes.Count} scenes x {seconds} s of game time ({frames} frames, seed {seed}, {watch.Elapsed.TotalSeconds:0} s): {exceptions} exceptions in the log; {counts.Values.Sum()} actions ({actions}); time spent in {time}"));
        return exceptions == 0 ? 0 : 1;
    }

    private static int Play(string scene, int seconds, Random random, string content, string dataDir,
        Dictionary<string, int> counts, HashSet<string> seen, Dictionary<string, long> played, ref long frames)
    {
        var log = new EngineLog { Console = false };
        using var fixture = new WorldFixture(new WorldOptions { Seed = random.Next(), Log = log, ContentRoot = content });
        var world = fixture.World;
        // Links the monkey presses are not opened on this machine.
        Application NewApplication() => new(new ApplicationOptions { DataFolder = dataDir, Log = log, StartOpener = _ => { } });
        var application = world.Application = NewApplication();
        world.Prefs = PreferenceStore.Open(Path.Combine(dataDir, "prefs.db"), log);
        world.Settings = DeploymentSettings.Load(Path.Combine(content, "settings.yaml"), []);
        var input = fixture.Input;
        var scenes = world.GetSystem<SceneManager>();
        scenes.LoadNow(scene);

        int exceptions = 0;
        // The sequence number to read the log from. It moves one past each entry read, so no entry
        // is counted twice.
        long logMark = 0;
        int total = seconds * 60, next = 0;
        // What ends each axis or button hold, with the first frame at which it may run.
        var releases = new List<(int Frame, Action Release)>();
        bool paused = false;
        int away = 0;
        for (int frame = 0; frame < total; frame++)
        {
            // Goes backwards because RemoveAt shifts the later entries down. It runs before Act,
            // so a hold that ends in this frame cannot undo one that starts in it.
            for (int r = releases.Count - 1; r >= 0; r--)
            {
                if (releases[r].Frame > frame) continue;
                releases[r].Release();
                releases.RemoveAt(r);
            }
            // Waits for the previous gesture to finish, then for a gap of 3 to 29 frames counted
            // from the last action.
            if (frame >= next && !input.Busy)
            {
                var action = Act(world, input, random, frame, releases, ref paused);
                counts[action] = counts.GetValueOrDefault(action) + 1;
                next = frame + random.Next(3, 30);
            }
            // An exception that escapes is counted and play goes on, so one bad frame does not
            // hide later ones.
            try
            {
                world.RunFrame(WorldFixture.FrameSeconds);
            }
            catch (Exception e)
            {
                exceptions++;
                Report(seen, scene, "escaped a frame: " + e);
            }
            frames++;
            var now = scenes.ActiveSceneName ?? "none";
            played[now] = played.GetValueOrDefault(now) + 1;
            foreach (var entry in log.Since(logMark))
            {
                logMark = entry.Sequence + 1;
                // Errors that name no exception type are left out of the count.
                if (entry.Level == LogLevel.Error && ExceptionName().IsMatch(entry.Message))
                {
                    exceptions++;
                    Report(seen, scene, entry.Message);
                }
            }
            // Quitting is the app's own business, and wandering off for long leaves the scene
            // unplayed: the monkey starts the scene again.
            away = now == scene ? 0 : away + 1;
            // Only an unbroken absence adds up: 600 frames are ten seconds, and the scene is
            // loaded again on the 601st. The quit request is read from the application object, so
            // that is replaced as well.
            if (application.QuitRequested || away > 10 * 60)
            {
                away = 0;
                application = world.Application = NewApplication();
                scenes.LoadNow(scene);
            }
        }
        if (paused) world.SendApplicationPause(false);
        return exceptions;
    }

    /// <summary>
    /// The roll is out of 100: 35 for visible buttons, 10 clicks, 5 taps, 15 keys, 10 drags, 12
    /// axes, 6 buttons, 4 pauses or resumes and 3 network changes.
    /// </summary>
    private static string Act(World world, ScriptedInput input, Random random, int frame, List<(int, Action)> releases, ref bool paused)
    {
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        Vector2 Anywhere() => new(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
        int roll = random.Next(100);
        if (roll < 35)
        {
            if (VisibleButton(world, random) is { } at)
            {
                input.Click(at);
                return "button clicks";
            }
            // With no button in reach the roll becomes 40, which lands in the plain clicks case
            // below.
            roll = 40;
        }
        switch (roll)
        {
            case < 45:
                input.Click(Anywhere());
                return "clicks";
            case < 50:
                input.Tap(Anywhere());
                return "taps";
            case < 65:
                input.PressKey(Keys[random.Next(Keys.Length)]);
                return "key presses";
            case < 75:
                input.Drag(VisibleButton(world, random) ?? Anywhere(), Anywhere(), random.NextDouble());
                return "drags";
            case < 87:
                var axis = Axes[random.Next(Axes.Length)];
                input.SetAxis(axis, random.NextSingle() * 2f - 1f);
                // The hold lasts 10 to 119 frames, just under two seconds at most. The closure
                // keeps this call's own axis name.
                releases.Add((frame + random.Next(10, 120), () => input.SetAxis(axis, 0f)));
                return "axes";
            case < 93:
                var button = Buttons[random.Next(Buttons.Length)];
                input.SetButton(button, true);
                releases.Add((frame + random.Next(1, 60), () => input.SetButton(button, false)));
                return "buttons";
            case < 97:
                paused = !paused;
                world.SendApplicationPause(paused);
                return paused ? "pauses" : "resumes";
            default:
                world.Application.ReachabilityOverride = random.Next(2) == 0;
                return "network flaps";
        }
    }

    // The centre of a random button a player could press now, or null when none is.
    private static Vector2? VisibleButton(World world, Random random)
    {
        // Clickable throws for a button that cannot be reached, and that button is dropped so that
        // it is not drawn again. After four misses the answer is null, even if untried buttons
        // remain.
        var buttons = new List<Button>();
        world.FindComponents(buttons);
        for (int tries = 0; tries < 4 && buttons.Count > 0; tries++)
        {
            var button = buttons[random.Next(buttons.Count)];
            try
            {
                return UiAim.Clickable(world, button.SceneObject.Path);
            }
            catch (UnreachableTargetException)
            {
                buttons.Remove(button);
            }
        }
        return null;
    }

    private static void Report(HashSet<string> seen, string scene, string message)
    {
        // Only the first line decides whether a message is new. Repeats stay silent here, in later
        // scenes too, but the callers have already counted them.
        var first = message.Split('\n')[0];
        if (seen.Add(first)) Console.Error.WriteLine($"{scene}: {first}");
    }
}
