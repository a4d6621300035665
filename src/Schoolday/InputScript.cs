/*
 * Turns a YAML file into the typed step records that ScriptPlayer later runs. Load parses the
 * file, requires a list at its root and gives each item to a StepReader, which picks the step type
 * by name and passes its value through small checkers for text, numbers, seconds, flags and
 * points. A checker returns a usable value or throws UsageException, which Launcher.Run prints
 * before returning the bad-input exit code. The first bad step therefore ends the load, and no
 * partly read script is returned.
 */
using System.Globalization;
using System.Numerics;
using Schoolday.Engine.Input;
using Schoolday.Engine.Scenes;

namespace Schoolday;

/// <summary>
/// An input script: a YAML list of steps run in order. Reading checks every step's shape, key
/// names and numbers, so a bad script fails before the game starts.
/// </summary>
public sealed class InputScript
{
    /// <summary>How long a <c>wait_for</c> without a timeout waits.</summary>
    public const double DefaultTimeout = 10;

    private InputScript(string path, IReadOnlyList<ScriptStep> steps)
    {
        Path = path;
        Steps = steps;
    }

    /// <summary>
    /// Kept as given to Load, since ScriptPlayer puts it in front of its own failure messages.
    /// </summary>
    public string Path { get; }

    public IReadOnlyList<ScriptStep> Steps { get; }

    public static InputScript Load(string path)
    {
        if (!File.Exists(path)) throw new UsageException($"script file '{path}' does not exist");
        var file = YamlFile.Parse(path, path, emptyIsError: false);
        // Parse errors are held in the result, so they are checked before the root is used; only
        // the first is reported.
        if (file.HasErrors) throw new UsageException(file.Errors[0].ToString());
        var root = file.Root;
        // An empty file becomes a script of zero steps, which ScriptPlayer reports as Finished on
        // its first poll.
        if (root is null) return new InputScript(path, []);
        if (root is not ContentList list) throw new UsageException($"{path}:{root.Line}: a script is a list of steps");
        var steps = new List<ScriptStep>(list.Children.Count);
        foreach (var node in list.Children) steps.Add(new StepReader(path, node).Read());
        return new InputScript(path, steps);
    }

    /// <summary>Reads one step; every failure names the file, the line and the step.</summary>
    private readonly struct StepReader(string path, ContentNode node)
    {
        /// <summary>
        /// The step's own line, so a mistake in a nested value is reported at the step that holds
        /// it.
        /// </summary>
        private int Line => (int)node.Line;

        public ScriptStep Read()
        {
            // Handles a bare name such as "- quit". A step that needs a value, written bare as "-
            // click", ends up here as an unknown step.
            if (node is ContentScalar { Value: { } bare })
            {
                return bare switch
                {
                    "pause_app" => new PauseStep(Line, true),
                    "resume_app" => new PauseStep(Line, false),
                    "quit" => new QuitStep(Line),
                    _ => throw Fail($"unknown step '{bare}'"),
                };
            }
            // Exactly one key is required, so First below takes the only entry and no second step
            // name can be dropped silently.
            if (node is not ContentMap { Children.Count: 1 } map) throw Fail("a step is a name, or a mapping with one step name");
            var (keyNode, value) = map.Children.First();
            var name = keyNode.Value;
            return name switch
            {
                "wait" => new WaitStep(Line, Seconds(value, name)),
                "wait_for" => ReadWaitFor(value),
                "click" => new ClickStep(Line, Pointer(value, name)),
                "tap" => new TapStep(Line, Point(value, name)),
                "drag" => ReadDrag(value),
                "key" => ReadKey(value),
                "axis" => new AxisStep(Line, Text(Field(value, name, "name"), "axis name"), (float)Number(Field(value, name, "value"), "axis value"),
                    Seconds(Field(value, name, "seconds"), "axis seconds")),
                "button" => new ButtonStep(Line, Text(Field(value, name, "name"), "button name"), Seconds(Field(value, name, "seconds"), "button seconds")),
                "network" => new NetworkStep(Line, Flag(Field(value, name, "reachable"), "network reachable")),
                "dump" => new DumpStep(Line, OutputFile(value, "dump")),
                "screenshot" => new ScreenshotStep(Line, OutputFile(value, "screenshot")),
                "pause_app" or "resume_app" or "quit" => throw Fail($"step '{name}' takes no value"),
                _ => throw Fail($"unknown step '{name}'"),
            };
        }

        private WaitForStep ReadWaitFor(ContentNode value)
        {
            var map = Mapping(value, "wait_for");
            Only(map, "wait_for", "active", "inactive", "log", "scene", "timeout");
            // A timeout of 0 is allowed: ScriptPlayer tests the condition once, in the step's
            // first poll, and times out if it does not hold.
            double timeout = Get(map, "timeout") is { } t ? Seconds(t, "wait_for timeout") : DefaultTimeout;
            // With the timeout set aside, one key must remain: "active" plus "timeout" passes,
            // while "timeout" alone (0 left) or "active" plus "log" (2 left) fails.
            var conditions = map.Children.Where(c => c.Key.Value != "timeout").ToList();
            if (conditions.Count != 1) throw Fail("wait_for needs exactly one of active, inactive, log, scene");
            var (key, v) = conditions[0];
            // The last arm can only mean "scene", because Only has refused other keys; a new
            // condition key needs its own arm here as well as a place in that list.
            var condition = key.Value switch
            {
                "active" => WaitCondition.Active,
                "inactive" => WaitCondition.Inactive,
                "log" => WaitCondition.Log,
                _ => WaitCondition.Scene,
            };
            return new WaitForStep(Line, condition, Text(v, "wait_for " + key.Value), timeout);
        }

        private DragStep ReadDrag(ContentNode value)
        {
            var map = Mapping(value, "drag");
            Only(map, "drag", "from", "to", "seconds");
            // Each end may be a scene path or a point; without "seconds" the drag lasts 0.25 s.
            return new DragStep(Line, Pointer(Field(value, "drag", "from"), "drag from"), Pointer(Field(value, "drag", "to"), "drag to"),
                Get(map, "seconds") is { } s ? Seconds(s, "drag seconds") : 0.25);
        }

        private KeyStep ReadKey(ContentNode value)
        {
            var map = Mapping(value, "key");
            if (map.Children.Count != 1) throw Fail("key needs exactly one of press, down, up");
            var (actionNode, keyNode) = map.Children.First();
            var action = actionNode.Value switch
            {
                "press" => KeyAction.Press,
                "down" => KeyAction.Down,
                "up" => KeyAction.Up,
                var other => throw Fail($"key needs press, down or up, got '{other}'"),
            };
            var keyName = Text(keyNode, "key");
            // Enum.TryParse also accepts numbers, so text like "5" could pass as a defined key;
            // the digit test refuses it. Names must match case exactly, and Text ensures there is
            // a first character to test.
            if (!Enum.TryParse<Key>(keyName, ignoreCase: false, out var key) || !Enum.IsDefined(key) || char.IsDigit(keyName[0]))
                throw Fail($"unknown key name '{keyName}'");
            return new KeyStep(Line, action, key);
        }

        /// <summary>
        /// Non-empty plain text becomes a path, and anything else must be a point. ScriptPlayer.Aim
        /// tells the two apart by whether Path is null.
        /// </summary>
        private PointerTarget Pointer(ContentNode value, string what) =>
            value is ContentScalar { Value: { Length: > 0 } p } ? new PointerTarget(p, default) : new PointerTarget(null, Point(value, what));

        private Vector2 Point(ContentNode value, string what)
        {
            // Stays in reference pixels; ScriptPlayer scales it to the window when the step runs,
            // so [640, 360] becomes (960, 540) at 1920x1080.
            if (value is ContentList { Children.Count: 2 } seq) return new Vector2((float)Number(seq[0], what), (float)Number(seq[1], what));
            throw Fail($"{what} expects [x, y] in 1280x720 reference pixels{(what is "tap" ? "" : " or a scene path")}");
        }

        private ContentNode Field(ContentNode value, string step, string key)
        {
            var map = Mapping(value, step);
            // Checks for a mapping first, so callers can pass a step's raw value.
            return Get(map, key) ?? throw Fail($"{step} needs '{key}'");
        }

        private static ContentNode? Get(ContentMap map, string key) => map.Get(key);

        private ContentMap Mapping(ContentNode value, string step) =>
            value as ContentMap ?? throw Fail($"{step} expects a mapping");

        private string OutputFile(ContentNode value, string step)
        {
            var file = Text(value, step);
            // Testing the path while loading stops the run before any step has played, rather than
            // when the dump or screenshot is reached.
            return WritablePath.FileProblem(file) is { } problem ? throw Fail($"{step}: {problem}") : file;
        }

        private void Only(ContentMap map, string step, params string[] keys)
        {
            foreach (var (key, _) in map.Children)
            {
                var k = key.Value;
                // The comparison is case-sensitive, so "Timeout" is refused instead of being
                // ignored and leaving the default in force.
                if (Array.IndexOf(keys, k) < 0) throw Fail($"{step} has no '{k}' (expected {string.Join(", ", keys)})");
            }
        }

        private double Number(ContentNode value, string what)
        {
            // Invariant culture reads "0.5" alike on every machine; "1e3" gives 1000 and "1,000"
            // is refused. Infinity parses as a double, hence the finite check: a wait that long
            // would never end.
            if (value is ContentScalar { Value: { } t } && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
            throw Fail($"{what} expects a number, got {Describe(value)}");
        }

        private double Seconds(ContentNode value, string what)
        {
            var s = Number(value, what);
            // Zero passes, and a wait of 0 completes in its first poll.
            return s >= 0 ? s : throw Fail($"{what} cannot be negative");
        }

        /// <summary>
        /// bool.TryParse ignores case, so "True" works, but "yes" and "1" are refused.
        /// </summary>
        private bool Flag(ContentNode value, string what) =>
            value is ContentScalar { Value: { } t } && bool.TryParse(t, out var b) ? b : throw Fail($"{what} expects true or false, got {Describe(value)}");

        private string Text(ContentNode value, string what) =>
            value is ContentScalar { Value: { Length: > 0 } t } ? t : throw Fail($"{what} expects a text, got {Describe(value)}");

        private static string Describe(ContentNode value) => value is ContentScalar s ? $"'{s.Value}'" : "a " + (value is ContentList ? "list" : "mapping");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside switch arms and after "??".
        /// </summary>
        private UsageException Fail(string message) => new($"{path}:{Line}: {message}");
    }
}
