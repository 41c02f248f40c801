using Raylib_cs;

namespace Avez.Desktop.Tests;

/// <summary>A PNG the game saved, read back with raylib's image loader (no window needed) as 0..1 colours.</summary>
public sealed class ScreenshotImage
{
    private readonly (float R, float G, float B)[] _pixels;

    private ScreenshotImage(int width, int height, (float, float, float)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), origin top left.</summary>
    public (float R, float G, float B) this[int x, int y] => _pixels[y * Width + x];

    /// <summary>The mean of a small square around (x, y), so one stray pixel of an edge does not decide a test.</summary>
    public (float R, float G, float B) Around(int x, int y, int radius = 2)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var yy = Math.Max(0, y - radius); yy <= Math.Min(Height - 1, y + radius); yy++)
        {
            for (var xx = Math.Max(0, x - radius); xx <= Math.Min(Width - 1, x + radius); xx++)
            {
                var p = this[xx, yy];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    public static ScreenshotImage Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException("The game wrote no screenshot.", path);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
                throw new InvalidDataException($"'{path}' is not a readable image.");
            var pixels = new (float, float, float)[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = (c.R / 255f, c.G / 255f, c.B / 255f);
                }
            }
            return new ScreenshotImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
