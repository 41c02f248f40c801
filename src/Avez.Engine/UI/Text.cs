using System.Numerics;
using Avez.Engine.Content;

namespace Avez.Engine.UI;

/// <summary>A string drawn in its rectangle with a TrueType font, in <see cref="Graphic.Color"/>; lines break at '\n'.</summary>
[ContentType]
public sealed class Text : Graphic, Localization.ILocalizedTextTarget
{
    string Localization.ILocalizedTextTarget.Text { set => Value = value; }

    /// <summary>The font every text uses unless it names another.</summary>
    public const string DefaultFont = "DejaVuSans";

    public string Value = "";

    /// <summary>Height of a line in canvas units.</summary>
    public int FontSize = 14;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>The font's file name without extension ("DejaVuSans", "DejaVuSans-Bold").</summary>
    public string FontName = DefaultFont;

    /// <summary>
    /// Where a block of text of <paramref name="size"/> goes inside <paramref name="rect"/> (canvas units, y up):
    /// the block's bottom-left corner. A block larger than the rectangle overflows evenly for centred alignments.
    /// </summary>
    public static Vector2 Place(Rect rect, Vector2 size, TextAnchor alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var fx = column * 0.5f;
        var fy = 1f - row * 0.5f;
        return new Vector2(rect.X + (rect.Width - size.X) * fx, rect.Y + (rect.Height - size.Y) * fy);
    }
}
