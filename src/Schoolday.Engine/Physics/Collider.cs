using System.Numerics;
using System.Security.Cryptography;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Schoolday.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Schoolday.Engine.Physics;

/// <summary>
/// A collision shape on a scene object; a trigger collider raises enter and leave instead of
/// colliding. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or an
/// ancestor; without one it is static and follows its object's transform when that moves: in the
/// next physics step it travels there as a kinematic body (a long move places it there at once),
/// so that a moving collider meets other things as a moving body does. Shape properties may
/// change at run time: the shape is rebuilt.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    private bool _isTrigger;
    private Vector3 _center;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal PhysicsSystem? System;
    internal JBody? Body;
    internal bool OwnsBody;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3 SyncedScale;

    /// <summary>True for a trigger volume.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            System?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The scene object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsInSimulation => System is not null;

    /// <summary>World-space bounds of the shape (zero size while the collider is not in the simulation).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0) return (Transform.Position, Transform.Position);
            JBoundingBox box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++) JBoundingBox.CreateMerged(box, Shapes[i].WorldBoundingBox, out box);
            return (box.Min, box.Max);
        }
    }

    /// <summary>Whether a query with this layer mask and trigger policy sees the collider.</summary>
    internal bool Matches(int layerMask, QueryTriggers triggers, Predicate<Collider>? filter) =>
        Layers.Contains(layerMask, Layer)
        && !(_isTrigger && triggers == QueryTriggers.Ignore)
        && (filter is null || filter(this));

    protected internal override void OnEnable() => World.GetSystem<PhysicsSystem>().Add(this);

    protected internal override void OnDisable() => System?.Remove(this);

    /// <summary>Rebuilds the shape after one of its properties changed.</summary>
    protected void ShapeChanged() => System?.Rebuild(this);

    /// <summary>
    /// Adds the Jitter shapes of this collider, scaled by the object's world scale, placed by
    /// <paramref name="offset"/> and <paramref name="rotation"/> relative to the body.
    /// </summary>
    internal abstract void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into);

    /// <summary>Feeds the shape's defining values into a hash (navigation bake inputs).</summary>
    internal abstract void AppendShapeKey(IncrementalHash hash);

    /// <summary>Wraps a convex shape placed relative to its body, or returns it as it is when not moved.</summary>
    internal RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && translation.LengthSquared() < 1e-12f) return shape;
        return new ColliderTransformedShape(this, shape, translation, Quaternion.Normalize(rotation));
    }

    internal static void AppendKey(IncrementalHash hash, Vector3 value)
    {
        Span<float> v = stackalloc float[] { value.X, value.Y, value.Z };
        hash.AppendData(global::System.Runtime.InteropServices.MemoryMarshal.AsBytes(v));
    }

    internal static void AppendKey(IncrementalHash hash, float value)
    {
        Span<float> v = stackalloc float[] { value };
        hash.AppendData(global::System.Runtime.InteropServices.MemoryMarshal.AsBytes(v));
    }
}
