using System.Numerics;

namespace Avez.Engine.Animation;

// Animator: root motion.
public sealed partial class Animator
{
    /// <summary>
    /// Off (the default): the clips' tracks on the object itself write its local position and rotation like any
    /// other. On: those tracks are measured instead, and once every animator has played the frame (before
    /// navigation), the object is moved and turned by what they moved this frame, along its own facing, so a walk
    /// clip walks it forwards wherever it looks. An <see cref="IAnimatorMoveHandler"/> on the object takes the
    /// motion in either case, and the object is left where it is for the handler to move.
    /// </summary>
    public bool ApplyRootMotion;

    private bool _rootMeasured;

    /// <summary>How far the root motion of the last frame moves the object, in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>How the root motion of the last frame turns the object, in world space (new rotation = DeltaRotation × rotation).</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Where the root motion of the last frame puts the object: its position plus <see cref="DeltaPosition"/>.</summary>
    public Vector3 RootPosition => Transform.Position + DeltaPosition;

    /// <summary>How the root motion of the last frame turns the object: <see cref="DeltaRotation"/> × its rotation.</summary>
    public Quaternion RootRotation => Quaternion.Normalize(DeltaRotation * Transform.Rotation);

    /// <summary>Whether this frame's root motion waits to be applied or handed to the move handler.</summary>
    internal bool HasRootMotion => _rootMeasured;

    private void ClearRootMotion()
    {
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        _rootMeasured = false;
    }

    // The clips move the root in its own frame (the way it faces); the deltas are turned into world space.
    private void MeasureRootMotion(AnimationMixer mixer)
    {
        mixer.RootDelta(out var position, out var euler);
        var rotation = Transform.Rotation;
        DeltaPosition = Vector3.Transform(position, rotation);
        DeltaRotation = euler == Vector3.Zero
            ? Quaternion.Identity
            : Quaternion.Normalize(rotation * Rotations.Euler(euler) * Quaternion.Conjugate(rotation));
        _rootMeasured = true;
    }

    /// <summary>The system calls this after every animator has played: hands the motion to the handler, or applies it.</summary>
    internal void MoveRoot()
    {
        if (!_rootMeasured || !EngineObject.IsValid(GameObject))
            return;
        _rootMeasured = false;
        if (MoveHandler() is { } handler)
        {
            try
            {
                handler.OnAnimatorMove();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
            return;
        }
        if (!ApplyRootMotion)
            return;
        var t = Transform;
        t.Position += DeltaPosition;
        if (DeltaRotation != Quaternion.Identity)
            t.Rotation = Quaternion.Normalize(DeltaRotation * t.Rotation);
    }

    private IAnimatorMoveHandler? MoveHandler()
    {
        foreach (var component in GameObject._components)
        {
            if (component is IAnimatorMoveHandler handler && !component.IsDestroyed && (component is not Behaviour b || b.IsActiveAndEnabled))
                return handler;
        }
        return null;
    }
}
