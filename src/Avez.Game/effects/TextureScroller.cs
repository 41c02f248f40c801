using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>
/// Scrolls two float properties of a material, each kept within −1 to 1 (whole steps are taken off or added). The
/// material is the shared asset, so every object using it scrolls together.
/// </summary>
[ContentType]
public class TextureScroller : Behaviour
{
    public string m_OffsetPropertyR = "";
    public string m_OffsetPropertyG = "";
    public Vector2 m_ScrollSpeed;
    public float m_GeneralSpeed = 1f;
    [NonSerialized] private int propertyRId;
    [NonSerialized] private int propertyGId;
    public Material? m_Material;
    [NonSerialized] public Vector2 offset;

    protected override void Awake()
    {
        propertyRId = Shader.PropertyToID(m_OffsetPropertyR);
        propertyGId = Shader.PropertyToID(m_OffsetPropertyG);
        m_ScrollSpeed *= m_GeneralSpeed;
    }

    protected override void Update()
    {
        offset = new Vector2(Wrap(offset.X + m_ScrollSpeed.X * Time.DeltaTime), Wrap(offset.Y + m_ScrollSpeed.Y * Time.DeltaTime));
        if (m_Material is null)
            return;
        m_Material.SetFloat(propertyRId, offset.X);
        m_Material.SetFloat(propertyGId, offset.Y);
    }

    /// <summary>
    /// Takes whole steps off a value above 1, or adds them to one below −1, until it is no longer beyond; counted
    /// rather than stepped, so a huge or infinite speed cannot hold the frame (an infinite value becomes 0).
    /// </summary>
    public static float Wrap(float x)
    {
        if (!float.IsFinite(x))
            return 0f;
        if (x > 1f)
            x -= MathF.Ceiling(x - 1f);
        else if (x < -1f)
            x += MathF.Ceiling(-1f - x);
        return Math.Clamp(x, -1f, 1f);
    }
}
