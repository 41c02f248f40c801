/*
 * Turns shader property names into integer ids once, when the class is initialised, so per-frame
 * code passes an int instead of a string. RenderShader.Location uses such an id as an array index
 * and, on the first request, turns it back into its name to ask the program for the uniform. The
 * strings must therefore match the names in the GLSL source exactly, case and underscores
 * included. A misspelt name raises no error here: its location comes back as -1 and the setters
 * skip the upload.
 */
using EngineShader = Avez.Engine.Rendering.Shader;

namespace Avez.Desktop;

/// <summary>The ids of the properties the renderer itself sets or reads every frame, looked up once.</summary>
internal static class RenderPropertyIds
{
    /// <summary>
    /// Ids come from a call at run time, so these fields are readonly rather than const and cannot
    /// serve as case labels. The id's size matters too: asking an empty location table for id 40
    /// grows it to 41 entries, 40 of them still marked as not asked.
    /// </summary>
    public static readonly int Color = EngineShader.PropertyToID("_Color");
    /// <summary>
    /// In a program that declares this name as a sampler2D, RenderShader gives it a texture unit
    /// from 4 up and reports its location as -1, so it takes a bound texture and ignores the value
    /// setters.
    /// </summary>
    public static readonly int MainTex = EngineShader.PropertyToID("_MainTex");
    /// <summary>
    /// RenderShader pairs a sampler with its "_ST" vector by this suffix. Where a program declares
    /// both, the vector starts at (1, 1, 0, 0), and Restore returns it to that, not to zero, when
    /// no global value exists.
    /// </summary>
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
    public static readonly int CloudsOpacity = EngineShader.PropertyToID("_CloudsOpacity");
    public static readonly int CloudsRGB = EngineShader.PropertyToID("_CloudsRGB");
    public static readonly int ThunderIntensity = EngineShader.PropertyToID("_ThunderIntensity");
    public static readonly int CameraRight = EngineShader.PropertyToID("_CameraRight");
    public static readonly int CameraUp = EngineShader.PropertyToID("_CameraUp");
    public static readonly int CameraForward = EngineShader.PropertyToID("_CameraForward");
    /// <summary>
    /// The uniform names of these six axes have an underscore before the letter, which the field
    /// names drop.
    /// </summary>
    public static readonly int SpotlightAX = EngineShader.PropertyToID("_SpotlightA_X");
    public static readonly int SpotlightAY = EngineShader.PropertyToID("_SpotlightA_Y");
    public static readonly int SpotlightAZ = EngineShader.PropertyToID("_SpotlightA_Z");
    public static readonly int SpotlightBX = EngineShader.PropertyToID("_SpotlightB_X");
    public static readonly int SpotlightBY = EngineShader.PropertyToID("_SpotlightB_Y");
    public static readonly int SpotlightBZ = EngineShader.PropertyToID("_SpotlightB_Z");
    public static readonly int SpotlightAPosition = EngineShader.PropertyToID("_SpotlightAPosition");
    public static readonly int SpotlightBPosition = EngineShader.PropertyToID("_SpotlightBPosition");
    public static readonly int MistPositionX = EngineShader.PropertyToID("_MistPositionX");
    public static readonly int MistPositionY = EngineShader.PropertyToID("_MistPositionY");
    public static readonly int MistPositionZ = EngineShader.PropertyToID("_MistPositionZ");
    /// <summary>
    /// Separate from the three per-axis ids above: setting one form leaves the other untouched, and
    /// a program receives just the forms it declares.
    /// </summary>
    public static readonly int MistPosition = EngineShader.PropertyToID("_MistPosition");
    public static readonly int HasMist = EngineShader.PropertyToID("_HasMist");
    public static readonly int BlendAdditive = EngineShader.PropertyToID("_BlendAdditive");
    public static readonly int SpotlightColorA = EngineShader.PropertyToID("_SpotlightColorA");
    public static readonly int SpotlightColorB = EngineShader.PropertyToID("_SpotlightColorB");
    public static readonly int FogIntensity = EngineShader.PropertyToID("_FogIntensity");
    public static readonly int LightStrength = EngineShader.PropertyToID("_LightStrength");
    public static readonly int CausticsIntensity = EngineShader.PropertyToID("_CausticsIntensity");
    public static readonly int HardnessLightmap = EngineShader.PropertyToID("_HardnessLightmap");
    public static readonly int SpreadLightmap = EngineShader.PropertyToID("_SpreadLightmap");
    public static readonly int ColorIntensity = EngineShader.PropertyToID("_ColorIntensity");
    public static readonly int EmissionColor = EngineShader.PropertyToID("_EmissionColor");
    public static readonly int EmissionMap = EngineShader.PropertyToID("_EmissionMap");

    /// <summary>Material floats that light the lit program's rarely used parts: a machine's death, and emission.</summary>
    public static readonly int[] EffectFloats =
    [
        EngineShader.PropertyToID("_Blood"),
        EngineShader.PropertyToID("_FireBrigtness"),
        EngineShader.PropertyToID("_LightningBrigtness"),
        EngineShader.PropertyToID("_Emission"),
    ];
    /// <summary>
    /// Initialised after the array above, but no initialiser here reads another field, so their
    /// order does not matter.
    /// </summary>
    public static readonly int TexelSize = EngineShader.PropertyToID("_TexelSize");
}
