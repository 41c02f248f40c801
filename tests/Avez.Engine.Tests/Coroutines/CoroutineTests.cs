/*
 * Checks how coroutines run on a headless loop that advances only when a test steps it. Each test
 * starts local iterators on a Runner, steps a set number of frames, then reads captured variables,
 * a log list or the returned handle. StartCoroutine runs the routine up to its first yield before
 * it returns, so the expected counts include work done before the next step. xUnit builds a new
 * instance for each test case, so every case has its own host, disposed afterwards.
 */
using System.Collections;

namespace Avez.Engine.Tests.Coroutines;

public sealed class CoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 1f / 60f);

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
    }

    private static Runner NewRunner(string name = "runner") => new GameObject(name).AddComponent<Runner>();

    /// <summary>
    /// Yields the given object once and calls done on the next resume, so the moment done runs
    /// marks the end of the wait.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(false, 600)] // one second of game time at a tenth of the speed: ten real seconds
    [InlineData(true, 60)]   // one real second, whatever the scale
    public void Waits_follow_scaled_or_real_time(bool realtime, int expectedFrames)
    {
        // At 1/60 s a frame and a scale of 0.1, a frame adds 1/600 s of game time. One scaled
        // second therefore takes 600 frames, and one real second 60.
        Time.TimeScale = 0.1f;
        var done = false;
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        NewRunner().StartCoroutine(Wait(wait, () => done = true));
        var frames = _host.StepUntil(() => done, maxFrames: 2000, "the wait to end");
        // One frame of slack on each side absorbs rounding in the summed deltas and the choice of
        // the frame that counts as the first.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame_starting_next_frame()
    {
        var ticks = new List<int>();
        IEnumerator Count()
        {
            for (var i = 0; i < 3; i++)
            {
                ticks.Add(Time.FrameCount);
                yield return null;
            }
        }
        _host.Step();
        NewRunner().StartCoroutine(Count());
        // More steps than the three ticks need, so a routine that resumed twice in a frame or ran
        // on past its end would show up in the list.
        _host.Step(5);
        Assert.Equal(new[] { 1, 2, 3 }, ticks); // started in frame 1 (during no Update), then resumed in frames 2 and 3
    }

    [Fact]
    public void Deactivating_the_object_stops_its_coroutines_but_disabling_the_behaviour_does_not()
    {
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var runner = NewRunner();
        var handle = runner.StartCoroutine(Tick());
        _host.Step(2);
        runner.Enabled = false;
        _host.Step(2);
        // One tick comes from StartCoroutine itself, two from the enabled steps and two from the
        // steps with the behaviour disabled: 1 + 2 + 2 = 5.
        Assert.Equal(5, ticks);
        runner.GameObject.SetActive(false);
        _host.Step(3);
        Assert.Equal(5, ticks);
        // Deactivation finishes the handle for good. That is why reactivating below leaves the
        // count at 5 instead of resuming the iterator where it stood.
        Assert.True(handle.IsDone);
        runner.GameObject.SetActive(true);
        _host.Step(3);
        Assert.Equal(5, ticks); // a stopped coroutine does not come back
    }

    [Fact]
    public void Nested_routines_run_in_place_and_handles_can_be_awaited_and_stopped()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("outer after inner");
        }
        IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
        IEnumerator AwaitHandle(Coroutine other)
        {
            yield return other;
            log.Add("awaited");
        }

        var runner = NewRunner();
        runner.StartCoroutine(Outer());
        // No step has run yet: yielding an IEnumerator enters it at once, within the same
        // StartCoroutine call.
        Assert.Equal(new[] { "outer start", "inner start" }, log);
        _host.Step();
        // When the inner routine ends, the outer one goes on in the same frame. Nesting costs no
        // extra frame, so a single step is enough for both entries.
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer after inner" }, log);

        var forever = runner.StartCoroutine(Forever());
        runner.StartCoroutine(AwaitHandle(forever));
        _host.Step(3);
        Assert.DoesNotContain("awaited", log);
        // Forever can't finish by itself, so only this stop can release the routine awaiting its
        // handle. A stopped coroutine counts as ended for those who wait on it.
        runner.StopCoroutine(forever);
        _host.Step();
        Assert.Contains("awaited", log);
    }

    [Fact]
    public void End_of_frame_waits_run_after_late_update_and_conditions_are_checked_each_frame()
    {
        var log = new List<string>();
        var gate = false;
        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
        }
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => gate);
            log.Add("gate open");
        }
        var probe = new GameObject("probe").AddComponent<LateProbe>();
        probe.Log = log;
        var runner = NewRunner();
        runner.StartCoroutine(EndOfFrame());
        runner.StartCoroutine(Gate());
        _host.Step();
        // LateProbe writes "late" from LateUpdate in the same frame, so the list order proves that
        // the end-of-frame wait resumes after it.
        Assert.Equal(new[] { "late", "end of frame" }, log);
        _host.Step(2);
        Assert.DoesNotContain("gate open", log);
        // Set between steps, so the next frame's check of the condition is the first that can see
        // it, and one step must be enough.
        gate = true;
        _host.Step();
        Assert.Contains("gate open", log);
    }

    [Fact]
    public void A_coroutine_that_throws_is_logged_and_ends()
    {
        IEnumerator Bad()
        {
            // The yield moves the throw out of the StartCoroutine call and into a frame, so it is
            // the loop that has to catch and log it.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
        var handle = NewRunner("thrower").StartCoroutine(Bad());
        _host.Step(2);
        Assert.True(handle.IsDone);
        Assert.Contains(_host.LogSink.Errors, e => e.Message.Contains("bad routine"));
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_and_returns_a_finished_handle()
    {
        var runner = NewRunner("sleeper");
        runner.GameObject.SetActive(false);
        var ran = false;
        // A null wait would let the callback run one frame later, so the two steps below would
        // expose a routine that had been started after all.
        var handle = runner.StartCoroutine(Wait(null!, () => ran = true));
        _host.Step(2);
        Assert.False(ran);
        Assert.True(handle.IsDone);
        Assert.Contains(_host.LogSink.Errors, e => e.Message.Contains("sleeper"));
    }

    private sealed class LateProbe : Behaviour
    {
        /// <summary>
        /// Assigned only after AddComponent has returned, so LateUpdate tolerates null.
        /// </summary>
        public List<string>? Log;

        protected override void LateUpdate() => Log?.Add("late");
    }
}
