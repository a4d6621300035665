/*
 * Turns a parsed controller file into an AnimatorController, replacing names with list indexes as
 * it goes. Read works in a fixed order, because blends and conditions point into the parameter
 * list and transitions point into the state list. Problems are recorded in the shared YamlFile
 * while reading carries on with a fallback or without the broken entry, so one pass can report
 * many of them. The result can therefore be incomplete although it is not null;
 * AnimatorController.FromFile calls ThrowIfErrors before handing it out, and another caller would
 * have to do the same.
 */
using System.Globalization;
using System.Numerics;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Animation;

/// <summary>
/// Reads a controller file:
/// <code>
/// parameters: { Forward: float, OnGround: { type: bool, default: true } }
/// defaultState: Grounded                       # first state when omitted
/// states:
///   - { name: Typing, clip: typing, tag: Action, speed: 1 }
///   - name: Grounded
///     blend: [Turn, Forward]                   # one or two float parameters
///     motions: [ { clip: idle, at: [0, 0] }, { clip: walk, at: [0, 0.5] } ]
/// transitions:
///   - { from: Grounded, to: Crouching, when: [Crouch], duration: 0.2 }
///   - { from: Land, to: Grounded, exitTime: 0.9, duration: 0.15 }
///   - { from: Any, to: Typing, when: [Action, ActionType == 20] }
///   - { from: { tag: Action }, to: Grounded, when: [not Action] }
/// </code>
/// Conditions: "Name" (bool or trigger set), "not Name", "Name &gt; 1.5", "Name &lt; 1.5",
/// "Name == 3", "Name != 3" (the last two for integers).
/// </summary>
internal static class AnimatorControllerReader
{
    private const string ClipSuffix = ".clip.yaml";

    /// <summary>
    /// Reads a controller file; its clips come from (and stay in) the content library, by their
    /// path next to the controller. Every problem, the clips' own included, goes to the file.
    /// </summary>
    public static AnimatorController? Read(YamlFile content, string fullPath, ContentLibrary library)
    {
        if (content.Root is null || content.Mapping(content.Root, "", "a controller file") is not { } root) return null;
        content.CheckKeys(root, "", "a controller file", "parameters", "defaultState", "states", "transitions");

        // The order of this list is final: conditions and blend trees store indexes into it, and
        // the same order goes to the controller. Sorting or filtering it after this step would
        // make them point at other parameters.
        var parameters = ReadParameters(root, content);
        // Lives for one read and remembers failures as null, so a broken clip that several states
        // use is loaded only once.
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        // Clip paths are built relative to the library root with forward slashes. With root
        // /content, a controller in /content/anim gives "anim", and its clip walk becomes
        // "anim/walk.clip.yaml". A controller directly in the root gives ".", which LoadClip turns
        // into an empty prefix.
        string folder = Path.GetRelativePath(library.Root, Path.GetDirectoryName(Path.GetFullPath(fullPath)) ?? ".").Replace('\\', '/');
        var states = ReadStates(root, content, parameters, name => LoadClip(folder, name, clips, content, library));
        // Index 0 is the fallback default state below, so at least one state has to exist before
        // going on.
        if (states.Count == 0)
        {
            content.Error(root, "", "a controller needs at least one state");
            return null;
        }

        int defaultState = 0;
        if (content.StringAt(root, "defaultState", required: false) is { } defaultName)
        {
            defaultState = states.FindIndex(s => s.Name == defaultName);
            // An unknown name is recorded but falls back to the first state, so that the
            // transitions are still read and their problems reported in the same pass.
            if (defaultState < 0)
            {
                content.Error(YamlFile.Get(root, "defaultState")!, "", $"default state '{defaultName}' is not among the states");
                defaultState = 0;
            }
        }

        // One list per state, at the same index as the state. Transitions are collected here
        // because one entry of the file can add to several states.
        var own = states.Select(_ => new List<AnimatorTransition>()).ToArray();
        var anyState = new List<AnimatorTransition>();
        if (content.SequenceAt(root, "transitions", required: false) is { } transitions)
        {
            foreach (var node in transitions)
                ReadTransition(node, content, parameters, states, own, anyState);
        }
        // Runs once every transition is read. File order is kept within each state, and since
        // transitions are tested in order, it decides which wins when several could fire.
        for (int i = 0; i < states.Count; i++) states[i].Transitions = own[i].ToArray();
        return new AnimatorController(AnimationClip.NameFromPath(fullPath), parameters.ToArray(), states.ToArray(), anyState.ToArray(), defaultState);
    }

    // Controllers that share a clip share one copy, which knows its content path. A clip name
    // that leads out of the content folder is refused by the library like any other path.
    private static AnimationClip? LoadClip(string folder, string name, Dictionary<string, AnimationClip?> clips, YamlFile content, ContentLibrary library)
    {
        // A stored null also counts as a hit: the clip has already failed and is not tried again.
        if (clips.TryGetValue(name, out var known)) return known;
        AnimationClip? clip = null;
        try
        {
            clip = library.Load<AnimationClip>((folder == "." ? "" : folder + "/") + name + ClipSuffix);
        }
        catch (ContentException e)
        {
            // The clip's own problems move to the controller's list, except those already there.
            // The caller still sees null and adds an error at the place that names the clip.
            content.AddErrors(e.Errors.Where(error => !content.Errors.Contains(error)));
        }
        catch (Exception e) when (e is FileNotFoundException or ArgumentException or InvalidDataException)
        {
        }
        // Also reached after the exceptions caught above, with the clip still null. Other
        // exception types leave the method and end the whole read.
        clips[name] = clip;
        return clip;
    }

    private static List<AnimatorParameter> ReadParameters(ContentMap root, YamlFile content)
    {
        var result = new List<AnimatorParameter>();
        // A controller without 'parameters' is valid and gives an empty list.
        if (YamlFile.Get(root, "parameters") is not { } node || content.Mapping(node, "", "'parameters'") is not { } map) return result;
        foreach (var (nameNode, valueNode) in map.Children)
        {
            string name = (nameNode as ContentScalar)?.Value ?? "";
            ContentNode typeNode = valueNode;
            ContentNode? defaultNode = null;
            // Two notations are accepted: a plain type, as in "Forward: float", or a map with
            // 'type' and an optional 'default'.
            if (valueNode is ContentMap detail)
            {
                content.CheckKeys(detail, "", "a parameter", "type", "default");
                // Without 'type' the map itself stands in. It is not a scalar, so the type name
                // becomes empty, the switch ends in its error case, and the error still has a node
                // to point at.
                typeNode = YamlFile.Get(detail, "type") ?? detail;
                defaultNode = YamlFile.Get(detail, "default");
            }
            string typeName = (typeNode as ContentScalar)?.Value ?? "";
            AnimatorParameterType type;
            switch (typeName)
            {
                case "float": type = AnimatorParameterType.Float; break;
                case "int": type = AnimatorParameterType.Int; break;
                case "bool": type = AnimatorParameterType.Bool; break;
                case "trigger": type = AnimatorParameterType.Trigger; break;
                default:
                    content.Error(typeNode, "", $"parameter '{name}' needs a type: float, int, bool or trigger");
                    // Continues the loop over the parameters, not just the switch. The parameter
                    // is left out, so conditions that use it are reported as undeclared too.
                    continue;
            }
            float defaultFloat = 0f;
            int defaultInt = 0;
            if (defaultNode is not null)
            {
                if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
                {
                    // Flags keep their default in the integer, 1 for true and 0 for false. Only
                    // these exact lower-case words pass; "True" or a nested node is an error.
                    string? v = (defaultNode as ContentScalar)?.Value;
                    if (v is "true") defaultInt = 1;
                    else if (v is not "false") content.Error(defaultNode, "", $"default of '{name}' must be true or false");
                }
                else if (content.Number(defaultNode, "default") is { } n)
                {
                    // Both default fields are filled whatever the type, the integer by cutting off
                    // the fraction: a float default of 0.7 is stored as 0.7 and 0. For an int
                    // parameter, 2.5 records an error and reading goes on with 2.
                    if (type == AnimatorParameterType.Int && n != MathF.Floor(n)) content.Error(defaultNode, "", $"default of '{name}' must be a whole number");
                    defaultFloat = n;
                    defaultInt = (int)n;
                }
            }
            // The first declaration wins. Unique names keep the later lookups by name unambiguous.
            if (result.Exists(p => p.Name == name)) content.Error(nameNode, "", $"parameter '{name}' is declared twice");
            else result.Add(new AnimatorParameter(name, type, defaultFloat, defaultInt));
        }
        return result;
    }

    private static List<AnimatorState> ReadStates(ContentMap root, YamlFile content, List<AnimatorParameter> parameters,
        Func<string, AnimationClip?> clip)
    {
        var states = new List<AnimatorState>();
        if (content.SequenceAt(root, "states", required: true) is not { } seq) return states;
        foreach (var node in seq)
        {
            if (content.Mapping(node, "", "a state") is not { } map) continue;
            content.CheckKeys(map, "", "a state", "name", "clip", "blend", "motions", "tag", "speed");
            string? name = content.StringAt(map, "name", required: true);
            if (name is null) continue;
            // Names are compared exactly, so "Idle" and "idle" are two states. A repeated name is
            // dropped, since transitions and the default state find their state by name.
            if (states.Exists(s => s.Name == name))
            {
                content.Error(map, "", $"state '{name}' is declared twice");
                continue;
            }
            AnimationClip? single = null;
            BlendTree? tree = null;
            if (content.StringAt(map, "clip", required: false) is { } clipName)
            {
                single = clip(clipName);
                if (single is null) content.Error(YamlFile.Get(map, "clip")!, "", $"clip '{clipName}' not found or broken ({clipName}{ClipSuffix})");
                // When both keys are present the clip is used and the blend is not read, so
                // mistakes inside the blend stay unreported until one key is removed.
                if (YamlFile.Get(map, "blend") is not null) content.Error(map, "", $"state '{name}' has both 'clip' and 'blend'");
            }
            else if (YamlFile.Get(map, "blend") is { } blendNode)
            {
                tree = ReadBlend(map, blendNode, content, parameters, clip);
            }
            // The state is added even if its clip or blend failed, so that transitions naming it
            // do not produce follow-on errors. Having neither key is allowed: the state then plays
            // nothing and its MotionCount is 0.
            states.Add(new AnimatorState
            {
                Name = name,
                NameHash = AnimatorController.StringToHash(name),
                Tag = content.StringAt(map, "tag", required: false),
                Speed = content.FloatAt(map, "speed", 1f),
                Clip = single,
                Blend = tree,
            });
        }
        return states;
    }

    private static BlendTree? ReadBlend(ContentMap state, ContentNode blendNode, YamlFile content, List<AnimatorParameter> parameters,
        Func<string, AnimationClip?> clip)
    {
        // A single name is treated as a list of one, so "blend: Forward" equals "blend:
        // [Forward]".
        var axes = blendNode is ContentList s ? s.Children.ToList() : [blendNode];
        if (axes.Count is < 1 or > 2)
        {
            content.Error(blendNode, "", "'blend' names one or two float parameters");
            return null;
        }
        int x = FloatParameter(axes[0], content, parameters);
        // Here -1 can mean either that there is no second axis or that its lookup failed. The
        // final return tells the two apart by the axis count.
        int y = axes.Count == 2 ? FloatParameter(axes[1], content, parameters) : -1;
        if (content.SequenceAt(state, "motions", required: true) is not { } motionsNode) return null;
        var motions = new List<BlendMotion>();
        foreach (var node in motionsNode)
        {
            if (content.Mapping(node, "", "a motion") is not { } m) continue;
            content.CheckKeys(m, "", "a motion", "clip", "at");
            string? clipName = content.StringAt(m, "clip", required: true);
            var atNode = YamlFile.Get(m, "at");
            if (clipName is null || atNode is null)
            {
                if (atNode is null) content.Error(m, "", "missing 'at' (the parameter value where the clip plays fully)");
                continue;
            }
            Vector2? at = null;
            if (axes.Count == 1)
            {
                // Y stays 0 in a one-parameter blend, so comparing whole points further down
                // amounts to comparing thresholds.
                if (content.Number(atNode, "at") is { } v) at = new Vector2(v, 0f);
            }
            else if (atNode is ContentList { Children.Count: 2 } pair && content.Number(pair[0], "at") is { } ax && content.Number(pair[1], "at") is { } ay)
            {
                at = new Vector2(ax, ay);
            }
            else if (atNode is not ContentList { Children.Count: 2 })
            {
                // The shape is tested again because a pair with an unreadable number also gets
                // this far; this message is only for something that is not a list of two.
                content.Error(atNode, "", "'at' of a two-parameter blend is a point [x, y]");
            }
            var c = clip(clipName);
            if (c is null) content.Error(m, "", $"clip '{clipName}' not found or broken ({clipName}{ClipSuffix})");
            // Points must differ because the two-parameter weighting divides by the squared
            // distance between each pair of them. The comparison is exact, and only with motions
            // already accepted.
            if (at is { } point && motions.Exists(o => o.Position == point)) content.Error(atNode, "", $"two motions share the point {point}");
            else if (c is not null && at is { } p) motions.Add(new BlendMotion(c, p));
        }
        // BlendTree.Weigh and AnimatorState.Loop read the first motion without checking, so an
        // empty tree must not be built.
        if (motions.Count == 0)
        {
            content.Error(motionsNode, "", "a blend needs at least one motion");
            return null;
        }
        // BlendTree takes a negative Y index to mean one parameter. For "blend: [Turn, Missing]" y
        // is -1 with two axes, and passing that on would turn a failed lookup into a one-parameter
        // tree.
        return x < 0 || (axes.Count == 2 && y < 0) ? null : new BlendTree(x, y, motions.ToArray());
    }

    private static int FloatParameter(ContentNode node, YamlFile content, List<AnimatorParameter> parameters)
    {
        string name = (node as ContentScalar)?.Value ?? "";
        int index = parameters.FindIndex(p => p.Name == name);
        // Only float parameters qualify; an int is refused as well.
        if (index < 0 || parameters[index].Type != AnimatorParameterType.Float)
        {
            content.Error(node, "", $"blend parameter '{name}' must be a declared float parameter");
            return -1;
        }
        return index;
    }

    private static void ReadTransition(ContentNode node, YamlFile content, List<AnimatorParameter> parameters, List<AnimatorState> states,
        List<AnimatorTransition>[] own, List<AnimatorTransition> anyState)
    {
        if (content.Mapping(node, "", "a transition") is not { } map) return;
        content.CheckKeys(map, "", "a transition", "from", "to", "when", "exitTime", "duration", "offset");
        string? toName = content.StringAt(map, "to", required: true);
        int to = toName is null ? -1 : states.FindIndex(s => s.Name == toName);
        if (toName is not null && to < 0) content.Error(YamlFile.Get(map, "to")!, "", $"state '{toName}' is not among the states");

        var conditions = new List<AnimatorCondition>();
        if (content.SequenceAt(map, "when", required: false) is { } when)
        {
            foreach (var c in when)
            {
                // A rejected condition is left out after its error is recorded. The transition
                // then has fewer conditions than the file asks for, so it must not be used while
                // errors stand.
                if (ReadCondition(c, content, parameters) is { } condition) conditions.Add(condition);
            }
        }
        float? exitTime = YamlFile.Get(map, "exitTime") is { } exitNode ? content.Number(exitNode, "exitTime") : null;
        // Looks for the 'when' key as well as the parsed conditions, so a transition whose
        // conditions were all rejected does not get this second message.
        if (conditions.Count == 0 && exitTime is null && YamlFile.Get(map, "when") is null)
            content.Error(map, "", "a transition needs conditions ('when') or an 'exitTime'");
        float duration = content.FloatAt(map, "duration", 0.25f);
        if (duration < 0f) content.Error(map, "", "'duration' cannot be negative");
        // Without a destination index there is nothing to store. Leaving only now lets the
        // conditions and timing be checked first.
        if (to < 0) return;
        var transition = new AnimatorTransition
        {
            To = to,
            Conditions = conditions.ToArray(),
            ExitTime = exitTime,
            Duration = Math.Max(0f, duration),
            Offset = content.FloatAt(map, "offset", 0f),
        };

        var fromNode = YamlFile.Get(map, "from");
        if (fromNode is null)
        {
            content.Error(map, "", "missing 'from' (a state, a list of states, Any, or { tag: NAME })");
            return;
        }
        // Only the bare word "Any" has this meaning. Inside a list, as in "from: [Any]", it is
        // looked up as a state name.
        if (fromNode is ContentScalar { Value: "Any" })
        {
            anyState.Add(transition);
            return;
        }
        if (fromNode is ContentMap tagMap)
        {
            content.CheckKeys(tagMap, "", "'from'", "tag");
            string? tag = content.StringAt(tagMap, "tag", required: true);
            int matched = 0;
            for (int i = 0; i < states.Count; i++)
            {
                // The destination is skipped so that a group does not lead a state back into
                // itself. If Typing and Reading are both tagged Action, "from: { tag: Action },
                // to: Typing" is added to Reading only.
                if (tag is null || states[i].Tag != tag || i == to) continue;
                own[i].Add(transition);
                matched++;
            }
            if (tag is not null && matched == 0) content.Error(fromNode, "", $"no state has the tag '{tag}'");
            return;
        }
        // States named outright may include the destination, unlike those found by tag. Every
        // source gets the same transition object, so a change to its Conditions array would show
        // in all of them.
        var names = fromNode is ContentList list ? list.Children : [fromNode];
        foreach (var n in names)
        {
            string name = (n as ContentScalar)?.Value ?? "";
            int from = states.FindIndex(s => s.Name == name);
            if (from < 0) content.Error(n, "", $"state '{name}' is not among the states");
            else own[from].Add(transition);
        }
    }

    private static AnimatorCondition? ReadCondition(ContentNode node, YamlFile content, List<AnimatorParameter> parameters)
    {
        string text = ((node as ContentScalar)?.Value ?? "").Trim();
        // Parts are separated by spaces, so "Speed > 1.5" gives three, while "Speed>1.5" stays one
        // and is then looked up as a parameter of that name. Numbers are parsed with the invariant
        // culture, which keeps the decimal point independent of the machine's settings.
        string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string name;
        AnimatorConditionMode mode;
        float threshold = 0f;
        if (parts.Length == 1) { name = parts[0]; mode = AnimatorConditionMode.If; }
        else if (parts.Length == 2 && parts[0] == "not") { name = parts[1]; mode = AnimatorConditionMode.IfNot; }
        else if (parts.Length == 3 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out threshold))
        {
            name = parts[0];
            switch (parts[1])
            {
                case ">": mode = AnimatorConditionMode.Greater; break;
                case "<": mode = AnimatorConditionMode.Less; break;
                case "==": mode = AnimatorConditionMode.Equals; break;
                case "!=": mode = AnimatorConditionMode.NotEqual; break;
                default: content.Error(node, "", $"unknown comparison '{parts[1]}' in '{text}' (use >, <, == or !=)"); return null;
            }
        }
        else
        {
            content.Error(node, "", $"cannot read the condition '{text}' (expected 'Name', 'not Name' or 'Name > 0.5')");
            return null;
        }
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            content.Error(node, "", $"condition '{text}' uses the undeclared parameter '{name}'");
            return null;
        }
        var type = parameters[index].Type;
        bool isFlag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        // Decides which tests suit which type. "not" works for bools but not triggers, > and < for
        // floats and ints, and == and != for ints only: "ActionType == 20" passes for an int,
        // "Forward == 0.5" is refused for a float.
        bool fits = mode switch
        {
            AnimatorConditionMode.If => isFlag,
            AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            _ => type == AnimatorParameterType.Int,
        };
        if (!fits)
        {
            content.Error(node, "", $"condition '{text}' does not fit the {type.ToString().ToLowerInvariant()} parameter '{name}'");
            return null;
        }
        // For flag tests the threshold is still 0 and carries no meaning.
        return new AnimatorCondition(index, mode, threshold);
    }
}
