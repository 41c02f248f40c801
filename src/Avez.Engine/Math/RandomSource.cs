using System.Numerics;

namespace Avez.Engine;

/// <summary>
/// The random numbers of one engine loop: every draw of the engine and the game comes from here, so a run started
/// with the same seed and fed the same input plays the same frames (<c>--seed N</c> on the desktop, the seed option
/// of <see cref="HeadlessHost"/>). A per-loop service: <see cref="Current"/>, or <see cref="Rng"/> for game code.
/// SplitMix64 underneath: one 64-bit word of state, fast, and no allocation per draw.
/// </summary>
public sealed class RandomSource
{
    private const ulong Golden = 0x9E3779B97F4A7C15ul;

    private ulong _state;

    /// <summary>A source on a freshly chosen seed (see <see cref="NewSeed"/>); read <see cref="Seed"/> to repeat it.</summary>
    public RandomSource() : this(NewSeed()) { }

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The current loop's source, created on first use.</summary>
    public static RandomSource Current => EngineLoop.Current.GetOrAddService<RandomSource>();

    /// <summary>The seed last given; the same seed starts the same sequence.</summary>
    public int Seed { get; private set; }

    /// <summary>Where the sequence is; setting a value read earlier replays the draws made since.</summary>
    public ulong State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>A seed that differs from run to run: the one place that draws outside a source, since it starts one.</summary>
    public static int NewSeed() => Random.Shared.Next();

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _state = unchecked((ulong)(long)seed);
    }

    public ulong NextUInt64()
    {
        var z = _state += Golden;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    public uint NextUInt32() => (uint)(NextUInt64() >> 32);

    /// <summary>A float in [0, 1), 1 left out.</summary>
    public float NextFloat() => (NextUInt32() >> 8) * (1f / 16777216f);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt32() >> 8) / 16777215f;

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        var span = (uint)((long)maxExclusive - min);
        // Lemire's multiply-and-reject: evenly spread over the span, with no modulo bias.
        var product = (ulong)NextUInt32() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt32() * span;
                low = (uint)product;
            }
        }
        return (int)((long)min + (long)(product >> 32));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included (in either order).</summary>
    public float Range(float min, float max)
    {
        var value = min + (max - min) * Value;
        // Rounding may step a hair past an end; the ends are promised.
        return Mathf.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>A point evenly spread over the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            var radius = MathF.Sqrt(Value);
            var (sin, cos) = MathF.SinCos(NextFloat() * MathF.Tau);
            return new Vector2(cos * radius, sin * radius);
        }
    }

    /// <summary>A direction evenly spread over the unit sphere (length 1).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            var z = Value * 2f - 1f;
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var (sin, cos) = MathF.SinCos(NextFloat() * MathF.Tau);
            return new Vector3(ring * cos, ring * sin, z);
        }
    }

    /// <summary>A point evenly spread through the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var direction = OnUnitSphere;
            return direction * MathF.Cbrt(Value);
        }
    }
}
