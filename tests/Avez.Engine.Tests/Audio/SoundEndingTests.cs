/*
 * Follows a play from its start to its end through the handle that Play returns, the finished
 * callback and the back end's record. Looping plays are ended by the different stop calls, counted
 * ones run out by themselves, and plays that cannot start return a handle to nothing. Voices are
 * pooled, so a further group of checks keeps an old handle while its voice carries another play.
 * Callbacks are counted rather than flagged, so that a second run would show.
 */
using Avez.Engine.Audio;

namespace Avez.Engine.Tests.Audio;

/// <summary>How a play ends: stopped on request, or after the number of times it was asked for; its callback runs once either way.</summary>
public sealed class SoundEndingTests : AudioFixture
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A row holds a label for the failure message, a delay in seconds and the stop to try. The
    /// stop receives the mixer, the play and its transform, and ignores what it doesn't need.
    /// </summary>
    public static TheoryData<string, float, Action<AudioSystem, PlayingSound, Transform>> Stops => new()
    {
        { "the play itself", 0f, (_, sound, _) => sound.Stop() },
        { "its group", 0f, (mixer, _, _) => mixer.StopGroup("Hum") },
        { "its bus", 0f, (mixer, _, _) => mixer.StopBus("Drones") },
        { "its group on its transform", 0f, (mixer, _, drone) => mixer.StopGroupOnTransform("Hum", drone) },
        { "every sound", 0f, (mixer, _, _) => mixer.StopAllSounds() },
        { "the play, still waiting for its delay", 5f, (_, sound, _) => sound.Stop() },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_looping_sound_stopped_through_reports_finished_once(string through, float delay, Action<AudioSystem, PlayingSound, Transform> stop)
    {
        Group("Hum", loop: true, bus: "Drones");
        var drone = new GameObject("Drone").Transform;
        var finished = 0;
        var hum = Mixer.PlayFollowingTransform("Hum", drone, delay: delay, onFinished: () => finished++);
        // Ninety frames are 1.5 s: three rounds of the looping clip, yet well short of the 5 s
        // delay in the last row. IsPlaying is expected to be true there too, so it also covers a
        // play still waiting to start.
        Host.Step(90);
        Assert.True(hum.IsPlaying, through);
        Assert.Equal(0, finished);

        stop(Mixer, hum, drone);
        // Checked without a step, because a stop must run the callback before it returns.
        Assert.Equal(1, finished);
        Assert.True(hum.HasEnded);
        Assert.Empty(Mixer.Voices);
        // The delayed row never reached the back end, so its list is empty and this check passes
        // with nothing to look at.
        Assert.All(Backend.Plays, p => Assert.True(p.WasStopped && !p.IsPlaying));

        // Stopping again finds the play already ended and must not call back a second time.
        stop(Mixer, hum, drone);
        Host.Step(60);
        Assert.Equal(1, finished);
        Assert.Equal(delay > 0f ? 0 : 1, Backend.Plays.Count);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)] // a looping group asked for a count plays its clip that often, then ends
    public void A_play_asked_for_n_times_plays_back_to_back_then_finishes_once(int times, bool loop)
    {
        Group("Beep", seconds: 0.5f, spatial: false, loop: loop);
        var finished = 0;
        var startedAtTheEnd = 0;
        // Declared before the call because the callback captures the variable that Play's result
        // is assigned to.
        var sound = default(PlayingSound);
        // Read in the callback: once it has run, the voice is the pool's and the handle reads as ended.
        sound = Mixer.Play("Beep", pitch: 1f, times: times, onFinished: () =>
        {
            finished++;
            startedAtTheEnd = sound.TimesStarted;
        });

        // One round lasts 30 frames, so 60 per round leaves ample room; three rounds need about 90
        // of the 190 allowed.
        Host.StepUntil(() => finished > 0, maxFrames: 60 * times + 10, "the counted play to finish");
        Host.Step(60);

        Assert.Equal(1, finished);
        Assert.Equal(times, startedAtTheEnd);
        Assert.True(sound.HasEnded);
        var plays = Backend.PlaysOf("Beep").ToArray();
        Assert.Equal(times, plays.Length);
        // The back end is given single rounds with Loop off, even for a looping group, since a
        // looping voice would not run out and let the mixer count it.
        Assert.All(plays, p => Assert.False(p.Started.Loop || p.WasStopped));
        // A round may not begin before the last has run its 0.5 s, and must begin within a frame
        // and a half after it, as the mixer acts once per frame.
        for (var i = 1; i < plays.Length; i++)
            Assert.InRange(plays[i].StartTime - plays[i - 1].StartTime, 0.5f - 1e-4f, 0.5f + 1.5f * Frame);
    }

    [Fact]
    public void Each_time_round_draws_its_own_variation_and_pitch_unless_the_caller_chose_them()
    {
        var group = Group("Step", seconds: 0.05f, variations: new[] { "StepA", "StepB", "StepC" });
        group.PitchMin = 0.8f;
        group.PitchMax = 1.2f;
        Mixer.Play("Step", times: 12);
        // At the lowest pitch, 0.8, a round lasts 0.05 / 0.8 = 0.0625 s, or four frames, so twelve
        // rounds need about 48 of these 60.
        Host.Step(60);
        var free = Backend.Plays.ToArray();
        // The first batch has been copied to an array above, so clearing the record lets the
        // second be counted by itself.
        Backend.Clear();
        Mixer.Play("Step", times: 6, variation: "StepB", pitch: 1.1f);
        Host.Step(60);

        Assert.Equal(12, free.Length);
        Assert.True(free.Select(p => p.ClipName).Distinct().Count() > 1);
        Assert.True(free.Select(p => p.Started.Pitch).Distinct().Count() > 1);
        Assert.Equal(6, Backend.Plays.Count);
        Assert.All(Backend.Plays, p => Assert.Equal(("StepB", 1.1f), (p.ClipName, p.Started.Pitch)));
    }

    [Fact]
    public void A_counted_play_stopped_midway_plays_no_more_and_finishes_once()
    {
        Group("Beep", seconds: 0.5f, spatial: false);
        var finished = 0;
        var sound = Mixer.Play("Beep", times: 4, onFinished: () => finished++);
        Host.StepUntil(() => sound.TimesStarted == 2, maxFrames: 120, "the second time round");
        sound.Stop();
        // Three seconds would be more than enough for the two rounds left, had the stop not
        // cancelled them.
        Host.Step(180);

        Assert.Equal(1, finished);
        Assert.Equal(2, Backend.PlaysOf("Beep").Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Asked_for_no_times_nothing_plays_and_the_callback_runs_on_the_next_frame(int times)
    {
        Group("Beep");
        var finished = 0;
        // Zero and negative counts are handled like an unplayable sound: no handle, and a callback
        // that waits for the next frame instead of running inside Play.
        Assert.True(Mixer.Play("Beep", times: times, onFinished: () => finished++).IsNone);
        Assert.Equal(0, finished);
        Host.Step();
        Assert.Equal(1, finished);
        Assert.Empty(Backend.Plays);
    }

    public static TheoryData<string, Action<PlayingSound>> StaleUses => new()
    {
        { "stopping it", old => old.Stop() },
        { "stopping it through the mixer", old => AudioSystem.Current.Stop(old) },
        { "setting its volume", old => old.Volume = 0f },
    };

    [Theory]
    [MemberData(nameof(StaleUses))]
    public void A_handle_kept_past_its_play_reads_as_ended_and_cannot_touch_the_play_that_reuses_its_voice(string use, Action<PlayingSound> act)
    {
        Group("Beep", seconds: 0.1f, spatial: false);
        Group("Hum", loop: true, spatial: false);
        var first = Mixer.Play("Beep", pitch: 1f);
        // The clip lasts six frames, so after ten its voice is back in the pool and ready for the
        // next play.
        Host.Step(10);
        Assert.True(first.HasEnded);

        // The ended play's voice carries the next play: the old handle must not reach it.
        var hum = Mixer.Play("Hum", volume: 0.5f, onFinished: () => throw new InvalidOperationException("the hum was stopped"));
        act(first);
        Host.Step(5);

        Assert.True(hum.IsPlaying, use);
        // Shows that setting the old handle's volume to 0 did not reach the new play.
        Assert.Equal(0.5f, hum.Volume);
        Assert.NotEqual(first, hum);
        Assert.True(first.HasEnded && !first.IsPlaying && !first.IsWaiting);
        Assert.Null(first.Group);
        Assert.Equal(hum, Assert.Single(Mixer.Voices));
        Assert.False(Backend.PlaysOf("Hum").Single().WasStopped);
    }

    [Fact]
    public void A_play_that_could_not_start_is_a_handle_to_nothing_that_reads_as_ended()
    {
        var none = Mixer.Play("NoSuchGroup");
        Assert.True(none.IsNone);
        // The default handle is the handle to nothing, so callers can hold one before they have
        // played anything.
        Assert.Equal(default, none);
        Assert.True(none.HasEnded);
        none.Stop(); // harmless
        Assert.Empty(Mixer.Voices);

        Group("Beep", seconds: 0.1f);
        var played = Mixer.Play("Beep");
        Host.Step(10);
        Assert.False(played.IsNone); // ended, but it did play
    }
}
