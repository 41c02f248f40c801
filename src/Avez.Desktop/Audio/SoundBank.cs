using Avez.Engine.Audio;

namespace Avez.Desktop.Audio;

/// <summary>
/// The game's sounds, made at start-up from oscillators and noise (there are no sound files), and their sound
/// groups and playlists for the mixer. Each clip has the name the game plays it by; a sound group of the same
/// name plays it. Content that describes a group or playlist of the same name replaces ours when it loads.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    public const string GunFire = "AutoFriendGunFire";
    public const string GunDryFire = "AutoFriendGunDryFire";
    public const string SwordSwing = "SwordSwing";
    public const string DuelHintPrefix = "UIDuelArrowHint";
    public const int DuelHintCount = 8;
    public const string DroneHum = "DroneHum";
    public const string DroneGunFire = "DroneTerrestrialGunFire";
    public const string Explosion = "Explosion";
    public const string Jump = "AutoMainJump";
    public const string HeartBeat = "PlayerHeartBeat";
    public const string Music = "Music";
    public const string DuelHintBus = "DuelHint";

    /// <summary>Every clip, made fresh; the same every time (the noise is seeded).</summary>
    public static IReadOnlyList<AudioClip> BuildClips()
    {
        var clips = new List<AudioClip>
        {
            Synth.GunShot(GunFire),
            Synth.DryFire(GunDryFire),
            Synth.Swing(SwordSwing),
            Synth.Hum(DroneHum),
            Synth.Zap(DroneGunFire),
            Synth.Explosion(Explosion),
            Synth.Jump(Jump),
            Synth.HeartBeat(HeartBeat),
            Synth.MusicLoop(Music),
        };
        for (var i = 0; i < DuelHintCount; i++)
            clips.Add(Synth.Hint(DuelHintPrefix + i, i));
        return clips;
    }

    /// <summary>Adds a sound group for every clip but the loops of music, and the two playlists.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Register(AudioSystem mixer) => Register(mixer, BuildClips());

    /// <summary>
    /// As <see cref="Register(AudioSystem)"/>, with clips already made by <see cref="BuildClips"/> (the desktop
    /// makes them on a worker thread while the window opens: the synthesis takes about a tenth of a second).
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> Register(AudioSystem mixer, IReadOnlyList<AudioClip> made)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        var clips = made.ToDictionary(c => c.Name, StringComparer.Ordinal);
        void Group(string name, bool spatial = true, float volume = 1f, float pitchMin = 1f, float pitchMax = 1f,
            bool loop = false, float maxDistance = 60f, string bus = "", int maxVoices = 8)
        {
            mixer.AddGroup(new SoundGroup
            {
                Name = name,
                Variations = { new SoundVariation { Clip = clips[name] } },
                Spatial = spatial,
                Volume = volume,
                PitchMin = pitchMin,
                PitchMax = pitchMax,
                Loop = loop,
                MaxDistance = maxDistance,
                Bus = bus,
                MaxVoices = maxVoices,
            });
        }

        Group(GunFire, spatial: false, volume: 0.8f, pitchMin: 0.95f, pitchMax: 1.05f);
        Group(GunDryFire, spatial: false, volume: 0.7f);
        Group(SwordSwing, pitchMin: 0.9f, pitchMax: 1.1f, maxDistance: 30f);
        Group(DroneHum, volume: 0.5f, loop: true, maxDistance: 40f, maxVoices: 16);
        Group(DroneGunFire, volume: 0.8f, pitchMin: 0.95f, pitchMax: 1.05f, maxDistance: 80f);
        Group(Explosion, maxDistance: 150f, pitchMin: 0.9f, pitchMax: 1.1f);
        Group(Jump, spatial: false, volume: 0.7f);
        for (var i = 0; i < DuelHintCount; i++)
            Group(DuelHintPrefix + i, spatial: false, volume: 0.8f, bus: DuelHintBus, maxVoices: 2);

        mixer.AddPlaylist(new Playlist { Name = HeartBeat, Loop = true, Songs = { new PlaylistSong { Clip = clips[HeartBeat] } } });
        mixer.AddPlaylist(new Playlist { Name = Music, Loop = true, Songs = { new PlaylistSong { Clip = clips[Music], Volume = 0.6f } } });
        return clips;
    }
}
