using Schoolday.Engine.Core;

namespace Schoolday.Packages.AiKit;

/// <summary>
/// A patrol route: its child objects, in hierarchy order, are the points. The points are
/// collected when the group starts (or when first asked for, if that comes earlier) and are
/// addressed from 0.
/// </summary>
public sealed class WaypointGroup : Behaviour
{
    private readonly List<Transform> _points = new();
    private bool _collected;

    /// <summary>The route's points in hierarchy order.</summary>
    public IReadOnlyList<Transform> wayPoints
    {
        get
        {
            if (!_collected) Collect();
            return _points;
        }
    }

    /// <summary>The zero-based position of a point in the route, or -1 when it is not one of its points.</summary>
    public int IndexOf(Transform? point) => point is null ? -1 : IndexIn(wayPoints, point);

    protected override void OnFirstFrame() => Collect();

    private void Collect()
    {
        _points.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) _points.Add(Transform.GetChild(i));
        _collected = true;
    }

    private static int IndexIn(IReadOnlyList<Transform> points, Transform point)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i] == point) return i;
        }
        return -1;
    }
}
