using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Physics;

/// <summary>
/// Turns overlaps that involve a trigger collider into enter and leave callbacks. The narrow phase
/// reports each overlapping pair (and gets no contact back); after the step the reported set is
/// compared with the pairs already inside. Jitter does not test pairs whose bodies all sleep, so
/// such a pair stays inside until one of them wakes; one that a step wakes (something ran into
/// it) was not tested in that step either.
/// </summary>
internal sealed class TriggerTracker : INarrowPhaseFilter
{
    private static readonly Action<ITriggerEnter, Collider> EnterCall = static (r, other) => r.OnTriggerEnter(other);
    private static readonly Action<ITriggerLeave, Collider> LeaveCall = static (r, other) => r.OnTriggerLeave(other);

    private readonly INarrowPhaseFilter? _inner;
    private HashSet<ColliderPair> _touching = new();
    private HashSet<ColliderPair> _inside = new();
    private readonly List<ColliderPair> _entered = new();
    private readonly List<ColliderPair> _left = new();
    private readonly List<ColliderPair> _ending = new();
    private readonly HashSet<ColliderPair> _resting = new();

    public TriggerTracker(INarrowPhaseFilter? inner)
    {
        _inner = inner;
    }

    /// <summary>Number of trigger pairs currently inside each other.</summary>
    public int InsideCount => _inside.Count;

    // Called from the narrow phase; Jitter may call it from worker threads.
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        Collider? a = PhysicsSystem.ColliderOf(shapeA);
        Collider? b = PhysicsSystem.ColliderOf(shapeB);
        if (a is null || b is null || (!a.IsTrigger && !b.IsTrigger))
            return _inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        if (penetration >= 0f && a.SceneObject != b.SceneObject)
        {
            lock (_touching) _touching.Add(new ColliderPair(a, b));
        }
        return false;
    }

    /// <summary>Notes the pairs inside whose bodies all sleep as a step begins: the step does not test them.</summary>
    public void BeginStep()
    {
        _resting.Clear();
        foreach (var pair in _inside)
        {
            if (!(pair.First.Body?.IsActive ?? false) && !(pair.Second.Body?.IsActive ?? false)) _resting.Add(pair);
        }
    }

    /// <summary>Compares this step's overlaps with the pairs inside and raises the callbacks.</summary>
    public void Update(World world)
    {
        foreach (var pair in _touching)
        {
            if (!_inside.Contains(pair)) _entered.Add(pair);
        }
        foreach (var pair in _inside)
        {
            if (_touching.Contains(pair)) continue;
            if (_resting.Contains(pair) && pair.First.IsTrigger | pair.Second.IsTrigger) _touching.Add(pair);
            else _left.Add(pair);
        }
        (_inside, _touching) = (_touching, _inside);
        _touching.Clear();

        // Callbacks may switch colliders off, which ends their pairs at once: check before each call.
        for (int i = 0; i < _left.Count; i++) NotifyLeave(world, _left[i]);
        for (int i = 0; i < _entered.Count; i++)
        {
            var pair = _entered[i];
            if (_inside.Contains(pair)) NotifyEnter(world, pair);
        }
        _left.Clear();
        _entered.Clear();
    }

    /// <summary>Ends every pair of a collider that leaves the simulation, raising leave unless silenced.</summary>
    public void Forget(World world, Collider collider, bool notify)
    {
        foreach (var pair in _inside)
        {
            if (pair.Contains(collider)) _ending.Add(pair);
        }
        if (_ending.Count == 0) return;
        // Copied: a leave callback may switch off more colliders and reuse the list.
        var ended = _ending.ToArray();
        _ending.Clear();
        foreach (var pair in ended) _inside.Remove(pair);
        if (!notify) return;
        foreach (var pair in ended) NotifyLeave(world, pair);
    }

    /// <summary>True while the two colliders count as overlapping (one of them a trigger).</summary>
    public bool AreInside(Collider a, Collider b) => _inside.Contains(new ColliderPair(a, b));

    public void Clear()
    {
        _inside.Clear();
        _touching.Clear();
    }

    private void NotifyEnter(World world, ColliderPair pair)
    {
        Deliver(world, pair.First.SceneObject, pair.Second, EnterCall, nameof(ITriggerEnter.OnTriggerEnter));
        if (_inside.Contains(pair)) Deliver(world, pair.Second.SceneObject, pair.First, EnterCall, nameof(ITriggerEnter.OnTriggerEnter));
    }

    private static void NotifyLeave(World world, ColliderPair pair)
    {
        Deliver(world, pair.First.SceneObject, pair.Second, LeaveCall, nameof(ITriggerLeave.OnTriggerLeave));
        Deliver(world, pair.Second.SceneObject, pair.First, LeaveCall, nameof(ITriggerLeave.OnTriggerLeave));
    }

    /// <summary>Tells the object's live behaviours that <paramref name="other"/> entered a trigger pair with it.</summary>
    internal static void DeliverEnter(World world, SceneObject obj, Collider other) =>
        Deliver(world, obj, other, EnterCall, nameof(ITriggerEnter.OnTriggerEnter));

    /// <summary>Tells the object's live behaviours that <paramref name="other"/> left a trigger pair with it.</summary>
    internal static void DeliverLeave(World world, SceneObject obj, Collider other) =>
        Deliver(world, obj, other, LeaveCall, nameof(ITriggerLeave.OnTriggerLeave));

    // Calls every live behaviour of the object that implements the receiver; one that throws is logged.
    private static void Deliver<TReceiver>(World world, SceneObject obj, Collider other, Action<TReceiver, Collider> call,
        string callback) where TReceiver : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || b is not TReceiver receiver) continue;
            try { call(receiver, other); }
            catch (Exception e) { world.Log.Exception(e, $"{b}.{callback}"); }
        }
    }
}
