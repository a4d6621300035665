/*
 * Turns a local centre and radius into one simulation sphere, and feeds both to a shape hash.
 */
using System.Numerics;
using System.Security.Cryptography;
using Jitter2.Collision.Shapes;

namespace Schoolday.Engine.Physics;

/// <summary>A sphere collider; the largest axis of the object's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Abs(scale);
        // Radius 0.5 under scale (1, -3, 2) gives 1.5; the floor keeps a zero radius or scale from
        // yielding a zero-size sphere.
        float radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
        // The centre uses the signed scale, so mirroring moves it across.
        into.Add(Place(new ColliderSphereShape(this, radius), offset + Vector3.Transform(Center * scale, rotation), Quaternion.Identity));
    }

    internal override void AppendShapeKey(IncrementalHash hash)
    {
        // Both values are hashed unscaled; scale is not added here.
        AppendKey(hash, Center);
        AppendKey(hash, _radius);
    }
}
