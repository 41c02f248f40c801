/*
 * Plays named clips through an action on a door's state machine and checks which event comes back,
 * and when. The constructor sets up the clips, the resting states and global transitions from
 * "Ended" and "Looped". A test then adds its playing states with Play and triggers them with Send,
 * using the names "Play" and "Reverse" that Idle and Done already point to. States must be added
 * before the first Send, because that call starts the machine.
 */
using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Scripting;

namespace Avez.Game.Tests.Enemies;

/// <summary>Playing a legacy clip from a mission machine: its end, its loops, playing and finishing, backwards and forwards.</summary>
public sealed class PlayAnimationTests : HeadlessTest
{
    private readonly Animation _player;
    private readonly Fsm _fsm;

    public PlayAnimationTests()
    {
        var door = new GameObject("Door");
        _player = door.AddComponent<Animation>();
        // Off, so that a clip runs when the machine asks for it and not as soon as the door
        // exists.
        _player.PlayAutomatically = false;
        _player.AddClip(new AnimationClip("Open", WrapMode.Once, 2f));
        _player.AddClip(new AnimationClip("Spin", WrapMode.Loop, 0.5f));
        _fsm = door.AddComponent<Fsm>();
        // Global transitions apply from whichever state is playing, so states added by Play need
        // none of their own.
        _fsm.AddGlobalTransition("Ended", "Done");
        _fsm.AddGlobalTransition("Looped", "Looping");
        _fsm.AddState("Idle").On("Play", "Play").On("Back", "Reverse");
        // Takes the same events as Idle, so a test can start a second play after the first has
        // ended.
        _fsm.AddState("Done").On("Play", "Play").On("Back", "Reverse");
        _fsm.AddState("Looping");
    }

    /// <summary>Starts the machine (once every state is in) and sends it <paramref name="eventName"/>.</summary>
    private void Send(string eventName)
    {
        // The first call steps once to bring the machine into Idle; later calls skip this and lose
        // no time on the clip.
        if (!_fsm.HasStarted)
            Host.Step();
        _fsm.SendEvent(eventName);
    }

    private QuarlPlayAnimation Play(string state, string clip, bool reverse = false, bool andFinish = false)
    {
        var play = new QuarlPlayAnimation
        {
            animName = clip, blendTime = 0f, finishEvent = "Ended", loopEvent = "Looped", m_ReverseAnimation = reverse, m_PlayAndFinish = andFinish,
        };
        _fsm.AddState(state).With(play);
        return play;
    }

    [Fact]
    public void Play_and_finish_finishes_at_once_and_sends_neither_the_end_nor_a_loop()
    {
        var play = Play("Play", "Open", andFinish: true);
        Send("Play");
        // Checked with no step after the event: the action is finished already while the clip goes
        // on playing.
        Assert.True(play.IsFinished);
        Assert.True(_player.IsPlaying("Open"));
        // The clip lasts 2 s, so an end event would have moved the machine to Done by now.
        Host.StepSeconds(3f);
        Assert.Equal("Play", _fsm.ActiveStateName);
    }

    // A clip sends its end when it stops playing; a looping one sends its loop once it passes its end.
    [Theory]
    [InlineData("Open", 1.9f, 0.2f, "Done")]
    [InlineData("Spin", 0.45f, 0.1f, "Looping")]
    public void A_clip_sends_its_event_once_it_reaches_its_end(string clip, float justBefore, float past, string reached)
    {
        Play("Play", clip);
        Send("Play");
        // The two waits straddle the clip's length: 1.9 and 2.1 s round 2 s, 0.45 and 0.55 s round
        // 0.5 s.
        Host.StepSeconds(justBefore);
        Assert.Equal("Play", _fsm.ActiveStateName);
        Host.StepSeconds(past);
        Assert.Equal(reached, _fsm.ActiveStateName);
    }

    [Fact]
    public void A_forward_play_after_a_backward_one_plays_forward_again()
    {
        // Both states play the same clip on the same player, so the speed and time set by the
        // backward play are still there when the forward one starts and must be set anew.
        Play("Reverse", "Open", reverse: true);
        Play("Play", "Open");
        Send("Back");
        Host.Step();
        Assert.True(_player["Open"]!.Time < 2f, "it plays from its end backwards");
        // Enough to run the 2 s clip back to its beginning, where the end event is due as well.
        Host.StepSeconds(2.2f);
        Assert.Equal("Done", _fsm.ActiveStateName);
        Send("Play");
        Host.StepSeconds(0.5f);
        var open = _player["Open"]!;
        Assert.True(open.Speed > 0f);
        // Half a second in, the time should be about 0.5, which shows the clip began at 0 and not
        // at its far end.
        Assert.InRange(open.Time, 0.4f, 0.6f);
        Host.StepSeconds(1.6f);
        Assert.Equal("Done", _fsm.ActiveStateName);
    }

    [Theory]
    [InlineData("", "Missing animName!")]
    [InlineData("Close", "Missing animation: Close")]
    public void A_missing_clip_warns_and_finishes(string clip, string warning)
    {
        var play = Play("Play", clip);
        Send("Play");
        // Finishing keeps a bad clip name from holding up the machine; the warning is the trace it
        // leaves.
        Assert.True(play.IsFinished);
        Assert.Contains(Host.LogSink.Entries, e => e.Message.Contains(warning, StringComparison.Ordinal));
    }
}
