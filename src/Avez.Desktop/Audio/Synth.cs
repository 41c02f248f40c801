using Avez.Engine.Audio;

namespace Avez.Desktop.Audio;

/// <summary>
/// The little synthesiser behind <see cref="SoundBank"/>: sines, sweeps, seeded noise through a one-pole filter,
/// and envelopes, written into mono float PCM. Loops are built to join without a click: their tones complete whole
/// cycles over the loop, or every note dies away before the loop starts again.
/// </summary>
internal static partial class Synth
{
    private const int Rate = SoundBank.SampleRate;
    private const float Tau = MathF.PI * 2f;

    public static AudioClip GunShot(string name)
    {
        var noise = new Noise(11);
        var s = Render(0.28f, (t, i) =>
        {
            var crack = noise.Next() * MathF.Exp(-t * 38f);
            var thump = MathF.Sin(Tau * Sweep(t, 140f, 45f, 0.12f)) * MathF.Exp(-t * 18f);
            return 0.55f * crack + 0.7f * thump;
        });
        return Finish(name, LowPass(s, 0.55f));
    }

    public static AudioClip DryFire(string name)
    {
        var noise = new Noise(12);
        return Finish(name, Render(0.07f, (t, _) =>
            (0.5f * MathF.Sin(Tau * 2100f * t) + 0.4f * noise.Next()) * MathF.Exp(-t * 110f)), peak: 0.6f);
    }

    /// <summary>The magazine: a light click as the old one drops, then the heavier clack of the new one seating.</summary>
    public static AudioClip Reload(string name)
    {
        var noise = new Noise(13);
        return Finish(name, Render(0.36f, (t, _) =>
        {
            var n = noise.Next();
            var click = (0.4f * MathF.Sin(Tau * 1800f * t) + 0.35f * n) * MathF.Exp(-t * 90f);
            var local = t - 0.2f;
            var clack = local < 0f ? 0f
                : (0.5f * MathF.Sin(Tau * 950f * local) + 0.3f * MathF.Sin(Tau * 2400f * local) + 0.45f * n) * MathF.Exp(-local * 55f)
                  + 0.5f * MathF.Sin(Tau * 120f * local) * MathF.Exp(-local * 30f);
            return click + clack;
        }), peak: 0.7f);
    }

    public static AudioClip Swing(string name)
    {
        var noise = new Noise(13);
        const float length = 0.42f;
        var raw = Render(length, (_, _) => noise.Next());
        // A whoosh: noise through a filter that opens and closes with the blade's speed.
        var y = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (float)i / Rate;
            var shape = MathF.Sin(MathF.PI * t / length);
            var k = 0.02f + 0.25f * shape * shape;
            y += k * (raw[i] - y);
            raw[i] = y * shape;
        }
        return Finish(name, raw, peak: 0.8f);
    }

    /// <summary>Eight short rising tones on a pentatonic scale, one for each arrow of the duel.</summary>
    public static AudioClip Hint(string name, int index)
    {
        int[] steps = [0, 2, 4, 7, 9, 12, 14, 16];
        var frequency = 440f * MathF.Pow(2f, steps[index % steps.Length] / 12f);
        return Finish(name, Render(0.2f, (t, _) =>
        {
            var env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 14f);
            return env * (MathF.Sin(Tau * frequency * t) + 0.25f * MathF.Sin(Tau * 2f * frequency * t));
        }), peak: 0.7f);
    }

    /// <summary>One second of hum; every partial and the wobble are whole cycles per second, so it loops cleanly.</summary>
    public static AudioClip Hum(string name) => Finish(name, Render(1f, (t, _) =>
    {
        var wobble = 1f + 0.25f * MathF.Sin(Tau * 6f * t);
        return wobble * (MathF.Sin(Tau * 110f * t) + 0.5f * MathF.Sin(Tau * 220f * t) + 0.3f * MathF.Sin(Tau * 333f * t));
    }), peak: 0.6f, fade: false);

    public static AudioClip Zap(string name) => Finish(name, Render(0.3f, (t, _) =>
    {
        var phase = Sweep(t, 1800f, 260f, 0.3f);
        var square = MathF.Sin(Tau * phase) >= 0f ? 1f : -1f;
        return (0.6f * MathF.Sin(Tau * phase) + 0.25f * square) * MathF.Exp(-t * 9f);
    }), peak: 0.7f);

    public static AudioClip Explosion(string name)
    {
        var noise = new Noise(14);
        var s = Render(1.6f, (t, _) =>
        {
            var attack = MathF.Min(1f, t / 0.01f);
            var body = noise.Next() * MathF.Exp(-t * 3.2f);
            var rumble = MathF.Sin(Tau * Sweep(t, 70f, 30f, 1.6f)) * MathF.Exp(-t * 2.2f);
            return attack * (0.8f * body + 0.6f * rumble);
        });
        return Finish(name, LowPass(LowPass(s, 0.12f), 0.2f));
    }

    public static AudioClip Jump(string name)
    {
        var noise = new Noise(15);
        return Finish(name, Render(0.35f, (t, _) =>
        {
            var env = MathF.Min(1f, t / 0.02f) * MathF.Exp(-t * 8f);
            return env * (0.7f * MathF.Sin(Tau * Sweep(t, 180f, 620f, 0.35f)) + 0.15f * noise.Next());
        }), peak: 0.7f);
    }

    /// <summary>A "lub-dub" at 70 beats a minute; both thumps die away before the beat comes round again.</summary>
    public static AudioClip HeartBeat(string name) => Finish(name, Render(60f / 70f, (t, _) =>
        Thump(t, 0f, 58f) + 0.7f * Thump(t, 0.28f, 50f)), peak: 0.9f, fade: false);

    /// <summary>
    /// Eight seconds at 120 beats a minute: a pad over A minor, F, C and G, and a plucked bass on every beat. Each
    /// note ends inside the loop, so it repeats without a seam.
    /// </summary>
    public static AudioClip MusicLoop(string name)
    {
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 261.63f, 329.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        float[] roots = [110.00f, 87.31f, 130.81f, 98.00f];
        const float chordSeconds = 2f;
        const float beat = 0.5f;
        return Finish(name, Render(8f, (t, _) =>
        {
            var chord = Math.Min((int)(t / chordSeconds), 3);
            var local = t - chord * chordSeconds;
            var padEnv = MathF.Sin(MathF.PI * local / chordSeconds);
            var pad = 0f;
            foreach (var f in chords[chord])
                pad += MathF.Sin(Tau * f * t) + 0.2f * MathF.Sin(Tau * 2f * f * t);
            var inBeat = local % beat;
            var bassEnv = MathF.Min(1f, inBeat / 0.004f) * MathF.Exp(-inBeat * 9f) * (1f - inBeat / beat);
            var bass = MathF.Sin(Tau * roots[chord] * inBeat) * bassEnv;
            return 0.18f * padEnv * pad + 0.6f * bass;
        }), peak: 0.7f, fade: false);
    }

    private static float Thump(float t, float start, float frequency)
    {
        var local = t - start;
        if (local < 0f)
            return 0f;
        var env = MathF.Min(1f, local / 0.004f) * MathF.Exp(-local * 22f);
        return env * MathF.Sin(Tau * frequency * local);
    }

    /// <summary>Phase (in cycles) at time t of a tone gliding exponentially from f0 to f1 over the given seconds.</summary>
    private static float Sweep(float t, float f0, float f1, float seconds)
    {
        var k = MathF.Log(f1 / f0) / seconds;
        return f0 * (MathF.Exp(k * t) - 1f) / k;
    }

    private static float[] Render(float seconds, Func<float, int, float> sample)
    {
        var samples = new float[(int)MathF.Round(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = sample((float)i / Rate, i);
        return samples;
    }

    private static float[] LowPass(float[] samples, float k)
    {
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += k * (samples[i] - y);
            samples[i] = y;
        }
        return samples;
    }

    /// <summary>Scales to the peak and, for one-shots, fades the last few milliseconds so nothing ends in a click.</summary>
    private static AudioClip Finish(string name, float[] samples, float peak = 0.9f, bool fade = true)
    {
        var max = 0f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        var scale = max > 0f ? peak / max : 0f;
        var fadeFrames = fade ? Math.Min(samples.Length / 4, Rate / 200) : 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var gain = scale;
            var fromEnd = samples.Length - 1 - i;
            if (fromEnd < fadeFrames)
                gain *= (float)fromEnd / fadeFrames;
            samples[i] *= gain;
        }
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>White noise in [-1, 1] from a small seeded generator, so every start makes the same sounds.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed * 2654435761u + 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
