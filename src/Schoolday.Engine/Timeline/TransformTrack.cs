using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// Moves an object through keyed world positions and rotations, or through placements relative
/// to another object (<see cref="RelativeTo"/>) as that object stands when the play starts, so
/// that one cutscene can be filmed wherever its moment happens. Between two keys the motion
/// follows the later key's easing; before the first key and after the last the object holds
/// that key's placement. The object stays where the track left it after the play. A body under
/// physics that the track holds gathers no speed meanwhile (gravity would otherwise build up
/// through the play and throw it through the floor once the track lets go).
/// </summary>
public sealed class TransformTrack : TimelineTrack
{
    internal TransformTrack(string targetPath, TrackSpot spot, TransformKey[] keys, string? relativeTo = null) : base(targetPath, spot)
    {
        Keys = keys;
        RelativeTo = relativeTo;
    }

    /// <summary>The keys in time order (at least one).</summary>
    public IReadOnlyList<TransformKey> Keys { get; }

    /// <summary>The scene path of the object whose placement at the start of the play the keys are relative to; null: world placements.</summary>
    public string? RelativeTo { get; }

    internal override void ListTargets(List<TrackTarget> into)
    {
        into.Add(new TrackTarget(TargetPath, null, Line, Column));
        if (RelativeTo is not null) into.Add(new TrackTarget(RelativeTo, null, Line, Column));
    }

    internal override TrackRun? Bind(TimelinePlayer player)
    {
        if (player.FindTarget(TargetPath, Line) is not { } target) return null;
        var frame = (Position: Vector3.Zero, Rotation: Quaternion.Identity);
        if (RelativeTo is not null)
        {
            if (player.FindTarget(RelativeTo, Line) is not { } anchor) return null;
            frame = (anchor.Transform.Position, anchor.Transform.Rotation);
        }
        return new Run(this, target.Transform, target.GetComponent<RigidBody>(), frame.Position, frame.Rotation);
    }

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

    private sealed class Run(TransformTrack track, Transform target, RigidBody? body, Vector3 origin, Quaternion turn) : TrackRun
    {
        public override void Evaluate(double previous, double time)
        {
            if (target.SceneObject.IsDestroyed) return;
            var (position, rotation) = track.Sample(time);
            target.SetPositionAndRotation(origin + Vector3.Transform(position, turn), Quaternion.Normalize(turn * rotation));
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
