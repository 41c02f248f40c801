/*
 * Copies its fields to shader globals on each Update, so a value changed at run time or by
 * animation shows from the next Update on. OnEnable must run first, because it fills the property
 * ids that Update writes through. Values go out as they are, without clamping.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Writes the layered fog's texture, size, falloff, tiling and offset into the global shader properties every frame.</summary>
[ContentType]
public class GlobalFogControl : Behaviour
{
    public float m_FogSize = 10f;
    public float m_FogFalloff = 1f;
    public float m_FogTileU = 1f;
    public float m_FogTileV = 1f;
    public float m_FogOffsetU;
    public float m_FogOffsetV;
    public Texture2D? m_FogColor;

    [NonSerialized] public int m_FogSizeId;
    [NonSerialized] public int m_FogFalloffId;
    [NonSerialized] public int m_FogTileUId;
    [NonSerialized] public int m_FogTileVId;
    [NonSerialized] public int m_FogOffsetUId;
    [NonSerialized] public int m_FogOffsetVId;
    [NonSerialized] public int m_FogColorId;

    protected override void OnEnable()
    {
        m_FogSizeId = Shader.PropertyToID("_FogSize");
        m_FogFalloffId = Shader.PropertyToID("_FogFalloff");
        m_FogTileUId = Shader.PropertyToID("_UTile");
        m_FogTileVId = Shader.PropertyToID("_VTile");
        m_FogOffsetUId = Shader.PropertyToID("_UOffset");
        m_FogOffsetVId = Shader.PropertyToID("_VOffset");
        // GlobalDayCicleControl writes the same property name as a colour, while this class sets a
        // texture under it; renaming it here means changing the shaders that read it.
        m_FogColorId = Shader.PropertyToID("_FogColor");
    }

    protected override void Update()
    {
        Shader.SetGlobalFloat(m_FogSizeId, m_FogSize);
        Shader.SetGlobalFloat(m_FogFalloffId, m_FogFalloff);
        Shader.SetGlobalFloat(m_FogTileUId, m_FogTileU);
        Shader.SetGlobalFloat(m_FogTileVId, m_FogTileV);
        Shader.SetGlobalFloat(m_FogOffsetUId, m_FogOffsetU);
        Shader.SetGlobalFloat(m_FogOffsetVId, m_FogOffsetV);
        Shader.SetGlobalTexture(m_FogColorId, m_FogColor);
    }
}
