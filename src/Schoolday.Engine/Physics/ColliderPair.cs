/*
 * Orders two colliders by Id on construction, so that (a, b) and (b, a) compare equal and hash
 * alike.
 */
namespace Schoolday.Engine.Physics;

/// <summary>An unordered pair of colliders (stored with the older collider first).</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider a, Collider b)
    {
        // Ids 7 and 3 give First 3 and Second 7.
        if (a.Id <= b.Id) { First = a; Second = b; }
        else { First = b; Second = a; }
    }

    public Collider First { get; }

    public Collider Second { get; }

    public bool Contains(Collider c) => First == c || Second == c;

    public bool Equals(ColliderPair other) => First == other.First && Second == other.Second;

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    /// <summary>
    /// Ids are readonly, so the hash holds while the colliders change.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(First.Id, Second.Id);
}
