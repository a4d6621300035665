using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Schoolday.Engine.Physics;

/// <summary>
/// A Jitter shape that knows the collider it was made for, so that queries and filters reach the
/// collider from a broadphase proxy without a lookup.
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner => owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner => owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner => owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner => owner;
}

/// <summary>A convex collider shape placed off its body's origin or turned against it.</summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, Vector3 translation, Quaternion rotation)
        : base(shape, translation, JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
        LocalTranslation = translation;
        LocalRotation = rotation;
    }

    public Collider Owner { get; }

    /// <summary>The placement relative to the body, kept as a quaternion for the ray tests.</summary>
    public Vector3 LocalTranslation { get; }

    public Quaternion LocalRotation { get; }
}
