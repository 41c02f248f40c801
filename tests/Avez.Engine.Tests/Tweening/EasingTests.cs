/*
 * Checks the easing curves by sampling Easing.Evaluate, with no engine host. The Halfway table
 * pins both ends and the midpoint of each curve, and a separate test keeps the table as long as
 * the Ease enum. The other tests look at shape: mirroring between in and out, steady rise, bounded
 * overshoot and the number of bounces.
 */
using Avez.Engine.Tweening;

namespace Avez.Engine.Tests.Tweening;

public sealed class EasingTests
{
    // Expected values at t = 0.5 from the closed forms of the standard curves.
    public static TheoryData<Ease, float> Halfway => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 0.292893f },
        { Ease.OutSine, 0.707107f },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 0.133975f },
        { Ease.OutCirc, 0.866025f },
        { Ease.InOutCirc, 0.5f },
        { Ease.InBack, -0.087698f },
        { Ease.OutBack, 1.087698f },
        { Ease.InOutBack, 0.5f },
        { Ease.InElastic, -0.015625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBounce, 0.234375f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void Each_curve_starts_at_zero_ends_at_one_and_has_its_known_midpoint(Ease ease, float half)
    {
        // The ends are compared exactly, so that a finished tween lands on its target; only the
        // midpoint is allowed a rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 4);
    }

    /// <summary>
    /// A new Ease member without a row in Halfway makes the two counts differ and fails here.
    /// </summary>
    [Fact]
    public void Every_curve_has_a_midpoint_entry() =>
        Assert.Equal(Enum.GetValues<Ease>().Length, Halfway.Count);

    /// <summary>
    /// The flag is false for bounce because InBounce runs ahead of linear in places: at t = 0.9 it
    /// is about 0.924. Back and elastic are not listed, since they leave the range from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine, true)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, true)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic, true)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, true)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo, true)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc, true)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce, false)]
    public void In_is_the_mirror_of_out_and_in_out_is_symmetric_without_leaving_the_unit_range(Ease inEase, Ease outEase, Ease inOut, bool inTrailsLinear)
    {
        for (var i = 1; i < 100; i++)
        {
            var t = i / 100f;
            var a = Easing.Evaluate(inEase, t);
            Assert.InRange(a, 0f, 1f);
            if (inTrailsLinear)
                Assert.True(a <= t + 1e-6f, $"{inEase}({t}) = {a} is ahead of linear");
            // In at t equals 1 minus out at 1 - t. For the quad pair at t = 0.25, in gives 0.0625
            // and out at 0.75 gives 0.9375.
            Assert.Equal(1f - a, Easing.Evaluate(outEase, 1f - t), 4);
            // Points equally far from the middle add up to 1, which also forces the value 0.5 at t
            // = 0.5.
            Assert.Equal(1f, Easing.Evaluate(inOut, t) + Easing.Evaluate(inOut, 1f - t), 4);
        }
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.OutCirc)]
    public void Smooth_curves_never_go_backwards(Ease ease)
    {
        var previous = 0f;
        for (var i = 1; i <= 200; i++)
        {
            var v = Easing.Evaluate(ease, i / 200f);
            // The small tolerance forgives float rounding where a curve is almost flat.
            Assert.True(v >= previous - 1e-6f, $"{ease} drops at {i / 200f}");
            previous = v;
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, 1.05f, 1.2f)]
    [InlineData(Ease.OutElastic, 1.05f, 1.5f)]
    [InlineData(Ease.InBack, -0.2f, -0.05f)]
    public void Back_and_elastic_overshoot_by_a_bounded_amount(Ease ease, float lo, float hi)
    {
        var extreme = 0f;
        for (var i = 1; i < 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // A lower bound above 1 marks a curve that overshoots the end, so the maximum is kept;
            // otherwise it dips below the start and the minimum is kept. OutBack, for example,
            // peaks at about 1.1.
            extreme = lo > 1f ? MathF.Max(extreme, v) : MathF.Min(extreme, v);
        }
        // The range fails a curve with too little overshoot as well as one with too much.
        Assert.InRange(extreme, lo, hi);
    }

    [Fact]
    public void Out_bounce_touches_one_several_times_before_the_end()
    {
        var touches = 0;
        var previous = 0f;
        var rising = true;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(Ease.OutBounce, i / 1000f);
            // A fall straight after a rise means that the previous sample was a peak. Samples are
            // 0.001 apart and can miss the exact top, so a peak need only exceed 0.99.
            if (rising && v < previous)
            {
                touches++;
                Assert.True(previous > 0.99f, $"bounce {touches} peaks at {previous}");
            }
            rising = v >= previous;
            previous = v;
        }
        // The arrival at t = 1 is not among the three, because the curve is still rising there and
        // no fall follows.
        Assert.Equal(3, touches);
    }
}
