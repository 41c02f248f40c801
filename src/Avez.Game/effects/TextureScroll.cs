/*
 * Adds speed times frame time to a running offset in Update and writes it to the material instance
 * taken in Awake; without a renderer or material the offset still advances but is written nowhere.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Scrolls the main texture of one renderer's own material at a steady speed of scaled time.</summary>
[ContentType]
public class TextureScroll : Behaviour
{
    public Vector2 m_ScrollSpeed;
    public Renderer? m_Renderer;
    [NonSerialized] private Material? m_Material;
    [NonSerialized] public Vector2 offset;

    protected override void Awake()
    {
        if (m_Renderer != null && m_Renderer.Material is not null)
            m_Material = m_Renderer.MaterialInstance;
    }

    protected override void Update()
    {
        offset += m_ScrollSpeed * Time.DeltaTime;
        // Above 1 a whole step comes off, so 1.03 becomes 0.03.
        if (offset.X > 1f)
            offset.X -= 1f;
        if (offset.Y > 1f)
            offset.Y -= 1f;
        if (m_Material is not null)
            m_Material.MainTextureOffset = offset;
    }
}
