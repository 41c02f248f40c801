using Avez.Engine.Audio;

namespace Avez.Desktop.Replay;

/// <summary>
/// Plays through a real sound device but decides when a sound has ended by the frames' time steps alone, as the
/// silent back end of a headless run does: a device ends a voice on its own thread, a few milliseconds either way,
/// and the game reacts to sounds ending (finished callbacks, the next song), so a recorded run would otherwise
/// drift from its replay. The mixer sees the silent back end's handles; the device's voices follow them, and one
/// still sounding when the silent one has ended is stopped.
/// </summary>
internal sealed class ClockTimedAudioBackend(IAudioBackend device) : IAudioBackend
{
    private readonly NullAudioBackend _clock = new(keepRecord: false);
    private readonly Dictionary<int, int> _sounds = new();
    private readonly Dictionary<int, int> _voices = new();
    private readonly Dictionary<int, int> _music = new();
    private readonly List<int> _ended = new();

    public int LoadSound(AudioClip clip)
    {
        var handle = _clock.LoadSound(clip);
        _sounds[handle] = device.LoadSound(clip);
        return handle;
    }

    public void UnloadSound(int sound)
    {
        _clock.UnloadSound(sound);
        if (_sounds.Remove(sound, out var real))
            device.UnloadSound(real);
    }

    public int Play(int sound, in AudioVoiceSettings settings)
    {
        var handle = _clock.Play(sound, settings);
        if (handle != 0 && _sounds.TryGetValue(sound, out var real))
            _voices[handle] = device.Play(real, settings);
        return handle;
    }

    public void SetVoice(int voice, in AudioVoiceSettings settings)
    {
        _clock.SetVoice(voice, settings);
        if (_voices.TryGetValue(voice, out var real))
            device.SetVoice(real, settings);
    }

    public void Stop(int voice)
    {
        _clock.Stop(voice);
        if (_voices.Remove(voice, out var real))
            device.Stop(real);
    }

    public bool IsPlaying(int voice) => _clock.IsPlaying(voice);

    public int OpenMusic(AudioClip clip, bool loop)
    {
        var handle = _clock.OpenMusic(clip, loop);
        _music[handle] = device.OpenMusic(clip, loop);
        return handle;
    }

    public void CloseMusic(int music)
    {
        _clock.CloseMusic(music);
        if (_music.Remove(music, out var real))
            device.CloseMusic(real);
    }

    public void PlayMusic(int music, in AudioVoiceSettings settings)
    {
        _clock.PlayMusic(music, settings);
        if (_music.TryGetValue(music, out var real))
            device.PlayMusic(real, settings);
    }

    public void SetMusic(int music, in AudioVoiceSettings settings)
    {
        _clock.SetMusic(music, settings);
        if (_music.TryGetValue(music, out var real))
            device.SetMusic(real, settings);
    }

    public void StopMusic(int music)
    {
        _clock.StopMusic(music);
        if (_music.TryGetValue(music, out var real))
            device.StopMusic(real);
    }

    public bool IsMusicPlaying(int music) => _clock.IsMusicPlaying(music);

    public void PauseAll()
    {
        _clock.PauseAll();
        device.PauseAll();
    }

    public void ResumeAll()
    {
        _clock.ResumeAll();
        device.ResumeAll();
    }

    public void Update(float realDeltaSeconds)
    {
        _clock.Update(realDeltaSeconds);
        device.Update(realDeltaSeconds);
        _ended.Clear();
        foreach (var (voice, real) in _voices)
        {
            if (!_clock.IsPlaying(voice))
            {
                _ended.Add(voice);
                device.Stop(real);
            }
        }
        foreach (var voice in _ended)
            _voices.Remove(voice);
        foreach (var (music, real) in _music)
        {
            if (!_clock.IsMusicPlaying(music) && device.IsMusicPlaying(real))
                device.StopMusic(real);
        }
    }

    /// <summary>The device stays open: it belongs to whoever opened it.</summary>
    public void Dispose() => _clock.Dispose();
}
