/*
 * Checks tweens by stepping a headless host a known number of frames, then reading the tweened
 * value, the callbacks and TweenSystem's active count. Each test creates its host before its
 * tweens, because tweens belong to the loop that is current when they start. Several tweens drive
 * plain local variables through getter and setter lambdas, so they need no scene object. Tests
 * often step well past a tween's end, so that a late or repeated callback would show.
 */
using System.Numerics;
using Avez.Engine.Tweening;

namespace Avez.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Twenty frames make one second, so Step(10) is half a second.
    /// </summary>
    private const float Frame = 0.05f;

    [Fact]
    public void A_move_follows_the_default_out_quad_curve_and_lands_exactly_on_time()
    {
        using var host = new HeadlessHost(Frame);
        var t = new GameObject("Mover").Transform;
        var completions = new List<int>();
        t.TweenPosition(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completions.Add(Time.FrameCount));

        host.Step(10); // half way: out-quad gives 0.75
        Assert.Equal(7.5f, t.Position.X, 3);
        host.Step(10);
        Assert.Equal(new Vector3(10f, 0f, 0f), t.Position);
        // Five frames beyond the end would expose a second completion. The single entry is frame
        // 20, which is 20 × 0.05 = 1 s.
        host.Step(5);
        Assert.Equal(new[] { 20 }, completions);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void A_real_time_tween_ignores_slow_motion_while_a_scaled_one_crawls()
    {
        using var host = new HeadlessHost(Frame);
        Time.TimeScale = 0.1f;
        var real = 0f;
        var scaled = 0f;
        var realDone = false;
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale().OnComplete(() => realDone = true);
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);

        // One unscaled second passes: the real-time tween covers its full second, while the scaled
        // one sees 1 × 0.1 = 0.1 s and reaches 0.1.
        host.StepSeconds(1f);

        Assert.True(realDone);
        Assert.Equal(1f, real);
        Assert.Equal(0.1f, scaled, 3);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_never_calls_back()
    {
        using var host = new HeadlessHost(Frame);
        var value = 0f;
        var calls = 0;
        // Updates add 1 and completion adds 100, so one counter reveals either kind of callback
        // after the kill.
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => calls++).OnComplete(() => calls += 100);
        host.Step(4);
        tween.Kill();
        var held = value;
        var callsAtKill = calls;

        host.StepSeconds(2f);

        Assert.Equal(held, value);
        Assert.Equal(callsAtKill, calls);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Killing_itself_from_its_update_callback_skips_the_completion()
    {
        using var host = new HeadlessHost(Frame);
        var value = 0f;
        var completed = false;
        // Declared before it is assigned so that the update lambda can capture it. The callback
        // first runs during Step, when the variable already holds the tween.
        FloatTween? tween = null;
        tween = Tween.To(() => value, v => value = v, 1f, 0.1f).OnUpdate(() => tween!.Kill()).OnComplete(() => completed = true);
        host.Step(5);
        Assert.False(completed);
    }

    [Fact]
    public void Kill_by_target_ends_the_targets_tweens_also_inside_sequences_and_leaves_others()
    {
        using var host = new HeadlessHost(Frame);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var completions = new List<string>();
        a.TweenPosition(Vector3.One, 1f).OnComplete(() => completions.Add("a move"));
        var seq = Tween.Sequence()
            .Append(a.TweenScale(2f, 0.5f).OnComplete(() => completions.Add("a scale")))
            .Join(b.TweenScale(2f, 0.5f).OnComplete(() => completions.Add("b scale")));
        seq.OnComplete(() => completions.Add("sequence"));
        host.Step();

        Assert.True(Tween.IsTweening(a));
        // The two are the separate move and the scale nested in the sequence. The sequence itself
        // goes on, so b's scale and the sequence's own completion still fire.
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        host.StepSeconds(1.5f);

        Assert.Equal(new[] { "b scale", "sequence" }, completions);
        Assert.Equal(new Vector3(2f), b.LocalScale);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_dropped_quietly()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("Doomed");
        var calls = 0;
        go.Transform.TweenLocalPosition(Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100);
        host.Step(2);
        EngineObject.Destroy(go);
        host.Step(); // the destroy happens at the end of this frame
        // Taken after the destroying frame, since updates may still count until the object is
        // gone.
        var before = calls;

        host.StepSeconds(1f);

        Assert.Equal(before, calls);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
        // An empty log shows that the tween was dropped without reporting an error about its
        // missing target.
        Assert.Empty(host.LogSink.Entries);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        using var host = new HeadlessHost(Frame);
        var t = new GameObject("Caption").Transform;
        var tween = t.TweenLocalPositionY(10f, 0.5f).SetRelative().SetDelay(1f).SetEase(Ease.OutBounce);
        host.Step(10); // 0.5 s: still waiting
        // Moved during the delay: the start is read as 5, and the relative 10 makes the end 15.
        // Reading the start at creation would give 0 and end at 10. The steps total 1.6 s, past
        // the 1 s delay plus 0.5 s of movement.
        t.LocalPosition = new Vector3(0f, 5f, 0f);
        host.StepSeconds(1.1f);

        Assert.Equal(5f, tween.StartValue);
        Assert.Equal(15f, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_value_tween_reports_every_step_for_a_counting_display()
    {
        using var host = new HeadlessHost(0.25f);
        var score = 0f;
        var shown = new List<string>();
        Tween.To(() => score, v => score = v, 1234f, 5f).SetEase(Ease.Linear)
            .OnUpdate(() => shown.Add(score.ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        // A 5 s tween takes 20 steps of 0.25 s, so the last five steps must add nothing. The first
        // step shows 1234 / 20 = 61.7, rounded to 62.
        host.Step(25);

        Assert.Equal(20, shown.Count);
        Assert.Equal("62", shown[0]);
        Assert.Equal("1234", shown[^1]);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Loops_end_on_the_right_side(LoopType type, int loops, float expectedEnd)
    {
        using var host = new HeadlessHost(Frame);
        var value = 0f;
        var done = 0;
        var peak = 0f;
        Tween.To(() => value, v => value = v, 1f, 0.5f).SetLoops(loops, type).SetEase(Ease.Linear)
            .OnUpdate(() => peak = MathF.Max(peak, value)).OnComplete(() => done++);
        // Stops 0.1 s before the last loop ends, then steps past it. For three loops that is 1.4 s
        // and then 1.9 s, around an end at 1.5 s.
        host.StepSeconds(0.5f * loops - 0.1f);
        Assert.Equal(0, done);
        host.StepSeconds(0.5f);

        Assert.Equal(1, done);
        Assert.Equal(expectedEnd, value, 4);
        // A two-loop yoyo finishes back at 0, so the end value alone can't show that it ever
        // reached 1; the peak does.
        Assert.Equal(1f, peak, 4);
    }

    [Fact]
    public void Rotation_turns_the_short_way_round()
    {
        using var host = new HeadlessHost(Frame);
        var t = new GameObject("Turner").Transform;
        t.Rotation = Rotations.Euler(0f, 170f, 0f);
        t.TweenRotation(new Vector3(0f, -170f, 0f), 1f).SetEase(Ease.Linear);
        // The short way is 20° long, so half of it adds 10° to 170°. The check takes the absolute
        // value because 180° and -180° are the same heading.
        host.Step(10);

        // Half way the short way is through 180, not through 0.
        Assert.Equal(180f, MathF.Abs(Mathf.DeltaAngle(0f, t.EulerAngles.Y)), 2);
        host.Step(10);
        // Compares the angle between rotations rather than Euler values, as 190° and -170°
        // describe the same turn.
        Assert.True(Rotations.Angle(t.Rotation, Rotations.Euler(0f, -170f, 0f)) < 0.01f);
    }

    [Fact]
    public void A_completed_tween_jumps_to_its_end_and_calls_back_once()
    {
        using var host = new HeadlessHost(Frame);
        var fill = 0.9f;
        var completed = 0;
        var tween = Tween.To(() => fill, v => fill = v, 1f, 0.5f).SetEase(Ease.OutSine).OnComplete(() => completed++);
        host.Step();
        tween.Complete();
        // These frames outlast the 0.5 s duration, so a tween still running after Complete would
        // call back a second time.
        host.Step(20);

        Assert.Equal(1f, fill);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Material_colour_fades_linearly_to_its_target()
    {
        using var host = new HeadlessHost(Frame);
        var material = new Rendering.Material("Fade") { Color = new Color(0.7f, 0f, 0f, 0.7f) };
        material.TweenColor(new Color(0.7f, 0f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step(10);
        Assert.Equal(0.35f, material.Color.A, 3);
        host.Step(10);
        Assert.Equal(0f, material.Color.A);
    }

    [Fact]
    public void A_running_tween_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(1f / 60f);
        var values = new float[50];
        // Each pass starts five top-level tweens: move, value, shake, path and sequence. The scale
        // and rotation inside the sequence aren't counted separately, giving 50 × 5 = 250.
        // Durations of 60 s or more, or endless loops, keep them running throughout the
        // measurement.
        for (var i = 0; i < 50; i++)
        {
            var t = new GameObject("t" + i).Transform;
            t.TweenPosition(new Vector3(i, 1f, 2f), 100f).SetLoops(-1, LoopType.Yoyo);
            // A for loop's variable is shared by its closures. Without this copy the lambdas would
            // later read i as 50, past the end of the array.
            var index = i;
            Tween.To(() => values[index], v => values[index] = v, 10f, 100f).SetIgnoreTimeScale();
            t.TweenShakePosition(100f, 0.2f);
            t.TweenPath(new[] { Vector3.One, new Vector3(3f, 0f, 2f), new Vector3(-2f, 1f, 5f) }, 100f, PathType.CatmullRom).SetLookAhead(0.01f);
            Tween.Sequence().Append(t.TweenScale(2f, 50f)).Join(t.TweenRotation(new Vector3(0f, 90f, 0f), 50f)).AppendInterval(10f);
        }
        // Lets the tweens start and settle before measuring, so that set-up work isn't counted as
        // a per-frame cost.
        host.Step(30);

        var allocated = SteadyAllocations.Least(() => host.Step(60));

        Assert.Equal(0, allocated);
        Assert.Equal(250, TweenSystem.Current.ActiveCount);
    }

    [Fact]
    public void Each_loop_keeps_its_own_tweens()
    {
        using var first = new HeadlessHost(Frame);
        var a = 0f;
        Tween.To(() => a, v => a = v, 1f, 1f);
        // Creating the second host makes its loop current, so the active count reads 0 although
        // the first host still holds a tween. Stepping the second for 1.5 s must leave that tween
        // untouched.
        using var second = new HeadlessHost(Frame);
        Assert.Equal(0, TweenSystem.Current.ActiveCount);
        second.Step(30);
        Assert.Equal(0f, a);
        // The first loop must be current again before it is stepped; its tween then runs to the
        // end.
        first.Loop.MakeCurrent();
        first.Step(30);
        Assert.Equal(1f, a);
    }
}
