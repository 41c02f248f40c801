/*
 * Checks that ClockTimedAudioBackend ends sounds and music by the time steps passed to Update,
 * whatever the device beneath it answers. A fake device claims that everything is over at once or
 * that nothing ever ends, and lists the calls it receives. Each test starts a clip through the
 * wrapper, steps time to just short of its length and then past it, and reads both the wrapper's
 * answer and the last call that reached the device.
 */
using Avez.Desktop.Replay;
using Avez.Engine.Audio;

namespace Avez.Desktop.Tests.Replay;

/// <summary>A recorded run's sounds end by the frames' time steps, as on the silent back end of its replay, whatever the device says.</summary>
public sealed class ClockTimedAudioBackendTests
{
    /// <summary>A device whose voices and streams end as soon as they start, or never, as a device's own thread may have it.</summary>
    private sealed class HastyDevice(bool endAtOnce) : IAudioBackend
    {
        /// <summary>
        /// One counter numbers sounds, voices and streams alike, so a mixed-up id shows in Calls.
        /// The first load gets 100, the first play after it 101.
        /// </summary>
        private int _next = 100;

        public List<string> Calls { get; } = new();

        public int LoadSound(AudioClip clip) => _next++;

        public void UnloadSound(int sound) => Calls.Add($"unload {sound}");

        public int Play(int sound, in AudioVoiceSettings settings)
        {
            Calls.Add($"play {sound}");
            return _next++;
        }

        public void SetVoice(int voice, in AudioVoiceSettings settings)
        {
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        /// <summary>
        /// Constant for the device's whole life, so a wrapper that passed it on would fail early
        /// with true and late with false.
        /// </summary>
        public bool IsPlaying(int voice) => !endAtOnce;

        public int OpenMusic(AudioClip clip, bool loop) => _next++;

        public void CloseMusic(int music)
        {
        }

        public void PlayMusic(int music, in AudioVoiceSettings settings) => Calls.Add($"music {music}");

        public void SetMusic(int music, in AudioVoiceSettings settings)
        {
        }

        public void StopMusic(int music) => Calls.Add($"stop music {music}");

        public bool IsMusicPlaying(int music) => !endAtOnce;

        public void PauseAll()
        {
        }

        public void ResumeAll()
        {
        }

        public void Update(float realDeltaSeconds)
        {
        }

        public void Dispose()
        {
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_voice_plays_for_its_clip_s_length_in_frame_time_and_the_device_s_voice_goes_with_it(bool deviceEndsAtOnce)
    {
        var device = new HastyDevice(deviceEndsAtOnce);
        using var backend = new ClockTimedAudioBackend(device);
        var sound = backend.LoadSound(AudioClip.Silence("beep", 0.5f));
        var voice = backend.Play(sound, new AudioVoiceSettings(1f));
        Assert.NotEqual(0, voice);
        Assert.Contains("play 100", device.Calls);
        // 29 frames make about 0.483 s, short of the 0.5 s clip, and the double step below makes
        // about 0.517 s. Stopping at exactly 30 would leave the answer to float rounding.
        for (var frame = 0; frame < 29; frame++)
            backend.Update(1f / 60f);
        Assert.True(backend.IsPlaying(voice), "ended before its half second of frames");
        backend.Update(2f / 60f);
        Assert.False(backend.IsPlaying(voice), "still playing after its half second");
        Assert.Equal("stop 101", device.Calls[^1]);
    }

    [Fact]
    public void Music_ends_by_frame_time_and_the_device_s_stream_is_stopped_with_it()
    {
        var device = new HastyDevice(endAtOnce: false);
        using var backend = new ClockTimedAudioBackend(device);
        var music = backend.OpenMusic(AudioClip.Silence("song", 1f), loop: false);
        backend.PlayMusic(music, new AudioVoiceSettings(1f));
        backend.Update(0.5f);
        Assert.True(backend.IsMusicPlaying(music));
        backend.Update(0.6f);
        Assert.False(backend.IsMusicPlaying(music));
        // The stream got id 100 from OpenMusic, and 0.5 + 0.6 s has passed the one-second clip.
        Assert.Equal("stop music 100", device.Calls[^1]);
    }
}
