namespace Schoolday.Engine.Core;

/// <summary>The phases of a frame, in the order a world runs them (<see cref="FrameSchedule"/>).</summary>
public enum FramePhase : byte
{
    /// <summary>Input and any other service that starts the frame.</summary>
    Input,
    /// <summary>First-frame callbacks of behaviours that went live.</summary>
    FirstFrame,
    /// <summary>Fixed physics steps: behaviours' step callbacks, then the systems' <see cref="WorldSystem.PhysicsStep"/>.</summary>
    Physics,
    /// <summary>UI pointer events (<see cref="WorldSystem.PointerEvents"/>).</summary>
    Pointer,
    /// <summary>Per-frame callbacks, then the systems that move things every frame (<see cref="WorldSystem.FrameUpdate"/>).</summary>
    Frame,
    /// <summary>Routines that are due.</summary>
    Routines,
    /// <summary>Systems that pose figures (<see cref="WorldSystem.Animate"/>).</summary>
    Animation,
    /// <summary>After-frame callbacks: followers, cameras and IK see the frame's final poses.</summary>
    AfterFrame,
    /// <summary>The immediate-mode GUI pass and the presenter.</summary>
    Gui,
    /// <summary>Destroyed objects go, main-thread work runs, then the systems' <see cref="WorldSystem.EndOfFrame"/>.</summary>
    EndOfFrame,
}
