using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Game.Players;

/// <summary>
/// The player character's motor. Animation root motion decides how far the character walks; the
/// motor turns it, keeps it on the ground, makes it jump and fall, halves its capsule while
/// crouching and drives the animator's parameters. Needs an animator, a rigid body and a capsule
/// collider on the same object.
/// </summary>
public sealed class PlayerMovement : Behaviour, IAnimatorMoveReceiver
{
    // k_Half and the motor's private state below keep the names their scene vocabulary uses.
    private const float k_Half = 0.5f;

    // The physics engine lets a resting body sink a few millimetres into the floor; the ground
    // probe reaches that much further so that a character standing still counts as grounded.
    private const float RestingPenetration = 0.02f;

    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public bool useAnimatorspeed;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;

    /// <summary>A world-space vector added to every movement request.</summary>
    public Vector3 Extra;

    private Animator m_Animator = null!;
    private RigidBody m_Rigidbody = null!;
    private CapsuleCollider m_Capsule = null!;
    private float m_CapsuleHeight;
    private Vector3 m_CapsuleCenter;
    private float m_OrigGroundCheckDistance;
    private bool m_IsGrounded;
    private Vector3 m_GroundNormal = Vector3.UnitY;
    private float m_ForwardAmount;
    private float m_TurnAmount;
    private bool m_Crouching;
    // Set when this step's crouch rule tested the headroom and found room to stand.
    private bool _headroomClear;
    private bool focusMode;
    private bool overideSpeed;

    /// <summary>While true, walking backwards does not turn the character around.</summary>
    public bool FocusMode
    {
        get => focusMode;
        set => focusMode = value;
    }

    /// <summary>While true, the animator plays at normal speed even when <see cref="useAnimatorspeed"/> would speed it up.</summary>
    public bool OverideSpeed
    {
        get => overideSpeed;
        set => overideSpeed = value;
    }

    public bool IsGrounded => m_IsGrounded;

    public bool IsCrouching => m_Crouching;

    public float ForwardAmount => m_ForwardAmount;

    /// <summary>Turn amount of the last request, in radians.</summary>
    public float TurnAmount => m_TurnAmount;

    protected override void OnFirstFrame()
    {
        m_Animator = GetComponent<Animator>() ?? throw MissingPart(nameof(Animator));
        m_Rigidbody = GetComponent<RigidBody>() ?? throw MissingPart(nameof(RigidBody));
        m_Capsule = GetComponent<CapsuleCollider>() ?? throw MissingPart(nameof(CapsuleCollider));
        m_CapsuleHeight = m_Capsule.Height;
        m_CapsuleCenter = m_Capsule.Center;

        m_Rigidbody.Constraints |= RigidBodyConstraints.FreezeRotation;
        focusMode = false;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    /// <summary>One motor step: a world-space request (length up to 1) with crouch and jump.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (m_Rigidbody is null) return;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        move = Transform.InverseTransformDirection(move + Extra);
        CheckGroundStatus();
        move = GameMath.ProjectOnPlane(move, m_GroundNormal);
        m_ForwardAmount = move.Z;
        m_TurnAmount = focusMode && move.Z < -0.1f ? MathF.Atan(move.X) : MathF.Atan2(move.X, move.Z);

        ApplyExtraTurnRotation();

        if (m_IsGrounded) HandleGroundedMovement(crouch, jump);
        else HandleAirborneMovement();

        ScaleCapsuleForCrouching(crouch);
        PreventStandingInLowHeadroom();
        UpdateAnimator(move);
    }

    public void OnAnimatorMove(Animator animator)
    {
        float elapsed = World.Time.DeltaTime;
        if (!m_IsGrounded || !(elapsed > 0f)) return;
        Vector3 v = animator.DeltaPosition * m_MoveSpeedMultiplier / elapsed;
        v.Y = m_Rigidbody.Velocity.Y;
        m_Rigidbody.Velocity = v;
    }

    private void ApplyExtraTurnRotation()
    {
        float turnSpeed = GameMath.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        Transform.Rotate(new Vector3(0f, m_TurnAmount * turnSpeed * World.Time.DeltaTime, 0f));
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch) return;
        var state = m_Animator.GetCurrentStateInfo(0);
        if (!state.IsName("Grounded") && !state.IsName("GroundedRun")) return;
        Vector3 v = m_Rigidbody.Velocity;
        m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        m_Animator.ApplyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
    }

    private void HandleAirborneMovement()
    {
        Vector3 gravity = World.GetSystem<PhysicsSystem>().Gravity;
        m_Rigidbody.AddForce(gravity * m_GravityMultiplier - gravity);
        m_GroundCheckDistance = m_Rigidbody.Velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.01f;
    }

    private void ScaleCapsuleForCrouching(bool crouch)
    {
        _headroomClear = false;
        if (m_IsGrounded && crouch)
        {
            if (m_Crouching) return;
            m_Capsule.Height /= 2f;
            m_Capsule.Center *= 0.5f;
            m_Crouching = true;
        }
        else if (HeadroomBlocked())
        {
            m_Crouching = true;
        }
        else
        {
            // Reshaping rebuilds the collider and drops its contacts: only when it changes.
            if (m_Capsule.Height != m_CapsuleHeight) m_Capsule.Height = m_CapsuleHeight;
            if (m_Capsule.Center != m_CapsuleCenter) m_Capsule.Center = m_CapsuleCenter;
            m_Crouching = false;
            _headroomClear = true;
        }
    }

    private void PreventStandingInLowHeadroom()
    {
        // Standing after the crouch rule means its test just found room: the answer stands.
        if (!m_Crouching && !_headroomClear && HeadroomBlocked()) m_Crouching = true;
    }

    // The upward sphere test both crouch rules share: is there room to stand up?
    private bool HeadroomBlocked()
    {
        float radius = m_Capsule.Radius * k_Half;
        Vector3 start = m_Rigidbody.Position + Vector3.UnitY * radius;
        float reach = m_CapsuleHeight - radius;
        return World.GetSystem<PhysicsSystem>().SphereCast(start, radius, Vector3.UnitY, out _, reach, Layers.AllLayers, QueryTriggers.Ignore);
    }

    private void UpdateAnimator(Vector3 move)
    {
        float dt = World.Time.DeltaTime;
        m_Animator.SetFloat("Forward", m_ForwardAmount, 0.1f, dt);
        m_Animator.SetFloat("Turn", m_TurnAmount, 0.1f, dt);
        m_Animator.SetBool("Crouch", m_Crouching);
        m_Animator.SetBool("OnGround", m_IsGrounded);
        if (!m_IsGrounded) m_Animator.SetFloat("Jump", m_Rigidbody.Velocity.Y);

        float phase = GameMath.Repeat(m_Animator.GetCurrentStateInfo(0).NormalizedTime + m_RunCycleLegOffset, 1f);
        float jumpLeg = (phase < k_Half ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded) m_Animator.SetFloat("JumpLeg", jumpLeg);

        if (useAnimatorspeed)
            m_Animator.Speed = m_IsGrounded && move.LengthSquared() > 0f && !overideSpeed ? m_AnimSpeedMultiplier : 1f;
    }

    private void CheckGroundStatus()
    {
        var physics = World.GetSystem<PhysicsSystem>();
        if (physics.Raycast(Transform.Position + Vector3.UnitY * 0.1f, -Vector3.UnitY, out var hit, m_GroundCheckDistance + RestingPenetration))
        {
            m_GroundNormal = hit.Normal;
            m_IsGrounded = true;
            m_Animator.ApplyRootMotion = true;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            m_Animator.ApplyRootMotion = false;
        }
    }

    private InvalidOperationException MissingPart(string part) =>
        new($"PlayerMovement on '{SceneObject.Path}' needs a {part} on the same object");
}
