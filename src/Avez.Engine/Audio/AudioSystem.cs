using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Audio;

/// <summary>
/// The sound mixer of one engine loop: named sound groups, buses and playlists, the voices playing now, and the
/// back end that makes the noise. Plays are placed relative to the listener (see <see cref="AudioListener"/>) once
/// per frame after LateUpdate, so a sound following a transform hears where the transform ended up that frame.
/// Delays, fades and sound lengths run on real time: slow motion does not stretch the music.
/// <code>
/// var mixer = AudioSystem.Current;
/// mixer.AddGroup(new SoundGroup { Name = "SwordSwing", Variations = { new SoundVariation { Clip = swing } } });
/// mixer.PlayAtTransform("SwordSwing", sword.Transform, onFinished: () => ready = true);
/// </code>
/// </summary>
public sealed partial class AudioSystem : EngineSystem
{
    private readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Playlist> _playlists = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, int> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundVoice> _voices = new();
    private readonly List<SoundVoice> _ended = new();
    private readonly List<PlaylistController> _controllers = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<Action> _deferredCallbacks = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private IAudioBackend? _backend;
    private RandomSource? _random;
    private long _sequence;
    private float _master = 1f;
    private float _sound = 1f;
    private float _music = 1f;

    /// <summary>The loop's mixer, created on first use.</summary>
    public static AudioSystem Current => EngineLoop.Current.GetOrAddSystem<AudioSystem>();


    /// <summary>
    /// Where sound goes. Defaults to a <see cref="NullAudioBackend"/>. Changing it stops every sound playing on the
    /// old one (their finished callbacks run) and music starts again on the new one.
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend ??= new NullAudioBackend();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
                return;
            StopAllSounds();
            foreach (var controller in _controllers)
                controller.ReleaseStream();
            if (_backend is not null)
            {
                foreach (var handle in _loaded.Values)
                    _backend.UnloadSound(handle);
            }
            _loaded.Clear();
            _backend = value;
        }
    }

    /// <summary>Picks variations, pitches and shuffled songs: the loop's source, so a seeded run repeats.</summary>
    internal RandomSource Random => _random ??= Loop.GetOrAddService<RandomSource>();

    public float MasterVolume
    {
        get => _master;
        set => _master = SafeVolume(value);
    }

    /// <summary>Volume of sound groups (effects), under the master volume.</summary>
    public float SoundVolume
    {
        get => _sound;
        set => _sound = SafeVolume(value);
    }

    /// <summary>Volume of playlists (music), under the master volume.</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = SafeVolume(value);
    }

    /// <summary>Sounds asked for and not ended yet, oldest first.</summary>
    public IReadOnlyList<PlayingSound> Voices => _voiceHandles ??= new VoiceHandles(_voices);

    private VoiceHandles? _voiceHandles;

    /// <summary>The voices playing now, read as handles.</summary>
    private sealed class VoiceHandles(List<SoundVoice> voices) : IReadOnlyList<PlayingSound>
    {
        public PlayingSound this[int index] => new(voices[index]);

        public int Count => voices.Count;

        public IEnumerator<PlayingSound> GetEnumerator()
        {
            for (var i = 0; i < voices.Count; i++)
                yield return new PlayingSound(voices[i]);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public IReadOnlyList<PlaylistController> PlaylistControllers => _controllers;

    // Music support for playlist controllers.
    internal float MusicGain => _master * _music;

    internal int OpenMusic(AudioClip clip, bool loop) => Backend.OpenMusic(clip, loop);
}
