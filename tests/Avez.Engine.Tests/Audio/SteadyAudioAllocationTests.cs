/*
 * Measures allocations of the mixer and the silent back end in a steady state. A test first runs
 * the same work unmeasured, so that pools fill and one-time warnings are logged, then passes it to
 * SteadyAllocations.Least and expects 0. State such as handles, delegates and objects is made
 * outside the measured part, or it would be counted as well. Further checks make sure the work
 * really happened, since doing nothing also allocates nothing.
 */
using Avez.Engine.Audio;

namespace Avez.Engine.Tests.Audio;

/// <summary>What the mixer and the silent back end allocate once warm: sounds ending, groups stopped, voices run without a device.</summary>
public sealed class SteadyAudioAllocationTests : AudioFixture
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Playing_ending_and_calling_back_allocate_nothing_once_warm()
    {
        // Replaces the fixture's recording back end, whose record grows with each play and would
        // show up as allocation.
        Mixer.Backend = new NullAudioBackend(keepRecord: false);
        Group("Crack", seconds: 0.02f, spatial: true);
        Group("Thunder", seconds: 0.05f, spatial: false);
        Group("Rumble", spatial: false, loop: true);
        var strike = new GameObject("StrikePoint").Transform;
        var finished = 0;
        // The delegate is created once and reused; a capturing lambda written inside the measured
        // code could allocate on a call.
        Action onFinished = () => finished++;
        // A callback that stops another sound makes an ending run inside an ending.
        Action stopRumble = () =>
        {
            finished++;
            Mixer.StopGroup("Rumble");
        };

        void PlayBoth()
        {
            // Rumble loops, so it ends only when Crack finishes and its callback stops the group.
            // Crack's 0.02 s is over within two frames at pitch 1.
            Mixer.Play("Rumble", onFinished: onFinished);
            Mixer.PlayFollowingTransform("Crack", strike, pitch: 1f, onFinished: stopRumble);
            Mixer.Play("Thunder", pitch: 1f, onFinished: onFinished);
        }

        for (var i = 0; i < 20; i++)
        {
            PlayBoth();
            Host.Step(10);
        }

        // The plays, a delayed one among them, and the frames in which they end: the voices are the pool's by now.
        var before = finished;
        var allocated = SteadyAllocations.Least(() =>
        {
            PlayBoth();
            Mixer.PlayAtPoint("Crack", System.Numerics.Vector3.One, delay: 0.05f, onFinished: onFinished);
            // Ten frames are about 0.167 s, enough for the delayed Crack, which waits three frames
            // and then plays briefly, so no voice is carried into another run.
            Host.Step(10);
        });

        Assert.Equal(0, allocated);
        // One run gives four callbacks: Rumble, Thunder and two Cracks. The measured action may
        // run more than once, so the count is checked as a multiple of four.
        Assert.True(finished - before >= 4 && (finished - before) % 4 == 0, $"{finished - before} callbacks");
        Assert.Empty(Mixer.Voices);
    }

    [Fact]
    public void Playing_what_cannot_play_warns_once_and_then_allocates_nothing()
    {
        Mixer.Backend = new NullAudioBackend(keepRecord: false);
        Mixer.AddGroup(new SoundGroup { Name = "Hollow" }); // no variation, so nothing to play
        var strike = new GameObject("StrikePoint").Transform;
        void PlayBoth()
        {
            for (var i = 0; i < 50; i++)
            {
                Mixer.PlayFollowingTransform("Thunderclap", strike);
                Mixer.Play("Hollow");
            }
        }
        // The first pass logs one warning for the unknown group and one for the empty group,
        // outside the measurement. The 50 repeats also show that later requests stay quiet.
        PlayBoth();

        Assert.Equal(0, SteadyAllocations.Least(PlayBoth));
        Assert.Equal(2, Host.LogSink.Problems.Count(w => w.Message.Contains("Thunderclap") || w.Message.Contains("Hollow")));
    }

    [Fact]
    public void Stopping_groups_buses_and_everything_allocates_nothing()
    {
        Group("Hum", loop: true, bus: "Drones");
        var drone = new GameObject("Drone").Transform;
        var stranger = new GameObject("Stranger").Transform;
        var hum = Mixer.PlayFollowingTransform("Hum", drone);
        Host.Step(5);

        // None of these calls matches the hum: wrong transform, unknown group, unused bus. What is
        // measured is the search alone.
        var allocated = SteadyAllocations.Least(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Mixer.StopGroupOnTransform("Hum", stranger);
                Mixer.StopGroup("Rain");
                Mixer.StopBus("Music");
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(hum.IsPlaying); // nothing asked for matched it
        Mixer.StopGroupOnTransform("Hum", drone);
        Assert.True(hum.HasEnded);
        // The hum has ended by now, so this measures stopping everything when nothing is playing.
        Assert.Equal(0, SteadyAllocations.Least(() => Mixer.StopAllSounds()));
    }

    [Fact]
    public void The_silent_back_end_without_a_record_runs_voices_to_their_end_allocating_nothing_once_warm()
    {
        var backend = new NullAudioBackend(keepRecord: false);
        var sound = backend.LoadSound(Clip("Crack", seconds: 0.05f));
        var settings = new AudioVoiceSettings(1f);
        var handles = new int[4];

        void PlayAndRunOut()
        {
            // Four voices cover the ways through: one is changed while playing, one is stopped
            // early and the rest run out. Six frames are 0.1 s, twice the clip's length, so a pass
            // leaves no voice behind.
            for (var i = 0; i < handles.Length; i++)
                handles[i] = backend.Play(sound, settings);
            backend.SetVoice(handles[0], settings with { Volume = 0.5f });
            backend.Stop(handles[1]);
            for (var frame = 0; frame < 6; frame++)
                backend.Update(Frame);
        }

        for (var i = 0; i < 10; i++)
            PlayAndRunOut();
        var allocated = SteadyAllocations.Least(PlayAndRunOut);

        Assert.Equal(0, allocated);
        Assert.All(handles, h => Assert.False(backend.IsPlaying(h)));
        // Without a record the list stays empty, so tests have to ask the back end about a handle
        // instead.
        Assert.Empty(backend.Plays);
    }

    [Fact]
    public void The_silent_back_end_without_a_record_times_reused_voices_afresh()
    {
        var backend = new NullAudioBackend(keepRecord: false);
        var sound = backend.LoadSound(Clip("Crack", seconds: 0.1f));
        var first = backend.Play(sound, new AudioVoiceSettings(1f));
        // The clip lasts six frames at 1/60 s; the seventh makes sure it has ended despite
        // rounding.
        for (var frame = 0; frame < 7; frame++)
            backend.Update(Frame);
        Assert.False(backend.IsPlaying(first));

        // The ended voice's entry is taken again: the new play must last its whole clip, and stopping the old handle does nothing to it.
        var second = backend.Play(sound, new AudioVoiceSettings(1f));
        backend.Stop(first);
        // Five frames are 0.083 s of the 0.1 s clip, so the second play is still on. Time left
        // over from the first play would end it early. Two more frames bring it to 0.117 s, past
        // its end.
        for (var frame = 0; frame < 5; frame++)
            backend.Update(Frame);
        Assert.True(backend.IsPlaying(second));
        for (var frame = 0; frame < 2; frame++)
            backend.Update(Frame);
        Assert.False(backend.IsPlaying(second));
    }
}
