using System.Numerics;

namespace Avez.Engine.UI;

/// <summary>The shape of a filled image, in fractions of its rectangle ((0, 0) bottom left, (1, 1) top right).</summary>
public static class ImageFill
{
    /// <summary>
    /// Fills <paramref name="points"/> (cleared first) with the shown part as a triangle fan. Amounts are clamped to
    /// 0..1 (NaN shows nothing); origins outside a method's range wrap around.
    /// </summary>
    public static void Polygon(FillMethod method, int origin, float amount, bool clockwise, List<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        if (!(amount > 0f))
            return;
        amount = Math.Min(amount, 1f);
        switch (method)
        {
            case FillMethod.Horizontal:
                if (Mod(origin, 2) == 0)
                    Box(points, 0f, 0f, amount, 1f);
                else
                    Box(points, 1f - amount, 0f, 1f, 1f);
                break;
            case FillMethod.Vertical:
                if (Mod(origin, 2) == 0)
                    Box(points, 0f, 0f, 1f, amount);
                else
                    Box(points, 0f, 1f - amount, 1f, 1f);
                break;
            default:
                Radial(points, Mod(origin, 4), amount, clockwise);
                break;
        }
    }

    private static int Mod(int value, int n) => ((value % n) + n) % n;

    private static void Box(List<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points.Add(new Vector2(x0, y0));
        points.Add(new Vector2(x0, y1));
        points.Add(new Vector2(x1, y1));
        points.Add(new Vector2(x1, y0));
    }

    /// <summary>A wedge from the centre, starting at the middle of one edge and sweeping the given part of a turn.</summary>
    private static void Radial(List<Vector2> points, int origin, float amount, bool clockwise)
    {
        // Start angle of each origin (bottom, right, top, left), counter-clockwise from +x.
        var start = origin switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        var direction = clockwise ? -1f : 1f;
        var total = amount * 2f * MathF.PI;
        points.Add(new Vector2(0.5f, 0.5f));
        points.Add(OnSquare(start));
        // The square's corners passed on the way, in the order they are reached.
        Span<float> travels = stackalloc float[4];
        var count = 0;
        for (var j = 0; j < 4; j++)
        {
            var corner = MathF.PI / 4f + j * MathF.PI / 2f;
            var travel = (direction * (corner - start)) % (2f * MathF.PI);
            if (travel < 0f)
                travel += 2f * MathF.PI;
            if (travel > 1e-5f && travel < total - 1e-5f)
                travels[count++] = travel;
        }
        travels[..count].Sort();
        foreach (var travel in travels[..count])
            points.Add(OnSquare(start + direction * travel));
        points.Add(OnSquare(start + direction * total));
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the unit square.</summary>
    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var scale = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * scale;
    }
}
