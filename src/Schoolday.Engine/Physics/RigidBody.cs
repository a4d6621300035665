using System.Numerics;
using Schoolday.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Schoolday.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: dynamic bodies fall, collide and push their transform after
/// each physics step; kinematic bodies move only where the game puts them (their transform, a
/// velocity or <see cref="MovePosition"/>) and push dynamic bodies out of the way. The colliders on
/// the object and its children without a rigid body of their own form its shape.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JBody? Body;
    internal PhysicsSystem? System;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal Vector3 VelocityBeforeMove;
    internal bool MovingToTarget;

    /// <summary>Mass in kilograms (at least 0.0001).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            System?.ApplyMass(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by the game, never by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            System?.ApplyMotionType(this);
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by the factor 1 / (1 + drag · step) each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); System?.ApplyDamping(this); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); System?.ApplyDamping(this); }
    }

    /// <summary>Axes along or about which the body may not move.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; System?.ApplyConstraints(this); }
    }

    /// <summary>Shorthand for freezing or releasing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidBodyConstraints.FreezeRotation : _constraints & ~RigidBodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : (Vector3)Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null) Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position as the simulation sees it.</summary>
    public Vector3 Position => Body is null ? Transform.Position : (Vector3)Body.Position;

    public Quaternion Rotation => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;

    /// <summary>True while the simulation lets the body rest without computing it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>
    /// Adds a force in one of four modes. Forces and accelerations act over the next physics step
    /// (call them every step for a continuous push); impulses and velocity changes act at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Body.AddForce(force); break;
            case ForceMode.Acceleration: Body.AddForce(force * _mass); break;
            case ForceMode.Impulse: Body.ApplyImpulse(force); break;
            case ForceMode.VelocityChange: Body.Velocity += force; break;
        }
    }

    /// <summary>A continuous force that a sleeping body ignores instead of waking up for it.</summary>
    public void AddForceIfAwake(Vector3 force)
    {
        if (Body is null || _isKinematic) return;
        Body.AddForce(force, wakeup: false);
    }

    /// <summary>
    /// Moves the body to a position in the next physics step: a kinematic body travels there and
    /// pushes what is in the way; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    /// <summary>Turns the body to a rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = Quaternion.Normalize(rotation);

    protected internal override void OnEnable() => World.GetSystem<PhysicsSystem>().Add(this);

    protected internal override void OnDisable() => System?.Remove(this);

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
