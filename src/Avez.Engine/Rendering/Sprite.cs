using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a flat picture: UI images, reticles, icons and sprite renderers.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture)
        : this(name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f))
    {
    }

    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The sprite's area of the texture, in pixels from the bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>The sprite's origin, as a fraction of its size from the bottom left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many of the sprite's pixels make one world unit when it is drawn in the world.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite {Name}";
}
