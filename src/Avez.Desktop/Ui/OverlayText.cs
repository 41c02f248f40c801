using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// The desktop screens' text in the game's TrueType font (raylib's pixel font is hard to read at these sizes).
/// Its own font stays loaded until the window closes with it: unloading after the window is gone would be an error.
/// </summary>
internal sealed unsafe class OverlayText
{
    private const int Remembered = 8;

    private readonly RenderFonts _fonts;
    private Font? _font;

    // The text of the draw being made, as raylib reads it (UTF-8, NUL-terminated), in one buffer that only grows.
    private byte[] _utf8 = new byte[256];

    // The last widths measured, by the very string and size: the same hint is measured for its plate every frame.
    private readonly (string? Text, int Size, int Width)[] _widths = new (string?, int, int)[Remembered];
    private int _nextWidth;

    /// <param name="fonts">The renderer's fonts, so the font is read and rasterised once; null for a font of its own.</param>
    public OverlayText(RenderFonts? fonts = null) => _fonts = fonts ?? new RenderFonts();

    private Font Font => _font ??= _fonts.Get(Avez.Engine.UI.Text.DefaultFont);

    public int Measure(string text, int size)
    {
        foreach (var (known, knownSize, width) in _widths)
        {
            if (ReferenceEquals(known, text) && knownSize == size)
                return width;
        }
        int measured;
        fixed (byte* utf8 = Utf8(text))
            measured = (int)MathF.Ceiling(Raylib.MeasureTextEx(Font, (sbyte*)utf8, size, Spacing(size)).X);
        _widths[_nextWidth] = (text, size, measured);
        _nextWidth = (_nextWidth + 1) % Remembered;
        return measured;
    }

    public void Draw(string text, int x, int y, int size, Color color)
    {
        RenderImmediate.CountRaylibDraw(Font.Texture.Id);
        fixed (byte* utf8 = Utf8(text))
            Raylib.DrawTextEx(Font, (sbyte*)utf8, new Vector2(x, y), size, Spacing(size), color);
    }

    /// <summary>The text in the reused buffer, NUL-terminated (raylib's own string calls encode into new memory each time).</summary>
    private byte[] Utf8(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    /// <summary>A plain rectangle, counted as a draw like the text.</summary>
    public static void Rectangle(Rectangle rect, Color color)
    {
        RenderImmediate.CountRaylibDraw(RenderImmediate.ShapesTexture);
        Raylib.DrawRectangleRec(rect, color);
    }

    /// <summary>A plain rectangle, counted as a draw like the text.</summary>
    public static void Rectangle(int x, int y, int width, int height, Color color)
    {
        RenderImmediate.CountRaylibDraw(RenderImmediate.ShapesTexture);
        Raylib.DrawRectangle(x, y, width, height, color);
    }

    /// <summary>Text on a dark plate, so it reads over whatever the world shows behind it.</summary>
    public void DrawOnPanel(string text, int x, int y, int size, Color color, Color panel)
    {
        const int pad = 8;
        Rectangle(x - pad, y - pad / 2, Measure(text, size) + pad * 2, size + pad, panel);
        Draw(text, x, y, size, color);
    }

    private static float Spacing(int size) => size / 24f;
}
