using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Packages.IK;

/// <summary>
/// Analytic solve of a two-segment limb (upper arm, forearm, hand — or thigh, shin, foot): turns
/// the upper and middle bones so that the end bone reaches a target, bending in the plane of a
/// hint direction. Out of reach, the limb stretches straight towards the target.
/// </summary>
public static class TwoBoneSolver
{
    /// <summary>
    /// Solves the limb towards <paramref name="target"/> and blends the result over the current
    /// pose by <paramref name="weight"/> (0 leaves the bones exactly as they are).
    /// </summary>
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 bendHint, float weight)
    {
        weight = GameMath.Clamp01(weight);
        if (weight <= 0f) return;
        Quaternion upperBefore = upper.LocalRotation;
        Quaternion middleBefore = middle.LocalRotation;

        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        float upperLength = Vector3.Distance(a, b), lowerLength = Vector3.Distance(b, c);
        Vector3 toTarget = target - a;
        float reach = toTarget.Length();
        if (upperLength < 1e-6f || lowerLength < 1e-6f || reach < 1e-6f) return;
        Vector3 axis = toTarget / reach;
        float distance = Math.Clamp(reach, MathF.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);

        // Bend direction: the current elbow or knee offset from the limb line, else the hint.
        Vector3 bend = GameMath.ProjectOnPlane(b - a, axis);
        if (bend.LengthSquared() < 1e-8f) bend = GameMath.ProjectOnPlane(bendHint, axis);
        if (bend.LengthSquared() < 1e-8f) bend = GameMath.ProjectOnPlane(Vector3.UnitY, axis);
        bend = Vector3.Normalize(bend);

        // Law of cosines: where the middle joint sits along the axis and off it.
        float along = (upperLength * upperLength - lowerLength * lowerLength + distance * distance) / (2f * distance);
        float off = MathF.Sqrt(MathF.Max(0f, upperLength * upperLength - along * along));
        Vector3 middleGoal = a + axis * along + bend * off;
        upper.Rotation = FromTo(b - a, middleGoal - a) * upper.Rotation;

        Vector3 endGoal = a + axis * distance;
        middle.Rotation = FromTo(end.Position - middle.Position, endGoal - middle.Position) * middle.Rotation;

        if (weight < 1f)
        {
            upper.LocalRotation = Quaternion.Slerp(upperBefore, upper.LocalRotation, weight);
            middle.LocalRotation = Quaternion.Slerp(middleBefore, middle.LocalRotation, weight);
        }
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 side = Vector3.Cross(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(side), MathF.PI);
        }
        Vector3 cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
