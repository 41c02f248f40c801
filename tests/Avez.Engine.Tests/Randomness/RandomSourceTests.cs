/*
 * Checks a seeded random source for range limits, even spread, replay and allocation-free drawing.
 * The spread tests draw many values from a fixed seed and compare counts or averages with what an
 * even distribution gives. As the seed fixes the sequence, their tolerances judge one repeatable
 * sample and do not fail by chance. Replay is checked on the raw 64-bit output through Sequence,
 * which moves its source forward, so the order of those calls matters.
 */
using System.Numerics;

namespace Avez.Engine.Tests.Randomness;

public sealed class RandomSourceTests
{
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    [InlineData(0, 3)] // a span that does not divide 2^32: no bias towards the low values
    public void Whole_numbers_cover_their_range_evenly_and_never_reach_the_top(int min, int maxExclusive)
    {
        var random = new RandomSource(11);
        var counts = new int[maxExclusive - min];
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(min, maxExclusive);
            // Checked before the value is used as an index, so a stray value fails with its range
            // instead of an index error.
            Assert.InRange(value, min, maxExclusive - 1);
            counts[value - min]++;
        }
        var expected = (float)Draws / counts.Length;
        // For 0 to 10 each value is expected 2000 times and may come 1800 to 2200 times. The range
        // 5 to 6 has one bucket, which takes every draw.
        Assert.All(counts, c => Assert.InRange(c, expected * 0.9f, expected * 1.1f));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, -1)]
    public void An_empty_whole_range_gives_its_minimum(int min, int maxExclusive) =>
        Assert.Equal(min, new RandomSource(1).Range(min, maxExclusive));

    [Fact]
    public void The_widest_whole_range_does_not_overflow()
    {
        var random = new RandomSource(3);
        var (negative, positive) = (0, 0);
        for (var i = 0; i < 1000; i++)
        {
            // The span is 2^32 - 1, which does not fit in an int. Half of the range is negative,
            // so about 500 of 1000 draws should be.
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            if (value < 0)
                negative++;
            else
                positive++;
        }
        Assert.InRange(negative, 400, 600);
        Assert.InRange(positive, 400, 600);
    }

    [Theory]
    [InlineData(0.8f, 1.2f)]
    [InlineData(1.2f, 0.8f)] // either order
    [InlineData(-100f, 100f)]
    [InlineData(0.1f, 0.3f)]
    public void Floats_stay_within_both_ends_and_spread_over_the_range(float a, float b)
    {
        var random = new RandomSource(5);
        // The bounds may be given in either order, so they are sorted here for the checks.
        var (lo, hi) = (MathF.Min(a, b), MathF.Max(a, b));
        // The extremes start at the opposite ends so that the first draw replaces both. The sum is
        // a double to keep rounding small over 20,000 additions.
        var (least, most, sum) = (float.MaxValue, float.MinValue, 0.0);
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(a, b);
            Assert.InRange(value, lo, hi);
            least = MathF.Min(least, value);
            most = MathF.Max(most, value);
            sum += value;
        }
        var width = hi - lo;
        // For 0.8 to 1.2 the width is 0.4, so the smallest draw must be under 0.804, the largest
        // over 1.196, and the mean within 0.008 of 1.
        Assert.True(least < lo + width * 0.01f && most > hi - width * 0.01f, $"{least} .. {most}");
        Assert.Equal((lo + hi) / 2f, (float)(sum / Draws), width * 0.02f);
    }

    /// <summary>
    /// The two floats are the least and greatest length a point may have; the disc is lifted to
    /// three dimensions with z = 0 so one test serves all three.
    /// </summary>
    public static TheoryData<string, Func<RandomSource, Vector3>, float, float> Shapes => new()
    {
        { "on the sphere", r => r.OnUnitSphere, 1f, 1f },
        { "in the ball", r => r.InsideUnitSphere, 0f, 1f },
        { "in the disc", r => new Vector3(r.InsideUnitCircle, 0f), 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Points_fall_in_their_shape_and_fill_it_evenly(string shape, Func<RandomSource, Vector3> draw, float minLength, float maxLength)
    {
        var random = new RandomSource(17);
        var mean = Vector3.Zero;
        var inner = 0;
        for (var i = 0; i < Draws; i++)
        {
            var p = draw(random);
            // The small slack absorbs rounding, since a point on the sphere rarely has a length of
            // exactly 1.
            Assert.InRange(p.Length(), minLength - 1e-5f, maxLength + 1e-5f);
            mean += p / Draws;
            if (p.Length() < 0.5f)
                inner++;
        }
        // An even spread is centred on the origin, but so is one crowded at the centre, which is
        // why the inner share is checked as well.
        Assert.True(mean.Length() < 0.03f, $"{shape}: points lean towards {mean}");
        // Evenly by area or volume: the inner half-radius holds a quarter of the disc, an eighth of the ball.
        var innerShare = (float)inner / Draws;
        // 0.5³ = 0.125 for the ball and 0.5² = 0.25 for the disc, while the sphere's surface has
        // no inner points. Choosing the radius evenly would put half the points inside.
        var expected = shape switch { "in the ball" => 0.125f, "in the disc" => 0.25f, _ => 0f };
        Assert.Equal(expected, innerShare, 0.02f);
    }

    [Fact]
    public void A_seed_replays_its_sequence_and_a_saved_state_replays_from_there()
    {
        var a = new RandomSource(2026);
        var b = new RandomSource(2026);
        Assert.Equal(Sequence(a, 16), Sequence(b, 16));

        // Saved after 16 draws, so the replay starts in the middle of the sequence and not at the
        // seed.
        var saved = a.State;
        var next = Sequence(a, 16);
        a.State = saved;
        Assert.Equal(next, Sequence(a, 16));

        // The source has moved on by now, so matching a new one shows that Reseed discards its
        // progress.
        a.Reseed(2026);
        Assert.Equal(Sequence(new RandomSource(2026), 16), Sequence(a, 16));
        Assert.NotEqual(Sequence(new RandomSource(2027), 16), Sequence(new RandomSource(2026), 16));
    }

    [Fact]
    public void Drawing_allocates_nothing()
    {
        var random = new RandomSource(8);
        // Collecting the results gives the draws a use, and the finite check afterwards would also
        // expose a NaN from any of them.
        var sink = 0f;
        // The first call may allocate through one-time set-up, which is not a cost of drawing.
        Draw(); // warm up
        Assert.Equal(0, SteadyAllocations.Least(Draw));
        Assert.True(float.IsFinite(sink));

        void Draw()
        {
            for (var i = 0; i < 1000; i++)
                sink += random.Range(0, 7) + random.Range(-1f, 1f) + random.Value + random.OnUnitSphere.X + random.InsideUnitSphere.Y + random.InsideUnitCircle.X;
        }
    }

    private static ulong[] Sequence(RandomSource random, int count)
    {
        // Allocates its result, so it serves the replay test and stays out of the allocation
        // measurement.
        var values = new ulong[count];
        for (var i = 0; i < count; i++)
            values[i] = random.NextUInt64();
        return values;
    }
}
