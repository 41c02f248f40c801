/*
 * Checks how the duel manager judges swipes and controller swings, times the strokes and reports
 * endings. Tests start a sequence through the rig, feed input frame by frame and compare the
 * journal, a list of words in the order the events came. The order within the journal is part of
 * what is promised: a sequence's "end" comes before "complete", and that before "weak". Whether a
 * weak listener is present changes the behaviour, so each test chooses that before it swings.
 */
using Avez.Engine;
using Duel;
using UI;
using VRInteraction;
using static Duel.DuelManager;
using static Duel.DrawSequenceLoader;

namespace Avez.Game.Tests.Duel;

public sealed class DuelManagerTests : IDisposable
{
    private readonly DuelRig _rig = new();

    public DuelManagerTests() => _rig.EnterDuel();

    public void Dispose() => _rig.Dispose();

    private DuelManager Duel => _rig.Duel;

    private List<string> Journal => _rig.Journal;

    /// <summary>
    /// The weak listener is optional because its mere presence matters: with one, a half-strong
    /// swing that calms ends the sequence, and without one it only resets the meter.
    /// </summary>
    private void ListenToEndings(bool weak)
    {
        Duel.m_CallbackSequenceComplete.Add(s => Journal.Add("complete " + s));
        if (weak)
            Duel.m_CallbackSequenceWeak.Add(() => Journal.Add("weak"));
    }

    /// <summary>
    /// The limit of 35 is inclusive and measured the short way round. Up is 0, so 325 is 35 away
    /// and counts, while 324 is 36 away and does not. Up-left is 315, which accepts 280 to 350 and
    /// refuses 279 and 351.
    /// </summary>
    [Theory]
    [InlineData(DrawType.HorizontalRight, 90f + 35f, true)]
    [InlineData(DrawType.HorizontalRight, 90f - 35f, true)]
    [InlineData(DrawType.HorizontalRight, 90f + 36f, false)]
    [InlineData(DrawType.HorizontalRight, 90f - 36f, false)]
    [InlineData(DrawType.VerticalUp, 350f, true)]
    [InlineData(DrawType.VerticalUp, 325f, true)]
    [InlineData(DrawType.VerticalUp, 324f, false)]
    [InlineData(DrawType.VerticalUp, 35f, true)]
    [InlineData(DrawType.DiagonalUpLeft, 350f, true)]
    [InlineData(DrawType.DiagonalUpLeft, 351f, false)]
    [InlineData(DrawType.DiagonalUpLeft, 280f, true)]
    [InlineData(DrawType.DiagonalUpLeft, 279f, false)]
    [InlineData(DrawType.VerticalDown, 0f, false)]
    public void A_swing_counts_within_35_degrees_either_way_round_the_circle(DrawType type, float angle, bool expected) =>
        Assert.Equal(expected, Duel.CompareAngleToDrawType(angle, type));

    /// <summary>
    /// The words of a diagonal stand in the order of the enum's values, because the test joins the
    /// accepted swipes in that order.
    /// </summary>
    public static TheoryData<DrawType, string> Swipes => new()
    {
        { DrawType.HorizontalRight, "RIGHT" },
        { DrawType.HorizontalLeft, "LEFT" },
        { DrawType.VerticalUp, "UP" },
        { DrawType.VerticalDown, "DOWN" },
        { DrawType.DiagonalUpRight, "UP RIGHT" },
        { DrawType.DiagonalUpLeft, "UP LEFT" },
        { DrawType.DiagonalDownRight, "DOWN RIGHT" },
        { DrawType.DiagonalDownLeft, "DOWN LEFT" },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Each_stroke_takes_its_swipes_and_a_diagonal_either_of_its_two(DrawType type, string accepted)
    {
        _rig.Run(DuelRig.Sequence("One", type));
        // Draw is tried with each direction in turn, NONE included, which no row accepts. Both
        // swipes of a diagonal pass on a sequence of one stroke, so an accepted call does not use
        // the stroke up.
        var taken = Enum.GetValues<VRInput.SwipeDirection>().Where(s => Duel.Draw(s)).Select(s => s.ToString());
        Assert.Equal(accepted, string.Join(" ", taken));
    }

    [Fact]
    public void A_swipe_delivers_a_stroke_only_without_a_hand_controller()
    {
        _rig.Run(DuelRig.Sequence("Two", DrawType.DiagonalUpLeft, DrawType.HorizontalRight));
        DuelSwipe.Swipe(_rig.Host, VRInput.SwipeDirection.UP);
        // The angle reported is that of the stroke, 315 for up-left, not the 0 of the upward swipe
        // that delivered it.
        Assert.Equal(["start", "draw 315"], Journal);

        _rig.ConnectController();
        DuelSwipe.Swipe(_rig.Host, VRInput.SwipeDirection.RIGHT);
        Assert.Equal(["start", "draw 315"], Journal);
        Assert.Equal(1, Duel.m_SequenceCurrent!.m_CompleteCount);
    }

    [Fact]
    public void Two_full_swings_without_calming_in_between_deliver_one_stroke()
    {
        ListenToEndings(weak: false);
        _rig.ConnectController();
        _rig.Run(DuelRig.Sequence("Two", DrawType.HorizontalRight, DrawType.VerticalUp));
        // Three swings at 15 fill the meter and deliver the first stroke. The manager then waits
        // for a calm controller, so the four swings that follow count for nothing despite their
        // right direction.
        for (var i = 0; i < 3; i++)
            _rig.Swing(90f, 15f);
        for (var i = 0; i < 4; i++)
            _rig.Swing(0f, 15f);   // the next stroke's direction, still at full strength
        Assert.Equal(["start", "draw 90"], Journal);

        _rig.Calm();
        for (var i = 0; i < 3; i++)
            _rig.Swing(0f, 15f);
        // For the last stroke the ending is reported before the stroke's own "draw", so a listener
        // to draws may find the sequence already over.
        Assert.Equal(["start", "draw 90", "end", "complete CompleteSuccess", "draw 0"], Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_that_runs_out_while_strength_builds_fails_once_and_ends_once(bool calmsAsItRunsOut)
    {
        ListenToEndings(weak: true);
        _rig.ConnectController();
        _rig.Run(DuelRig.Sequence("Slow", DrawType.HorizontalRight, DrawType.HorizontalLeft));
        // Strong, never full: the meter climbs past half and stops at 0.8.
        while (Duel.m_DrawTimer + _rig.Host.FrameDelta <= DuelRig.StrokeSeconds)
            _rig.Swing(90f, 10f);
        // The loop stops when one more frame would pass the stroke time, so nothing but the start
        // has been recorded and the next step is the one that runs out.
        Assert.Equal(["start"], Journal);
        // The stroke runs out in this frame; a controller calming in the same frame must not also end it as weak.
        if (calmsAsItRunsOut)
            _rig.Calm();
        else
            _rig.Swing(90f, 10f);
        Assert.Equal(["start", "end", "complete CompleteFail"], Journal);
        Assert.False(_rig.Arrow!.IsCounting);

        // More calming and strong swinging after the end must add nothing, or a finished sequence
        // would be reported twice.
        _rig.Calm(3);
        for (var i = 0; i < 5; i++)
            _rig.Swing(90f, 10f);
        _rig.Calm(3);
        Assert.Equal(["start", "end", "complete CompleteFail"], Journal);
        Assert.False(Duel.IsRunning);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_weak_swing_ends_the_sequence_telling_completion_listeners_before_weak_ones()
    {
        ListenToEndings(weak: true);
        _rig.ConnectController();
        _rig.Run(DuelRig.Sequence("Weak", 3f, DrawType.HorizontalRight, DrawType.HorizontalLeft));
        // Four swings at 12 raise the meter to 0.8. The stroke lasts 3 seconds, so it is the
        // calming that ends it and not the clock.
        for (var i = 0; i < 4; i++)
            _rig.Swing(90f, 12f);
        Assert.Equal(0.8f, Duel.m_DrawStrengthCurrent, 3);
        _rig.Calm();

        Assert.Equal(["start", "end", "complete Incomplete", "weak"], Journal);
        Assert.False(Duel.IsRunning);
        // Weak listeners serve one sequence only and are dropped when it ends, so they have to be
        // added again for the next.
        Assert.Empty(Duel.m_CallbackSequenceWeak);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_weak_listener_a_half_strong_swing_that_calms_only_resets_the_meter()
    {
        // With the same swings as in the weak ending, only the missing listener makes the
        // difference here.
        ListenToEndings(weak: false);
        _rig.ConnectController();
        _rig.Run(DuelRig.Sequence("Weak", 3f, DrawType.HorizontalRight));
        for (var i = 0; i < 4; i++)
            _rig.Swing(90f, 12f);
        _rig.Calm();
        Assert.Equal(["start"], Journal);
        Assert.Equal(0f, Duel.m_DrawStrengthCurrent);
        Assert.True(Duel.IsSequenceLive);
    }

    [Theory]
    [InlineData(true, 0.8f, "start end complete Incomplete weak")]
    [InlineData(false, 0f, "start")]
    public void Holding_key_2_fills_the_meter_to_0_8_only_in_development(bool development, float meter, string afterRelease)
    {
        Debug.DevelopmentMessages = development;
        ListenToEndings(weak: true);
        _rig.Run(DuelRig.Sequence("Up", 3f, DrawType.VerticalUp));   // without a controller the measured direction stays up
        _rig.Host.Input.Press(Key.Alpha2);
        // The key is held for ten frames and the meter stays at 0.8, so it does not complete the
        // stroke. Letting go then acts like a controller that calms.
        _rig.Host.Step(10);
        Assert.Equal(meter, Duel.m_DrawStrengthCurrent, 3);
        Assert.Equal(["start"], Journal);

        _rig.Host.Input.Release(Key.Alpha2);
        _rig.Host.Step();
        Assert.Equal(afterRelease, string.Join(" ", Journal));
    }

    [Theory]
    [InlineData(true, "start draw 180")]
    [InlineData(false, "start")]
    public void Key_1_is_a_perfect_stroke_only_in_development(bool development, string expected)
    {
        Debug.DevelopmentMessages = development;
        // The second stroke keeps the sequence running after the tap, so one "draw 180", for down,
        // and no ending shows that the tap counts once over the two frames.
        _rig.Run(DuelRig.Sequence("Down", 3f, DrawType.VerticalDown, DrawType.VerticalUp));
        _rig.Host.Input.Tap(Key.Alpha1);
        _rig.Host.Step(2);
        Assert.Equal(expected, string.Join(" ", Journal));
    }

    [Fact]
    public void Starting_a_sequence_while_one_runs_fails_the_running_one_first()
    {
        ListenToEndings(weak: false);
        _rig.Run(DuelRig.Sequence("First", DrawType.VerticalUp));
        _rig.Run(DuelRig.Sequence("Second", DrawType.HorizontalLeft));

        // The running sequence is closed in full before the new one reports its start, so
        // listeners do not see two sequences overlap.
        Assert.Equal(["start", "end", "complete CompleteFail", "start"], Journal);
        Assert.Contains(_rig.Host.LogSink.Problems, e => e.Message.Contains("First", StringComparison.Ordinal));
        Assert.True(Duel.IsSequenceLive);
        Assert.Equal("Second", Duel.m_SequenceCurrent!.m_SequenceDescriptor.name);
        // Failing the first sequence must not leave the second at normal speed.
        Assert.Equal(0.1f, Time.TimeScale, 3);
        DuelSwipe.Swipe(_rig.Host, VRInput.SwipeDirection.LEFT);
        Assert.Equal(["start", "end", "complete CompleteFail", "start", "end", "complete CompleteSuccess", "draw 270"], Journal);
    }

    [Fact]
    public void A_sequence_without_strokes_is_refused_with_an_error()
    {
        _rig.Run(DuelRig.Sequence("Empty"));
        Assert.False(Duel.IsRunning);
        // The refusal has to come before time is slowed, since no stroke would follow to bring the
        // speed back.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(_rig.Errors, e => e.Contains("Empty", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stroke_time_is_real_time_and_waits_while_the_game_is_paused()
    {
        ListenToEndings(weak: false);
        _rig.Run(DuelRig.Sequence("One", 2f, DrawType.VerticalUp));
        Assert.Equal(0.1f, Time.TimeScale, 3);
        // One real second of a two-second stroke leaves the arrow about half full. Counted in
        // slowed game time, only a tenth of a second would have passed and it would still be near
        // 0.95.
        _rig.Host.StepSeconds(1f);
        var fill = _rig.Arrow!.m_ArrowFillImage!.FillAmount;
        Assert.InRange(fill, 0.45f, 0.55f);

        _rig.Host.Loop.Pause();
        // The pause is longer than the whole stroke, so a clock that kept running would have
        // failed it.
        _rig.Host.StepSeconds(5f);
        Assert.Equal(["start"], Journal);
        Assert.Equal(fill, _rig.Arrow.m_ArrowFillImage.FillAmount);
        _rig.Host.Loop.Resume();

        // Together with the second before the pause this makes 2.1 seconds, just past the stroke's
        // 2.
        _rig.Host.StepSeconds(1.1f);
        Assert.Equal(["start", "end", "complete CompleteFail"], Journal);
        Assert.InRange(_rig.Arrow.m_ArrowFillImage.FillAmount, 0f, 0.02f);
    }
}
