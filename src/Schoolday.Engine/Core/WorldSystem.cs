namespace Schoolday.Engine.Core;

/// <summary>
/// An engine system that takes part in the frame (physics, UI events, navigation, animation).
/// A world creates each system the first time it is asked for it and calls it where its
/// <see cref="FrameSchedule"/> declares it, however late it was made.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>The world this system serves.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>After the behaviours' physics-step callbacks of one step: step the simulation, raise triggers.</summary>
    protected internal virtual void PhysicsStep(float step) { }

    /// <summary>UI pointer events of the frame, before per-frame callbacks.</summary>
    protected internal virtual void PointerEvents() { }

    /// <summary>After the per-frame callbacks (navigation agents move here).</summary>
    protected internal virtual void FrameUpdate(float deltaTime) { }

    /// <summary>After routines resumed: state machines advance.</summary>
    protected internal virtual void Animate(float deltaTime) { }

    /// <summary>At the very end of the frame, after destroyed objects went.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>The current scene's objects are about to be destroyed for a scene load.</summary>
    protected internal virtual void SceneUnloading() { }
}
