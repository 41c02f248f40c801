using Avez.Engine.Audio;

namespace Avez.Desktop.Audio;

/// <summary>
/// The music of the outpost, the flight and the arena (the hangar's is <see cref="MusicLoop"/>). Each is a loop of
/// whole bars in which every note dies away before the loop comes round, and every held tone makes whole cycles over
/// the loop, so each repeats without a seam.
/// </summary>
internal static partial class Synth
{
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>The nearest frequency that makes a whole number of cycles in the given seconds.</summary>
    private static float Whole(float frequency, float seconds) => MathF.Round(frequency * seconds) / seconds;

    /// <summary>A plucked note: a quick attack, an exponential decay, and a linear close to zero by its end.</summary>
    private static float Pluck(float local, float length, float frequency, float decay)
    {
        if (local < 0f || local >= length)
            return 0f;
        var env = MathF.Min(1f, local / 0.003f) * MathF.Exp(-local * decay) * (1f - local / length);
        return env * (MathF.Sin(Tau * frequency * local) + 0.3f * MathF.Sin(Tau * 2f * frequency * local));
    }

    /// <summary>A drum: a pitch that drops fast, under a breath of noise.</summary>
    private static float Drum(float local, float length, float high, float low, float noise)
    {
        if (local < 0f || local >= length)
            return 0f;
        var env = MathF.Min(1f, local / 0.002f) * MathF.Exp(-local * 12f) * (1f - local / length);
        return env * (MathF.Sin(Tau * Sweep(local, high, low, length)) + noise);
    }

    /// <summary>
    /// Dusk at the outpost, watchful: 100 beats a minute in D minor, a low drone under an ostinato of eighth notes
    /// that climbs every other bar. Four bars, 9.6 seconds.
    /// </summary>
    public static AudioClip OutpostLoop(string name)
    {
        const float beat = 0.6f;
        const float length = 16 * beat;
        var drone = Whole(Note(-31), length); // D2
        int[][] figures =
        [
            [-7, 0, -4, 0, -7, 0, -4, 0],
            [-7, 0, -4, 1, -7, 0, -4, 3],
        ];
        return Finish(name, Render(length, (t, _) =>
        {
            var eighth = beat / 2f;
            var index = (int)(t / eighth);
            var local = t - index * eighth;
            var bar = index / 8;
            var note = figures[bar % 2][index % 8];
            var pluck = Pluck(local, eighth, Note(note - 12), 9f);
            var swell = 0.75f + 0.25f * MathF.Sin(Tau * 2f * t / length);
            var low = swell * (MathF.Sin(Tau * drone * t) + 0.4f * MathF.Sin(Tau * 2f * drone * t));
            return 0.5f * pluck + 0.35f * low;
        }), peak: 0.7f, fade: false);
    }

    /// <summary>
    /// The storm flight, driving: 140 beats a minute in E minor, a pulsing bass on every sixteenth, an arpeggio on
    /// the eighths and a kick on each beat. Four bars.
    /// </summary>
    public static AudioClip FlightLoop(string name)
    {
        const float beat = 60f / 140f;
        const float length = 16 * beat;
        int[] roots = [-29, -29, -33, -31]; // E2, E2, C2, D2
        int[][] arpeggios =
        [
            [7, 10, 14, 19],
            [7, 10, 14, 19],
            [3, 7, 10, 15],
            [5, 9, 12, 17],
        ];
        var noise = new Noise(51);
        return Finish(name, Render(length, (t, _) =>
        {
            var bar = Math.Min((int)(t / (4 * beat)), 3);
            var sixteenth = beat / 4f;
            var s16 = (int)(t / sixteenth);
            var bass = Pluck(t - s16 * sixteenth, sixteenth, Note(roots[bar]), 14f);
            var eighth = beat / 2f;
            var e8 = (int)(t / eighth);
            var arp = Pluck(t - e8 * eighth, eighth, Note(arpeggios[bar][e8 % 4] - 12), 7f);
            var b = (int)(t / beat);
            var kick = Drum(t - b * beat, beat, 150f, 45f, 0f);
            var hat = (e8 % 2 == 1) ? Drum(t - e8 * eighth, 0.06f, 8000f, 6000f, noise.Next()) * 0.2f : 0f;
            return 0.45f * bass + 0.35f * arp + 0.6f * kick + hat;
        }), peak: 0.75f, fade: false);
    }

    /// <summary>
    /// The red arena, heavy: 80 beats a minute, big drums on a broken rhythm under a low pad whose half-step rub
    /// (C against D flat) never resolves. Two bars, 6 seconds.
    /// </summary>
    public static AudioClip ArenaLoop(string name)
    {
        const float beat = 0.75f;
        const float length = 8 * beat;
        float[] hits = [0f, 0.75f, 1.125f, 2.25f, 3f, 3.75f, 4.125f, 4.5f, 5.25f];
        var c = Whole(Note(-33), length); // C2
        var db = Whole(Note(-32), length); // D flat 2
        var g = Whole(Note(-26), length); // G2
        var noise = new Noise(52);
        return Finish(name, Render(length, (t, _) =>
        {
            var drum = 0f;
            foreach (var h in hits)
                drum += Drum(t - h, 0.7f, 110f, 38f, 0.15f * noise.Next());
            var breathe = 0.6f + 0.4f * MathF.Sin(Tau * t / length);
            var pad = MathF.Sin(Tau * c * t) + 0.5f * MathF.Sin(Tau * db * t) + 0.6f * MathF.Sin(Tau * g * t);
            return 0.8f * drum + 0.22f * breathe * pad;
        }), peak: 0.75f, fade: false);
    }
}
