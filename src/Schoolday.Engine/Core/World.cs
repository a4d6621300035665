using Schoolday.Engine.Input;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Platform;

namespace Schoolday.Engine.Core;

/// <summary>
/// Runs one game: owns the scene objects, the clock, the random source, the log, the input
/// state, the preference store and the engine systems, and steps them frame by frame. Every
/// callback runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;
    private static int _slotCount;

    private readonly List<SceneObject> _roots = new(256);
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<SceneObject> _built = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private readonly BehaviourList _frame = new(b => b.FrameSlot, (b, i) => b.FrameSlot = i);
    private readonly BehaviourList _physics = new(b => b.PhysicsSlot, (b, i) => b.PhysicsSlot = i);
    private readonly BehaviourList _afterFrame = new(b => b.AfterFrameSlot, (b, i) => b.AfterFrameSlot = i);
    private readonly BehaviourList _gui = new(b => b.GuiSlot, (b, i) => b.GuiSlot = i);
    private readonly BehaviourList _pause = new(b => b.PauseSlot, (b, i) => b.PauseSlot = i);
    private object?[] _slots = new object?[32];
    private int _building;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new EngineLog();
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? new PreferenceStore();
        Application = options.Application ?? new Application(new ApplicationOptions { Log = Log });
        ContentRoot = options.ContentRoot;
        Settings = options.Settings ?? new DeploymentSettings();
        Routines = new RoutineScheduler(Time, Log);
        _current = this;
    }

    /// <summary>
    /// The world whose frame runs on this thread; outside a frame, the last world that was created
    /// on this thread or ran callbacks on it (built, activated, destroyed objects).
    /// </summary>
    public static World? Current => _current;

    /// <summary>Makes this world the calling thread's <see cref="Current"/> (a test that reads a manager between frames).</summary>
    public void MakeCurrent() => _current = this;

    internal static int AllocateSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal object? ReadSlot(int index) => index < _slots.Length ? _slots[index] : null;

    internal void WriteSlot(int index, object? value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }

    public GameTime Time { get; } = new();
    public EngineLog Log { get; }
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public PreferenceStore Prefs { get; }
    public Application Application { get; }
    public MainThreadQueue MainThread { get; } = new();
    public ImmediateGui Gui { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>Deployment values from content/settings.yaml and --set.</summary>
    public DeploymentSettings Settings { get; }

    /// <summary>Folder that scene, prefab and asset paths are relative to (null: none).</summary>
    public string? ContentRoot { get; }

    /// <summary>Feeds the input devices at the start of each frame (window, script or test).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Shows the frame: the window, or a <see cref="HeadlessPresenter"/>; unset, frames skip the GUI pass.</summary>
    public IFramePresenter? Presenter { get; set; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Number of routines waiting to resume.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>The top-level objects in order: the current scene's and the survivors of scene loads.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an active object at the root or under a parent (local placement zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null)
        {
            _roots.Add(obj);
            obj.ActiveInHierarchy = true;
        }
        else
        {
            if (parent.World != this) throw new ArgumentException("The parent belongs to another world", nameof(parent));
            obj.Transform.SetParent(parent, keepWorldPlacement: false);
        }
        if (_building > 0)
        {
            obj.AwaitingActivation = true;
            _built.Add(obj);
        }
        return obj;
    }

    /// <summary>The system of type T, created on first request.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T { World = this };
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        return system;
    }

    /// <summary>The system of type T if something created it already.</summary>
    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Builds objects without running their callbacks; when the outermost build ends, every
    /// object built in it that is active runs its creation and enable callbacks, in build order.
    /// </summary>
    public void BeginBuild() => _building++;

    public void EndBuild()
    {
        _current = this;
        if (_building == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_building > 0) return;
        for (int i = 0; i < _built.Count; i++)
        {
            var obj = _built[i];
            if (!obj.AwaitingActivation) continue;
            obj.AwaitingActivation = false;
            if (obj.ActiveInHierarchy && !obj.IsDestroyed) ActivateBehaviours(obj);
        }
        _built.Clear();
    }

    /// <summary>Destroys every object (survivors of scene loads too), then closes the store and the log.</summary>
    public void Dispose()
    {
        _current = this;
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count) DestroyImmediate(_roots[i]);
        }
        Routines.Clear();
        Prefs.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
