using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Schoolday.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Schoolday.Engine.Physics;

/// <summary>
/// The physics simulation of a world (Jitter2). Each physics step it places kinematic bodies and
/// colliders without a body where their transforms are, steps the simulation, writes the dynamic
/// bodies' positions and rotations back into their transforms and raises trigger enter and leave.
/// A collider without a body that a script moves travels to its new pose during the step as a
/// kinematic body (see <see cref="MaxGlideDistance"/>). Queries (rays, lines, sphere casts,
/// overlaps) live in the other half of this class. Everything runs on the world's thread.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    private readonly JWorld _simulation = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly HashSet<ColliderPair> _ignored = new();
    private readonly List<Collider> _reattach = new();
    private readonly List<Collider> _gliding = new();
    private readonly TriggerTracker _triggers;
    private bool _unloading;

    public PhysicsSystem()
    {
        _triggers = new TriggerTracker(_simulation.NarrowPhaseFilter);
        _simulation.NarrowPhaseFilter = _triggers;
        _simulation.BroadPhaseFilter = new IgnoredPairFilter(this);
        _simulation.DynamicTree.Filter = MayTouch;
        _sweepPre = PreFilter;
        _sweepPostNearest = SweepPostNearest;
        _sweepPostAll = SweepPostAll;
    }

    /// <summary>Acceleration of gravity for bodies that use it.</summary>
    public Vector3 Gravity
    {
        get => _simulation.Gravity;
        set => _simulation.Gravity = value;
    }

    /// <summary>Colliders taking part in the simulation.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Rigid bodies taking part in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// How far a collider without a body may be moved in one physics step and still travel there
    /// as a kinematic body: the broadphase then keeps it in place and updates it only when it
    /// leaves its margin, where placing it would re-insert it each step. A longer move (a spawn, a
    /// warp) places it at once, so that it does not sweep through what lies between at speed.
    /// </summary>
    internal float MaxGlideDistance { get; set; } = 0.25f;

    /// <summary>The largest turn in radians in one step that a moving collider travels; see <see cref="MaxGlideDistance"/>.</summary>
    internal float MaxGlideAngle { get; set; } = 0.35f;

    internal JWorld Simulation => _simulation;

    /// <summary>Switches collisions (and trigger overlaps) between two colliders off or back on.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        var pair = new ColliderPair(a, b);
        // Add returns false for a pair already present and Remove for one that is absent. In both
        // cases nothing changed, and the bodies keep their contacts.
        if (ignore ? !_ignored.Add(pair) : !_ignored.Remove(pair)) return;
        // The filter stops new contacts only: drop the ones the bodies already have.
        a.Body?.ClearContactCache();
        b.Body?.ClearContactCache();
    }

    /// <summary>True when collisions between the two colliders are switched off.</summary>
    public bool IsCollisionIgnored(Collider a, Collider b) => _ignored.Contains(new ColliderPair(a, b));

    /// <summary>True while the two colliders overlap and one of them is a trigger.</summary>
    public bool AreTriggersInside(Collider a, Collider b) => _triggers.AreInside(a, b);

    protected internal override void PhysicsStep(float step)
    {
        _unloading = false;
        PushTransforms(step);
        _triggers.BeginStep();
        _simulation.Step(step, multiThread: false);
        StopGliding();
        PullTransforms();
        _triggers.Update(World);
    }

    protected internal override void SceneUnloading() => _unloading = true;

    /// <summary>
    /// Gives null for a null proxy and for a shape that does not carry an owner; callers treat that
    /// as "not a collider".
    /// </summary>
    internal static Collider? ColliderOf(IDynamicTreeProxy? proxy) => (proxy as IColliderShape)?.Owner;

    /// <summary>Brings static colliders and kinematic bodies to where their transforms are now.</summary>
    internal void SyncStaticTransforms()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].OwnsBody) SyncStatic(_colliders[i], step: 0f);
        }
    }

    /// <summary>
    /// A collider that already belongs to a system is left alone. If its rigid body joins later,
    /// Add for that body moves the collider over.
    /// </summary>
    internal void Add(Collider collider)
    {
        if (collider.System is not null) return;
        collider.System = this;
        _colliders.Add(collider);
        Attach(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.System != this) return;
        Detach(collider);
        _colliders.Remove(collider);
        collider.System = null;
        _triggers.Forget(World, collider, notify: !_unloading);
    }

    /// <summary>
    /// Makes the shapes again and repeats the search for a rigid body. Unlike Remove followed by
    /// Add, it keeps the collider's place in the list and does not make the trigger tracker forget
    /// it.
    /// </summary>
    internal void Rebuild(Collider collider)
    {
        if (collider.System != this) return;
        Detach(collider);
        Attach(collider);
    }

    internal void OnTriggerFlagChanged(Collider collider)
    {
        // Existing contacts were accepted under the old flag, so they are dropped, and the body is
        // woken for its pairs to be examined again.
        collider.Body?.ClearContactCache();
        collider.Body?.SetActivationState(true);
    }

    internal void Add(RigidBody rb)
    {
        if (rb.System is not null) return;
        var t = rb.Transform;
        var body = _simulation.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        // Body and System must both be set before the colliders are reattached below, because
        // FindRigidBody passes over a rigid body that lacks either.
        rb.Body = body;
        rb.System = this;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        _bodies.Add(rb);
        body.AffectedByGravity = rb.UseGravity;
        ApplyMotionType(rb);
        ApplyDamping(rb);
        ApplyConstraints(rb);
        // Restored after ApplyMotionType, which zeroes the velocities when the type changes. A
        // kinematic body does not receive its stored velocities.
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }

        // Colliders already in the simulation below this body now move with it.
        CollectColliders(rb);
        // Colliders with a nearer rigid body of their own stay there; the rest leave their static
        // body or a body further up.
        foreach (var c in _reattach)
        {
            // Colliders not enabled yet (a scene being built) attach themselves when they are.
            if (c.System != this || FindRigidBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        _reattach.Clear();
        // Attach sets the mass for each collider it moves, but a body that gained none still needs
        // it set here.
        ApplyMass(rb);
    }

    internal void Remove(RigidBody rb)
    {
        if (rb.System != this || rb.Body is null) return;
        var body = rb.Body;
        // Read now, while the simulated body still exists.
        rb.Velocity = body.Velocity;
        rb.AngularVelocity = body.AngularVelocity;
        CollectColliders(rb);
        foreach (var c in _reattach)
        {
            if (c.AttachedRigidBody == rb) Detach(c);
        }
        _bodies.Remove(rb);
        _simulation.Remove(body);
        // Cleared before the loop below, so that FindRigidBody no longer finds this body and
        // climbs on to its parents.
        rb.Body = null;
        rb.System = null;
        // What stays enabled falls back to a body further up, or becomes static.
        foreach (var c in _reattach)
        {
            // A null Body marks the colliders detached above; those on a nearer rigid body still
            // have theirs and are not touched.
            if (c.System == this && c.Body is null) Attach(c);
        }
        _reattach.Clear();
    }

    internal void ApplyMass(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        // Inertia is computed from the shapes only if there is at least one and none is a
        // triangle. A single triangle is enough to choose the fallback.
        bool solid = body.Shapes.Count > 0;
        foreach (var shape in body.Shapes)
        {
            if (shape is TriangleShape) { solid = false; break; }
        }
        if (solid) body.SetMassInertia(rb.Mass);
        else
        {
            // Triangles have no volume: give the body the inertia of a 1 m ball of its mass.
            float inertia = 0.1f * rb.Mass;
            body.SetMassInertia(new JSymmetricMatrix(inertia, 0f, 0f, inertia, 0f, inertia), rb.Mass);
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType == wanted) return;
        body.MotionType = wanted;
        // A change of type starts from rest, so speed from the old type does not carry over.
        // Callers that want a velocity set it afterwards.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        ApplyMass(rb);
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body is null) return;
        // Turns drag into the fraction of velocity lost per step, equal to dividing the velocity
        // by 1 + drag · step. If drag · step is 0.25, the loss is 1 - 1/1.25 = 0.2. Zero drag
        // loses nothing, and a very large drag approaches 1 without reversing the motion.
        static float PerStep(float drag) => Math.Clamp(1f - 1f / (1f + drag * GameTime.PhysicsStep), 0f, 1f);
        rb.Body.Damping = (PerStep(rb.Drag), PerStep(rb.AngularDrag));
    }

    internal void ApplyConstraints(RigidBody rb)
    {
        if (rb.Body is null) return;
        var frozen = rb.Constraints;
        // Starts from full freedom and takes away the frozen axes, so a constraint that was lifted
        // frees its axis again.
        var allowed = MotionAxes.All;
        if ((frozen & RigidBodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((frozen & RigidBodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((frozen & RigidBodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((frozen & RigidBodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((frozen & RigidBodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((frozen & RigidBodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        rb.Body.AllowedMotion = allowed;
    }

    private void CollectColliders(RigidBody rb)
    {
        _reattach.Clear();
        // Inactive objects are included, so the list can hold colliders outside the simulation;
        // callers must filter it.
        rb.SceneObject.GetComponentsInChildren(_reattach, includeInactive: true);
    }

    private static RigidBody? FindRigidBody(Collider collider)
    {
        // Starts at the collider's own object and climbs. A rigid body that is not in the
        // simulation is passed over, so one further up can still be found; null means the collider
        // becomes static.
        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is { System: not null, Body: not null }) return rb;
        }
        return null;
    }

    /// <summary>
    /// Expects a detached collider with an empty shape list, as Detach leaves it.
    /// </summary>
    private void Attach(Collider collider)
    {
        var t = collider.Transform;
        var rb = FindRigidBody(collider);
        Vector3 offset = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        JBody body;
        if (rb is null)
        {
            body = _simulation.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = collider;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            collider.OwnsBody = true;
            collider.SyncedPosition = t.Position;
            collider.SyncedRotation = t.Rotation;
        }
        else
        {
            body = rb.Body!;
            if (rb.Transform != t)
            {
                // Expresses the collider's pose in the body's frame. With the body at (5,0,0)
                // turned 180° about Y and the collider at (7,0,0), the offset is (-2,0,0). It is
                // measured once, so a later move of the child relative to its body counts only
                // when Attach runs again.
                Quaternion inverse = Quaternion.Inverse(rb.Transform.Rotation);
                offset = Vector3.Transform(t.Position - rb.Transform.Position, inverse);
                rotation = Quaternion.Normalize(inverse * t.Rotation);
            }
            collider.OwnsBody = false;
        }
        collider.Body = body;
        collider.AttachedRigidBody = rb;
        collider.SyncedScale = t.LossyScale;
        try
        {
            collider.CreateShapes(collider.SyncedScale, offset, rotation, collider.Shapes);
        }
        catch (InvalidOperationException e)
        {
            // A collider whose shapes can't be built, such as a mesh with bad triangles, stays
            // registered with a body but no shapes, so one bad collider does not stop the others.
            World.Log.Error(e.Message);
            collider.Shapes.Clear();
        }
        foreach (var shape in collider.Shapes)
        {
            // Mass is left alone while shapes go in, then set once below for the whole body.
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (rb is not null) ApplyMass(rb);
    }

    private void Detach(Collider collider)
    {
        var body = collider.Body;
        if (body is null) return;
        if (!collider.OwnsBody)
        {
            // Needed only on a shared body; a collider's own static body is removed whole below.
            // The shape list must not be cleared before this loop.
            foreach (var shape in collider.Shapes) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        collider.Shapes.Clear();
        if (collider.OwnsBody) _simulation.Remove(body);
        else if (collider.AttachedRigidBody is { Body: not null } rb) ApplyMass(rb);
        collider.Body = null;
        collider.AttachedRigidBody = null;
        collider.OwnsBody = false;
    }

    // Brings a collider that owns its body to its transform: within a step (step > 0) by velocity
    // when the move is short, otherwise by placing the body there.
    private void SyncStatic(Collider collider, float step)
    {
        var t = collider.Transform;
        // A new scale rebuilds the shapes, on a body placed where the transform is.
        if (t.LossyScale != collider.SyncedScale)
        {
            Rebuild(collider);
            return;
        }
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (p == collider.SyncedPosition && r == collider.SyncedRotation) return;
        var body = collider.Body!;
        if (step > 0f && Glide(body, p, r, step)) _gliding.Add(collider);
        else
        {
            // Placing the body updates its broadphase entry at once; a kinematic one is at rest here.
            body.Position = p;
            body.Orientation = r;
        }
        collider.SyncedPosition = p;
        collider.SyncedRotation = r;
    }

    // Gives the body the velocities that carry it from its pose to the target in one step. The
    // integration is exact for a constant velocity, and measuring from the body's own pose keeps
    // rounding from adding up.
    private bool Glide(JBody body, Vector3 position, Quaternion rotation, float step)
    {
        Vector3 move = position - (Vector3)body.Position;
        Quaternion turn = rotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sine = axis.Length();
        float angle = 2f * MathF.Atan2(sine, turn.W);
        if (move.LengthSquared() > MaxGlideDistance * MaxGlideDistance || angle > MaxGlideAngle) return false;
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        body.Velocity = move / step;
        body.AngularVelocity = sine > 0f ? axis * (angle / (sine * step)) : Vector3.Zero;
        return true;
    }

    // A moving collider stands still between steps, at the pose its transform had.
    private void StopGliding()
    {
        for (int i = 0; i < _gliding.Count; i++)
        {
            var body = _gliding[i].Body!;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        _gliding.Clear();
    }

    private void PushTransforms(float step)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            Vector3 p = t.Position;
            Quaternion r = t.Rotation;
            // The game moved the object itself: the body follows.
            if (p != rb.SyncedPosition || r != rb.SyncedRotation)
            {
                body.Position = p;
                body.Orientation = r;
            }
            if (rb.PendingRotation is { } turn)
            {
                body.Orientation = turn;
                rb.PendingRotation = null;
            }
            if (rb.PendingPosition is { } target)
            {
                if (rb.IsKinematic)
                {
                    rb.VelocityBeforeMove = body.Velocity;
                    rb.MovingToTarget = true;
                    body.Velocity = (target - (Vector3)body.Position) / step;
                }
                else body.Position = target;
                rb.PendingPosition = null;
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].OwnsBody) SyncStatic(_colliders[i], step);
        }
    }

    private void PullTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            // A body driven to a target is pulled even if it is inactive or its restored velocity
            // is zero.
            if (rb.MovingToTarget)
            {
                body.Velocity = rb.VelocityBeforeMove;
                rb.MovingToTarget = false;
            }
            else if (!body.IsActive) continue;
            // A kinematic body at rest is only where the game put it: its transform is right
            // already, and pulling it would undo a parent's move made earlier in this loop.
            else if (rb.IsKinematic && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(body.Position, body.Orientation);
            // Read back from the transform, not the body: PushTransforms compares exactly, and any
            // rounding in the transform would otherwise look like a move by the game.
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    // Only a pair with a dynamic body in it can collide or overlap a trigger (the simulation skips
    // the others in its narrow phase): keeping the rest out of the pair list spares a crowd of
    // moving colliders from visiting each other and the floor under them every step.
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        JWorld.DefaultDynamicTreeFilter(a, b)
        && (a is not RigidBodyShape first || b is not RigidBodyShape second
            || first.RigidBody.MotionType == MotionType.Dynamic || second.RigidBody.MotionType == MotionType.Dynamic);

    /// <summary>Rejects the pairs that <see cref="IgnoreCollision"/> switched off.</summary>
    private sealed class IgnoredPairFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // True lets the pair through. With nothing ignored, the owner lookups are skipped;
            // shapes without a collider also pass.
            if (system._ignored.Count == 0) return true;
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            return a is null || b is null || !system._ignored.Contains(new ColliderPair(a, b));
        }
    }
}
