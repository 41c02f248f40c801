/*
 * Runs a FrameDriver over a real EngineLoop, with a callback standing in for the device read, and
 * checks what comes out. Recorder hooks write each call into a list shared with that callback, so
 * the list's order is the order of calls within a frame. The tests also compare exit codes, frame
 * counts and the deltas handed to the callback.
 */
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>The frame driver without a window: the order hooks see a frame in, and the ways a run ends.</summary>
public sealed class FrameDriverTests
{
    private sealed class Recorder(string name, List<string> events) : IFrameHook
    {
        /// <summary>
        /// Runs after the "after" entry is recorded, letting a test end the run or delay it from
        /// inside a frame.
        /// </summary>
        public Action<FrameDriver>? After { get; init; }

        public void BeforeFrame(FrameDriver driver) => events.Add($"{name} before{(driver.IsLastFrame ? " last" : "")}");

        public void AfterFrame(FrameDriver driver)
        {
            events.Add($"{name} after");
            After?.Invoke(driver);
        }

        public void AtExit(FrameDriver driver) => events.Add($"{name} exit {driver.Frames}");
    }

    [Fact]
    public void Hooks_wrap_the_device_read_and_the_step_and_the_last_frame_is_marked()
    {
        using var loop = new EngineLoop();
        var events = new List<string>();
        var driver = new FrameDriver(loop, null, delta => events.Add($"devices {Time.FrameCount}"), frameLimit: 2);
        driver.Add(new Recorder("a", events));
        driver.Add(new Recorder("b", events));

        Assert.Equal(ExitCodes.Ok, driver.Run());

        // Hooks nest: before calls follow the order of adding, after calls reverse it, and exit
        // calls follow it again.
        Assert.Equal(
        [
            "a before", "b before", "devices 0", "b after", "a after",
            "a before last", "b before last", "devices 1", "b after", "a after",
            "a exit 2", "b exit 2",
        ], events);
        // A finished run leaves the loop unusable, so one more step must throw.
        Assert.Throws<EngineException>(() => loop.Step(0.01f));
    }

    public static TheoryData<string, int, int, bool> Endings => new()
    {
        // how the run ends, frames run, exit code, whether the hooks' AtExit ran
        { "frame limit", 3, ExitCodes.Ok, true },
        { "quit", 2, ExitCodes.Ok, true },
        { "stop", 2, ExitCodes.Failed, false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_run_ends_at_the_frame_limit_on_quit_or_when_a_hook_stops_it(string ending, int frames, int exitCode, bool exited)
    {
        using var loop = new EngineLoop();
        var events = new List<string>();
        var driver = new FrameDriver(loop, null, _ => { }, frameLimit: 3);
        driver.Add(new Recorder("hook", events)
        {
            After = d =>
            {
                // Frames does not yet count the current frame here: it is 0 in the first, which
                // returns, and 1 in the second, which acts, giving the 2 expected frames.
                if (d.Frames + 1 < 2)
                    return;
                if (ending == "quit")
                    loop.RequestQuit();
                else if (ending == "stop")
                    d.Stop(ExitCodes.Failed);
            },
        });

        Assert.Equal(exitCode, driver.Run());

        Assert.Equal(frames, driver.Frames);
        Assert.Equal(exited, events.Contains($"hook exit {frames}"));
        Assert.Throws<EngineException>(() => loop.Step(0.01f));
    }

    [Fact]
    public void A_fixed_step_gives_every_frame_the_same_length_whatever_the_clock()
    {
        using var loop = new EngineLoop();
        var deltas = new List<float>();
        var driver = new FrameDriver(loop, null, deltas.Add, frameLimit: 3) { FixedDelta = FrameDriver.FixedStepSeconds };
        // Sleeping 30 ms outlasts a 1/60 s step (about 16.7 ms), so deltas measured by the clock
        // would fail the exact comparison.
        driver.Add(new Recorder("slow", []) { After = _ => Thread.Sleep(30) });

        Assert.Equal(ExitCodes.Ok, driver.Run());

        Assert.Equal([1f / 60f, 1f / 60f, 1f / 60f], deltas);
    }
}
