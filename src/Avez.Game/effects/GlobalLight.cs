/*
 * Pushes its fields to shader globals on each Update, unclamped, so changes made by animation or
 * other code appear without any call to this class. The property ids are static, looked up once
 * and shared by all instances. The globals are shared as well: with several instances enabled, the
 * last to update decides the values.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Writes the lightning's position and the scene's global tint and intensity into the global shader properties every frame.</summary>
[ContentType]
public class GlobalLight : Behaviour
{
    public float m_lightStrength;
    public float m_ThunderLightFalloff = 1f;
    public Color m_ThunderColor = Color.White;
    public float m_ColorIntensity = 1f;
    public Color m_GlobalTint = Color.White;
    public float m_GlobalIntensity = 1f;
    public Transform? m_LightningPosition;

    private static readonly int s_worldPositionX = Shader.PropertyToID("_WorldPositionX");
    private static readonly int s_worldPositionY = Shader.PropertyToID("_WorldPositionY");
    private static readonly int s_worldPositionZ = Shader.PropertyToID("_WorldPositionZ");
    private static readonly int s_lightStrength = Shader.PropertyToID("_LightStrength");
    private static readonly int s_thunderLightFalloff = Shader.PropertyToID("_ThunderLightFalloff");
    private static readonly int s_thunderColor = Shader.PropertyToID("_ThunderColor");
    private static readonly int s_colorIntensity = Shader.PropertyToID("_ColorIntensity");
    private static readonly int s_globalTint = Shader.PropertyToID("_GlobalTint");
    private static readonly int s_globalIntensity = Shader.PropertyToID("_GlobalIntensity");

    protected override void Update()
    {
        // Without a transform the three position globals are left alone and keep whatever was last
        // written, while the other values are still sent.
        if (m_LightningPosition != null)
        {
            var p = m_LightningPosition.Position;
            Shader.SetGlobalFloat(s_worldPositionX, p.X);
            Shader.SetGlobalFloat(s_worldPositionY, p.Y);
            Shader.SetGlobalFloat(s_worldPositionZ, p.Z);
        }
        Shader.SetGlobalFloat(s_lightStrength, m_lightStrength);
        Shader.SetGlobalFloat(s_thunderLightFalloff, m_ThunderLightFalloff);
        // GlobalDayCicleControl writes _ThunderColor too, but its execution order puts it earlier
        // in the frame, so with both enabled this colour is the one that remains.
        Shader.SetGlobalColor(s_thunderColor, m_ThunderColor);
        Shader.SetGlobalFloat(s_colorIntensity, m_ColorIntensity);
        Shader.SetGlobalColor(s_globalTint, m_GlobalTint);
        Shader.SetGlobalFloat(s_globalIntensity, m_GlobalIntensity);
    }
}
