namespace Avez.Engine.UI;

/// <summary>A UI element that draws something in its <see cref="RectTransform"/>: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint (images) or text colour, alpha included.</summary>
    public Color Color = Color.White;

    /// <summary>The element's rectangle data, or null when the object has none (then nothing is drawn).</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
