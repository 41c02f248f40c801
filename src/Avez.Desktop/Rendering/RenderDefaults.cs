using EngineColor = Avez.Engine.Color;
using EngineShader = Avez.Engine.Rendering.Shader;

namespace Avez.Desktop;

/// <summary>
/// What the shaders see for a global value no scene has set: a neutral picture (no fog, no filter, white tint,
/// a plain blue sky), rather than the zeros an unset uniform would give.
/// </summary>
internal static class RenderDefaults
{
    public static readonly (int Id, float Value)[] Floats =
    [
        (EngineShader.PropertyToID("_RGBSaturation"), 1f),
        (EngineShader.PropertyToID("_RGBBrightness"), 1f),
        (EngineShader.PropertyToID("_FilterBrightness"), 1f),
        (EngineShader.PropertyToID("_FilterResolution"), 1f),
        (EngineShader.PropertyToID("_GlobalIntensity"), 1f),
        (EngineShader.PropertyToID("_AmbientColorIntensity"), 0.55f),
        (EngineShader.PropertyToID("_FogDistance"), 150f),
        (EngineShader.PropertyToID("_SkyDifference"), 0.5f),
        (EngineShader.PropertyToID("_CloudTileA"), 1f),
        (EngineShader.PropertyToID("_CloudTileB"), 1f),
        (EngineShader.PropertyToID("_ThunderSize"), 0.05f),
        (EngineShader.PropertyToID("_ThunderLightFalloff"), 0.001f),
        (EngineShader.PropertyToID("_ColorIntensity"), 1f),
        (EngineShader.PropertyToID("_RelativeScale"), 1f),
        (EngineShader.PropertyToID("_Visibility"), 1f),
        (EngineShader.PropertyToID("_FogSize"), 50f),
        (EngineShader.PropertyToID("_UTile"), 1f),
        (EngineShader.PropertyToID("_VTile"), 1f),
    ];

    public static readonly (int Id, EngineColor Value)[] Colors =
    [
        (EngineShader.PropertyToID("_GlobalTint"), EngineColor.White),
        (EngineShader.PropertyToID("_FogColor"), new EngineColor(0.6f, 0.65f, 0.7f)),
        (EngineShader.PropertyToID("_SkyColorTop"), new EngineColor(0.25f, 0.45f, 0.8f)),
        (EngineShader.PropertyToID("_SkyColorBottom"), new EngineColor(0.75f, 0.82f, 0.9f)),
        (EngineShader.PropertyToID("_CloudsThinColor"), EngineColor.White),
        (EngineShader.PropertyToID("_CloudsThickColor"), new EngineColor(0.7f, 0.7f, 0.75f)),
        (EngineShader.PropertyToID("_ThunderColor"), new EngineColor(0.8f, 0.85f, 1f)),
        (EngineShader.PropertyToID("_FilterColor"), new EngineColor(1f, 0f, 0f, 1f)),
        (EngineShader.PropertyToID("_Filter2Color"), EngineColor.Black),
    ];

    /// <summary>Textures that add to the picture, so unset they must add nothing; any other unset texture is white.</summary>
    private static readonly int[] s_blackTextures =
    [
        EngineShader.PropertyToID("_EmissionMap"),
    ];

    /// <summary>What a program samples from a named texture no material, block or global sets.</summary>
    public static Raylib_cs.Texture2D Texture(int id, RenderTextureCache textures) =>
        Array.IndexOf(s_blackTextures, id) >= 0 ? textures.Black : RenderTextureCache.White;

    public static float Float(int id)
    {
        foreach (var (i, v) in Floats)
        {
            if (i == id)
                return v;
        }
        return 0f;
    }

    public static EngineColor Color(int id)
    {
        foreach (var (i, v) in Colors)
        {
            if (i == id)
                return v;
        }
        return EngineColor.Clear;
    }
}
