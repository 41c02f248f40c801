namespace Avez.Engine.Rendering;

/// <summary>A colour that runs from <see cref="Start"/> at 0 to <see cref="End"/> at 1 in a straight line.</summary>
[Serializable]
public sealed class ColorGradient
{
    public Color Start = Color.White;
    public Color End = Color.White;

    public ColorGradient() { }

    public ColorGradient(Color start, Color end)
    {
        Start = start;
        End = end;
    }

    public Color Evaluate(float t) => Color.Lerp(Start, End, t);
}
