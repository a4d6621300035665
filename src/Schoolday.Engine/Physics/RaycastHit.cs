using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Physics;

/// <summary>One hit of a ray, line or sphere query.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>Where the query touched the collider, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The collider's surface normal at the hit (for a sweep that starts overlapping: against the sweep).</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the query's direction before the hit.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>Orders hits nearest first, in place.</summary>
    public static void SortByDistance(Span<RaycastHit> hits) => hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

    public override string ToString() => $"{Collider} at {Distance:0.###}";
}
