using Schoolday.Engine.Core;

namespace Schoolday.Engine.Animation;

/// <summary>
/// Adjusts a figure's bones after every animator of the frame has posed it (IK, foot grounding).
/// While enabled it is registered with the animation system, which solves in <see cref="SolveOrder"/>.
/// </summary>
public abstract class PoseSolver : Behaviour
{
    private AnimationSystem? _system;

    /// <summary>The figure adjusted; found on this object or below when enabled, if not set.</summary>
    public HumanoidRig? Rig { get; set; }

    /// <summary>Lower orders solve first.</summary>
    public abstract int SolveOrder { get; }

    /// <summary>Adjusts the pose of <see cref="Rig"/> (which may still be unset).</summary>
    public abstract void SolvePose();

    protected internal override void OnEnable()
    {
        Rig ??= HumanoidRig.FindFor(this);
        _system = World.GetSystem<AnimationSystem>();
        _system.AddSolver(this);
    }

    protected internal override void OnDisable() => _system?.RemoveSolver(this);
}
