using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>
/// Writes the scene's sky, clouds, fog, thunder light, mist and spotlight values into the global shader properties
/// every frame, so the whole look of a scene is set in one place. It runs before the other components of a frame,
/// and a fog colour set from elsewhere (a mission action, another component's animation) is kept: it is read back
/// after the frame's updates, and a colour written to the global before this controller's turn is adopted too.
/// </summary>
[ContentType]
[ExecutionOrder(ExecutionOrder)]
public class GlobalDayCicleControl : Behaviour
{
    /// <summary>After input polling, before everything else of the frame.</summary>
    public const int ExecutionOrder = ExecutionOrderAttribute.InputPolling + 100;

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

    [NonSerialized] private ShaderPropertyIds? m_shaderPropertyIds;
    [NonSerialized] private Color m_WrittenFogColor;
    [NonSerialized] private bool m_HasWrittenFog;

    /// <summary>The numeric identifiers of every property this controller writes, looked up once.</summary>
    public sealed class ShaderPropertyIds
    {
        public readonly int SkyColorTop = Shader.PropertyToID("_SkyColorTop");
        public readonly int SkyColorBottom = Shader.PropertyToID("_SkyColorBottom");
        public readonly int SkyDifference = Shader.PropertyToID("_SkyDifference");
        public readonly int AmbientColorIntensity = Shader.PropertyToID("_AmbientColorIntensity");
        public readonly int CloudsSpread = Shader.PropertyToID("_CloudsSpread");
        public readonly int CloudsOpacity = Shader.PropertyToID("_CloudsOpacity");
        public readonly int CloudsRGB = Shader.PropertyToID("_CloudsRGB");
        public readonly int CloudsThinColor = Shader.PropertyToID("_CloudsThinColor");
        public readonly int CloudsThickColor = Shader.PropertyToID("_CloudsThickColor");
        public readonly int CloudTileA = Shader.PropertyToID("_CloudTileA");
        public readonly int CloudTileB = Shader.PropertyToID("_CloudTileB");
        public readonly int ThunderIntensity = Shader.PropertyToID("_ThunderIntensity");
        public readonly int ThunderColor = Shader.PropertyToID("_ThunderColor");
        public readonly int ThunderSize = Shader.PropertyToID("_ThunderSize");
        public readonly int ThunderPositionX = Shader.PropertyToID("_ThunderPositionX");
        public readonly int ThunderPositionY = Shader.PropertyToID("_ThunderPositionY");
        public readonly int ThunderPositionZ = Shader.PropertyToID("_ThunderPositionZ");
        public readonly int ShadowsX = Shader.PropertyToID("_ShadowsX");
        public readonly int ShadowsZ = Shader.PropertyToID("_ShadowsZ");
        public readonly int LightDirectionX = Shader.PropertyToID("_LightDirectionX");
        public readonly int LightDirectionY = Shader.PropertyToID("_LightDirectionY");
        public readonly int LightDirectionZ = Shader.PropertyToID("_LightDirectionZ");
        public readonly int FogIntensity = Shader.PropertyToID("_FogIntensity");
        public readonly int FogDistance = Shader.PropertyToID("_FogDistance");
        public readonly int FogColor = Shader.PropertyToID("_FogColor");
        public readonly int HardnessLightmap = Shader.PropertyToID("_HardnessLightmap");
        public readonly int SpreadLightmap = Shader.PropertyToID("_SpreadLightmap");
        public readonly int MistPositionX = Shader.PropertyToID("_MistPositionX");
        public readonly int MistPositionY = Shader.PropertyToID("_MistPositionY");
        public readonly int MistPositionZ = Shader.PropertyToID("_MistPositionZ");
        public readonly int SpotlightAX = Shader.PropertyToID("_SpotlightA_X");
        public readonly int SpotlightAY = Shader.PropertyToID("_SpotlightA_Y");
        public readonly int SpotlightAZ = Shader.PropertyToID("_SpotlightA_Z");
        public readonly int SpotlightBX = Shader.PropertyToID("_SpotlightB_X");
        public readonly int SpotlightBY = Shader.PropertyToID("_SpotlightB_Y");
        public readonly int SpotlightBZ = Shader.PropertyToID("_SpotlightB_Z");
        public readonly int SpotlightColorA = Shader.PropertyToID("_SpotlightColorA");
        public readonly int SpotlightColorB = Shader.PropertyToID("_SpotlightColorB");
        public readonly int LightmapScene6 = Shader.PropertyToID("_Lightmap_Scene6");
    }

    protected override void Start()
    {
        m_shaderPropertyIds = new ShaderPropertyIds();
        Shader.SetGlobalFloat(m_shaderPropertyIds.FogDistance, m_FogDistance);
    }

    protected override void Update()
    {
        var ids = m_shaderPropertyIds ??= new ShaderPropertyIds();
        AdoptFogColorSetElsewhere(ids);
        Shader.SetGlobalColor(ids.SkyColorTop, m_SkyColorTop);
        Shader.SetGlobalColor(ids.SkyColorBottom, m_SkyColorBottom);
        Shader.SetGlobalFloat(ids.SkyDifference, m_SkyDifference);
        Shader.SetGlobalFloat(ids.AmbientColorIntensity, m_AmbientColorIntensity);
        Shader.SetGlobalFloat(ids.CloudsSpread, Math.Clamp(m_CloudsSpread, 0f, 1f));
        Shader.SetGlobalFloat(ids.CloudsOpacity, Math.Clamp(m_CloudsOpacity, 0f, 1f));
        Shader.SetGlobalTexture(ids.CloudsRGB, m_CloudsTexture);
        Shader.SetGlobalColor(ids.CloudsThinColor, m_CloudsThinColor);
        Shader.SetGlobalColor(ids.CloudsThickColor, m_CloudsThickColor);
        Shader.SetGlobalFloat(ids.CloudTileA, m_CloudTileA);
        Shader.SetGlobalFloat(ids.CloudTileB, m_CloudTileB);
        Shader.SetGlobalFloat(ids.ThunderIntensity, m_ThunderIntensity);
        Shader.SetGlobalColor(ids.ThunderColor, m_ThunderColor);
        Shader.SetGlobalFloat(ids.ThunderSize, m_ThunderSize);
        if (m_ThunderPosition != null)
        {
            var p = m_ThunderPosition.Position;
            Shader.SetGlobalFloat(ids.ThunderPositionX, p.X);
            Shader.SetGlobalFloat(ids.ThunderPositionY, p.Y);
            Shader.SetGlobalFloat(ids.ThunderPositionZ, p.Z);
            // A light at height zero casts no finite shadow offset; keep the last one instead of writing infinities.
            if (p.Y != 0f)
            {
                Shader.SetGlobalFloat(ids.ShadowsX, -p.X / p.Y);
                Shader.SetGlobalFloat(ids.ShadowsZ, -p.Z / p.Y);
            }
            Shader.SetGlobalFloat(ids.LightDirectionX, Math.Clamp(p.X / 300f, -3f, 3f));
            Shader.SetGlobalFloat(ids.LightDirectionY, Math.Clamp(p.Y / 10f, -1f, 1f));
            Shader.SetGlobalFloat(ids.LightDirectionZ, Math.Clamp(p.Z / 300f, -3f, 3f));
        }
        Shader.SetGlobalFloat(ids.FogIntensity, m_FogIntensity);
        Shader.SetGlobalColor(ids.FogColor, m_FogColor);
        m_WrittenFogColor = m_FogColor;
        m_HasWrittenFog = true;
        Shader.SetGlobalFloat(ids.HardnessLightmap, Math.Clamp(m_HardnessLightmap, 0f, 1f));
        Shader.SetGlobalFloat(ids.SpreadLightmap, Math.Clamp(m_SpreadLightmap, 0f, 1f));
        SetPosition(m_WorldPositionMist, ids.MistPositionX, ids.MistPositionY, ids.MistPositionZ);
        SetPosition(m_SpotlightA, ids.SpotlightAX, ids.SpotlightAY, ids.SpotlightAZ);
        SetPosition(m_SpotlightB, ids.SpotlightBX, ids.SpotlightBY, ids.SpotlightBZ);
        Shader.SetGlobalColor(ids.SpotlightColorA, m_SpotlightColorA);
        Shader.SetGlobalColor(ids.SpotlightColorB, m_SpotlightColorB);
        Shader.SetGlobalFloat(ids.LightmapScene6, m_Lightmap_Scene6);
    }

    protected override void LateUpdate()
    {
        var ids = m_shaderPropertyIds ??= new ShaderPropertyIds();
        m_FogColor = Shader.GetGlobalColor(ids.FogColor);
        m_WrittenFogColor = m_FogColor;
    }

    // Something that wrote the global fog colour after last frame's read-back, but before this controller's turn
    // (a machine starting this frame, a component ordered earlier), would otherwise be overwritten here. A change of
    // the field itself (an action aimed at the controller, an animation of it) still wins over the global.
    private void AdoptFogColorSetElsewhere(ShaderPropertyIds ids)
    {
        if (!m_HasWrittenFog || m_FogColor != m_WrittenFogColor)
            return;
        if (Shader.Globals.TryGetColor(ids.FogColor, out var global) && global != m_WrittenFogColor)
            m_FogColor = global;
    }

    private static void SetPosition(Transform? transform, int x, int y, int z)
    {
        if (transform == null)
            return;
        var p = transform.Position;
        Shader.SetGlobalFloat(x, p.X);
        Shader.SetGlobalFloat(y, p.Y);
        Shader.SetGlobalFloat(z, p.Z);
    }

    /// <summary>
    /// Turns both spotlights black, saving their colours for <see cref="ShowSpotlights"/>. Colours already black are
    /// not saved over the ones kept, so vanishing twice in a row still shows the real colours again.
    /// </summary>
    public void VanishSpotlights()
    {
        if (m_SpotlightColorA != Color.Black)
            m_OriginalSpotlightColorA = m_SpotlightColorA;
        if (m_SpotlightColorB != Color.Black)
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
