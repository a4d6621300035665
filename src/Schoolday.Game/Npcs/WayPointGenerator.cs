using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Npcs;

/// <summary>
/// A route drawn for designers on the developer overlay: a sphere per waypoint and lines between
/// them, closed back to the first point for three or more. Nothing reads it while playing.
/// </summary>
public sealed class WayPointGenerator : Behaviour, IDebugDrawer
{
    /// <summary>How a route is meant to be used.</summary>
    public enum Type
    {
        FollowWaypoints = 0,
        ChaseThisObject = 1,
    }

    private static readonly Color PointColor = new(0f, 1f, 1f, 0.3f);

    public Type type;
    public List<Transform?> waypoints = new();
    public Transform? target;

    protected override void OnEnable() => World.GetSystem<DebugLines>().Add(this);

    protected override void OnDisable() => World.FindSystem<DebugLines>()?.Remove(this);

    void IDebugDrawer.DrawDebug(DebugLines lines)
    {
        int last = waypoints.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            var point = waypoints[i];
            if (point is null) continue;
            lines.Sphere(point.Position, 2f, PointColor);
            if (i == last || waypoints[i + 1] is not { } next) continue;
            lines.Line(point.Position, next.Position, Color.Green);
            if (i < last - 1 && waypoints[last] is { } end && waypoints[0] is { } start) lines.Line(end.Position, start.Position, Color.Green);
        }
    }
}
