using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// The global shader values of the running loop ("_FogColor", "_FilterIntensity", ...), read by every shader the
/// renderer draws with. Each engine loop keeps its own set.
/// </summary>
public static class Shader
{
    public static ShaderProperties Globals => EngineLoop.Current.GetOrAddService<ShaderGlobals>().Values;

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);

    public static void SetGlobalColor(string name, Color value) => Globals.SetColor(name, value);

    public static void SetGlobalTexture(string name, Texture2D? value) => Globals.SetTexture(name, value);

    public static float GetGlobalFloat(string name) => Globals.TryGetFloat(name, out var v) ? v : 0f;

    public static Vector4 GetGlobalVector(string name) => Globals.TryGetVector(name, out var v) ? v : Vector4.Zero;

    public static Color GetGlobalColor(string name) => Globals.TryGetColor(name, out var v) ? v : Color.Clear;
}

/// <summary>Holds one loop's global shader values.</summary>
public sealed class ShaderGlobals
{
    public ShaderProperties Values { get; } = new();
}
