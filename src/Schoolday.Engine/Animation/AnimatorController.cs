using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Animation;

/// <summary>
/// A state machine asset: parameters, the states of layer 0 with their motions, and the
/// transitions between them. Loaded from a *.controller.yaml file; its clips are *.clip.yaml
/// files in the same folder, named without the suffix.
/// </summary>
[ContentFiles("animation", "*.controller.yaml")]
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<int, int> _parameterById = new();
    private readonly Dictionary<int, int> _stateByHash = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, AnimatorState[] states,
        AnimatorTransition[] anyState, int defaultState)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        AnyStateTransitions = anyState;
        DefaultState = defaultState;
        for (int i = 0; i < parameters.Length; i++) _parameterById[parameters[i].Id] = i;
        for (int i = 0; i < states.Length; i++)
        {
            _stateByHash[states[i].NameHash] = i;
            MaxMotionCount = Math.Max(MaxMotionCount, states[i].MotionCount);
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Transitions tested from every state before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    /// <summary>Index of the state an animator starts in.</summary>
    public int DefaultState { get; }

    /// <summary>The largest number of clips one state blends.</summary>
    public int MaxMotionCount { get; }

    /// <summary>The id that parameter and state lookups take in place of a name (a stable 32-bit hash).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }
        return (int)hash;
    }

    /// <summary>Index of the parameter with this id, or -1.</summary>
    public int ParameterIndex(int id) => _parameterById.TryGetValue(id, out int index) ? index : -1;

    /// <summary>Index of the state with this name hash, or -1.</summary>
    public int StateIndex(int nameHash) => _stateByHash.TryGetValue(nameHash, out int index) ? index : -1;

    /// <summary>Loads a controller file and its clips from its own folder; throws <see cref="ContentException"/> listing every problem.</summary>
    public static AnimatorController FromFile(string fullPath) =>
        FromFile(fullPath, new ContentLibrary(Path.GetDirectoryName(Path.GetFullPath(fullPath)) ?? "."));

    /// <summary>Loads a controller file through a content library, which also serves its clips.</summary>
    public static AnimatorController FromFile(string fullPath, ContentLibrary content)
    {
        var file = content.ReadYaml(fullPath);
        var controller = AnimatorControllerReader.Read(file, fullPath, content);
        file.ThrowIfErrors();
        return controller!;
    }

    public override string ToString() => string.IsNullOrEmpty(ContentPath) ? Name : ContentPath;
}
