using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;

namespace Schoolday.Game.Interaction;

/// <summary>
/// On the player character: hands its animation to the timeline in cutscene mode (the animator
/// loses its state machine and the feet stop grounding) and takes it back afterwards.
/// </summary>
public sealed class TimelineHandler : Behaviour
{
    // Taken when the component is created.
    public Animator? animator;
    public AnimatorController? AnimatorController;
    public FootGrounder? grounder;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        AnimatorController = animator?.Controller;
        grounder = GetComponentInChildren<FootGrounder>(includeInactive: true);
    }

    /// <summary>True: the timeline animates the character directly; false: its own state machine again.</summary>
    public void IsTimeLine(bool timeline)
    {
        if (animator is not null) animator.Controller = timeline ? null : AnimatorController;
        if (grounder is not null) grounder.Enabled = !timeline;
    }
}
