/*
 * Copies the caustics fields into global shader properties in a single pass in Start, with no
 * Update, so a field changed afterwards has no effect on what shaders read, and nothing here puts
 * earlier values back.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Sets the caustics of poison water into the global shader properties, once, on its first frame.</summary>
[ContentType]
public class GlobalPoisonCausticsControl : Behaviour
{
    public float m_CausticsNoiseSpeed = 1f;
    public Color m_CausticsColor = new(0.4f, 1f, 0.3f);
    public float m_CausticsIntensity = 1f;
    public float m_CausticsTileV = 1f;
    public float m_CausticsTileU = 1f;
    public float m_CausticsOffsetU;
    public float m_CausticsOffsetV;

    protected override void Start()
    {
        // Globals are shared by name, so a second control starting later overwrites these values.
        Shader.SetGlobalFloat("_CausticsNoiseSpeed", m_CausticsNoiseSpeed);
        Shader.SetGlobalFloat("_CausticsIntensity", m_CausticsIntensity);
        Shader.SetGlobalColor("_CausticsColor", m_CausticsColor);
        Shader.SetGlobalFloat("_CausticsTileV", m_CausticsTileV);
        Shader.SetGlobalFloat("_CausticsTileU", m_CausticsTileU);
        Shader.SetGlobalFloat("_CausticsOffsetU", m_CausticsOffsetU);
        Shader.SetGlobalFloat("_CausticsOffsetV", m_CausticsOffsetV);
    }
}
