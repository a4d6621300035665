using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// Moves an object through keyed world positions and rotations. Between two keys the motion
/// follows the later key's easing; before the first key and after the last the object holds
/// that key's placement. The object stays where the track left it after the play. A body under
/// physics that the track holds gathers no speed meanwhile (gravity would otherwise build up
/// through the play and throw it through the floor once the track lets go).
/// </summary>
public sealed class TransformTrack : TimelineTrack
{
    internal TransformTrack(string targetPath, TrackSpot spot, TransformKey[] keys) : base(targetPath, spot) => Keys = keys;

    /// <summary>The keys in time order (at least one).</summary>
    public IReadOnlyList<TransformKey> Keys { get; }

    internal override void ListTargets(List<TrackTarget> into) => into.Add(new TrackTarget(TargetPath, null, Line, Column));

    internal override TrackRun? Bind(TimelinePlayer player) =>
        player.FindTarget(TargetPath, Line) is { } target ? new Run(this, target.Transform, target.GetComponent<RigidBody>()) : null;

    /// <summary>The placement at <paramref name="time"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(double time)
    {
        var keys = Keys;
        if (time <= keys[0].Time) return (keys[0].Position, keys[0].Rotation);
        for (int i = 1; i < keys.Count; i++)
        {
            var to = keys[i];
            if (time > to.Time) continue;
            var from = keys[i - 1];
            float t = (float)((time - from.Time) / Math.Max(1e-9, to.Time - from.Time));
            t = Ease(to.Ease, t);
            return (Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t));
        }
        var last = keys[^1];
        return (last.Position, last.Rotation);
    }

    private static float Ease(TimelineEase ease, float t) => ease switch
    {
        TimelineEase.Linear => t,
        TimelineEase.In => t * t,
        TimelineEase.Out => 1f - (1f - t) * (1f - t),
        _ => t * t * (3f - 2f * t),
    };

    private sealed class Run(TransformTrack track, Transform target, RigidBody? body) : TrackRun
    {
        public override void Evaluate(double previous, double time)
        {
            if (target.SceneObject.IsDestroyed) return;
            var (position, rotation) = track.Sample(time);
            target.SetPositionAndRotation(position, rotation);
            if (body is { IsKinematic: false }) body.Velocity = Vector3.Zero;
        }
    }
}

/// <summary>A keyed world placement of a transform track.</summary>
public readonly record struct TransformKey(double Time, Vector3 Position, Quaternion Rotation, TimelineEase Ease);

/// <summary>How a transform track moves into a key: smoothly in and out (the default), steadily, or speeding up or slowing down.</summary>
public enum TimelineEase
{
    InOut,
    Linear,
    In,
    Out,
}
