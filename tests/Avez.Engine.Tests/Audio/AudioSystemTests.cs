/*
 * Checks the mixer from the outside: a test registers a group, plays it, steps the host and then
 * reads the handle, the callbacks or the plays recorded by the back end. Started holds what a play
 * began with and Current what it has now, so comparing them shows what changed while it sounded.
 * Timings are counted in frames of 1/60 s, with a frame or so of margin around the moment a sound
 * should end or begin.
 */
using System.Numerics;
using Avez.Engine.Audio;

namespace Avez.Engine.Tests.Audio;

public sealed class AudioSystemTests : AudioFixture
{
    [Fact]
    public void The_back_end_records_3D_plays_at_a_point_at_a_transform_and_following_one()
    {
        Group("Boom");
        var drone = new GameObject("Drone").Transform;
        // Three across and four ahead puts the drone at distance 5 from the listener at the
        // origin, which gives the 1/5 volume checked below.
        drone.Position = new Vector3(3, 0, 4);

        Mixer.PlayAtPoint("Boom", new Vector3(0, 2, 0));
        Mixer.PlayAtTransform("Boom", drone);
        Mixer.PlayFollowingTransform("Boom", drone);
        // The drone moves only after the plays have begun, so the fixed play and the following one
        // end up in different places. The step lets the mixer pass the new position to the back
        // end.
        drone.Position = new Vector3(-5, 0, 0);
        Host.Step();

        var plays = Backend.PlaysOf("Boom").ToArray();
        Assert.Equal(3, plays.Length);
        AssertNear(new Vector3(0, 2, 0), plays[0].Started.Position);
        AssertNear(new Vector3(3, 0, 4), plays[1].Started.Position);
        AssertNear(new Vector3(3, 0, 4), plays[1].Current.Position); // stays where it was played
        AssertNear(new Vector3(-5, 0, 0), plays[2].Current.Position); // moved with the drone
        Assert.Equal(1f / 5f, plays[1].Current.Volume, 4); // logarithmic: 1 / distance 5
    }

    [Fact]
    public void A_2D_group_plays_flat_at_full_volume_wherever_it_is_asked_for()
    {
        Group("Click", spatial: false);
        // At 40 units a spatial sound would fade to 1/40 and pan right; here the requested 0.5
        // must arrive untouched, with no position.
        Mixer.PlayAtPoint("Click", new Vector3(40, 0, 0), volume: 0.5f);
        var play = Assert.Single(Backend.Plays);
        Assert.Null(play.Started.Position);
        Assert.Equal(0f, play.Started.Pan);
        Assert.Equal(0.5f, play.Started.Volume, 5);
    }

    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 50f, 0f)]
    [InlineData(AudioRolloff.Linear, 1f, 1f)]
    [InlineData(AudioRolloff.Linear, 25.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 80f, 0f)]
    public void Distance_falloff(AudioRolloff rolloff, float distance, float gain)
    {
        // Logarithmic gain is MinDistance / distance: 1/4 at 4, held at 1 inside MinDistance, and
        // cut to 0 at MaxDistance although 1/50 would remain. Linear gain is (50 - d) / 49, so
        // 25.5 gives 24.5 / 49 = 0.5, and anything past 50 stays at 0.
        var group = new SoundGroup { MinDistance = 1f, MaxDistance = 50f, Rolloff = rolloff };
        Assert.Equal(gain, AudioSystem.Attenuation(group, distance), 4);
    }

    [Theory]
    [InlineData(0f, 1f)]    // listener faces +z: a sound at +x is on the right
    [InlineData(180f, -1f)] // turned round, it is on the left
    [InlineData(90f, 0f)]   // facing it, dead centre
    public void Pan_follows_where_the_listener_faces(float listenerYaw, float pan)
    {
        Group("Hum");
        // The listener has to turn before the play, because the test reads the pan the sound
        // started with.
        Listener.Transform.Rotation = Rotations.Euler(0, listenerYaw, 0);
        Mixer.PlayAtPoint("Hum", new Vector3(2, 0, 0));
        Assert.Equal(pan, Backend.Plays[0].Started.Pan, 3);
    }

    [Fact]
    public void The_finished_callback_runs_once_when_the_sound_has_run_its_length_at_its_pitch()
    {
        Group("Swing", seconds: 0.5f);
        var finished = 0;
        var sound = Mixer.Play("Swing", pitch: 2f, onFinished: () => finished++);
        Assert.False(sound.IsNone);
        // Half a second at pitch 2 lasts 0.25 s, or 15 frames. Fourteen frames stop just short of
        // the end and two more pass it.
        Host.Step(14); // 0.233 s of the 0.25 s it lasts at double pitch
        Assert.Equal(0, finished);
        Assert.True(sound.IsPlaying);
        Host.Step(2);
        Assert.Equal(1, finished);
        Assert.True(sound.HasEnded);
        // Half a second more shows that the ended voice does not report again.
        Host.Step(30);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_stopped_or_unplayable_sound_still_calls_back_so_waiting_callers_go_on()
    {
        Group("Loop", loop: true);
        var calls = new List<string>();
        var loop = Mixer.Play("Loop", onFinished: () => calls.Add("loop"));
        // Two seconds is four lengths of the clip, so a loop that wrongly ended after one round
        // would have called back by now.
        Host.Step(120);
        Assert.Empty(calls);
        // Stopping runs the callback inside the Stop call, so no step is needed before the check.
        // A play that never started behaves differently, as the next part shows.
        loop.Stop();
        Assert.Equal(new[] { "loop" }, calls);
        Assert.True(Backend.Plays[0].WasStopped);

        Assert.True(Mixer.Play("NoSuchGroup", onFinished: () => calls.Add("missing")).IsNone);
        Assert.Single(calls); // not from inside the call, but on the next frame
        Host.Step();
        Assert.Equal(new[] { "loop", "missing" }, calls);
    }

    [Fact]
    public void An_unknown_group_warns_once_per_name()
    {
        Mixer.Play("Nope");
        Mixer.Play("Nope");
        Mixer.PlayAtPoint("Nope", Vector3.One);
        Mixer.Play("Other");
        // Three requests for "Nope", through two different play methods, share one warning, and
        // "Other" adds the second.
        Assert.Equal(2, Host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Contains(Host.LogSink.Entries, e => e.Message.Contains("\"Nope\""));
    }

    [Fact]
    public void Stopping_a_group_on_a_transform_leaves_other_groups_and_transforms_playing()
    {
        Group("Hum", loop: true);
        Group("Beep", loop: true);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var humA = Mixer.PlayFollowingTransform("Hum", a);
        var humB = Mixer.PlayFollowingTransform("Hum", b);
        var beepA = Mixer.PlayAtTransform("Beep", a);

        // Both the group and the transform must match: humB fails on the transform and beepA on
        // the group, so two voices remain.
        Mixer.StopGroupOnTransform("Hum", a);

        Assert.True(humA.HasEnded);
        Assert.True(humB.IsPlaying);
        Assert.True(beepA.IsPlaying);
        Assert.Equal(2, Mixer.Voices.Count);
    }

    [Fact]
    public void A_bus_stops_everything_on_it_and_its_pitch_reaches_playing_voices()
    {
        Group("Hint0", bus: "DuelHint", loop: true);
        Group("Hint1", bus: "DuelHint", loop: true);
        Group("Train", bus: "TrainLoop", loop: true);
        Mixer.Play("Hint0");
        Mixer.Play("Hint1");
        var train = Mixer.Play("Train", pitch: 1f);

        // The two hint groups share a bus, so one call ends both and leaves only the train's
        // voice.
        Mixer.StopBus("DuelHint");
        Assert.Equal(train, Assert.Single(Mixer.Voices));

        Mixer.SetBusPitch("TrainLoop", 0.5f);
        // The new bus pitch reaches a voice already playing on the next step: its own 1 times the
        // bus's 0.5 gives 0.5.
        Host.Step();
        Assert.Equal(0.5f, Backend.PlaysOf("Train").Single().Current.Pitch, 4);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_play_of_the_group_is_cut_off()
    {
        Group("Shot", maxVoices: 2);
        var first = Mixer.Play("Shot");
        var second = Mixer.Play("Shot");
        // The limit is enforced inside Play: the third play cuts the first off at once, without a
        // frame in between.
        var third = Mixer.Play("Shot");
        Assert.True(first.HasEnded);
        Assert.True(second.IsPlaying && third.IsPlaying);
        Assert.True(Backend.Plays[0].WasStopped);
    }

    [Fact]
    public void Variations_are_picked_at_random_or_by_name_and_pitch_stays_in_its_range()
    {
        var group = Group("Step", variations: new[] { "StepA", "StepB", "StepC" });
        group.PitchMin = 0.8f;
        group.PitchMax = 1.2f;
        // Six of the 60 plays, at 0, 10, 20 and so on, ask for StepB by name; the other 54 draw at
        // random, enough for the three names to turn up under the fixed seed. The group's limit of
        // 8 cuts older voices off, but their records stay in Plays.
        for (var i = 0; i < 60; i++)
            Mixer.Play("Step", variation: i % 10 == 0 ? "StepB" : null);

        var names = Backend.Plays.Select(p => p.ClipName).ToHashSet();
        Assert.Equal(new HashSet<string> { "StepA", "StepB", "StepC" }, names);
        Assert.All(Backend.Plays, p => Assert.InRange(p.Started.Pitch, 0.8f, 1.2f));
        Assert.All(Backend.Plays.Where((_, i) => i % 10 == 0), p => Assert.Equal("StepB", p.ClipName));
        // A variation name the group lacks plays nothing; it does not fall back to a random one.
        Assert.True(Mixer.Play("Step", variation: "StepZ").IsNone);
    }

    [Fact]
    public void A_delayed_sound_waits_its_delay_in_real_time_even_in_slow_motion()
    {
        Group("Late");
        // The 0.5 s delay is 30 unscaled frames, so the sound is still waiting after 29 and has
        // started after 31. Counted in scaled time, those 31 frames would be only about 0.05 s.
        Time.TimeScale = 0.1f;
        var sound = Mixer.Play("Late", delay: 0.5f);
        Host.Step(29);
        Assert.Empty(Backend.Plays);
        Assert.True(sound.IsWaiting);
        Host.Step(2);
        Assert.Single(Backend.Plays);
    }

    [Fact]
    public void When_the_followed_object_is_destroyed_a_one_shot_plays_out_where_it_was_and_a_loop_stops()
    {
        Group("Blast", seconds: 1f);
        Group("Hum", loop: true);
        var drone = new GameObject("Drone");
        drone.Transform.Position = new Vector3(0, 0, 6);
        var blast = Mixer.PlayFollowingTransform("Blast", drone.Transform);
        var hum = Mixer.PlayFollowingTransform("Hum", drone.Transform);
        // One frame passes with the drone alive before it is destroyed. The two frames after that
        // use little of the one-second blast, so it must still be playing, at the drone's last
        // position.
        Host.Step();
        EngineObject.Destroy(drone);
        Host.Step(2);

        Assert.True(blast.IsPlaying);
        AssertNear(new Vector3(0, 0, 6), Backend.PlaysOf("Blast").Single().Current.Position);
        Assert.True(hum.HasEnded);
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void Master_and_sound_volumes_scale_plays_and_bad_numbers_are_treated_as_silence()
    {
        Group("Ping", spatial: false);
        // The two volumes multiply, 0.5 * 0.5 = 0.25. A NaN volume still makes a recorded play,
        // but at volume 0, so NaN does not reach the back end.
        Mixer.MasterVolume = 0.5f;
        Mixer.SoundVolume = 0.5f;
        Mixer.Play("Ping");
        Mixer.Play("Ping", volume: float.NaN);
        Assert.Equal(0.25f, Backend.Plays[0].Started.Volume, 5);
        Assert.Equal(0f, Backend.Plays[1].Started.Volume);
    }

    [Fact]
    public void A_finished_callback_that_throws_is_logged_and_the_mixer_goes_on()
    {
        Group("Tick", seconds: 0.05f, spatial: false);
        var after = false;
        // The throwing play comes first, so the second callback runs only if the mixer catches the
        // exception. At pitch 1 the clips last three frames, well within the ten stepped.
        Mixer.Play("Tick", onFinished: () => throw new InvalidOperationException("listener broke"));
        Mixer.Play("Tick", onFinished: () => after = true);
        Host.Step(10);
        Assert.True(after);
        Assert.Contains(Host.LogSink.Errors, e => e.Message.Contains("listener broke"));
    }
}
