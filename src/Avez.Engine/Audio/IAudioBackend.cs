namespace Avez.Engine.Audio;

/// <summary>
/// Plays sound for the mixer. The desktop implements it with raylib audio; <see cref="NullAudioBackend"/> records
/// what was played, for tests and for machines without a sound device. Handles are positive integers chosen by
/// the back end; 0 is never a valid handle. Calls with a handle that is unknown or already released do nothing.
/// All calls come from the engine's thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Uploads a clip for short sounds; several voices may play one sound at once.</summary>
    int LoadSound(AudioClip clip);

    void UnloadSound(int sound);

    /// <summary>Starts a new voice of <paramref name="sound"/> and returns its handle (0 when it could not play).</summary>
    int Play(int sound, in AudioVoiceSettings settings);

    /// <summary>Changes volume, pitch and pan of a playing voice (3D sounds that move, fades, bus pitch).</summary>
    void SetVoice(int voice, in AudioVoiceSettings settings);

    void Stop(int voice);

    /// <summary>Whether the voice is still sounding; false once it has finished or was stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Opens a music stream over a clip; it starts silent and stopped.</summary>
    int OpenMusic(AudioClip clip, bool loop);

    void CloseMusic(int music);

    /// <summary>Starts (or restarts from the beginning) a music stream.</summary>
    void PlayMusic(int music, in AudioVoiceSettings settings);

    void SetMusic(int music, in AudioVoiceSettings settings);

    void StopMusic(int music);

    bool IsMusicPlaying(int music);

    /// <summary>Holds every playing voice and music stream where it is (the loop is paused); no Update comes until <see cref="ResumeAll"/>.</summary>
    void PauseAll();

    /// <summary>Lets everything <see cref="PauseAll"/> held play on from where it was.</summary>
    void ResumeAll();

    /// <summary>Once per frame, with the real time that passed: feeds streams and retires finished voices.</summary>
    void Update(float realDeltaSeconds);
}
