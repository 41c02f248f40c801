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
public sealed class AudioSystem : EngineSystem
{
    private readonly Dictionary<string, SoundGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Playlist> _playlists = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, int> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlayingSound> _voices = new();
    private readonly List<PlayingSound> _ended = new();
    private readonly List<PlaylistController> _controllers = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<Action> _deferredCallbacks = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private IAudioBackend? _backend;
    private long _sequence;
    private float _master = 1f;
    private float _sound = 1f;
    private float _music = 1f;

    /// <summary>The loop's mixer, created on first use.</summary>
    public static AudioSystem Current => EngineLoop.Current.GetOrAddSystem<AudioSystem>();

    /// <summary>After LateUpdate and the other systems, so followed transforms have their final place.</summary>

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

    /// <summary>Picks variations and pitches; replace it with a seeded one for repeatable runs.</summary>
    public Random Random { get; set; } = new();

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
    public IReadOnlyList<PlayingSound> Voices => _voices;

    public IReadOnlyList<PlaylistController> PlaylistControllers => _controllers;

    // ---- Content ----

    /// <summary>Adds or replaces a sound group by its name.</summary>
    public void AddGroup(SoundGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (string.IsNullOrEmpty(group.Name))
        {
            Log.Warning("A sound group without a name was not added.");
            return;
        }
        _groups[group.Name] = group;
        _warned.Remove(group.Name);
        if (group.Bus.Length > 0)
            GetBus(group.Bus);
    }

    public SoundGroup? GetGroup(string name) => _groups.GetValueOrDefault(name);

    public bool HasGroup(string name) => _groups.ContainsKey(name);

    public void AddBus(AudioBus bus)
    {
        ArgumentNullException.ThrowIfNull(bus);
        if (string.IsNullOrEmpty(bus.Name))
        {
            Log.Warning("An audio bus without a name was not added.");
            return;
        }
        _buses[bus.Name] = bus;
    }

    /// <summary>The bus of that name, created with full volume and pitch 1 when content did not describe it.</summary>
    public AudioBus GetBus(string name)
    {
        if (!_buses.TryGetValue(name, out var bus))
            _buses[name] = bus = new AudioBus { Name = name };
        return bus;
    }

    public void AddPlaylist(Playlist playlist)
    {
        ArgumentNullException.ThrowIfNull(playlist);
        if (string.IsNullOrEmpty(playlist.Name))
        {
            Log.Warning("A playlist without a name was not added.");
            return;
        }
        _playlists[playlist.Name] = playlist;
    }

    public Playlist? GetPlaylist(string name) => _playlists.GetValueOrDefault(name);

    /// <summary>The enabled playlist controller of that name (its <see cref="PlaylistController.ControllerName"/>), or null.</summary>
    public PlaylistController? FindPlaylistController(string name)
    {
        foreach (var controller in _controllers)
        {
            if (controller.LookupName == name)
                return controller;
        }
        return null;
    }

    // ---- Playing ----

    /// <summary>
    /// Plays a group without a place: 2D groups play flat; 3D groups play at the listener. Returns the play, or
    /// null when the group is unknown or has nothing to play (a warning is logged once per name, and
    /// <paramref name="onFinished"/> still runs, on the next frame, so callers waiting for it go on).
    /// </summary>
    /// <param name="pitch">Replaces the group's random pitch when given.</param>
    /// <param name="variation">Plays the variation of that name instead of a random one.</param>
    public PlayingSound? Play(string group, float volume = 1f, float? pitch = null, float delay = 0f, string? variation = null,
        Action? onFinished = null) =>
        Start(group, volume, pitch, delay, variation, onFinished, null, false, null);

    /// <summary>Plays a 3D group at a fixed point in the world.</summary>
    public PlayingSound? PlayAtPoint(string group, Vector3 position, float volume = 1f, float? pitch = null, float delay = 0f,
        string? variation = null, Action? onFinished = null) =>
        Start(group, volume, pitch, delay, variation, onFinished, null, false, position);

    /// <summary>Plays a 3D group where a transform is now; the sound stays there when the transform moves.</summary>
    public PlayingSound? PlayAtTransform(string group, Transform transform, float volume = 1f, float? pitch = null,
        float delay = 0f, string? variation = null, Action? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(group, volume, pitch, delay, variation, onFinished, transform, false, transform.Position);
    }

    /// <summary>
    /// Plays a 3D group that moves with a transform. When the transform is destroyed a one-shot sound plays out
    /// where it was last; a looping one stops.
    /// </summary>
    public PlayingSound? PlayFollowingTransform(string group, Transform transform, float volume = 1f, float? pitch = null,
        float delay = 0f, string? variation = null, Action? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(group, volume, pitch, delay, variation, onFinished, transform, true, transform.Position);
    }

    public void Stop(PlayingSound sound)
    {
        if (sound.HasEnded || !ReferenceEquals(sound.Mixer, this))
            return;
        End(sound, stopBackend: true);
        RunEnded();
    }

    /// <summary>Stops every sound of a group that was played at or follows a transform.</summary>
    public void StopGroupOnTransform(string group, Transform transform) =>
        StopWhere(v => v.Group.Name == group && ReferenceEquals(v.Transform, transform));

    /// <summary>Stops every sound of a group.</summary>
    public void StopGroup(string group) => StopWhere(v => v.Group.Name == group);

    /// <summary>Stops everything playing on a bus.</summary>
    public void StopBus(string bus) => StopWhere(v => v.Group.Bus == bus);

    public void StopAllSounds() => StopWhere(_ => true);

    public void SetBusPitch(string bus, float pitch) => GetBus(bus).Pitch = pitch;

    public void SetBusVolume(string bus, float volume) => GetBus(bus).Volume = volume;

    /// <summary>Whether any sound of the group is playing (or waiting for its delay).</summary>
    public bool IsGroupPlaying(string group)
    {
        foreach (var voice in _voices)
        {
            if (voice.Group.Name == group)
                return true;
        }
        return false;
    }

    // ---- Listener ----

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The transform sound is heard from: the latest enabled listener, else the main camera, else none (the origin).</summary>
    public Transform? ListenerTransform
    {
        get
        {
            for (var i = _listeners.Count - 1; i >= 0; i--)
            {
                if (_listeners[i].IsActiveAndEnabled)
                    return _listeners[i].Transform;
            }
            var camera = Camera.Main;
            return camera is null ? null : camera.Transform;
        }
    }

    internal void AddController(PlaylistController controller)
    {
        if (!_controllers.Contains(controller))
            _controllers.Add(controller);
    }

    internal void RemoveController(PlaylistController controller) => _controllers.Remove(controller);

    // ---- Frame ----

    private readonly List<PlaylistController> _controllerSnapshot = new();

    public override void BeforeRender()
    {
        var delta = Time.UnscaledDeltaTime;
        var backend = Backend;
        var listener = ListenerTransform;
        var listenerPosition = listener is null ? Vector3.Zero : listener.Position;
        var listenerRotation = listener is null ? Quaternion.Identity : listener.Rotation;

        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.FollowsTransform)
            {
                if (voice.Transform is null || voice.Transform == null)
                {
                    voice.FollowsTransform = false;
                    if (voice.Group.Loop)
                    {
                        End(voice, stopBackend: true);
                        continue;
                    }
                }
                else
                {
                    voice.Position = voice.Transform.Position;
                }
            }
            if (voice.Handle == 0)
            {
                voice.DelayRemaining -= delta;
                if (voice.DelayRemaining <= 0f)
                    Begin(voice, listenerPosition, listenerRotation);
                continue;
            }
            backend.SetVoice(voice.Handle, Settings(voice, listenerPosition, listenerRotation));
        }
        RunEnded();

        // A snapshot, so a controller added or removed by a callback does not upset the walk; reused, so a frame allocates nothing.
        _controllerSnapshot.Clear();
        _controllerSnapshot.AddRange(_controllers);
        for (var i = 0; i < _controllerSnapshot.Count; i++)
            _controllerSnapshot[i].Tick(delta);

        backend.Update(delta);

        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Handle != 0 && !backend.IsPlaying(voice.Handle))
                End(voice, stopBackend: false);
        }
        RunEnded();
        _controllerSnapshot.Clear();
        _controllerSnapshot.AddRange(_controllers);
        for (var i = 0; i < _controllerSnapshot.Count; i++)
            _controllerSnapshot[i].CheckSongEnded();
        _controllerSnapshot.Clear();

        if (_deferredCallbacks.Count > 0)
        {
            var callbacks = _deferredCallbacks.ToArray();
            _deferredCallbacks.Clear();
            foreach (var callback in callbacks)
                Invoke(callback);
        }
    }

    public override void Shutdown()
    {
        // The objects the callbacks belong to are gone by now.
        foreach (var voice in _voices)
            voice.Finished = null;
        _deferredCallbacks.Clear();
        StopAllSounds();
        foreach (var controller in _controllers.ToArray())
            controller.ReleaseStream();
        if (_backend is not null)
        {
            foreach (var handle in _loaded.Values)
                _backend.UnloadSound(handle);
        }
        _loaded.Clear();
    }

    // ---- Music support for playlist controllers ----

    internal float MusicGain => _master * _music;

    internal int OpenMusic(AudioClip clip, bool loop) => Backend.OpenMusic(clip, loop);

    // ---- Internals ----

    private PlayingSound? Start(string groupName, float volume, float? pitch, float delay, string? variationName, Action? onFinished,
        Transform? transform, bool follow, Vector3? position)
    {
        if (!_groups.TryGetValue(groupName, out var group))
        {
            WarnOnce(groupName, $"No sound group named \"{groupName}\".");
            Defer(onFinished);
            return null;
        }
        var variation = PickVariation(group, variationName);
        if (variation?.Clip is null)
        {
            WarnOnce(groupName, $"The sound group \"{groupName}\" has no variation{(variationName is null ? "" : $" named \"{variationName}\"")} with a clip.");
            Defer(onFinished);
            return null;
        }
        var chosenPitch = pitch ?? RandomPitch(group);
        var sound = new PlayingSound(this, group, variation, volume, chosenPitch)
        {
            Finished = onFinished,
            Transform = transform,
            FollowsTransform = follow,
            Is3D = group.Spatial && position is not null,
            Position = position ?? Vector3.Zero,
            DelayRemaining = delay,
            Sequence = ++_sequence,
        };
        if (group.MaxVoices > 0)
            MakeRoom(group);
        _voices.Add(sound);
        if (!(delay > 0f))
        {
            var listener = ListenerTransform;
            Begin(sound, listener is null ? Vector3.Zero : listener.Position, listener is null ? Quaternion.Identity : listener.Rotation);
            RunEnded();
        }
        return sound;
    }

    private void Begin(PlayingSound sound, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var backend = Backend;
        var clip = sound.Variation.Clip!;
        if (!_loaded.TryGetValue(clip, out var soundHandle))
            _loaded[clip] = soundHandle = backend.LoadSound(clip);
        sound.DelayRemaining = 0f;
        sound.Handle = soundHandle == 0 ? 0 : backend.Play(soundHandle, Settings(sound, listenerPosition, listenerRotation));
        if (sound.Handle == 0)
        {
            WarnOnce(clip.Name, $"The audio back end could not play \"{clip.Name}\".");
            End(sound, stopBackend: false);
        }
    }

    private AudioVoiceSettings Settings(PlayingSound sound, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var group = sound.Group;
        var volume = SafeVolume(sound.Volume) * SafeVolume(group.Volume) * SafeVolume(sound.Variation.Volume) * _sound * _master;
        var pitch = sound.Pitch * SafePitch(sound.Variation.Pitch);
        if (group.Bus.Length > 0 && _buses.TryGetValue(group.Bus, out var bus))
        {
            volume *= SafeVolume(bus.Volume);
            pitch *= SafePitch(bus.Pitch);
        }
        var pan = 0f;
        Vector3? position = null;
        if (group.Spatial)
        {
            // A 3D sound played without a place sounds at the listener.
            var at = sound.Is3D ? sound.Position : listenerPosition;
            position = at;
            var offset = at - listenerPosition;
            var distance = offset.Length();
            volume *= Attenuation(group, distance);
            if (distance > 1e-4f)
                pan = Vector3.Dot(offset / distance, Vector3.Transform(Vector3.UnitX, listenerRotation));
        }
        return new AudioVoiceSettings(volume, Mathf.Clamp(pitch, 0.01f, 4f), pan, group.Loop, position);
    }

    /// <summary>Gain of a 3D group at a distance from the listener.</summary>
    public static float Attenuation(SoundGroup group, float distance)
    {
        var min = MathF.Max(group.MinDistance, 1e-3f);
        var max = MathF.Max(group.MaxDistance, min);
        if (distance <= min)
            return 1f;
        if (distance >= max)
            return 0f;
        return group.Rolloff == AudioRolloff.Linear
            ? 1f - (distance - min) / (max - min)
            : min / distance;
    }

    private SoundVariation? PickVariation(SoundGroup group, string? name)
    {
        var variations = group.Variations;
        if (name is not null)
        {
            foreach (var v in variations)
            {
                if (v.DisplayName == name)
                    return v;
            }
            return null;
        }
        var playable = 0;
        foreach (var v in variations)
        {
            if (v.Clip is not null)
                playable++;
        }
        if (playable == 0)
            return null;
        var pick = Random.Next(playable);
        foreach (var v in variations)
        {
            if (v.Clip is not null && pick-- == 0)
                return v;
        }
        return null;
    }

    private float RandomPitch(SoundGroup group)
    {
        var lo = SafePitch(MathF.Min(group.PitchMin, group.PitchMax));
        var hi = SafePitch(MathF.Max(group.PitchMin, group.PitchMax));
        return hi > lo ? lo + (float)Random.NextDouble() * (hi - lo) : lo;
    }

    private void MakeRoom(SoundGroup group)
    {
        var count = 0;
        PlayingSound? oldest = null;
        foreach (var voice in _voices)
        {
            if (!ReferenceEquals(voice.Group, group))
                continue;
            count++;
            if (oldest is null || voice.Sequence < oldest.Sequence)
                oldest = voice;
        }
        if (count >= group.MaxVoices && oldest is not null)
            End(oldest, stopBackend: true);
    }

    private void StopWhere(Func<PlayingSound, bool> match)
    {
        foreach (var voice in _voices)
        {
            if (!voice.HasEnded && match(voice))
                End(voice, stopBackend: true);
        }
        RunEnded();
    }

    /// <summary>Marks a voice ended; its callback runs in <see cref="RunEnded"/>, after the voice list settles.</summary>
    private void End(PlayingSound sound, bool stopBackend)
    {
        if (sound.HasEnded)
            return;
        sound.HasEnded = true;
        if (stopBackend && sound.Handle != 0)
            Backend.Stop(sound.Handle);
        _ended.Add(sound);
    }

    private void RunEnded()
    {
        if (_ended.Count == 0)
            return;
        _voices.RemoveAll(v => v.HasEnded);
        var ended = _ended.ToArray();
        _ended.Clear();
        foreach (var sound in ended)
        {
            var callback = sound.Finished;
            sound.Finished = null;
            if (callback is not null)
                Invoke(callback);
        }
    }

    private void Defer(Action? callback)
    {
        if (callback is not null)
            _deferredCallbacks.Add(callback);
    }

    private static void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
            Log.Warning(message);
    }

    internal static float SafeVolume(float volume) => float.IsFinite(volume) ? Mathf.Clamp01(volume) : 0f;

    private static float SafePitch(float pitch) => float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;
}
