using System.Numerics;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// The desktop screens' text in the game's TrueType font (raylib's pixel font is hard to read at these sizes).
/// Its own font stays loaded until the window closes with it: unloading after the window is gone would be an error.
/// </summary>
internal sealed class OverlayText
{
    private readonly RenderFonts _fonts;
    private Font? _font;

    /// <param name="fonts">The renderer's fonts, so the font is read and rasterised once; null for a font of its own.</param>
    public OverlayText(RenderFonts? fonts = null) => _fonts = fonts ?? new RenderFonts();

    private Font Font => _font ??= _fonts.Get(Avez.Engine.UI.Text.DefaultFont);

    public int Measure(string text, int size) =>
        (int)MathF.Ceiling(Raylib.MeasureTextEx(Font, text, size, Spacing(size)).X);

    public void Draw(string text, int x, int y, int size, Color color)
    {
        RenderImmediate.CountRaylibDraw(Font.Texture.Id);
        Raylib.DrawTextEx(Font, text, new Vector2(x, y), size, Spacing(size), color);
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
