namespace Schoolday.Engine.Core;

/// <summary>
/// Runs one game: owns the scene objects, the clock, the random source, the log, its managers and
/// the engine systems, and steps them frame by frame. Platform services (preference store,
/// application, input, presenter) are handed over by the host and found by type. Every callback
/// runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;
    private static int _slotCount;

    private readonly List<SceneObject> _roots = new(256);
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<SceneObject> _built = new();
    private readonly FrameSchedule _schedule;
    private readonly WorldSystem?[] _systems;
    private readonly List<object> _services = new();
    private readonly List<IFrameService> _frameServices = new();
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
        ContentRoot = options.ContentRoot;
        Routines = new RoutineScheduler(Time, Log);
        _schedule = options.Schedule ?? throw new ArgumentException("a world needs a frame schedule", nameof(options));
        _systems = new WorldSystem?[_schedule.Count];
        _physicsSystems = _schedule.SlotsOf(FramePhase.Physics);
        _pointerSystems = _schedule.SlotsOf(FramePhase.Pointer);
        _frameSystems = _schedule.SlotsOf(FramePhase.Frame);
        _animationSystems = _schedule.SlotsOf(FramePhase.Animation);
        _endOfFrameSystems = _schedule.SlotsOf(FramePhase.EndOfFrame);
        if (_schedule.Count > 0) Log.Info("Frame schedule: " + _schedule);
        _current = this;
    }

    /// <summary>The frame's phases and the systems this world may make, in running order.</summary>
    public FrameSchedule Schedule => _schedule;

    /// <summary>
    /// The world whose frame runs on this thread; outside a frame, the last world that was created
    /// on this thread or ran callbacks on it (built, activated, destroyed objects).
    /// </summary>
    public static World? Current => _current;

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
    public MainThreadQueue MainThread { get; } = new();
    public ImmediateGui Gui { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>Folder that scene, prefab and asset paths are relative to (null: none).</summary>
    public string? ContentRoot { get; }

    /// <summary>
    /// Shows the frame: the window, or a <see cref="HeadlessPresenter"/>; unset, frames skip the GUI
    /// pass. The host owns it: the world never disposes it.
    /// </summary>
    public IFramePresenter? Presenter { get; set; }

    /// <summary>
    /// Hands the world a service of type T, replacing the one it had. A service that takes part in
    /// the frame (<see cref="IFrameService"/>) is called every frame; a disposable one is disposed
    /// with the world, after its objects.
    /// </summary>
    public void SetService<T>(T? service) where T : class
    {
        var previous = ServiceSlot<T>.Slot.Get(this);
        if (previous is not null)
        {
            _services.Remove(previous);
            if (previous is IFrameService frame) _frameServices.Remove(frame);
        }
        ServiceSlot<T>.Slot.Set(this, service);
        if (service is null) return;
        _services.Add(service);
        if (service is IFrameService frameService) _frameServices.Add(frameService);
    }

    /// <summary>The service of type T the world was handed, if any (an array read, no allocation).</summary>
    public T? FindService<T>() where T : class => ServiceSlot<T>.Slot.Get(this);

    /// <summary>The service of type T; when the host handed none, one made by <paramref name="createDefault"/> and kept.</summary>
    public T GetService<T>(Func<World, T> createDefault) where T : class
    {
        var service = ServiceSlot<T>.Slot.Get(this);
        if (service is not null) return service;
        service = createDefault(this);
        SetService(service);
        return service;
    }

    private static class ServiceSlot<T> where T : class
    {
        public static readonly WorldSlot<T> Slot = new();
    }

    internal RoutineScheduler Routines { get; }

    /// <summary>
    /// Counts changes that can move, show, hide or restyle a screen element: activation, enabling,
    /// re-parenting, added components and moves of objects laid out on the screen. The UI lays
    /// itself out again only when it has moved on.
    /// </summary>
    internal int LayoutVersion;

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

    /// <summary>
    /// The system of type T, created on first request; it runs where the schedule declares it,
    /// whenever it was made. A system the schedule does not declare cannot be made.
    /// </summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        int slot = _schedule.SlotOf(typeof(T));
        if (slot < 0) throw new InvalidOperationException($"{typeof(T).Name} is not in this world's frame schedule (WorldOptions.Schedule): {_schedule}");
        if (_systems[slot] is { } existing) return (T)existing;
        var system = new T { World = this };
        _systems[slot] = system;
        return system;
    }

    /// <summary>The system of type T if something created it already.</summary>
    public T? FindSystem<T>() where T : WorldSystem
    {
        int slot = _schedule.SlotOf(typeof(T));
        return slot < 0 ? null : (T?)_systems[slot];
    }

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
            var components = _built[i].Components;
            for (int c = 0; c < components.Count; c++) components[c].OnBuilt();
        }
        for (int i = 0; i < _built.Count; i++)
        {
            var obj = _built[i];
            if (!obj.AwaitingActivation) continue;
            obj.AwaitingActivation = false;
            if (obj.ActiveInHierarchy && !obj.IsDestroyed) ActivateBehaviours(obj);
        }
        _built.Clear();
    }

    /// <summary>Destroys every object (survivors of scene loads too), disposes the systems that hold resources, then closes the store and the log.</summary>
    public void Dispose()
    {
        _current = this;
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count) DestroyImmediate(_roots[i]);
        }
        Routines.Clear();
        for (int i = _systems.Length - 1; i >= 0; i--) (_systems[i] as IDisposable)?.Dispose();
        for (int i = _services.Count - 1; i >= 0; i--) (_services[i] as IDisposable)?.Dispose();
        Log.Dispose();
        if (_current == this) _current = null;
    }
}
