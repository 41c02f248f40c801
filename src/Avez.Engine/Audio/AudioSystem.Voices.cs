using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Audio;

/// <summary>Voices: picking a variation, making room, placing a sound relative to the listener, ending it and its callbacks.</summary>
public sealed partial class AudioSystem
{
    private PlayingSound Start(string groupName, float volume, float? pitch, float delay, string? variationName, Action? onFinished,
        Transform? transform, bool follow, Vector3? position, int? times)
    {
        if (!_groups.TryGetValue(groupName, out var group))
        {
            if (FirstWarning(groupName))
                Log.Warning($"No sound group named \"{groupName}\".");
            Defer(onFinished);
            return default;
        }
        if (times < 1)
        {
            Defer(onFinished);
            return default;
        }
        var variation = PickVariation(group, variationName);
        if (variation?.Clip is null)
        {
            if (FirstWarning(groupName))
                Log.Warning($"The sound group \"{groupName}\" has no variation{(variationName is null ? "" : $" named \"{variationName}\"")} with a clip.");
            Defer(onFinished);
            return default;
        }
        var chosenPitch = pitch ?? RandomPitch(group);
        // A voice whose play has ended and called back; the handle taken below tells its plays apart.
        var sound = _pool.TryPop(out var spare) ? spare : new SoundVoice();
        sound.Begin(this, group, variation, volume, chosenPitch);
        sound.Finished = onFinished;
        sound.Transform = transform;
        sound.FollowsTransform = follow;
        sound.Is3D = group.Spatial && position is not null;
        sound.Position = position ?? Vector3.Zero;
        sound.DelayRemaining = delay;
        sound.Sequence = ++_sequence;
        sound.Times = times;
        sound.ChosenVariation = variationName;
        sound.ChosenPitch = pitch;
        var handle = new PlayingSound(sound);
        if (group.MaxVoices > 0)
            MakeRoom(group);
        _voices.Add(sound);
        if (!(delay > 0f))
        {
            var listener = ListenerTransform;
            Begin(sound, listener is null ? Vector3.Zero : listener.Position, listener is null ? Quaternion.Identity : listener.Rotation);
            RunEnded();
        }
        return handle;
    }

    private void Begin(SoundVoice sound, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var backend = Backend;
        var clip = sound.Variation.Clip!;
        if (!_loaded.TryGetValue(clip, out var soundHandle))
            _loaded[clip] = soundHandle = backend.LoadSound(clip);
        sound.DelayRemaining = 0f;
        sound.TimesStarted++;
        sound.Handle = soundHandle == 0 ? 0 : backend.Play(soundHandle, Settings(sound, listenerPosition, listenerRotation));
        if (sound.Handle == 0)
        {
            if (FirstWarning(clip.Name))
                Log.Warning($"The audio back end could not play \"{clip.Name}\".");
            End(sound, stopBackend: false);
        }
    }

    private AudioVoiceSettings Settings(SoundVoice sound, Vector3 listenerPosition, Quaternion listenerRotation)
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
        return new AudioVoiceSettings(volume, Mathf.Clamp(pitch, 0.01f, 4f), pan, sound.Loops, position);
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
        var pick = Random.Range(0, playable);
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
        return hi > lo ? Random.Range(lo, hi) : lo;
    }

    /// <summary>The next time round of a play asked for several times, right where the last one ran out.</summary>
    private void Repeat(SoundVoice sound, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var variation = PickVariation(sound.Group, sound.ChosenVariation);
        if (variation?.Clip is null)
        {
            End(sound, stopBackend: false); // the group lost what it played meanwhile
            return;
        }
        sound.Variation = variation;
        sound.Pitch = sound.ChosenPitch ?? RandomPitch(sound.Group);
        Begin(sound, listenerPosition, listenerRotation);
    }

    private void MakeRoom(SoundGroup group)
    {
        var count = 0;
        SoundVoice? oldest = null;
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

    /// <summary>What <see cref="StopWhere"/> stops: voices matching every part asked for (nothing asked for: every voice).</summary>
    private readonly record struct VoiceMatch(bool ByGroup, string? Group, bool ByBus, string? Bus, bool ByTransform, Transform? Transform)
    {
        public bool Matches(SoundVoice voice) =>
            (!ByGroup || voice.Group.Name == Group)
            && (!ByBus || voice.Group.Bus == Bus)
            && (!ByTransform || ReferenceEquals(voice.Transform, Transform));
    }

    private void StopWhere(in VoiceMatch match)
    {
        foreach (var voice in _voices)
        {
            if (voice.HasEnded || !match.Matches(voice))
                continue;
            End(voice, stopBackend: true);
        }
        RunEnded();
    }

    /// <summary>Marks a voice ended; its callback runs in <see cref="RunEnded"/>, after the voice list settles.</summary>
    private void End(SoundVoice sound, bool stopBackend)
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
        // The callbacks may play and stop sounds, ending more (run by a nested call), so they run from a copy; the
        // copies are reused, so ending a sound allocates nothing once warm.
        var ended = RentScratch(_endedScratch);
        ended.AddRange(_ended);
        _ended.Clear();
        try
        {
            foreach (var sound in ended)
            {
                var callback = sound.Finished;
                sound.Finished = null;
                if (callback is not null)
                    Invoke(callback);
                // Called back: the voice is free for the next play, and every handle to this one reads as ended.
                sound.Retire();
                _pool.Push(sound);
            }
        }
        finally
        {
            ended.Clear();
            _endedScratch.Push(ended);
        }
    }

    private readonly Stack<List<SoundVoice>> _endedScratch = new();
    private readonly Stack<SoundVoice> _pool = new();
    private readonly Stack<List<Action>> _callbackScratch = new();

    private static List<T> RentScratch<T>(Stack<List<T>> spare) => spare.TryPop(out var list) ? list : new List<T>();

    /// <summary>Runs the callbacks deferred to this frame, from a reused copy (a callback may defer more, for the next frame).</summary>
    private void RunDeferred()
    {
        if (_deferredCallbacks.Count == 0)
            return;
        var callbacks = RentScratch(_callbackScratch);
        callbacks.AddRange(_deferredCallbacks);
        _deferredCallbacks.Clear();
        try
        {
            foreach (var callback in callbacks)
                Invoke(callback);
        }
        finally
        {
            callbacks.Clear();
            _callbackScratch.Push(callbacks);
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
        if (FirstWarning(key))
            Log.Warning(message);
    }

    // True the first time a key is warned about; a caller on a path that may run every frame (a sound played from
    // an animation, a group that does not exist) asks first, so the message is only formatted when it is logged.
    private bool FirstWarning(string key) => _warned.Add(key);

    internal static float SafeVolume(float volume) => float.IsFinite(volume) ? Mathf.Clamp01(volume) : 0f;

    private static float SafePitch(float pitch) => float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;
}
