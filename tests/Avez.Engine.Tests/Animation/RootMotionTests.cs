using System.Numerics;
using Avez.Engine.Animation;

namespace Avez.Engine.Tests.Animation;

/// <summary>Takes the animator's root motion instead of letting it move the object, and keeps what it was given.</summary>
public sealed class MoveTaker : Behaviour, IAnimatorMoveHandler
{
    public Vector3 Moved;
    public int Calls;
    public Vector3 LastRootPosition;

    public void OnAnimatorMove()
    {
        var animator = GetComponent<Animator>()!;
        Moved += animator.DeltaPosition;
        LastRootPosition = animator.RootPosition;
        Calls++;
    }
}

public sealed class RootMotionTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.125f);

    public void Dispose() => _host.Dispose();

    /// <summary>Walks 2 units forward (+z) and turns 90 degrees a second, looping.</summary>
    private static AnimatorController Walker()
    {
        var clip = new AnimationClip("WalkTurn", WrapMode.Loop, 1f);
        clip.AddTrack("", AnimationProperty.PositionZ, AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.AddTrack("", AnimationProperty.RotationY, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        var c = new AnimatorController("Walker");
        c.AddState("Walk", clip);
        return c;
    }

    private static Animator Build(bool applyRootMotion, float facing = 0f)
    {
        var go = new GameObject("Robot");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        go.Transform.Rotation = Rotations.Euler(0f, facing, 0f);
        var animator = go.AddComponent<Animator>();
        animator.ApplyRootMotion = applyRootMotion;
        animator.Controller = Walker();
        return animator;
    }

    [Fact]
    public void With_root_motion_the_clip_moves_the_object_along_its_own_facing_and_counts_every_loop()
    {
        var animator = Build(applyRootMotion: true);
        var t = animator.Transform;
        var start = t.Position;

        // A quarter second: an eighth of a turn's arc, 0.5 along it.
        _host.Step(2);
        Assert.Equal(22.5f, t.EulerAngles.Y, 1);
        Assert.Equal(0.497f, Vector3.Distance(t.Position, start), 2);

        // Past the end of the loop, the turn carries on rather than jumping back.
        _host.Step(8);
        Assert.Equal(112.5f, t.EulerAngles.Y, 1);

        // Four loops in all: a full circle, so the walk is back where it was a quarter second in.
        _host.Step(24);
        Assert.Equal(22.5f, t.EulerAngles.Y, 1);
        Assert.Equal(0.497f, Vector3.Distance(t.Position, start), 1);
        Assert.Equal(0f, t.Position.Y, 4);
    }

    [Fact]
    public void A_walk_without_a_turn_goes_forward_wherever_the_object_faces_including_across_the_loop()
    {
        var clip = new AnimationClip("Walk", WrapMode.Loop, 1f);
        clip.AddTrack("", AnimationProperty.PositionZ, AnimationCurve.Linear(0f, 0f, 1f, 2f));
        var c = new AnimatorController("Walker");
        c.AddState("Walk", clip);
        var go = new GameObject("Robot");
        go.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var animator = go.AddComponent<Animator>();
        animator.ApplyRootMotion = true;
        animator.Controller = c;

        _host.Step(12); // 1.5 s: once round the loop and half again

        var expected = Vector3.Transform(new Vector3(0f, 0f, 3f), go.Transform.Rotation);
        Assert.Equal(expected.X, go.Transform.Position.X, 3);
        Assert.Equal(expected.Z, go.Transform.Position.Z, 3);
    }

    [Fact]
    public void Without_root_motion_the_tracks_write_the_local_position_and_rotation_as_before()
    {
        var animator = Build(applyRootMotion: false, facing: 90f);
        _host.Step(12);

        Assert.Equal(1f, animator.Transform.LocalPosition.Z, 3);       // 1.5 s into a 1 s loop
        Assert.Equal(45f, animator.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, animator.DeltaPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_move_handler_takes_the_motion_and_the_object_stays_put_whatever_the_flag(bool applyRootMotion)
    {
        var animator = Build(applyRootMotion, facing: 0f);
        var taker = animator.GameObject.AddComponent<MoveTaker>();
        var start = animator.Transform.Position;

        _host.Step(2);

        Assert.Equal(start, animator.Transform.Position);
        Assert.Equal(0f, animator.Transform.EulerAngles.Y, 3);
        Assert.Equal(2, taker.Calls);
        Assert.Equal(0.5f, taker.Moved.Length(), 2);
        Assert.Equal(start + animator.DeltaPosition, taker.LastRootPosition);
        var turn = animator.DeltaRotation;
        Assert.Equal(11.25f, (Rotations.ToEuler(turn).Y + 360f) % 360f, 1); // one frame's turn
    }
}
