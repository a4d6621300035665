using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Packages.IK;

/// <summary>
/// Biped IK on a figure: after animation, each hand with a target and a weight is pulled onto
/// its target (two-bone arm solve) and turned to the target's rotation.
/// </summary>
public sealed class FullBodyBipedIK : PoseSolver
{
    public HandEffector LeftHand { get; } = new() { BendHint = new Vector3(-0.5f, -0.3f, -1f) };

    public HandEffector RightHand { get; } = new() { BendHint = new Vector3(0.5f, -0.3f, -1f) };

    /// <summary>Solves after foot grounding, which moves the hips the arms hang from.</summary>
    public override int SolveOrder => 100;

    public override void SolvePose()
    {
        if (Rig is null) return;
        Solve(LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Solve(RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    private void Solve(HandEffector effector, HumanBone upperBone, HumanBone lowerBone, HumanBone handBone)
    {
        var target = effector.Target;
        if (target is null || target.IsDestroyed) return;
        var rig = Rig!;
        if (rig[upperBone] is not { } upper || rig[lowerBone] is not { } lower || rig[handBone] is not { } hand) return;
        Vector3 hint = Transform.TransformDirection(effector.BendHint);
        TwoBoneSolver.Solve(upper, lower, hand, target.Position, hint, effector.PositionWeight);
        float turn = GameMath.Clamp01(effector.RotationWeight);
        if (turn > 0f) hand.Rotation = Quaternion.Slerp(hand.Rotation, target.Rotation, turn);
    }
}
