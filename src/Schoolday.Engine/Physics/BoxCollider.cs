/*
 * Supplies a box's geometry to the physics system, which rebuilds the shape when the size changes
 * during simulation.
 */
using System.Numerics;
using System.Security.Cryptography;
using Jitter2.Collision.Shapes;

namespace Schoolday.Engine.Physics;

/// <summary>A box collider of a given size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        // Mirrored or flat boxes keep positive extents: size (2, 0, 1) at scale (-1, 1, 1) gives
        // (2, 0.001, 1).
        Vector3 size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        into.Add(Place(new ColliderBoxShape(this, size), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }

    internal override void AppendShapeKey(IncrementalHash hash)
    {
        // Both values go in unscaled, so the object's scale does not affect this key.
        AppendKey(hash, Center);
        AppendKey(hash, _size);
    }
}
