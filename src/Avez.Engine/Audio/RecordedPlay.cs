namespace Avez.Engine.Audio;

/// <summary>
/// One voice or music stream started on the <see cref="NullAudioBackend"/>: what played, how it was started, how it
/// sounds now, and when it ended. Tests assert on these.
/// </summary>
public sealed class RecordedPlay
{
    internal RecordedPlay(int handle, AudioClip clip, bool isMusic, AudioVoiceSettings settings, float startTime)
    {
        Clip = clip;
        Reset(handle, clip, isMusic, settings, startTime);
    }

    /// <summary>Makes an entry of an ended voice a new play (only a back end keeping no record reuses its entries).</summary>
    internal void Reset(int handle, AudioClip clip, bool isMusic, in AudioVoiceSettings settings, float startTime)
    {
        Handle = handle;
        Clip = clip;
        IsMusic = isMusic;
        Started = settings;
        Current = settings;
        StartTime = startTime;
        PlayedSeconds = 0f;
        IsPlaying = true;
        WasStopped = false;
    }

    public int Handle { get; private set; }

    public AudioClip Clip { get; private set; }

    public string ClipName => Clip.Name;

    public bool IsMusic { get; private set; }

    /// <summary>The settings it started with (volume, pitch, pan, loop, 3D position).</summary>
    public AudioVoiceSettings Started { get; private set; }

    /// <summary>The latest settings the mixer gave it.</summary>
    public AudioVoiceSettings Current { get; internal set; }

    /// <summary>Back-end time (real seconds fed to Update) when it started.</summary>
    public float StartTime { get; private set; }

    /// <summary>Seconds of clip played so far, pitch included.</summary>
    public float PlayedSeconds { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;

    /// <summary>True when it ended because <c>Stop</c> was called rather than by running out.</summary>
    public bool WasStopped { get; internal set; }

    public override string ToString() => $"{(IsMusic ? "music" : "sound")} {ClipName} vol {Current.Volume:0.###} pitch {Current.Pitch:0.###}{(Started.Position is { } p ? $" at {p}" : "")}";
}
