namespace Avez.Engine.UI;

/// <summary>How a filled image shows its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>A part of the width, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>A part of the height, from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A wedge around the centre, from the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}
