using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace Avez.Engine.UI;

/// <summary>
/// A sprite (or a plain colour without one) stretched over its rectangle, tinted by <see cref="Graphic.Color"/>.
/// A <see cref="ImageType.Filled"/> image shows only <see cref="FillAmount"/> of itself: health bars, gaze timers.
/// </summary>
[ContentType]
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for each method's origins.</summary>
    public int FillOrigin;

    /// <summary>The shown part, 0 to 1 (values outside are clamped when drawn).</summary>
    public float FillAmount = 1f;

    /// <summary>Radial fill direction.</summary>
    public bool FillClockwise = true;

    /// <summary>
    /// The shown part as a triangle fan (first point shared by every triangle) in fractions of the rectangle,
    /// (0, 0) at its bottom left. Empty when nothing shows.
    /// </summary>
    public void GetFillPolygon(List<Vector2> points)
    {
        if (Type == ImageType.Simple)
            ImageFill.Polygon(FillMethod.Horizontal, 0, 1f, true, points);
        else
            ImageFill.Polygon(FillMethod, FillOrigin, FillAmount, FillClockwise, points);
    }
}
