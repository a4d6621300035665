using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Schoolday.Engine.Physics;

// Ray, line, sphere-cast and overlap queries. Each takes a layer mask and a trigger policy. The
// "All" and overlap queries fill a caller's buffer, or a buffer of this system that the next query
// of the same kind reuses, so that no query allocates.
public sealed partial class PhysicsSystem
{
    private const int InitialBufferSize = 32;

    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPostNearest;
    private readonly DynamicTree.SweepCastFilterPost _sweepPostAll;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private RaycastHit[] _hitBuffer = new RaycastHit[InitialBufferSize];
    private Collider[] _overlapBuffer = new Collider[InitialBufferSize];

    // State of the sweep or overlap query that is running (queries do not nest).
    private int _queryMask;
    private QueryTriggers _queryTriggers;
    private HitList _sweepHits;
    private JVector _queryOrigin;
    private JVector _queryDirection;

    /// <summary>The nearest collider along a ray within a distance; a ray that starts inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        hit = default;
        return TryUnit(origin, direction, out var unit)
            && Tracer(origin, unit, maxDistance, layerMask, triggers).Nearest(_simulation.DynamicTree, out hit);
    }

    /// <summary>True when a ray hits anything within a distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>True when the segment from start to end hits anything; <paramref name="hit"/> is the nearest hit.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        Vector3 d = end - start;
        float length = d.Length();
        hit = default;
        return length > 1e-6f && Raycast(start, d / length, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Every collider along a ray, in the order the query meets them (not sorted: see
    /// <see cref="RaycastHit.SortByDistance"/>). Fills <paramref name="results"/> and returns the
    /// number of hits; hits beyond its length are dropped.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        ArgumentNullException.ThrowIfNull(results);
        return RaycastAllInto(origin, direction, results, grow: false, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider along a ray, in a buffer that the next ray- or sphere-cast-all reuses.</summary>
    public ReadOnlySpan<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        int n = RaycastAllInto(origin, direction, _hitBuffer, grow: true, maxDistance, layerMask, triggers);
        return _hitBuffer.AsSpan(0, n);
    }

    /// <summary>
    /// The nearest collider a sphere meets when swept along a direction. Colliders that the sphere
    /// already overlaps at its start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        hit = default;
        if (!BeginSweep(origin, direction, layerMask, triggers, out var dir) || !(radius > 0f)) return false;
        bool found = _simulation.DynamicTree.SweepCastSphere(radius, origin, dir, Reach(maxDistance), _sweepPre, _sweepPostNearest,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        if (!found || ColliderOf(proxy!) is not { } collider) return false;
        hit = new RaycastHit(pointB, -(Vector3)normal, lambda, collider);
        return true;
    }

    /// <summary>
    /// Every collider a sphere meets when swept along a direction, in query order. Colliders that
    /// the sphere overlaps at its start come with distance 0, the start as point and a normal
    /// against the sweep.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        ArgumentNullException.ThrowIfNull(results);
        return SphereCastAllInto(origin, radius, direction, results, grow: false, maxDistance, layerMask, triggers);
    }

    /// <summary>Every collider a swept sphere meets, in a buffer that the next ray- or sphere-cast-all reuses.</summary>
    public ReadOnlySpan<RaycastHit> SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        int n = SphereCastAllInto(origin, radius, direction, _hitBuffer, grow: true, maxDistance, layerMask, triggers);
        return _hitBuffer.AsSpan(0, n);
    }

    /// <summary>The colliders that overlap a sphere, each once, into <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(center, radius, results, grow: false, layerMask, triggers, firstOnly: false);
    }

    /// <summary>The colliders that overlap a sphere, in a buffer that the next overlap query reuses.</summary>
    public ReadOnlySpan<Collider> OverlapSphere(Vector3 center, float radius,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.Hit)
    {
        int n = Overlap(center, radius, _overlapBuffer, grow: true, layerMask, triggers, firstOnly: false);
        return _overlapBuffer.AsSpan(0, n);
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius,
        int layerMask = Layers.AllLayers, QueryTriggers triggers = QueryTriggers.Hit) =>
        Overlap(center, radius, _overlapBuffer, grow: false, layerMask, triggers, firstOnly: true) > 0;

    /// <summary>While set, queries see only the colliders it accepts (a navigation bake reads only its inputs).</summary>
    internal Predicate<Collider>? QueryFilter { get; set; }

    /// <summary>True when any collider overlaps an axis-aligned box.</summary>
    internal bool CheckBox(Vector3 center, Vector3 halfExtents, int layerMask, QueryTriggers triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers;
        var bounds = new JBoundingBox(center - halfExtents, center + halfExtents);
        _candidates.Clear();
        _simulation.DynamicTree.Query(_candidates, bounds);
        var box = SupportPrimitives.CreateBox(halfExtents);
        JVector position = center;
        JQuaternion orientation = JQuaternion.Identity;
        bool found = false;
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider || !Accept(collider)) continue;
            if (!shape.Distance(in box, in orientation, in position, out _, out _, out _, out _)) { found = true; break; }
        }
        _candidates.Clear();
        return found;
    }

    private int RaycastAllInto(Vector3 origin, Vector3 direction, RaycastHit[] results, bool grow, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        if (!TryUnit(origin, direction, out var unit)) return 0;
        var hits = new HitList(results, grow);
        Tracer(origin, unit, maxDistance, layerMask, triggers).All(_simulation.DynamicTree, ref hits);
        if (grow) _hitBuffer = hits.Buffer;
        return hits.Count;
    }

    private int SphereCastAllInto(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, bool grow, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        if (!BeginSweep(origin, direction, layerMask, triggers, out var dir) || !(radius > 0f)) return 0;
        _sweepHits = new HitList(results, grow);
        _simulation.DynamicTree.SweepCastSphere(radius, origin, dir, Reach(maxDistance), _sweepPre, _sweepPostAll,
            out _, out _, out _, out _, out _);
        if (grow) _hitBuffer = _sweepHits.Buffer;
        int count = _sweepHits.Count;
        _sweepHits = default;
        return count;
    }

    private int Overlap(Vector3 center, float radius, Collider[] results, bool grow, int layerMask, QueryTriggers triggers, bool firstOnly)
    {
        if (!(radius > 0f)) return 0;
        _queryMask = layerMask;
        _queryTriggers = triggers;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        _simulation.DynamicTree.Query(_candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector position = center;
        JQuaternion orientation = JQuaternion.Identity;
        int count = 0;
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || ColliderOf(shape) is not { } collider || !Accept(collider)) continue;
            if (Contains(results, count, collider)) continue;
            // Distance reports false when the shapes overlap.
            if (shape.Distance(in sphere, in orientation, in position, out _, out _, out _, out _)) continue;
            if (count == results.Length)
            {
                if (!grow) break;
                Array.Resize(ref results, results.Length * 2);
                _overlapBuffer = results;
            }
            results[count++] = collider;
            if (firstOnly) break;
        }
        _candidates.Clear();
        return count;
    }

    private static bool Contains(Collider[] colliders, int count, Collider collider)
    {
        for (int i = 0; i < count; i++)
        {
            if (colliders[i] == collider) return true;
        }
        return false;
    }

    private bool BeginSweep(Vector3 origin, Vector3 direction, int layerMask, QueryTriggers triggers, out JVector unit)
    {
        unit = JVector.Zero;
        if (!TryUnit(origin, direction, out var d)) return false;
        unit = d;
        _queryMask = layerMask;
        _queryTriggers = triggers;
        _queryOrigin = origin;
        _queryDirection = unit;
        return true;
    }

    private RayTracer Tracer(Vector3 origin, Vector3 unit, float maxDistance, int layerMask, QueryTriggers triggers) =>
        new(origin, unit, Reach(maxDistance), layerMask, triggers, QueryFilter);

    // A query needs a finite start and a direction that is not zero.
    private static bool TryUnit(Vector3 origin, Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        unit = default;
        if (!(length > 1e-9f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        unit = direction / length;
        return true;
    }

    private static float Reach(float maxDistance) => float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : float.MaxValue;

    private bool Accept(Collider collider) => collider.Matches(_queryMask, _queryTriggers, QueryFilter);

    private bool PreFilter(IDynamicTreeProxy proxy) => ColliderOf(proxy) is { } collider && Accept(collider);

    private bool SweepPostNearest(DynamicTree.SweepCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private bool SweepPostAll(DynamicTree.SweepCastResult result)
    {
        if (ColliderOf(result.Entity) is not { } collider) return false;
        bool overlapping = result.Lambda <= 0f && result.Normal.LengthSquared() == 0f;
        if (overlapping) _sweepHits.Add(new RaycastHit(_queryOrigin, -(Vector3)_queryDirection, 0f, collider));
        else _sweepHits.Add(new RaycastHit(result.PointB, -(Vector3)result.Normal, result.Lambda, collider));
        return false;
    }
}
