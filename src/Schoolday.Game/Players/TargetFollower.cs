using Schoolday.Engine.Core;

namespace Schoolday.Game.Players;

/// <summary>
/// A rig that follows a target transform, finding the player by its tag when asked to, and runs
/// its follow step at the chosen moment of the frame.
/// </summary>
public abstract class TargetFollower : Behaviour
{
    /// <summary>When the follow step runs.</summary>
    public enum UpdateType
    {
        /// <summary>Every physics step.</summary>
        PhysicsStep = 0,

        /// <summary>Every frame after all per-frame updates.</summary>
        AfterUpdates = 1,

        /// <summary>Only when <see cref="ManualUpdate"/> is called.</summary>
        ManualUpdate = 2,
    }

    public const string PlayerTag = "Player";

    public Transform? m_Target;
    public bool m_AutoTargetPlayer = true;
    public UpdateType m_UpdateType = UpdateType.PhysicsStep;

    /// <summary>The followed transform.</summary>
    public Transform? Target
    {
        get => m_Target;
        set => SetTarget(value);
    }

    protected override void OnFirstFrame()
    {
        if (m_AutoTargetPlayer) FindAndTargetPlayer();
    }

    protected override void OnPhysicsStep() => Step(UpdateType.PhysicsStep);

    protected override void OnAfterFrame() => Step(UpdateType.AfterUpdates);

    /// <summary>Runs the follow step now when the rig is set to <see cref="UpdateType.ManualUpdate"/>.</summary>
    public void ManualUpdate() => Step(UpdateType.ManualUpdate);

    /// <summary>One follow step over <paramref name="deltaTime"/> seconds.</summary>
    public abstract void FollowTarget(float deltaTime);

    public virtual void SetTarget(Transform? newTransform) => m_Target = newTransform;

    private void Step(UpdateType moment)
    {
        if (m_AutoTargetPlayer && (m_Target is null || m_Target.IsDestroyed || !m_Target.SceneObject.ActiveInHierarchy))
            FindAndTargetPlayer();
        if (m_UpdateType == moment) FollowTarget(World.Time.DeltaTime);
    }

    private void FindAndTargetPlayer()
    {
        var player = World.FindWithTag(PlayerTag);
        if (player is not null) SetTarget(player.Transform);
    }
}
