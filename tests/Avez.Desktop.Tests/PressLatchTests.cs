namespace Avez.Desktop.Tests;

/// <summary>Presses as the window system reports them between frames, and what each frame reads.</summary>
public sealed class PressLatchTests
{
    /// <summary>
    /// Each frame: "d" a new press, down now; "D" still down; "t" a new press that is up again already; "." up.
    /// The readings: 1 held, 0 not.
    /// </summary>
    [Theory]
    [InlineData("t..", "100")]       // a tap inside one frame still counts, once
    [InlineData("dDD..", "11100")]   // an ordinary press
    [InlineData("dDt..", "11010")]   // let go and tapped again between two frames: a release, then the tap
    [InlineData("dDdD.", "11010")]   // let go and pressed again: a release, then the new press
    [InlineData("t.t.", "1010")]     // two taps a frame apart: two presses
    public void A_press_that_begins_and_ends_between_frames_still_reads_as_a_press(string frames, string expected)
    {
        var latch = new PressLatch();
        var readings = string.Concat(frames.Select(f => latch.Read(down: f is 'd' or 'D', wentDown: f is 'd' or 't') ? '1' : '0'));
        Assert.Equal(expected, readings);
    }
}
