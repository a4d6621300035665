using System.Numerics;

namespace Schoolday.Engine.Rendering;

/// <summary>An animation clip of a model: keyed rotations, positions and scales of its nodes.</summary>
public sealed record ModelClip(string Name, float Duration, ModelChannel[] Channels);

/// <summary>What a channel of a clip moves.</summary>
public enum ModelChannelPath
{
    Position,
    Rotation,
    Scale,
}

/// <summary>
/// The keys of one node property: times in seconds and, per key, a position or scale (xyz) or a
/// rotation (xyzw), interpolated linearly (rotations spherically).
/// </summary>
public sealed record ModelChannel(string NodeName, ModelChannelPath Path, float[] Times, Vector4[] Values)
{
    /// <summary>The value at <paramref name="time"/>, holding the first and last keys outside them.</summary>
    public Vector4 Sample(float time)
    {
        if (Times.Length == 0) return Vector4.Zero;
        if (time <= Times[0]) return Values[0];
        int last = Times.Length - 1;
        if (time >= Times[last]) return Values[last];
        int i = Array.BinarySearch(Times, time);
        if (i >= 0) return Values[i];
        i = ~i;
        float t = (time - Times[i - 1]) / (Times[i] - Times[i - 1]);
        if (Path != ModelChannelPath.Rotation) return Vector4.Lerp(Values[i - 1], Values[i], t);
        var a = Values[i - 1];
        var b = Values[i];
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
