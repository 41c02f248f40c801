using EngineShader = Avez.Engine.Rendering.Shader;

namespace Avez.Desktop;

/// <summary>The ids of the properties the renderer itself sets or reads every frame, looked up once.</summary>
internal static class RenderPropertyIds
{
    public static readonly int Color = EngineShader.PropertyToID("_Color");
    public static readonly int MainTex = EngineShader.PropertyToID("_MainTex");
    public static readonly int MainTexST = EngineShader.PropertyToID("_MainTex_ST");
    public static readonly int Time = EngineShader.PropertyToID("_Time");
    public static readonly int ViewPosition = EngineShader.PropertyToID("_ViewPosition");
    public static readonly int SunDirection = EngineShader.PropertyToID("_SunDirection");
    public static readonly int ThunderLightPosition = EngineShader.PropertyToID("_ThunderLightPosition");
    public static readonly int ThunderDirection = EngineShader.PropertyToID("_ThunderDirection");
    public static readonly int WorldPositionX = EngineShader.PropertyToID("_WorldPositionX");
    public static readonly int WorldPositionY = EngineShader.PropertyToID("_WorldPositionY");
    public static readonly int WorldPositionZ = EngineShader.PropertyToID("_WorldPositionZ");
    public static readonly int LightDirectionX = EngineShader.PropertyToID("_LightDirectionX");
    public static readonly int LightDirectionY = EngineShader.PropertyToID("_LightDirectionY");
    public static readonly int LightDirectionZ = EngineShader.PropertyToID("_LightDirectionZ");
    public static readonly int FilterIntensity = EngineShader.PropertyToID("_FilterIntensity");
    public static readonly int Filter2Intensity = EngineShader.PropertyToID("_Filter2Intensity");
    public static readonly int RGBSaturation = EngineShader.PropertyToID("_RGBSaturation");
    public static readonly int RGBBrightness = EngineShader.PropertyToID("_RGBBrightness");
    public static readonly int Filter = EngineShader.PropertyToID("_Filter");
    public static readonly int HasFilterTexture = EngineShader.PropertyToID("_HasFilterTexture");
    public static readonly int CloudsOpacity = EngineShader.PropertyToID("_CloudsOpacity");
    public static readonly int ThunderIntensity = EngineShader.PropertyToID("_ThunderIntensity");
    public static readonly int CameraRight = EngineShader.PropertyToID("_CameraRight");
    public static readonly int CameraUp = EngineShader.PropertyToID("_CameraUp");
    public static readonly int CameraForward = EngineShader.PropertyToID("_CameraForward");
    public static readonly int TexelSize = EngineShader.PropertyToID("_TexelSize");
}
