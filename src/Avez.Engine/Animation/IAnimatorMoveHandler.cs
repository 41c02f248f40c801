namespace Avez.Engine.Animation;

/// <summary>
/// A component on an animator's object that moves the object itself from the animation's root motion. While one
/// is present (and enabled), the animator neither writes the root's position and rotation nor applies
/// <see cref="Animator.ApplyRootMotion"/>: once all animators have played the frame, <see cref="OnAnimatorMove"/> is
/// called, and reads <see cref="Animator.DeltaPosition"/>, <see cref="Animator.DeltaRotation"/> or
/// <see cref="Animator.RootPosition"/>.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
