using Avez.Desktop;
using Xunit;

namespace Avez.Desktop.Tests;

public class MissedClickDetectorTests
{
    // Frame by frame: raw presses from the X server, whether raylib saw a press; then the frames a missed click is reported in.
    public static TheoryData<string, (int Raw, bool Seen)[], int[]> Scenarios => new()
    {
        { "a click raylib saw in the same frame", [(1, true), (0, false), (0, false)], [] },
        { "a click shorter than a frame, which raylib never saw", [(1, false), (0, false), (0, false)], [1] },
        { "raylib a frame behind the raw event", [(1, false), (0, true), (0, false)], [] },
        { "the raw event a frame behind raylib", [(0, true), (1, false), (0, false)], [] },
        { "two quick clicks in two frames", [(1, false), (1, false), (0, false), (0, false)], [1, 2] },
        { "a held press: raylib's press once, then held", [(1, true), (0, false), (0, false), (0, false)], [] },
        { "no raw events at all (no XInput)", [(0, true), (0, false), (0, true), (0, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Reports_only_the_presses_raylib_missed_a_frame_after_they_came(string what, (int Raw, bool Seen)[] frames, int[] reported)
    {
        var detector = new MissedClickDetector();
        var got = new List<int>();
        for (var i = 0; i < frames.Length; i++)
        {
            if (detector.Step(frames[i].Raw, frames[i].Seen))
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
        Assert.Equal(new[] { false, true, false, false }, held);
    }
}
