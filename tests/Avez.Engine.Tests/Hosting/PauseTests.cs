/*
 * Checks what stops and what goes on while the loop is paused. Tests keep stepping the host
 * between Pause and Resume, so paused frames really are delivered, and then compare clocks,
 * updates, waits, tweens and sound with their state before the pause. Durations are chosen so that
 * the running time alone falls just short of one second and then passes it. Any paused time that
 * leaked in would end the work too early.
 */
using System.Collections;
using Avez.Engine.Audio;
using Avez.Engine.Tweening;

namespace Avez.Engine.Tests.Hosting;

/// <summary>A paused loop: game code sees no time pass, real-time work waits, sound holds, and play resumes without a jump.</summary>
public sealed class PauseTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    private sealed class Clock : Behaviour
    {
        public readonly List<(float Delta, float Unscaled)> Updates = new();

        protected override void Update() => Updates.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
    }

    /// <summary>
    /// Starts its wait from Start, so the second begins when the loop first runs the component and
    /// not when it is added.
    /// </summary>
    private sealed class Countdown : Behaviour
    {
        public bool Expired;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitForSecondsRealtime(1f);
            Expired = true;
        }
    }

    /// <summary>
    /// Passes the time by stepping frames through the paused loop, not by skipping them, so
    /// whatever still counts in a paused frame would show.
    /// </summary>
    private void PauseFor(float seconds)
    {
        _host.Loop.Pause();
        _host.StepSeconds(seconds);
        _host.Loop.Resume();
    }

    [Fact]
    public void A_real_time_countdown_and_a_real_time_tween_count_only_the_time_the_loop_ran()
    {
        var countdown = new GameObject("Countdown").AddComponent<Countdown>();
        var tweened = 0f;
        var tweenDone = false;
        Tween.To(() => tweened, v => tweened = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale().OnComplete(() => tweenDone = true);
        _host.StepSeconds(0.5f);
        var halfWay = tweened;

        PauseFor(5f);
        // With the pause counted, 5.5 s would have gone by and both would be over. Only 0.5 s of
        // their one second has.
        Assert.False(countdown.Expired);
        Assert.False(tweenDone);
        Assert.Equal(halfWay, tweened);

        // Running time comes to 0.5 + 0.4 = 0.9 s here and 1.1 s after the next call. Both are two
        // frames away from the limit, so rounding can't decide the result.
        _host.StepSeconds(0.4f);
        Assert.False(countdown.Expired);
        Assert.False(tweenDone);
        _host.StepSeconds(0.2f);
        Assert.True(countdown.Expired);
        Assert.True(tweenDone);
    }

    [Fact]
    public void While_paused_no_game_time_passes_and_the_first_frame_after_brings_only_its_own_delta()
    {
        var clock = new GameObject("Clock").AddComponent<Clock>();
        Time.TimeScale = 0.5f;
        _host.Step(3);
        var time = Time.CurrentTime;
        var unscaled = Time.UnscaledTime;
        var realtime = Time.RealtimeSinceStartup;
        var updates = clock.Updates.Count;

        _host.Loop.Pause();
        _host.FrameDelta = 0.25f; // long frames while paused, each within the stall cap
        _host.Step(8);
        Assert.Equal(updates, clock.Updates.Count);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.UnscaledDeltaTime);
        // Compared exactly, since a paused frame must add nothing at all, not merely very little.
        Assert.Equal(time, Time.CurrentTime);
        Assert.Equal(unscaled, Time.UnscaledTime);
        // Real time goes on through the pause: 8 frames of 0.25 s make 2 s.
        Assert.Equal(realtime + 2f, Time.RealtimeSinceStartup, 3);

        _host.Loop.Resume();
        _host.FrameDelta = Frame;
        _host.Step();
        // The first frame back brings 0.05 s unscaled and 0.025 s at half speed. None of the 2 s
        // spent paused may be in it.
        Assert.Equal((Frame * 0.5f, Frame), clock.Updates[^1]);
        Assert.Equal(unscaled + Frame, Time.UnscaledTime, 5);
        Assert.Equal(time + Frame * 0.5f, Time.CurrentTime, 5);
    }

    [Theory]
    [InlineData(0.5f, null)]     // pausing leaves the game's slow motion alone
    [InlineData(0.5f, 2f)]       // a game that changes the scale while paused keeps its change
    [InlineData(0f, 1f)]
    public void Pausing_never_touches_the_time_scale(float before, float? setWhilePaused)
    {
        Time.TimeScale = before;
        _host.Step();
        _host.Loop.Pause();
        _host.Step(2);
        Assert.Equal(before, Time.TimeScale);
        if (setWhilePaused is { } scale)
            Time.TimeScale = scale;
        _host.Step(2);
        _host.Loop.Resume();
        _host.Step();
        Assert.Equal(setWhilePaused ?? before, Time.TimeScale);
    }

    [Fact]
    public void The_audio_back_end_holds_its_voices_while_paused_and_a_sound_ends_on_time_after()
    {
        var backend = new NullAudioBackend();
        var mixer = AudioSystem.Current;
        // Installed by the test so that it can read Paused from the very object the mixer drives.
        mixer.Backend = backend;
        mixer.AddGroup(new SoundGroup { Name = "Beep", Variations = { new SoundVariation { Clip = AudioClip.Silence("beep", 1f, sampleRate: 8000) } } });
        var finished = false;
        mixer.Play("Beep", onFinished: () => finished = true);
        _host.StepSeconds(0.5f);
        Assert.False(backend.Paused);

        _host.Loop.Pause();
        // One frame runs after each switch before the back end is asked, so it may learn of the
        // change during the step.
        _host.Step();
        Assert.True(backend.Paused);
        _host.StepSeconds(3f);
        Assert.False(finished);

        _host.Loop.Resume();
        _host.Step();
        Assert.False(backend.Paused);
        // The one-second clip has now played 0.5 + 0.05 + 0.4 = 0.95 s, and the next call takes it
        // to 1.15 s. The 3 s spent paused don't count.
        _host.StepSeconds(0.4f);
        Assert.False(finished);
        _host.StepSeconds(0.2f);
        Assert.True(finished);
    }
}
