namespace Schoolday.Engine.Core;

/// <summary>
/// A component with an enabled flag that the world calls at fixed moments of the frame.
/// Override only the callbacks you need: the world calls per-frame, physics-step, after-frame and
/// GUI callbacks only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal bool Created;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal BehaviourTraits Traits = null!;
    internal int FrameSlot = -1;
    internal int PhysicsSlot = -1;
    internal int AfterFrameSlot = -1;
    internal int GuiSlot = -1;
    internal int PauseSlot = -1;

    /// <summary>Whether the behaviour is enabled; a disabled behaviour gets no callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its scene object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Runs once, when the scene object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs each time the behaviour stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once, at the start of the first frame in which the behaviour is enabled.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Runs every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs every physics step (0.02 s of scaled time), before the physics world steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Runs every frame after all per-frame callbacks, routines and animation.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>The application was sent to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Runs when the scene object is destroyed, if the behaviour was ever created.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>The immediate-mode GUI pass of the frame (window only).</summary>
    protected internal virtual void OnGui(ImmediateGui gui) { }

    /// <summary>
    /// Starts a routine on this behaviour. It runs at once up to its first wait. A behaviour
    /// whose object is inactive cannot start routines: the error is logged and a finished
    /// routine is returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            World.Log.Error($"Routine could not be started because '{SceneObject.Path}' is inactive");
            routine.Finish();
            return routine;
        }
        (_routines ??= new List<Routine>(2)).Add(routine);
        World.Routines.Start(routine);
        return routine;
    }

    /// <summary>Stops one routine of this behaviour; a finished or foreign routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this || routine.IsDone) return;
        routine.Finish();
        _routines?.Remove(routine);
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null) return;
        for (int i = 0; i < _routines.Count; i++) _routines[i].Finish();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);
}
