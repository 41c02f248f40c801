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
    public const string GunReload = "AutoFriendGunReload";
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

    /// <summary>A bullet's hit on each surface material: the prefix and the material's name ("Hit_METAL").</summary>
    public const string HitPrefix = "Hit_";
    public const string DroneHumPass = "DroneHumPass";
    public const string DroneCharge = "DroneCharge";
    public const string RobotSwing = "RobotSwing";
    public const string RobotStep = "RobotStep";
    public const string RobotJump = "RobotJump";
    public const string RobotDash = "RobotDash";
    public const string RobotDrag = "RobotDrag";
    public const string RobotHit = "RobotHit";
    public const string Thunder = "Thunder";
    public const string LightningCrack = "LightningCrack";
    public const string Rain = "Rain";
    /// <summary>The glitch of the view in the vehicle and on foot (the camera's rewind sounds).</summary>
    public const string RewindAuto = "RewindAuto";
    public const string RewindSelf = "RewindSelf";
    public const string Wind = "Wind";
    /// <summary>The passing train's loop, and the bus it plays on (whose pitch the train bends).</summary>
    public const string TrainLoop = "TrainLoop";

    /// <summary>The music of each scene: a playlist, and the playlist controller of that name in its handler.</summary>
    public const string MusicHangar = Music;
    public const string MusicOutpost = "MusicOutpost";
    public const string MusicFlight = "MusicFlight";
    public const string MusicArena = "MusicArena";

    /// <summary>The clips made to loop (they join without a click); every other clip is a one-shot that fades out.</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>(StringComparer.Ordinal)
    {
        DroneHum, HeartBeat, Rain, Wind, TrainLoop, MusicHangar, MusicOutpost, MusicFlight, MusicArena,
    };

    /// <summary>How each clip is made, in the order <see cref="BuildClips"/> returns them.</summary>
    private static List<Func<AudioClip>> Recipes()
    {
        var recipes = new List<Func<AudioClip>>
        {
            () => Synth.GunShot(GunFire),
            () => Synth.DryFire(GunDryFire),
            () => Synth.Reload(GunReload),
            () => Synth.Swing(SwordSwing),
            () => Synth.Hum(DroneHum),
            () => Synth.HumPass(DroneHumPass),
            () => Synth.ChargeWhine(DroneCharge),
            () => Synth.Zap(DroneGunFire),
            () => Synth.Explosion(Explosion),
            () => Synth.Jump(Jump),
            () => Synth.HeartBeat(HeartBeat),
            () => Synth.RobotSwing(RobotSwing),
            () => Synth.RobotStep(RobotStep),
            () => Synth.RobotJump(RobotJump),
            () => Synth.RobotDash(RobotDash),
            () => Synth.RobotDrag(RobotDrag),
            () => Synth.RobotHit(RobotHit),
            () => Synth.Thunder(Thunder),
            () => Synth.LightningCrack(LightningCrack),
            () => Synth.Rain(Rain),
            () => Synth.Rewind(RewindAuto, 520f, 41),
            () => Synth.Rewind(RewindSelf, 780f, 42),
            () => Synth.Wind(Wind),
            () => Synth.TrainLoop(TrainLoop),
            () => Synth.MusicLoop(MusicHangar),
            () => Synth.OutpostLoop(MusicOutpost),
            () => Synth.FlightLoop(MusicFlight),
            () => Synth.ArenaLoop(MusicArena),
        };
        foreach (var (material, surface) in Synth.Surfaces)
            recipes.Add(() => Synth.Impact(HitPrefix + material, surface));
        for (var i = 0; i < DuelHintCount; i++)
        {
            var index = i;
            recipes.Add(() => Synth.Hint(DuelHintPrefix + index, index));
        }
        return recipes;
    }

    /// <summary>The names of the surface materials that have a hit sound.</summary>
    public static IEnumerable<string> HitMaterials => Synth.Surfaces.Keys;

    /// <summary>
    /// Every clip, made fresh; the same every time (the noise is seeded). The clips are made side by side on the
    /// thread pool (the music loops take the longest), and come back in a fixed order.
    /// </summary>
    public static IReadOnlyList<AudioClip> BuildClips() =>
        Recipes().AsParallel().AsOrdered()
            // Two cores stay free for the main thread, which is loading content and opening the window meanwhile.
            .WithDegreeOfParallelism(Math.Max(1, Environment.ProcessorCount - 2))
            .Select(make => make()).ToList();

    /// <summary>Adds a sound group for every clip but the heartbeat and the music, and a playlist for each of those.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Register(AudioSystem mixer) => Register(mixer, BuildClips());

    /// <summary>
    /// As <see cref="Register(AudioSystem)"/>, with clips already made by <see cref="BuildClips"/> (the desktop
    /// makes them on worker threads while the window opens: the synthesis takes about a tenth of a second and is done before the window is).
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
        Group(GunReload, spatial: false, volume: 0.7f, maxVoices: 2);
        Group(SwordSwing, pitchMin: 0.9f, pitchMax: 1.1f, maxDistance: 30f);
        Group(DroneHum, volume: 0.5f, loop: true, maxDistance: 40f, maxVoices: 16);
        Group(DroneGunFire, volume: 0.8f, pitchMin: 0.95f, pitchMax: 1.05f, maxDistance: 80f);
        Group(Explosion, maxDistance: 150f, pitchMin: 0.9f, pitchMax: 1.1f);
        Group(Jump, spatial: false, volume: 0.7f);
        for (var i = 0; i < DuelHintCount; i++)
            Group(DuelHintPrefix + i, spatial: false, volume: 0.8f, bus: DuelHintBus, maxVoices: 2);
        Group(DroneHumPass, volume: 0.6f, pitchMin: 0.9f, pitchMax: 1.1f, maxDistance: 50f);
        Group(DroneCharge, volume: 0.7f, maxDistance: 60f, maxVoices: 4);
        Group(RobotSwing, pitchMin: 0.9f, pitchMax: 1.05f, maxDistance: 40f);
        Group(RobotStep, volume: 0.8f, pitchMin: 0.9f, pitchMax: 1.1f, maxDistance: 40f, maxVoices: 6);
        Group(RobotJump, maxDistance: 50f);
        Group(RobotDash, pitchMin: 0.95f, pitchMax: 1.05f, maxDistance: 50f);
        Group(RobotDrag, volume: 0.7f, maxDistance: 40f, maxVoices: 2);
        Group(RobotHit, pitchMin: 0.9f, pitchMax: 1.1f, maxDistance: 50f);
        Group(Thunder, spatial: false, pitchMin: 0.85f, pitchMax: 1.1f, maxVoices: 3);
        Group(LightningCrack, maxDistance: 400f, pitchMin: 0.9f, pitchMax: 1.1f, maxVoices: 3);
        Group(RewindAuto, spatial: false, volume: 0.7f, maxVoices: 1);
        Group(RewindSelf, spatial: false, volume: 0.7f, maxVoices: 1);
        Group(Rain, spatial: false, volume: 0.5f, loop: true, maxVoices: 1);
        Group(Wind, spatial: false, volume: 0.5f, loop: true, maxVoices: 2);
        Group(TrainLoop, volume: 0.9f, loop: true, maxDistance: 120f, bus: TrainLoop, maxVoices: 1);
        foreach (var material in HitMaterials)
            Group(HitPrefix + material, volume: 0.8f, pitchMin: 0.92f, pitchMax: 1.08f, maxDistance: 50f, maxVoices: 6);

        mixer.AddPlaylist(new Playlist { Name = HeartBeat, Loop = true, Songs = { new PlaylistSong { Clip = clips[HeartBeat] } } });
        foreach (var music in (string[])[MusicHangar, MusicOutpost, MusicFlight, MusicArena])
            mixer.AddPlaylist(new Playlist { Name = music, Loop = true, Songs = { new PlaylistSong { Clip = clips[music], Volume = 0.6f } } });
        return clips;
    }
}
