/*
 * Steps a MissedClickDetector through short frame sequences, giving it the raw press count and
 * whether raylib saw a press, and checks in which frames it reports a click that raylib missed.
 * The last test feeds those reports into a PressLatch, which turns each into a one-frame hold.
 */
using Avez.Desktop;
using Xunit;

namespace Avez.Desktop.Tests;

public class MissedClickDetectorTests
{
    // Frame by frame, as "raw presses" with "s" when raylib saw a press that frame; then the frames a missed click is reported in.
    public static TheoryData<string, string, int[]> Scenarios => new()
    {
        { "a click raylib saw in the same frame", "1s 0 0", [] },
        { "a click shorter than a frame, which raylib never saw", "1 0 0", [1] },
        { "raylib a frame behind the raw event", "1 0s 0", [] },
        { "the raw event a frame behind raylib", "0s 1 0", [] },
        { "two quick clicks in two frames", "1 1 0 0", [1, 2] },
        { "a held press: raylib's press once, then held", "1s 0 0 0", [] },
        { "no raw events at all (no XInput)", "0s 0 0s 0", [] },
    };

    /// <summary>
    /// A report comes one frame late because raylib may still deliver the press in the next frame.
    /// In "1 1 0 0" the presses of frames 0 and 1 are reported in frames 1 and 2; in "1 0s 0"
    /// raylib catches up and nothing is reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Reports_only_the_presses_raylib_missed_a_frame_after_they_came(string what, string frames, int[] reported)
    {
        var detector = new MissedClickDetector();
        var got = new List<int>();
        var steps = frames.Split(' ');
        for (var i = 0; i < steps.Length; i++)
        {
            var seen = steps[i].EndsWith('s');
            var raw = int.Parse(steps[i].TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture);
            if (detector.Step(raw, seen))
                got.Add(i);
        }
        Assert.True(reported.SequenceEqual(got), $"{what}: reported in frames [{string.Join(", ", got)}]");
    }

    [Fact]
    public void A_missed_click_reads_as_held_for_one_frame_then_released()
    {
        var detector = new MissedClickDetector();
        var latch = new PressLatch();
        var held = new List<bool>();
        foreach (var (raw, seen) in new[] { (1, false), (0, false), (0, false), (0, false) })
            held.Add(latch.Read(down: false, wentDown: seen || detector.Step(raw, seen)));
        // The press comes in frame 0, is reported in frame 1 and reads as held there although the
        // button is never down, then as released from frame 2.
        Assert.Equal(new[] { false, true, false, false }, held);
    }
}
