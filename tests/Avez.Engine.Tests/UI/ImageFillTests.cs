/*
 * Checks the shapes that ImageFill.Polygon writes for partly filled images, in a unit square with
 * y pointing up. The caller owns the point list and Polygon refills it; the points form a triangle
 * fan around the first one. Tests measure that fan by its area, its bounds or the direction of its
 * last point. The last test takes the same route through an Image component, where the image type
 * decides whether the fill amount counts.
 */
using System.Numerics;
using Avez.Engine.UI;

namespace Avez.Engine.Tests.UI;

public sealed class ImageFillTests
{
    /// <summary>
    /// Radial area equals the amount at eighths of a turn. For 0.125 from the bottom middle, the
    /// triangle (0.5, 0.5), (0.5, 0), (0, 0) has area 0.5 × 0.5 × 0.5 = 0.125.
    /// </summary>
    public static TheoryData<FillMethod, int, float, bool> Fills => new()
    {
        { FillMethod.Horizontal, 0, 0.5f, true },
        { FillMethod.Horizontal, 1, 0.3f, true },
        { FillMethod.Vertical, 0, 0.75f, true },
        { FillMethod.Vertical, 1, 0.2f, true },
        { FillMethod.Radial360, 0, 0.125f, true },
        { FillMethod.Radial360, 0, 0.25f, true },
        { FillMethod.Radial360, 0, 0.5f, false },
        { FillMethod.Radial360, 1, 0.625f, true },
        { FillMethod.Radial360, 2, 0.875f, false },
        { FillMethod.Radial360, 3, 1f, true },
    };

    /// <summary>A radial fill sweeps an angle, so its area matches the amount at each eighth of a turn (the square's corners and edge middles).</summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void The_filled_area_is_the_fill_amount(FillMethod method, int origin, float amount, bool clockwise)
    {
        var points = new List<Vector2>();
        ImageFill.Polygon(method, origin, amount, clockwise, points);
        Assert.Equal(amount, FanArea(points), 3);
        Assert.All(points, p => Assert.True(p.X is >= -1e-5f and <= 1.00001f && p.Y is >= -1e-5f and <= 1.00001f, $"{p} is outside the image"));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.5f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0.5f, 1f, 1f)]
    public void Linear_fills_keep_the_part_next_to_their_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1)
    {
        // The four expected numbers are the bounds of a half fill. Origin 0 keeps the left or
        // bottom half, origin 1 the right or top half.
        var points = new List<Vector2>();
        ImageFill.Polygon(method, origin, 0.5f, true, points);
        Assert.Equal(x0, points.Min(p => p.X), 4);
        Assert.Equal(y0, points.Min(p => p.Y), 4);
        Assert.Equal(x1, points.Max(p => p.X), 4);
        Assert.Equal(y1, points.Max(p => p.Y), 4);
    }

    /// <summary>
    /// End angles are the origin's angle plus or minus the amount × 360°. Origins 0 to 3 start at
    /// the bottom (-90°), right (0°), top (90°) and left (180°); clockwise subtracts. So 0.6
    /// clockwise from the bottom is -90 - 216.
    /// </summary>
    [Theory]
    [InlineData(0, 0.6f, true, -90f - 216f)]
    [InlineData(1, 0.1f, true, -36f)]
    [InlineData(2, 0.9f, false, 90f + 324f)]
    [InlineData(3, 0.3f, false, 180f + 108f)]
    public void A_radial_fill_ends_at_its_amount_of_a_turn_from_its_origin(int origin, float amount, bool clockwise, float endDegrees)
    {
        var points = new List<Vector2>();
        ImageFill.Polygon(FillMethod.Radial360, origin, amount, clockwise, points);
        var end = points[^1] - new Vector2(0.5f, 0.5f);
        var expected = endDegrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(expected), MathF.Sin(expected));
        Assert.True(Vector2.Dot(Vector2.Normalize(end), direction) > 0.9999f, $"ends towards {end}, expected {endDegrees}°");
        Assert.Equal(0.5f, MathF.Max(MathF.Abs(end.X), MathF.Abs(end.Y)), 4); // on the image's edge
    }

    [Theory]
    [InlineData(true, 0.25f)]   // clockwise from the bottom: the first quarter is the lower-left one
    [InlineData(false, 0.75f)]  // counter-clockwise: the lower-right one
    public void Radial_fill_turns_the_way_it_is_asked(bool clockwise, float expectedX)
    {
        var points = new List<Vector2>();
        ImageFill.Polygon(FillMethod.Radial360, 0, 0.25f, clockwise, points);
        // The mean of the vertices, not the true centre of area. A lower-left quarter with corners
        // (0.5, 0.5), (0.5, 0), (0, 0) and (0, 0.5) averages (0.25, 0.25); the tolerance leaves
        // room for other vertex choices.
        var centroid = points.Aggregate(Vector2.Zero, (a, p) => a + p) / points.Count;
        Assert.True(MathF.Abs(centroid.X - expectedX) < 0.15f && centroid.Y < 0.5f, $"centroid {centroid}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Nothing_shows_for_an_empty_negative_or_missing_amount(float amount)
    {
        // Starts with a leftover point, so an empty result proves that the list was cleared. NaN
        // is tested apart from negatives because a check such as amount <= 0 is false for it.
        var points = new List<Vector2> { Vector2.One };
        ImageFill.Polygon(FillMethod.Radial360, 0, amount, true, points);
        Assert.Empty(points);
    }

    [Fact]
    public void An_amount_over_one_shows_the_whole_image_once()
    {
        var points = new List<Vector2>();
        // A sweep of 3.5 turns would fold over itself and make FanArea exceed 1, so the amount has
        // to be capped.
        ImageFill.Polygon(FillMethod.Radial360, 2, 3.5f, true, points);
        Assert.Equal(1f, FanArea(points), 4);
        ImageFill.Polygon(FillMethod.Horizontal, 0, 7f, true, points);
        Assert.Equal(1f, FanArea(points), 4);
    }

    [Fact]
    public void A_simple_image_shows_whole_whatever_its_fill_amount()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("i").AddComponent<Image>();
        image.FillAmount = 0.1f;
        var points = new List<Vector2>();
        image.GetFillPolygon(points);
        Assert.Equal(1f, FanArea(points), 4);
        image.Type = ImageType.Filled;
        image.GetFillPolygon(points);
        // This depends on the default fill method too: Radial360 at 0.1 sweeps 36° and would cover
        // only about 0.091.
        Assert.Equal(0.1f, FanArea(points), 4);
    }

    /// <summary>Sum of the fan's triangle areas; each is counted positive, so a fan that folds over itself overcounts.</summary>
    private static float FanArea(List<Vector2> fan)
    {
        // Half the cross product of two edges from the first point is a triangle's area. Fewer
        // than three points give 0.
        var area = 0f;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}
