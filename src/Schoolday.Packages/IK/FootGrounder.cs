using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Packages.IK;

/// <summary>
/// Keeps a figure's feet on uneven floors after animation: each foot is raised or lowered by the
/// floor height under it (relative to the character's origin, which stands on the floor), the
/// hips drop so the lower foot can reach, the legs bend to fit and the soles tilt to the floor.
/// Cutscenes switch it off by disabling the component.
/// </summary>
public sealed class FootGrounder : PoseSolver
{
    /// <summary>
    /// The floor finder. Null means a flat floor at the character's origin, where the animated
    /// pose already fits and nothing is corrected; scenes plug in the physics ray cast here.
    /// </summary>
    public IGroundHeightProvider? Ground { get; set; }

    /// <summary>How strongly the correction applies (0 none, 1 full).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Largest height difference a foot is moved by, in metres.</summary>
    public float MaxStep { get; set; } = 0.4f;

    public override int SolveOrder => 0;

    public override void SolvePose()
    {
        var rig = Rig;
        float weight = GameMath.Clamp01(Weight);
        if (rig is null || Ground is null || weight <= 0f) return;
        if (rig[HumanBone.Hips] is not { } hips || rig[HumanBone.LeftFoot] is not { } leftFoot || rig[HumanBone.RightFoot] is not { } rightFoot) return;

        float originHeight = Transform.Position.Y;
        Vector3 left = leftFoot.Position, right = rightFoot.Position;
        float leftStep = StepUnder(left, originHeight, out var leftNormal) * weight;
        float rightStep = StepUnder(right, originHeight, out var rightNormal) * weight;

        float drop = MathF.Min(0f, MathF.Min(leftStep, rightStep));
        if (drop < 0f) hips.Position += new Vector3(0f, drop, 0f);

        Vector3 kneeHint = Transform.Forward;
        PlaceFoot(rig, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, leftFoot, left + new Vector3(0f, leftStep, 0f), kneeHint, leftNormal, weight);
        PlaceFoot(rig, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, rightFoot, right + new Vector3(0f, rightStep, 0f), kneeHint, rightNormal, weight);
    }

    private float StepUnder(Vector3 foot, float originHeight, out Vector3 normal)
    {
        var probe = new Vector3(foot.X, originHeight + MaxStep, foot.Z);
        if (!Ground!.TryFindGround(probe, 2f * MaxStep, out float height, out normal))
        {
            normal = Vector3.UnitY;
            return 0f;
        }
        return Math.Clamp(height - originHeight, -MaxStep, MaxStep);
    }

    private static void PlaceFoot(HumanoidRig rig, HumanBone upperBone, HumanBone lowerBone, Transform foot, Vector3 goal,
        Vector3 kneeHint, Vector3 normal, float weight)
    {
        if (rig[upperBone] is not { } upper || rig[lowerBone] is not { } lower) return;
        TwoBoneSolver.Solve(upper, lower, foot, goal, kneeHint, 1f);
        if (normal.LengthSquared() > 1e-6f)
        {
            Quaternion tilt = Quaternion.Slerp(Quaternion.Identity, TwoBoneSolver.FromTo(Vector3.UnitY, normal), weight);
            foot.Rotation = tilt * foot.Rotation;
        }
    }
}
