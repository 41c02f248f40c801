/*
 * Maps integer handles to raylib sounds and streams, or hands each call to a silent back end when
 * no device opened. LoadSound stores a clip under a handle; Play gives a one-shot voice a slot in
 * that sound, or opens a ClipStream for a looping one. Owner in each LoadedSound says which voice
 * holds a slot, so a voice whose slot was taken over can no longer touch it. Music uses ClipStream
 * directly. Update must run often, as it refills streams after their start and drops voices that
 * have ended.
 */
using System.Runtime.InteropServices;
using Avez.Engine;
using Avez.Engine.Audio;
using Raylib_cs;

namespace Avez.Desktop.Audio;

/// <summary>
/// The mixer's sound through raylib. Short sounds are raylib sounds with aliases, so one clip can sound several
/// times at once; looping voices and music are streams we feed from the clip ourselves, so loops have no gap.
/// Volume and pan arrive worked out by the mixer (3D placement included) and are passed straight on.
/// <para>
/// Without a sound device the game must still run: the back end logs one warning and plays silently, keeping
/// time like <see cref="NullAudioBackend"/> so that sounds still end and their callbacks still fire. No raylib
/// audio call is made then.
/// </para>
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Sample frames per stream buffer half: about 90 ms at 44.1 kHz, plenty between two frames.</summary>
    private const int StreamChunkFrames = 4096;

    /// <summary>Voices one sound may have at once; a play beyond that takes over the oldest.</summary>
    private const int MaxVoicesPerSound = 16;

    /// <summary>
    /// Null when a device is open. Otherwise the public methods forward to it and return before any
    /// raylib call, so a new method needs the same check.
    /// </summary>
    private readonly NullAudioBackend? _silent;
    private readonly Dictionary<int, LoadedSound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<int, ClipStream> _streams = new();
    /// <summary>
    /// Scratch list for Update, cleared on each pass, so no list is allocated per frame.
    /// </summary>
    private readonly List<int> _finished = new();

    /// <summary>Sound voices paused by <see cref="PauseAll"/>; raylib reports a paused sound as not playing.</summary>
    private readonly HashSet<int> _held = new();
    /// <summary>
    /// Sounds, voices and music share this counter. It starts at 1 because 0 means failure to
    /// callers and a free slot in Owner, and it only rises, which lets TakeSlot read age from a
    /// handle.
    /// </summary>
    private int _nextHandle = 1;
    private bool _disposed;

    public RaylibAudioBackend()
    {
        AlsaQuiet.OpenDevice(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady())
            return;
        Log.Warning("Audio: no sound device could be opened; the game runs without sound.");
        _silent = new NullAudioBackend(keepRecord: false);
    }

    /// <summary>False when there is no sound device and everything plays silently.</summary>
    public bool HasDevice => _silent is null;

    public int LoadSound(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent is not null)
            return _silent.LoadSound(clip);
        // An empty clip gets 0, a handle no sound is stored under, so a later Play with it also
        // returns 0.
        if (clip.FrameCount == 0)
            return 0;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            // SampleCount takes frames, not frames times channels: 1,000 stereo frames pass 1000
            // with Channels 2. A SampleSize of 32 means float samples.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // raylib converts the samples into a buffer of its own, so the clip need not stay pinned.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Audio: raylib could not load the sound \"{clip.Name}\".");
            return 0;
        }
        var handle = _nextHandle++;
        _sounds[handle] = new LoadedSound(clip, sound);
        return handle;
    }

    public void UnloadSound(int sound)
    {
        if (_silent is not null)
        {
            _silent.UnloadSound(sound);
            return;
        }
        if (!_sounds.Remove(sound, out var loaded))
            return;
        // Stop removes from _voices, so the loop walks a copy. Voices must go before Unload
        // empties the slot lists they index.
        foreach (var (handle, voice) in _voices.ToArray())
        {
            if (ReferenceEquals(voice.Sound, loaded))
                Stop(handle);
        }
        loaded.Unload();
    }

    public int Play(int sound, in AudioVoiceSettings settings)
    {
        if (_silent is not null)
            return _silent.Play(sound, settings);
        if (!_sounds.TryGetValue(sound, out var loaded))
            return 0;
        var handle = _nextHandle++;
        // A looping voice gets a stream of its own and slot -1, so code handling a voice must test
        // Stream before it indexes Slots or Owner.
        if (settings.Loop)
        {
            var stream = ClipStream.Open(loaded.Clip, loop: true);
            if (stream is null)
                return 0;
            stream.Play(settings);
            _voices[handle] = new Voice(loaded, -1, stream);
            return handle;
        }
        var slot = loaded.TakeSlot(handle, _voices);
        if (slot < 0)
            return 0;
        var alias = loaded.Slots[slot];
        // Settings go on before the sound starts, because a reused slot still carries the volume,
        // pitch and pan of its last play.
        Apply(alias, settings);
        Raylib.PlaySound(alias);
        _voices[handle] = new Voice(loaded, slot, null);
        return handle;
    }

    public void SetVoice(int voice, in AudioVoiceSettings settings)
    {
        if (_silent is not null)
        {
            _silent.SetVoice(voice, settings);
            return;
        }
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.Stream is not null)
            v.Stream.Apply(settings);
        else if (v.Sound.Owner[v.Slot] == voice)
            Apply(v.Sound.Slots[v.Slot], settings);
    }

    public void Stop(int voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }
        // Removing the entry first makes a second Stop, or one for an unknown handle, do nothing.
        if (!_voices.Remove(voice, out var v))
            return;
        _held.Remove(voice);
        if (v.Stream is not null)
        {
            v.Stream.Dispose();
        }
        else if (v.Sound.Owner[v.Slot] == voice)
        {
            Raylib.StopSound(v.Sound.Slots[v.Slot]);
            v.Sound.Owner[v.Slot] = 0;
        }
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null)
            return _silent.IsPlaying(voice);
        if (!_voices.TryGetValue(voice, out var v))
            return false;
        if (v.Stream is not null)
            return v.Stream.IsPlaying;
        // A held voice counts as playing although raylib says otherwise; without that, pausing
        // would make it look finished.
        return v.Sound.Owner[v.Slot] == voice && (_held.Contains(voice) || Raylib.IsSoundPlaying(v.Sound.Slots[v.Slot]));
    }

    public void PauseAll()
    {
        if (_silent is not null)
        {
            _silent.PauseAll();
            return;
        }
        foreach (var (handle, voice) in _voices)
        {
            if (voice.Stream is not null)
            {
                // Streams remember their own pause, so only slot voices are entered in _held.
                voice.Stream.Pause();
            }
            else if (voice.Sound.Owner[voice.Slot] == handle && Raylib.IsSoundPlaying(voice.Sound.Slots[voice.Slot]))
            {
                Raylib.PauseSound(voice.Sound.Slots[voice.Slot]);
                _held.Add(handle);
            }
        }
        foreach (var stream in _streams.Values)
            stream.Pause();
    }

    public void ResumeAll()
    {
        if (_silent is not null)
        {
            _silent.ResumeAll();
            return;
        }
        foreach (var handle in _held)
        {
            // A voice stopped or taken over while paused is gone or belongs to another play now.
            if (_voices.TryGetValue(handle, out var voice) && voice.Sound.Owner[voice.Slot] == handle)
                Raylib.ResumeSound(voice.Sound.Slots[voice.Slot]);
        }
        // Cleared once all held voices are resumed, so that from here raylib alone decides whether
        // they are still playing.
        _held.Clear();
        // Resume does nothing on a stream that was not paused, so stopped streams stay stopped.
        foreach (var voice in _voices.Values)
            voice.Stream?.Resume();
        foreach (var stream in _streams.Values)
            stream.Resume();
    }

    public int OpenMusic(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent is not null)
            return _silent.OpenMusic(clip, loop);
        var stream = ClipStream.Open(clip, loop);
        if (stream is null)
            return 0;
        var handle = _nextHandle++;
        _streams[handle] = stream;
        return handle;
    }

    public void CloseMusic(int music)
    {
        if (_silent is not null)
        {
            _silent.CloseMusic(music);
            return;
        }
        if (_streams.Remove(music, out var stream))
            stream.Dispose();
    }

    /// <summary>
    /// Starts the music from its first frame, even if it is already playing; SetMusic changes the
    /// settings without rewinding.
    /// </summary>
    public void PlayMusic(int music, in AudioVoiceSettings settings)
    {
        if (_silent is not null)
            _silent.PlayMusic(music, settings);
        else if (_streams.TryGetValue(music, out var stream))
            stream.Play(settings);
    }

    public void SetMusic(int music, in AudioVoiceSettings settings)
    {
        if (_silent is not null)
            _silent.SetMusic(music, settings);
        else if (_streams.TryGetValue(music, out var stream))
            stream.Apply(settings);
    }

    public void StopMusic(int music)
    {
        if (_silent is not null)
            _silent.StopMusic(music);
        else if (_streams.TryGetValue(music, out var stream))
            stream.Stop();
    }

    public bool IsMusicPlaying(int music)
    {
        if (_silent is not null)
            return _silent.IsMusicPlaying(music);
        return _streams.TryGetValue(music, out var stream) && stream.IsPlaying;
    }

    /// <summary>
    /// The elapsed time matters only to the silent back end, which has no device to keep time for
    /// it. With a device, the interval between calls must stay short enough for Feed to refill a
    /// buffer half before the other runs out.
    /// </summary>
    public void Update(float realDeltaSeconds)
    {
        if (_silent is not null)
        {
            _silent.Update(realDeltaSeconds);
            return;
        }
        foreach (var stream in _streams.Values)
            stream.Feed();
        _finished.Clear();
        foreach (var (handle, voice) in _voices)
        {
            if (voice.Stream is not null)
            {
                voice.Stream.Feed();
                continue;
            }
            // A voice is over when another has taken its slot, or when it is neither held nor
            // sounding.
            if (voice.Sound.Owner[voice.Slot] != handle || !(_held.Contains(handle) || Raylib.IsSoundPlaying(voice.Sound.Slots[voice.Slot])))
                _finished.Add(handle);
        }
        foreach (var handle in _finished)
        {
            var voice = _voices[handle];
            _voices.Remove(handle);
            _held.Remove(handle);
            // A slot that was taken over belongs to a newer voice, and zeroing it would mark that
            // voice's slot as free.
            if (voice.Sound.Owner[voice.Slot] == handle)
                voice.Sound.Owner[voice.Slot] = 0;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_silent is not null)
        {
            _silent.Dispose();
            return;
        }
        // Streams and sounds are unloaded before the device closes, since they belong to it.
        // Looping voices own their streams, while one-shot voices end with their sound.
        foreach (var voice in _voices.Values)
            voice.Stream?.Dispose();
        _voices.Clear();
        foreach (var stream in _streams.Values)
            stream.Dispose();
        _streams.Clear();
        foreach (var sound in _sounds.Values)
            sound.Unload();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>The mixer's pan runs from -1 (left) to 1 (right); raylib's from 1 (left) through 0.5 to 0 (right).</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);

    private static void Apply(Sound sound, in AudioVoiceSettings settings)
    {
        Raylib.SetSoundVolume(sound, settings.ClampedVolume);
        Raylib.SetSoundPitch(sound, SafePitch(settings.Pitch));
        Raylib.SetSoundPan(sound, ToRaylibPan(settings.Pan));
    }

    /// <summary>
    /// NaN, infinite, zero and negative pitches become the normal 1; others are held between 0.01
    /// and 4, so 8 becomes 4.
    /// </summary>
    private static float SafePitch(float pitch) => float.IsFinite(pitch) && pitch > 0f ? Math.Clamp(pitch, 0.01f, 4f) : 1f;

    /// <summary>
    /// Slot indexes both Slots and Owner of Sound, and is -1 when Stream is set.
    /// </summary>
    private readonly record struct Voice(LoadedSound Sound, int Slot, ClipStream? Stream);

    /// <summary>A clip loaded as a raylib sound, and the aliases that let it sound more than once at a time.</summary>
    private sealed class LoadedSound(AudioClip clip, Sound source)
    {
        /// <summary>
        /// Kept because looping voices stream from its samples, not from the raylib sound.
        /// </summary>
        public AudioClip Clip { get; } = clip;

        /// <summary>Slot 0 is the sound itself; the rest are aliases sharing its samples.</summary>
        public List<Sound> Slots { get; } = [source];

        /// <summary>The voice handle using each slot, 0 for a free slot.</summary>
        public List<int> Owner { get; } = [0];

        /// <summary>
        /// Returns a slot for the voice by trying three ways in turn: reuse one that is not
        /// sounding, add an alias while under the limit, or take over the oldest. The caller sets
        /// the volume and starts the sound.
        /// </summary>
        public int TakeSlot(int voice, Dictionary<int, Voice> voices)
        {
            for (var i = 0; i < Slots.Count; i++)
            {
                // The last test catches a sound that ended since the latest Update, whose owner is
                // still entered. A paused sound also reads as not playing, so a play during a
                // pause can take its slot.
                if (Owner[i] == 0 || !voices.ContainsKey(Owner[i]) || !Raylib.IsSoundPlaying(Slots[i]))
                    return Claim(i, voice);
            }
            // The limit counts the source sound too, so there are at most 15 aliases. Slots and
            // Owner must grow together, as one index serves both.
            if (Slots.Count < MaxVoicesPerSound)
            {
                var alias = Raylib.LoadSoundAlias(Slots[0]);
                if (Raylib.IsSoundValid(alias))
                {
                    Slots.Add(alias);
                    Owner.Add(0);
                    return Claim(Slots.Count - 1, voice);
                }
            }
            // Every slot is sounding: the one started first gives way.
            var oldest = 0;
            // Handles only rise, so the lowest owner started first: with owners 12, 9 and 15, slot
            // 1 gives way.
            for (var i = 1; i < Owner.Count; i++)
            {
                if (Owner[i] < Owner[oldest])
                    oldest = i;
            }
            Raylib.StopSound(Slots[oldest]);
            return Claim(oldest, voice);
        }

        private int Claim(int slot, int voice)
        {
            // Overwriting the owner is what cuts off the former voice; its entry in _voices stays
            // until Update or Stop removes it.
            Owner[slot] = voice;
            return slot;
        }

        public void Unload()
        {
            // Aliases share the samples of slot 0, so they are unloaded before it.
            for (var i = Slots.Count - 1; i >= 1; i--)
            {
                Raylib.StopSound(Slots[i]);
                Raylib.UnloadSoundAlias(Slots[i]);
            }
            Raylib.StopSound(Slots[0]);
            Raylib.UnloadSound(Slots[0]);
            Slots.Clear();
            Owner.Clear();
        }
    }

    /// <summary>
    /// A raylib audio stream fed from a clip, a chunk at a time, round and round when looping. A clip that does not
    /// loop ends once the silence after its last sample has been queued behind it on both buffer halves.
    /// </summary>
    private sealed class ClipStream : IDisposable
    {
        private readonly AudioClip _clip;
        private readonly bool _loop;
        private AudioStream _stream;
        /// <summary>
        /// Native buffer for one chunk, owned by this object. Null marks a disposed stream, on
        /// which the methods that call raylib do nothing.
        /// </summary>
        private float* _chunk;
        /// <summary>
        /// Counted in frames, not single samples, so it is multiplied by the channel count when
        /// indexing.
        /// </summary>
        private int _position;
        /// <summary>
        /// Chunks queued with no clip data at all; a chunk holding the clip's tail and some silence
        /// does not count.
        /// </summary>
        private int _silentChunks;
        private bool _playing;
        private bool _paused;

        private ClipStream(AudioClip clip, bool loop, AudioStream stream)
        {
            _clip = clip;
            _loop = loop;
            _stream = stream;
            // Room for interleaved samples: a stereo clip needs 4096 x 2 floats, or 32,768 bytes.
            _chunk = (float*)NativeMemory.Alloc((nuint)(StreamChunkFrames * clip.Channels), (nuint)sizeof(float));
        }

        public bool IsPlaying => _playing;

        public static ClipStream? Open(AudioClip clip, bool loop)
        {
            // FillChunk relies on this check: a looping clip with no frames would keep it going
            // round forever.
            if (clip.FrameCount == 0)
                return null;
            // The size applies to streams loaded afterwards, so it must be set before
            // LoadAudioStream and must match what Feed sends.
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning($"Audio: raylib could not open a stream for \"{clip.Name}\".");
                return null;
            }
            return new ClipStream(clip, loop, stream);
        }

        public void Play(in AudioVoiceSettings settings)
        {
            if (_chunk is null)
                return;
            // Stopping first makes a repeated Play start afresh instead of sounding out what was
            // queued before.
            Raylib.StopAudioStream(_stream);
            _position = 0;
            _silentChunks = 0;
            _playing = true;
            _paused = false;
            Apply(settings);
            // Feed returns at once unless _playing is set and _paused is not, so the flags come
            // first. Feeding before the start means that playback begins with the clip's own
            // samples.
            Feed();
            Raylib.PlayAudioStream(_stream);
        }

        public void Apply(in AudioVoiceSettings settings)
        {
            if (_chunk is null)
                return;
            Raylib.SetAudioStreamVolume(_stream, settings.ClampedVolume);
            Raylib.SetAudioStreamPitch(_stream, SafePitch(settings.Pitch));
            Raylib.SetAudioStreamPan(_stream, ToRaylibPan(settings.Pan));
        }

        public void Stop()
        {
            if (_chunk is null)
                return;
            _playing = false;
            _paused = false;
            Raylib.StopAudioStream(_stream);
        }

        public void Pause()
        {
            // Only a running stream can be paused, so Resume cannot start one that was stopped.
            if (!_playing || _paused || _chunk is null)
                return;
            _paused = true;
            Raylib.PauseAudioStream(_stream);
        }

        public void Resume()
        {
            if (!_paused || _chunk is null)
                return;
            _paused = false;
            Raylib.ResumeAudioStream(_stream);
        }

        public void Feed()
        {
            if (!_playing || _paused || _chunk is null)
                return;
            // Refills each buffer half that raylib has used up, which may be none, one or both.
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                FillChunk();
                Raylib.UpdateAudioStream(_stream, _chunk, StreamChunkFrames);
                // The second silent chunk can be queued only after the half before the first one
                // has played, so the clip's tail has been heard. A 10,000 frame clip takes two
                // full chunks, one with 1,808 frames and silence, then two silent ones.
                if (_silentChunks >= 2)
                {
                    Stop();
                    return;
                }
            }
        }

        private void FillChunk()
        {
            var channels = _clip.Channels;
            var samples = _clip.Samples;
            var frames = _clip.FrameCount;
            var written = 0;
            // Copies until the chunk is full or a clip that does not loop runs out. A looping clip
            // of 3,000 frames gives 3,000, wraps, gives 1,096 more and leaves _position at 1096,
            // so the next chunk joins without a gap.
            while (written < StreamChunkFrames)
            {
                if (_position >= frames)
                {
                    if (!_loop)
                        break;
                    _position = 0;
                }
                var take = Math.Min(StreamChunkFrames - written, frames - _position);
                new ReadOnlySpan<float>(samples, _position * channels, take * channels)
                    .CopyTo(new Span<float>(_chunk + written * channels, take * channels));
                written += take;
                _position += take;
            }
            if (written < StreamChunkFrames)
            {
                // The buffer is reused, so the unwritten part still holds older sound and must be
                // zeroed.
                new Span<float>(_chunk + written * channels, (StreamChunkFrames - written) * channels).Clear();
                if (written == 0)
                    _silentChunks++;
            }
        }

        public void Dispose()
        {
            if (_chunk is null)
                return;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
            NativeMemory.Free(_chunk);
            // Setting null after the free keeps a second Dispose from freeing the buffer again.
            _chunk = null;
            _playing = false;
        }
    }
}
