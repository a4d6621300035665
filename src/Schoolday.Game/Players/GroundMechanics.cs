using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Game.Players;

/// <summary>
/// The player's body as the NPCs see it: the capsule they aim at, the lean point they look at and
/// its collider, and three status values they read. At start it prepares the lean point's
/// collider and the rigid body's flags.
/// </summary>
public sealed class GroundMechanics : Behaviour
{
    /// <summary>Radius given to the lean point's capsule.</summary>
    public const float capsuleCheckRadius = 0.1f;

    /// <summary>The point the AI looks at while the player leans.</summary>
    public SceneObject? leanObj;

    public float leanAmt;
    public float dropTime;
    public bool sprintActive;

    // Found at start; the AI reads them.
    public CapsuleCollider? m_Capsule;
    public CapsuleCollider? leanCol;
    public Transform? m_Transform;

    // The private state of the ground mechanics keeps the names its scene vocabulary uses.
    private Animator? m_Animator;
    private RigidBody? m_Rigidbody;

    /// <summary>The player's animator (found at start).</summary>
    public Animator? PlayerAnimator => m_Animator;

    protected override void OnFirstFrame()
    {
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<RigidBody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        m_Transform = Transform;

        leanCol = leanObj?.GetComponent<CapsuleCollider>();
        if (leanCol is not null) leanCol.Radius = capsuleCheckRadius;
        else World.Log.Error($"GroundMechanics on '{SceneObject.Path}' needs a leanObj with a capsule collider");

        if (m_Rigidbody is not null)
        {
            m_Rigidbody.UseGravity = true;
            m_Rigidbody.Constraints |= RigidBodyConstraints.FreezeRotation;
        }
    }
}
