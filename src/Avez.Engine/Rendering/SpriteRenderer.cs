using Avez.Engine.Content;

namespace Avez.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world at its object's transform, <see cref="Sprite.WorldSize"/> big around the sprite's
/// pivot and scaled by the transform, tinted by <see cref="Color"/>, alpha blended with the other transparent
/// things back to front. A billboard turns to face the camera being drawn instead of following the object's rotation.
/// </summary>
[ContentType]
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    public bool FlipX;

    public bool FlipY;

    /// <summary>Face the camera (keeping the object's scale) rather than follow the object's own rotation.</summary>
    public bool Billboard;
}
