using Avez.Engine.Content;

namespace Avez.Engine.Audio;

/// <summary>
/// Plays the songs of a <see cref="Playlist"/> one after another and owns a volume that can fade over time. The
/// game finds a controller by its name ("PlayerHeartBeat") through <see cref="Find"/>. Fades run on real time; a
/// fade of zero seconds or less sets the volume at once. Disabling the controller stops its music.
/// </summary>
[ContentType]
public sealed class PlaylistController : Behaviour
{
    /// <summary>The name the game looks the controller up by; the object's name when empty.</summary>
    public string ControllerName = "";

    /// <summary>The playlist started when the controller starts, if <see cref="PlayOnStart"/>.</summary>
    public string InitialPlaylist = "";

    public bool PlayOnStart = true;

    /// <summary>The volume the controller starts at, in [0, 1].</summary>
    public float StartVolume = 1f;

    private Playlist? _playlist;
    private int _songIndex = -1;
    private int _stream;
    private bool _playing;
    private bool _volumeSet;
    private float _volume;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeSeconds;
    private float _fadeElapsed;
    private bool _fading;
    private Action? _fadeDone;

    /// <summary>The controller of that name in the current loop, or null.</summary>
    public static PlaylistController? Find(string name) => AudioSystem.Current.FindPlaylistController(name);

    public string LookupName => ControllerName.Length > 0 ? ControllerName : GameObject.Name;

    public float Volume => _volumeSet ? _volume : AudioSystem.SafeVolume(StartVolume);

    public bool IsFading => _fading;

    public bool IsPlaying => _playing;

    public Playlist? CurrentPlaylist => _playlist;

    public PlaylistSong? CurrentSong => _playlist is not null && _songIndex >= 0 && _songIndex < _playlist.Songs.Count ? _playlist.Songs[_songIndex] : null;

    /// <summary>Starts the named playlist from its first song (a random one when shuffled). An unknown name is logged and changes nothing.</summary>
    public bool StartPlaylist(string playlistName)
    {
        var playlist = AudioSystem.Current.GetPlaylist(playlistName);
        if (playlist is null)
        {
            AudioSystem.Current.WarnOnce("playlist:" + playlistName, $"No playlist named \"{playlistName}\" for the controller \"{LookupName}\".");
            return false;
        }
        StartPlaylist(playlist);
        return true;
    }

    public void StartPlaylist(Playlist playlist)
    {
        ArgumentNullException.ThrowIfNull(playlist);
        ReleaseStream();
        _playlist = playlist;
        _songIndex = -1;
        _playing = true;
        AdvanceSong();
    }

    /// <summary>Stops the music; the playlist stays chosen, and <see cref="Resume"/> starts its current song again.</summary>
    public void Stop()
    {
        _playing = false;
        ReleaseStream();
    }

    public void Resume()
    {
        if (_playlist is null || _playing)
            return;
        _playing = true;
        if (CurrentSong is null)
            AdvanceSong();
    }

    /// <summary>Goes on to the next song of the playlist now.</summary>
    public void PlayNextSong()
    {
        if (_playlist is null)
            return;
        ReleaseStream();
        _playing = true;
        AdvanceSong();
    }

    /// <summary>Fades the controller's volume to <paramref name="target"/> over <paramref name="seconds"/> of real time.</summary>
    public void FadeToVolume(float target, float seconds, Action? onDone = null)
    {
        target = AudioSystem.SafeVolume(target);
        var previousDone = _fadeDone;
        _fadeDone = null;
        if (!(seconds > 0f))
        {
            SetVolume(target);
            _fading = false;
            Invoke(previousDone);
            Invoke(onDone);
            return;
        }
        _fadeFrom = Volume;
        _fadeTo = target;
        _fadeSeconds = seconds;
        _fadeElapsed = 0f;
        _fading = true;
        _fadeDone = onDone;
        Invoke(previousDone);
    }

    /// <summary>Sets the volume at once, ending any fade.</summary>
    public void SetVolume(float volume)
    {
        _volume = AudioSystem.SafeVolume(volume);
        _volumeSet = true;
        _fading = false;
        ApplyVolume();
    }

    protected override void OnEnable() => AudioSystem.Current.AddController(this);

    protected override void Start()
    {
        if (PlayOnStart && InitialPlaylist.Length > 0 && _playlist is null)
            StartPlaylist(InitialPlaylist);
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Current.RemoveController(this);
    }

    internal void Tick(float delta)
    {
        if (_fading)
        {
            _fadeElapsed += delta;
            // A small allowance so that a fade of n frames is done on frame n despite float sums.
            if (_fadeElapsed >= _fadeSeconds - 1e-4f)
            {
                _volume = _fadeTo;
                _volumeSet = true;
                _fading = false;
                var done = _fadeDone;
                _fadeDone = null;
                ApplyVolume();
                Invoke(done);
            }
            else
            {
                _volume = Mathf.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / _fadeSeconds);
                _volumeSet = true;
            }
        }
        if (_playing && _stream == 0 && CurrentSong is not null)
            OpenCurrentSong(); // the back end changed under us
        ApplyVolume();
    }

    internal void CheckSongEnded()
    {
        if (_playing && _stream != 0 && !AudioSystem.Current.Backend.IsMusicPlaying(_stream))
        {
            ReleaseStream();
            AdvanceSong();
        }
    }

    internal void ReleaseStream()
    {
        if (_stream == 0)
            return;
        var backend = AudioSystem.Current.Backend;
        backend.StopMusic(_stream);
        backend.CloseMusic(_stream);
        _stream = 0;
    }

    private void AdvanceSong()
    {
        var songs = _playlist!.Songs;
        var count = songs.Count;
        if (count == 0)
        {
            _playing = false;
            return;
        }
        int next;
        if (_playlist.Shuffle && count > 1)
        {
            next = AudioSystem.Current.Random.Range(0, count - (_songIndex >= 0 ? 1 : 0));
            if (_songIndex >= 0 && next >= _songIndex)
                next++; // never the same song twice in a row
        }
        else
        {
            next = _songIndex + 1;
            if (next >= count)
            {
                if (!_playlist.Loop)
                {
                    _playing = false;
                    _songIndex = count;
                    return;
                }
                next = 0;
            }
        }
        _songIndex = next;
        OpenCurrentSong();
    }

    private void OpenCurrentSong()
    {
        var song = CurrentSong;
        if (song?.Clip is null)
        {
            AudioSystem.Current.WarnOnce("song:" + _playlist!.Name, $"The playlist \"{_playlist.Name}\" has a song without a clip.");
            _playing = false;
            return;
        }
        var mixer = AudioSystem.Current;
        // One song looping on its own loops in the stream, without a gap.
        var loopAlone = _playlist!.Loop && _playlist.Songs.Count == 1;
        _stream = mixer.OpenMusic(song.Clip, loopAlone);
        if (_stream == 0)
        {
            mixer.WarnOnce("song:" + song.Name, $"The audio back end could not open \"{song.Name}\".");
            _playing = false;
            return;
        }
        mixer.Backend.PlayMusic(_stream, CurrentSettings(mixer));
    }

    private void ApplyVolume()
    {
        if (_stream == 0)
            return;
        var mixer = AudioSystem.Current;
        mixer.Backend.SetMusic(_stream, CurrentSettings(mixer));
    }

    private AudioVoiceSettings CurrentSettings(AudioSystem mixer) =>
        new(Volume * AudioSystem.SafeVolume(CurrentSong?.Volume ?? 1f) * mixer.MusicGain);

    private static void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
