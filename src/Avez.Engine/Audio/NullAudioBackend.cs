namespace Avez.Engine.Audio;

/// <summary>
/// An audio back end that makes no sound and keeps a record of everything played. Voices run for their clip's
/// length divided by their pitch in the real time given to <see cref="Update"/>, so finished callbacks fire as they
/// would with a device. Used in tests and when no sound device exists.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly bool _keepRecord;
    private readonly Stack<RecordedPlay> _spare = new();
    private readonly List<int> _finished = new();
    private readonly Dictionary<int, AudioClip> _sounds = new();
    private readonly Dictionary<int, AudioClip> _music = new();
    private readonly Dictionary<int, RecordedPlay> _voices = new();
    private readonly Dictionary<int, RecordedPlay> _streams = new();
    private readonly Dictionary<int, bool> _musicLoops = new();
    private readonly List<RecordedPlay> _plays = new();
    private int _nextHandle = 1;

    /// <param name="keepRecord">
    /// Whether to keep every play in <see cref="Plays"/>. Without the record (a game running without a sound device)
    /// nothing grows as sounds play, and the back end reuses the entries of voices that have ended, as no one can
    /// see them any more.
    /// </param>
    public NullAudioBackend(bool keepRecord = true) => _keepRecord = keepRecord;

    /// <summary>Every voice and music stream started, in order; empty when made without the record.</summary>
    public IReadOnlyList<RecordedPlay> Plays => _plays;

    /// <summary>Real seconds given to <see cref="Update"/> so far.</summary>
    public float Time { get; private set; }

    /// <summary>Between <see cref="PauseAll"/> and <see cref="ResumeAll"/>; voices do not advance meanwhile.</summary>
    public bool Paused { get; private set; }

    public int LoadedSoundCount => _sounds.Count;

    public int OpenMusicCount => _music.Count;

    /// <summary>Plays of a clip by name, in order.</summary>
    public IEnumerable<RecordedPlay> PlaysOf(string clipName) => _plays.Where(p => p.ClipName == clipName);

    public void Clear() => _plays.Clear();

    public int LoadSound(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var handle = _nextHandle++;
        _sounds[handle] = clip;
        return handle;
    }

    public void UnloadSound(int sound)
    {
        if (!_sounds.Remove(sound, out var clip))
            return;
        foreach (var voice in _voices.Values.Where(v => ReferenceEquals(v.Clip, clip)).ToArray())
            Stop(voice.Handle);
    }

    public int Play(int sound, in AudioVoiceSettings settings)
    {
        if (!_sounds.TryGetValue(sound, out var clip))
            return 0;
        var handle = _nextHandle++;
        var play = NewPlay(handle, clip, isMusic: false, settings);
        _voices[handle] = play;
        return handle;
    }

    public void SetVoice(int voice, in AudioVoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var play))
            play.Current = settings;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var play))
            End(play, stopped: true);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public int OpenMusic(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var handle = _nextHandle++;
        _music[handle] = clip;
        _musicLoops[handle] = loop;
        return handle;
    }

    public void CloseMusic(int music)
    {
        StopMusic(music);
        _music.Remove(music);
        _musicLoops.Remove(music);
    }

    public void PlayMusic(int music, in AudioVoiceSettings settings)
    {
        if (!_music.TryGetValue(music, out var clip))
            return;
        StopMusic(music);
        var play = NewPlay(music, clip, isMusic: true, settings with { Loop = _musicLoops[music] });
        _streams[music] = play;
    }

    public void SetMusic(int music, in AudioVoiceSettings settings)
    {
        if (_streams.TryGetValue(music, out var play))
            play.Current = settings with { Loop = play.Started.Loop };
    }

    public void StopMusic(int music)
    {
        if (_streams.Remove(music, out var play))
            End(play, stopped: true);
    }

    public bool IsMusicPlaying(int music) => _streams.ContainsKey(music);

    public void PauseAll() => Paused = true;

    public void ResumeAll() => Paused = false;

    public void Update(float realDeltaSeconds)
    {
        if (realDeltaSeconds <= 0f || Paused)
            return;
        Time += realDeltaSeconds;
        Advance(_voices, realDeltaSeconds);
        Advance(_streams, realDeltaSeconds);
    }

    private void Advance(Dictionary<int, RecordedPlay> running, float delta)
    {
        _finished.Clear();
        foreach (var (handle, play) in running)
        {
            play.PlayedSeconds += delta * MathF.Max(play.Current.Pitch, 0f);
            if (!play.Started.Loop && play.PlayedSeconds >= play.Clip.Length)
                _finished.Add(handle);
        }
        foreach (var handle in _finished)
        {
            if (running.Remove(handle, out var play))
                End(play, stopped: false);
        }
        _finished.Clear();
    }

    private RecordedPlay NewPlay(int handle, AudioClip clip, bool isMusic, in AudioVoiceSettings settings)
    {
        if (!_keepRecord && _spare.TryPop(out var spare))
        {
            spare.Reset(handle, clip, isMusic, settings, Time);
            return spare;
        }
        var play = new RecordedPlay(handle, clip, isMusic, settings, Time);
        if (_keepRecord)
            _plays.Add(play);
        return play;
    }

    private void End(RecordedPlay play, bool stopped)
    {
        play.IsPlaying = false;
        play.WasStopped = stopped;
        if (!_keepRecord)
            _spare.Push(play);
    }

    public void Dispose()
    {
        foreach (var handle in _voices.Keys.ToArray())
            Stop(handle);
        foreach (var handle in _streams.Keys.ToArray())
            StopMusic(handle);
        _sounds.Clear();
        _music.Clear();
        _musicLoops.Clear();
    }
}
