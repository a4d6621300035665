using System.Numerics;
using System.Security.Cryptography;
using Jitter2.Collision.Shapes;

namespace Schoolday.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends, <see cref="Height"/> tall end to end, its
/// axis along local X, Y or Z (<see cref="Direction"/> 0, 1 or 2).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Total height including both ends; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        Vector3 s = Vector3.Abs(scale);
        float axisScale = _direction switch { 0 => s.X, 1 => s.Y, _ => s.Z };
        float sideScale = _direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        float radius = MathF.Max(MathF.Abs(_radius) * sideScale, 1e-3f);
        float length = MathF.Abs(_height) * axisScale - 2f * radius;
        // Jitter's capsule runs along its local Y axis.
        Quaternion axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-4f ? new ColliderCapsuleShape(this, radius, length) : new ColliderSphereShape(this, radius);
        into.Add(Place(shape, offset + Vector3.Transform(Center * scale, rotation), rotation * axis));
    }

    internal override void AppendShapeKey(IncrementalHash hash)
    {
        AppendKey(hash, Center);
        AppendKey(hash, new Vector3(_radius, _height, _direction));
    }
}
