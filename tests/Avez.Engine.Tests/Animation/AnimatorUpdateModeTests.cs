/*
 * Checks how an animator's update mode responds to the time scale and to a paused loop, by sliding
 * a window along X at ten units a second and reading its position after a counted number of 0.125
 * s host frames.
 */
using Avez.Engine.Animation;

namespace Avez.Engine.Tests.Animation;

public sealed class AnimatorUpdateModeTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.125f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The slide is the controller's only state and plays without a trigger, so the local X alone
    /// tells how much time the animator has counted.
    /// </summary>
    private static Animator Slider(AnimatorUpdateMode mode)
    {
        var c = new AnimatorController("Window");
        c.AddState("Open", Clips.Slide("Open", WrapMode.ClampForever, 0f, 10f, 1f));
        var animator = new GameObject("Window").AddComponent<Animator>();
        animator.UpdateMode = mode;
        animator.Controller = c;
        return animator;
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f)]           // a tenth of the half second
    [InlineData(AnimatorUpdateMode.UnscaledTime, 5f)]       // the whole half second
    public void At_a_tenth_of_the_time_scale_only_an_unscaled_animator_plays_at_real_speed(AnimatorUpdateMode mode, float x)
    {
        var animator = Slider(mode);
        Time.TimeScale = 0.1f;

        _host.Step(4);

        Assert.Equal(x, animator.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_paused_loop_stops_an_unscaled_animator_too()
    {
        var animator = Slider(AnimatorUpdateMode.UnscaledTime);
        _host.Step(2);
        var x = animator.Transform.LocalPosition.X;

        _host.Loop.Pause();
        _host.Step(4);
        Assert.Equal(x, animator.Transform.LocalPosition.X);

        _host.Loop.Resume();
        _host.Step();
        // One frame adds 0.125 s times ten units, so the four paused frames are not caught up on.
        Assert.Equal(x + 1.25f, animator.Transform.LocalPosition.X, 3);
    }
}
