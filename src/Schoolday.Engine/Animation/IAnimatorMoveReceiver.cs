namespace Schoolday.Engine.Animation;

/// <summary>
/// A component on an animator's object that takes over root motion: after the animator
/// evaluates each frame it calls <see cref="OnAnimatorMove"/> (instead of moving the object
/// itself) with the frame's <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/>.
/// </summary>
public interface IAnimatorMoveReceiver
{
    void OnAnimatorMove(Animator animator);
}
