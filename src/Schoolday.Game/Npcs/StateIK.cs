using Schoolday.Engine.Core;
using Schoolday.Packages.IK;

namespace Schoolday.Game.Npcs;

/// <summary>
/// While enabled, puts the character's hands on the given objects (a cup, a book) through its
/// full-body IK, and advances its scripted action with it; disabling lets go and ends the action.
/// </summary>
public sealed class StateIK : Behaviour
{
    public Transform? RightHand;
    public Transform? LeftHand;
    public NPCActionTrigger? actionTrigger;
    public FullBodyBipedIK? Body;

    protected override void OnEnable()
    {
        Body ??= GetComponentInParent<FullBodyBipedIK>();
        SetHands(1f);
        actionTrigger?.TriggerActionRepeat();
    }

    protected override void OnDisable()
    {
        SetHands(0f);
        actionTrigger?.EndState();
    }

    // Only the hands with a target are touched: another component may hold the other one.
    private void SetHands(float weight)
    {
        if (Body is null) return;
        if (RightHand is not null) Aim(Body.RightHand, RightHand, weight);
        if (LeftHand is not null) Aim(Body.LeftHand, LeftHand, weight);
    }

    private static void Aim(HandEffector effector, Transform target, float weight)
    {
        effector.Target = target;
        effector.PositionWeight = weight;
        effector.RotationWeight = weight;
    }
}
