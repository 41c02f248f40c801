using EngineColor = Avez.Engine.Color;

namespace Avez.Desktop;

/// <summary>
/// What the shaders see for a global value no scene has set: a neutral picture (no fog, no filter, white tint,
/// a plain blue sky), rather than the zeros an unset uniform would give.
/// </summary>
internal static class RenderDefaults
{
    public static readonly (string Name, float Value)[] Floats =
    [
        ("_RGBSaturation", 1f),
        ("_RGBBrightness", 1f),
        ("_FilterBrightness", 1f),
        ("_FilterResolution", 1f),
        ("_GlobalIntensity", 1f),
        ("_AmbientColorIntensity", 0.55f),
        ("_FogDistance", 150f),
        ("_SkyDifference", 0.5f),
        ("_CloudTileA", 1f),
        ("_CloudTileB", 1f),
        ("_ThunderSize", 0.05f),
        ("_ThunderLightFalloff", 0.001f),
    ];

    public static readonly (string Name, EngineColor Value)[] Colors =
    [
        ("_GlobalTint", EngineColor.White),
        ("_FogColor", new EngineColor(0.6f, 0.65f, 0.7f)),
        ("_SkyColorTop", new EngineColor(0.25f, 0.45f, 0.8f)),
        ("_SkyColorBottom", new EngineColor(0.75f, 0.82f, 0.9f)),
        ("_CloudsThinColor", EngineColor.White),
        ("_CloudsThickColor", new EngineColor(0.7f, 0.7f, 0.75f)),
        ("_ThunderColor", new EngineColor(0.8f, 0.85f, 1f)),
        ("_FilterColor", new EngineColor(1f, 0f, 0f, 1f)),
        ("_Filter2Color", EngineColor.Black),
    ];

    public static float Float(string name)
    {
        foreach (var (n, v) in Floats)
        {
            if (n == name)
                return v;
        }
        return 0f;
    }

    public static EngineColor Color(string name)
    {
        foreach (var (n, v) in Colors)
        {
            if (n == name)
                return v;
        }
        return EngineColor.Clear;
    }
}
