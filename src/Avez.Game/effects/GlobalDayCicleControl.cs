using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>
/// Writes the scene's sky, clouds, fog, thunder light, mist and spotlight values into the global shader properties
/// every frame, so the whole look of a scene is set in one place. A fog colour set from elsewhere during a frame is
/// read back afterwards and kept.
/// </summary>
[ContentType]
public class GlobalDayCicleControl : Behaviour
{
    public Color m_SkyColorTop = new(0.25f, 0.45f, 0.8f);
    public Color m_SkyColorBottom = new(0.75f, 0.82f, 0.9f);
    public float m_SkyDifference = 0.5f;
    public float m_AmbientColorIntensity = 0.55f;
    public float m_CloudsSpread;
    public float m_CloudsOpacity;
    public Texture2D? m_CloudsTexture;
    public Color m_CloudsThinColor = Color.White;
    public Color m_CloudsThickColor = new(0.7f, 0.7f, 0.75f);
    public float m_CloudTileA = 1f;
    public float m_CloudTileB = 1f;
    public float m_ThunderIntensity;
    public Color m_ThunderColor = new(0.8f, 0.85f, 1f);
    public float m_ThunderSize = 0.05f;
    public Transform? m_ThunderPosition;
    public float m_FogIntensity;
    public float m_FogDistance = 150f;
    public Color m_FogColor = new(0.6f, 0.65f, 0.7f);
    public float m_HardnessLightmap;
    public float m_SpreadLightmap;
    public Transform? m_WorldPositionMist;
    public Transform? m_SpotlightA;
    public Transform? m_SpotlightB;
    public Color m_SpotlightColorA = Color.Black;
    public Color m_SpotlightColorB = Color.Black;
    [SerializeField] private Color m_OriginalSpotlightColorA;
    [SerializeField] private Color m_OriginalSpotlightColorB;
    public float m_Lightmap_Scene6;

    protected override void Start() => Shader.SetGlobalFloat("_FogDistance", m_FogDistance);

    protected override void Update()
    {
        Shader.SetGlobalColor("_SkyColorTop", m_SkyColorTop);
        Shader.SetGlobalColor("_SkyColorBottom", m_SkyColorBottom);
        Shader.SetGlobalFloat("_SkyDifference", m_SkyDifference);
        Shader.SetGlobalFloat("_AmbientColorIntensity", m_AmbientColorIntensity);
        Shader.SetGlobalFloat("_CloudsSpread", Math.Clamp(m_CloudsSpread, 0f, 1f));
        Shader.SetGlobalFloat("_CloudsOpacity", Math.Clamp(m_CloudsOpacity, 0f, 1f));
        Shader.SetGlobalTexture("_CloudsRGB", m_CloudsTexture);
        Shader.SetGlobalColor("_CloudsThinColor", m_CloudsThinColor);
        Shader.SetGlobalColor("_CloudsThickColor", m_CloudsThickColor);
        Shader.SetGlobalFloat("_CloudTileA", m_CloudTileA);
        Shader.SetGlobalFloat("_CloudTileB", m_CloudTileB);
        Shader.SetGlobalFloat("_ThunderIntensity", m_ThunderIntensity);
        Shader.SetGlobalColor("_ThunderColor", m_ThunderColor);
        Shader.SetGlobalFloat("_ThunderSize", m_ThunderSize);
        if (m_ThunderPosition != null)
        {
            var p = m_ThunderPosition.Position;
            Shader.SetGlobalFloat("_ThunderPositionX", p.X);
            Shader.SetGlobalFloat("_ThunderPositionY", p.Y);
            Shader.SetGlobalFloat("_ThunderPositionZ", p.Z);
            // A light at height zero casts no finite shadow offset; keep the last one instead of writing infinities.
            if (p.Y != 0f)
            {
                Shader.SetGlobalFloat("_ShadowsX", -p.X / p.Y);
                Shader.SetGlobalFloat("_ShadowsZ", -p.Z / p.Y);
            }
            Shader.SetGlobalFloat("_LightDirectionX", Math.Clamp(p.X / 300f, -3f, 3f));
            Shader.SetGlobalFloat("_LightDirectionY", Math.Clamp(p.Y / 10f, -1f, 1f));
            Shader.SetGlobalFloat("_LightDirectionZ", Math.Clamp(p.Z / 300f, -3f, 3f));
        }
        Shader.SetGlobalFloat("_FogIntensity", m_FogIntensity);
        Shader.SetGlobalColor("_FogColor", m_FogColor);
        Shader.SetGlobalFloat("_HardnessLightmap", Math.Clamp(m_HardnessLightmap, 0f, 1f));
        Shader.SetGlobalFloat("_SpreadLightmap", Math.Clamp(m_SpreadLightmap, 0f, 1f));
        SetPosition("_MistPosition", m_WorldPositionMist, "X", "Y", "Z");
        SetPosition("_SpotlightA_", m_SpotlightA, "X", "Y", "Z");
        SetPosition("_SpotlightB_", m_SpotlightB, "X", "Y", "Z");
        Shader.SetGlobalColor("_SpotlightColorA", m_SpotlightColorA);
        Shader.SetGlobalColor("_SpotlightColorB", m_SpotlightColorB);
        Shader.SetGlobalFloat("_Lightmap_Scene6", m_Lightmap_Scene6);
    }

    protected override void LateUpdate() => m_FogColor = Shader.GetGlobalColor("_FogColor");

    private static void SetPosition(string prefix, Transform? transform, string x, string y, string z)
    {
        if (transform == null)
            return;
        var p = transform.Position;
        Shader.SetGlobalFloat(prefix + x, p.X);
        Shader.SetGlobalFloat(prefix + y, p.Y);
        Shader.SetGlobalFloat(prefix + z, p.Z);
    }

    public void VanishSpotlights()
    {
        m_OriginalSpotlightColorA = m_SpotlightColorA;
        m_OriginalSpotlightColorB = m_SpotlightColorB;
        m_SpotlightColorA = Color.Black;
        m_SpotlightColorB = Color.Black;
    }

    public void ShowSpotlights()
    {
        m_SpotlightColorA = m_OriginalSpotlightColorA;
        m_SpotlightColorB = m_OriginalSpotlightColorB;
    }
}
