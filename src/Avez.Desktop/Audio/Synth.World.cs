using Avez.Engine.Audio;

namespace Avez.Desktop.Audio;

/// <summary>Hits by surface, the drones, the robot warrior, weather and the train.</summary>
internal static partial class Synth
{
    /// <summary>What a bullet sounds like on each surface: its ringing partials, how fast they die, and how much grit.</summary>
    public readonly record struct Surface(float[] Partials, float Decay, float Noise, float NoiseFilter, float Seconds, uint Seed);

    public static readonly IReadOnlyDictionary<string, Surface> Surfaces = new Dictionary<string, Surface>(StringComparer.Ordinal)
    {
        ["DEFAULT"] = new([140f], 30f, 0.9f, 0.15f, 0.2f, 21),
        ["GROUND"] = new([90f, 150f], 24f, 1f, 0.08f, 0.25f, 22),
        ["METAL"] = new([1230f, 2710f, 4150f], 16f, 0.35f, 0.6f, 0.35f, 23),
        ["METAL_THIN"] = new([2380f, 5230f, 7900f], 24f, 0.3f, 0.7f, 0.25f, 24),
        ["METAL_HOLLOW"] = new([320f, 693f, 1141f, 1720f], 5f, 0.25f, 0.4f, 0.8f, 25),
        ["METAL_THICK"] = new([185f, 422f, 947f], 11f, 0.5f, 0.3f, 0.45f, 26),
        ["WOOD"] = new([610f, 1480f], 38f, 0.6f, 0.35f, 0.2f, 27),
        ["FLESH"] = new([110f], 20f, 0.8f, 0.05f, 0.25f, 28),
    };

    /// <summary>A struck surface: a click of filtered noise over a few decaying partials, lower ones ringing longer.</summary>
    public static AudioClip Impact(string name, Surface surface)
    {
        var noise = new Noise(surface.Seed);
        var y = 0f;
        return Finish(name, Render(surface.Seconds, (t, _) =>
        {
            y += surface.NoiseFilter * (noise.Next() - y);
            var attack = MathF.Min(1f, t / 0.002f);
            var ring = 0f;
            for (var i = 0; i < surface.Partials.Length; i++)
                ring += MathF.Sin(Tau * surface.Partials[i] * t) * MathF.Exp(-t * surface.Decay * (1f + 0.5f * i)) / (1f + i);
            return attack * (ring + surface.Noise * y * MathF.Exp(-t * 45f));
        }));
    }

    /// <summary>A drone passing by: the hum swelling and dying away over a second and a half.</summary>
    public static AudioClip HumPass(string name) => Finish(name, Render(1.5f, (t, _) =>
    {
        var swell = MathF.Sin(MathF.PI * t / 1.5f);
        var f = 110f * (1f + 0.04f * MathF.Sin(Tau * 0.6f * t));
        var wobble = 1f + 0.25f * MathF.Sin(Tau * 6f * t);
        return swell * swell * wobble * (MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(Tau * 2f * f * t) + 0.3f * MathF.Sin(Tau * 3.03f * f * t));
    }), peak: 0.6f);

    /// <summary>A charging whine gliding up over a second, with a tremble that quickens.</summary>
    public static AudioClip ChargeWhine(string name) => Finish(name, Render(1.1f, (t, _) =>
    {
        var phase = Sweep(t, 260f, 1900f, 1.1f);
        var tremble = 1f + 0.3f * MathF.Sin(Tau * (8f + 20f * t) * t);
        var env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (1.1f - t) / 0.05f);
        return env * tremble * (MathF.Sin(Tau * phase) + 0.3f * MathF.Sin(Tau * 2f * phase));
    }), peak: 0.6f);

    /// <summary>The robot's blade: a heavier, lower whoosh than the player's sword.</summary>
    public static AudioClip RobotSwing(string name) => Whoosh(name, 0.6f, 0.012f, 0.12f, 31, 0.9f);

    /// <summary>The robot's dash: a quick whoosh over a servo glide.</summary>
    public static AudioClip RobotDash(string name)
    {
        var noise = new Noise(32);
        var y = 0f;
        return Finish(name, Render(0.4f, (t, _) =>
        {
            var shape = MathF.Sin(MathF.PI * t / 0.4f);
            y += (0.05f + 0.3f * shape) * (noise.Next() - y);
            return shape * (y + 0.3f * MathF.Sin(Tau * Sweep(t, 300f, 900f, 0.4f)));
        }), peak: 0.8f);
    }

    /// <summary>A heavy metal foot: a low thump and a short clank.</summary>
    public static AudioClip RobotStep(string name)
    {
        var noise = new Noise(33);
        return Finish(name, Render(0.3f, (t, _) =>
        {
            var thump = MathF.Sin(Tau * Sweep(t, 90f, 40f, 0.3f)) * MathF.Exp(-t * 16f);
            var clank = (MathF.Sin(Tau * 610f * t) + 0.6f * MathF.Sin(Tau * 1370f * t)) * MathF.Exp(-t * 40f);
            return MathF.Min(1f, t / 0.002f) * (thump + 0.35f * clank + 0.2f * noise.Next() * MathF.Exp(-t * 60f));
        }));
    }

    /// <summary>The robot's jump: servos whirring up, then the push off.</summary>
    public static AudioClip RobotJump(string name) => Finish(name, Render(0.5f, (t, _) =>
    {
        var whirr = MathF.Sin(Tau * Sweep(t, 220f, 700f, 0.5f)) * (1f + 0.4f * MathF.Sin(Tau * 45f * t));
        var push = t > 0.3f ? MathF.Sin(Tau * 60f * (t - 0.3f)) * MathF.Exp(-(t - 0.3f) * 14f) : 0f;
        return MathF.Min(1f, t / 0.02f) * (0.4f * whirr * MathF.Exp(-t * 2f) + push);
    }), peak: 0.8f);

    /// <summary>Metal dragged along the ground: gritty noise that scrapes in uneven strokes.</summary>
    public static AudioClip RobotDrag(string name)
    {
        var noise = new Noise(34);
        var y = 0f;
        return Finish(name, Render(0.9f, (t, _) =>
        {
            y += 0.3f * (noise.Next() - y);
            var strokes = 0.6f + 0.4f * MathF.Sin(Tau * 7f * t) * MathF.Sin(Tau * 2.3f * t);
            var env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (0.9f - t) / 0.15f);
            return env * strokes * (y + 0.15f * MathF.Sin(Tau * 430f * t));
        }), peak: 0.7f);
    }

    /// <summary>The robot struck: a heavy clang over a crunch.</summary>
    public static AudioClip RobotHit(string name) => Impact(name, new Surface([150f, 380f, 860f, 1900f], 9f, 1f, 0.25f, 0.6f, 35));

    /// <summary>A rolling thunder: a soft onset, then low rumbles that swell and fade in uneven waves.</summary>
    public static AudioClip Thunder(string name)
    {
        var noise = new Noise(36);
        const float length = 3f;
        var s = Render(length, (t, _) =>
        {
            var onset = MathF.Min(1f, t / 0.15f);
            var waves = 0.55f + 0.45f * MathF.Sin(Tau * 1.3f * t + 2f * MathF.Sin(Tau * 0.4f * t));
            return onset * waves * MathF.Exp(-t * 1.1f) * noise.Next();
        });
        return Finish(name, LowPass(LowPass(LowPass(s, 0.03f), 0.05f), 0.08f));
    }

    /// <summary>The lightning's crack: a bright snap of noise with a short tail.</summary>
    public static AudioClip LightningCrack(string name)
    {
        var noise = new Noise(37);
        var low = 0f;
        return Finish(name, Render(0.6f, (t, _) =>
        {
            var n = noise.Next();
            low += 0.1f * (n - low);
            // Noise less its low part: the crack is all top end, then a darker tail.
            var bright = (n - low) * MathF.Exp(-t * 30f);
            return MathF.Min(1f, t / 0.001f) * (bright + 0.5f * low * MathF.Exp(-t * 6f));
        }));
    }

    /// <summary>
    /// The view's glitch: a tape wound back, a warbling tone that sinks and climbs again, chopped into stutters, with
    /// hiss in the gaps. <paramref name="pitch"/> sets where the tone sits (the vehicle's rewind is lower than on foot).
    /// </summary>
    public static AudioClip Rewind(string name, float pitch, uint seed)
    {
        var noise = new Noise(seed);
        var phase = 0f;
        return Finish(name, Render(1.6f, (t, _) =>
        {
            // Down for most of the glitch, then wound back up.
            var frequency = pitch * (t < 1.1f ? MathF.Exp(-1.2f * t) : MathF.Exp(-1.32f + 2.4f * (t - 1.1f)));
            phase += frequency * (1f + 0.08f * MathF.Sin(Tau * 7f * t)) / Rate;
            var tone = MathF.Sin(Tau * phase) + 0.4f * MathF.Sin(Tau * 3f * phase);
            // Stutters a fifteenth of a second apart, the tone in the first two thirds of each, hiss in the rest.
            var slot = t * 15f % 1f;
            var chop = slot < 0.66f ? 1f : 0f;
            var env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (1.6f - t) / 0.15f);
            return env * (chop * 0.7f * tone + (1f - chop) * 0.5f * noise.Next());
        }), peak: 0.7f);
    }

    /// <summary>Two seconds of rain: hiss with scattered drops, ends joined by a cross-fade.</summary>
    public static AudioClip Rain(string name)
    {
        var noise = new Noise(38);
        var drops = new Noise(39);
        var low = 0f;
        var dropTime = -1f;
        var dropPitch = 0f;
        return Finish(name, Seamless(Render(2f + SeamSeconds, (t, _) =>
        {
            var n = noise.Next();
            low += 0.2f * (n - low);
            if (drops.Next() > 0.9994f)
            {
                dropTime = t;
                dropPitch = 1800f + 1500f * MathF.Abs(drops.Next());
            }
            var drop = dropTime >= 0f ? MathF.Sin(Tau * dropPitch * (t - dropTime)) * MathF.Exp(-(t - dropTime) * 90f) : 0f;
            return 0.6f * (n - low) + 0.4f * low + 0.5f * drop;
        })), peak: 0.5f, fade: false);
    }

    /// <summary>Four seconds of wind: dark noise whose gusts rise and fall; ends joined by a cross-fade.</summary>
    public static AudioClip Wind(string name)
    {
        var noise = new Noise(40);
        var y = 0f;
        var z = 0f;
        return Finish(name, Seamless(Render(4f + SeamSeconds, (t, _) =>
        {
            var gust = 0.5f + 0.5f * MathF.Sin(Tau * 0.25f * t) * MathF.Sin(Tau * 0.5f * t + 1f);
            var k = 0.01f + 0.04f * gust;
            y += k * (noise.Next() - y);
            z += k * (y - z);
            return (0.4f + 0.6f * gust) * z;
        })), peak: 0.5f, fade: false);
    }

    /// <summary>
    /// Two seconds of train: an engine drone whose partials make whole cycles over the loop, and four wheel clacks
    /// that die away inside it.
    /// </summary>
    public static AudioClip TrainLoop(string name)
    {
        const float length = 2f;
        var noise = new Noise(41);
        return Finish(name, Render(length, (t, _) =>
        {
            var engine = MathF.Sin(Tau * 55f * t) + 0.6f * MathF.Sin(Tau * 110.5f * t) + 0.3f * MathF.Sin(Tau * 165f * t);
            var throb = 1f + 0.3f * MathF.Sin(Tau * 4f * t);
            var inClack = t % 0.5f;
            var clack = inClack < 0.12f ? (MathF.Sin(Tau * 420f * inClack) + noise.Next()) * MathF.Exp(-inClack * 50f) : 0f;
            return 0.5f * throb * engine + 0.4f * clack;
        }), peak: 0.7f, fade: false);
    }

    private const float SeamSeconds = 0.25f;

    /// <summary>
    /// Makes a loop of noise join: the clip was rendered a seam longer than the loop, and that extra tail is faded
    /// into the loop's start while the start fades in, so the last sample leads on into the first.
    /// </summary>
    private static float[] Seamless(float[] rendered)
    {
        var seam = (int)(SeamSeconds * Rate);
        var length = rendered.Length - seam;
        var loop = new float[length];
        Array.Copy(rendered, loop, length);
        for (var i = 0; i < seam; i++)
        {
            var w = (float)i / seam;
            loop[i] = rendered[i] * w + rendered[length + i] * (1f - w);
        }
        return loop;
    }

    private static AudioClip Whoosh(string name, float length, float kMin, float kSpan, uint seed, float peak)
    {
        var noise = new Noise(seed);
        var raw = Render(length, (_, _) => noise.Next());
        var y = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (float)i / Rate;
            var shape = MathF.Sin(MathF.PI * t / length);
            y += (kMin + kSpan * shape * shape) * (raw[i] - y);
            raw[i] = y * shape;
        }
        return Finish(name, raw, peak: peak);
    }
}
