/*
 * Checks how the loop divides uneven frames into fixed steps and how it limits long frames. Run
 * puts a Probe in the scene, sets the time scale and feeds the loop one frame length at a time.
 * The Probe counts FixedUpdate calls, closes the count in Update, and notes any clock reading that
 * breaks a rule as text in Faults. Tests then compare the counts and require Faults to be empty,
 * because the checks inside the callbacks only record and don't assert.
 */
namespace Avez.Engine.Tests.Hosting;

/// <summary>
/// The fixed step on the headless host (fixed delta 0.02 s, at most 8 steps a frame, a frame capped at 1/3 s).
/// Frame lengths are picked well clear of step boundaries, so rounding never decides a count.
/// </summary>
public sealed class FixedStepTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Behaviour
    {
        public int StepsThisFrame;
        public readonly List<int> StepsPerFrame = new();
        public readonly List<string> Faults = new();

        protected override void FixedUpdate()
        {
            // Counts up until Update stores and clears it, which relies on a frame's fixed steps
            // running before its Update.
            StepsThisFrame++;
            if (Time.DeltaTime != Time.FixedDeltaTime)
                Faults.Add($"fixed step saw delta {Time.DeltaTime}");
            if (Time.CurrentTime != Time.FixedTime || !Time.InFixedTimeStep)
                Faults.Add($"fixed step saw time {Time.CurrentTime}, fixed time {Time.FixedTime}");
        }

        protected override void Update()
        {
            StepsPerFrame.Add(StepsThisFrame);
            StepsThisFrame = 0;
            // Fixed time may trail game time by less than one step, with a little tolerance for
            // rounding below zero. This holds after a stall too: 8 steps cover only 0.16 s of a
            // 0.333 s frame, so fixed time has to skip the dropped backlog as well.
            var lag = Time.CurrentTime - Time.FixedTime;
            if (Time.InFixedTimeStep || lag < -1e-5f || lag >= Time.FixedDeltaTime)
                Faults.Add($"frame at {Time.CurrentTime} with fixed time {Time.FixedTime}");
        }
    }

    private Probe Run(float timeScale, float[] frames)
    {
        var probe = new GameObject("Probe").AddComponent<Probe>();
        Time.TimeScale = timeScale;
        foreach (var frame in frames)
            _host.Loop.Step(frame);
        return probe;
    }

    /// <summary>
    /// Each row holds a label, the time scale, the real frame lengths and the steps expected per
    /// frame. In the first row game time reaches 0.013, 0.026, 0.039, 0.052 and 0.065 s, which
    /// holds 0, 1, 1, 2 and 3 whole steps, hence 0, 1, 0, 1, 1. In the stall row the partial step
    /// is dropped too: keeping the 0.0133 s left over from 1/3 s would give the last frame 3 steps.
    /// </summary>
    public static TheoryData<string, float, float[], int[]> Frames() => new()
    {
        { "steady frames carry the remainder over", 1f, [0.013f, 0.013f, 0.013f, 0.013f, 0.013f], [0, 1, 0, 1, 1] },
        { "long frames take several steps", 1f, [0.045f, 0.045f, 0.045f], [2, 2, 2] },
        { "slow motion runs fewer steps", 0.5f, [0.045f, 0.045f, 0.045f], [1, 1, 1] },
        { "fast motion runs more", 2f, [0.013f, 0.013f, 0.013f, 0.013f], [1, 1, 1, 2] },
        { "a stopped clock runs none", 0f, [0.045f, 0.045f], [0, 0] },
        { "a backlog under the cap is kept", 1f, [0.15f, 0.045f], [7, 2] },
        { "past the cap the rest of the backlog is dropped", 1f, [0.3f, 0.045f], [8, 2] },
        { "a stall runs the cap once, then steady again", 1f, [5f, 0.045f, 0.045f], [8, 2, 2] },
        { "slow motion shrinks a stall below the cap", 0.5f, [0.3f], [7] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Fixed_steps_per_frame(string why, float timeScale, float[] frames, int[] expected)
    {
        var probe = Run(timeScale, frames);
        Assert.True(expected.SequenceEqual(probe.StepsPerFrame), $"{why}: got [{string.Join(", ", probe.StepsPerFrame)}]");
        Assert.Empty(probe.Faults);
    }

    [Theory]
    [InlineData(0.1f, 1f, 0.1f)]
    [InlineData(5f, 1f, 1f / 3f)]       // a stall is one capped step, not five seconds of game
    [InlineData(5f, 0.5f, 1f / 3f)]     // the cap is on real time; the scale applies after it
    public void A_frame_is_capped_before_the_time_scale_applies(float real, float timeScale, float expectedUnscaled)
    {
        // For 5 s at scale 0.5 the cap gives 0.333 s and the scale then 0.167 s. Scaling first
        // would give 2.5 s, capped to 0.333 s.
        Time.TimeScale = timeScale;
        _host.Loop.Step(real);

        Assert.Equal(expectedUnscaled, Time.UnscaledDeltaTime, 5);
        Assert.Equal(expectedUnscaled * timeScale, Time.DeltaTime, 5);
        Assert.Equal(expectedUnscaled, Time.UnscaledTime, 5);
        Assert.Equal(expectedUnscaled * timeScale, Time.CurrentTime, 5);
        // The real-time clock takes the whole frame, so after a stall it runs ahead of the
        // unscaled time.
        Assert.Equal(real, Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void Fixed_time_keeps_within_one_step_of_game_time_over_a_long_run_of_uneven_frames()
    {
        float[] pattern = [0.013f, 0.045f, 0.021f, 0.008f, 0.033f];
        var frames = Enumerable.Range(0, 2000).Select(i => pattern[i % pattern.Length]).ToArray();
        // The longest frame is 0.045 × 0.7 = 0.0315 s, at most two steps, so the cap never drops
        // time and every step due must have run, about 1680 in all.
        var probe = Run(0.7f, frames);

        Assert.Empty(probe.Faults);
        Assert.Equal((int)(Time.CurrentTime / Time.FixedDeltaTime), probe.StepsPerFrame.Sum());
    }
}
