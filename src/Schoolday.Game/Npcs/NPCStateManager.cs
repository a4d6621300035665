using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Npcs;

/// <summary>
/// Plays a scripted character's action loops one at a time through the animator's "Action" and
/// "ActionType", and holds the queue of steps that hooks advance with <see cref="ChangeState"/>.
/// A step may also move the character to a stand point.
/// </summary>
public sealed class NPCStateManager : Behaviour
{
    private static readonly int ActionParameter = AnimatorController.StringToHash("Action");
    private static readonly int ActionTypeParameter = AnimatorController.StringToHash("ActionType");

    /// <summary>When false the character starts playing <see cref="Action"/> on its first frame.</summary>
    public bool isPlayer;

    /// <summary>The action to start with; afterwards the action of the current step.</summary>
    public Actions Action;

    public readonly Queue<Actions> actions = new();
    public readonly Queue<Transform> actionPositons = new();

    private Animator? _animator;

    // Found when first needed too: a hook may advance the character before its first frame.
    private Animator? CharacterAnimator => _animator ??= GetComponent<Animator>();

    protected override void OnFirstFrame()
    {
        _animator ??= GetComponent<Animator>();
        if (!isPlayer) StartRoutine(PlayAction(Action));
    }

    /// <summary>Replaces the queued steps with the state's actions and stand points; starts nothing.</summary>
    public void AnimationState(NPCState state)
    {
        actions.Clear();
        actionPositons.Clear();
        foreach (var a in state.actions) actions.Enqueue(a);
        foreach (var p in state.ActionPosition) actionPositons.Enqueue(p);
    }

    /// <summary>Moves on to the next step: its stand point, then its action; with no action left the action ends.</summary>
    public void ChangeState()
    {
        StopAllRoutines();
        if (actions.Count == 0) EndState();
        if (actionPositons.Count > 0) PositionAndRotaionSet(actionPositons.Dequeue());
        if (actions.Count > 0 && CharacterAnimator is not null)
        {
            Action = actions.Dequeue();
            StartRoutine(PlayAction(Action));
        }
    }

    /// <summary>Ends the current action at once.</summary>
    public void EndState() => CharacterAnimator?.SetBool(ActionParameter, false);

    /// <summary>Places the character at a stand point (root motion off while it settles).</summary>
    public void PositionAndRotaionSet(Transform t) => StartRoutine(StandAt(t));

    // Through "Action" off for 0.15 s, so that the loops never chain directly; an action that
    // already plays is left alone.
    private IEnumerator<Wait> PlayAction(Actions action)
    {
        var animator = CharacterAnimator;
        if (animator is null) yield break;
        if (animator.GetBool(ActionParameter) && animator.GetInteger(ActionTypeParameter) == (int)action) yield break;
        animator.SetBool(ActionParameter, false);
        yield return Wait.ForSeconds(0.15f);
        animator.SetBool(ActionParameter, true);
        animator.SetInteger(ActionTypeParameter, (int)action);
    }

    private IEnumerator<Wait> StandAt(Transform t)
    {
        var animator = CharacterAnimator;
        if (animator is not null) animator.ApplyRootMotion = false;
        yield return Wait.ForSeconds(0.1f);
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
        yield return Wait.ForSeconds(1f);
        if (animator is not null) animator.ApplyRootMotion = true;
    }
}
