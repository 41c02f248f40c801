using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// Shader property ids, and the global shader values of the running loop ("_FogColor", "_FilterIntensity", ...) read
/// by every shader the renderer draws with. Each engine loop keeps its own set of values; ids are shared by the whole
/// process.
/// </summary>
public static class Shader
{
    /// <summary>
    /// The id of the property named <paramref name="name"/>: the same for the same name for the life of the process
    /// (on any thread), different for different names, never 0. Setting by id skips the name lookup; code that sets
    /// a property every frame looks its id up once.
    /// </summary>
    public static int PropertyToID(string name) => ShaderPropertyNames.ToId(name);

    /// <summary>The name an id was made from; throws for a number <see cref="PropertyToID"/> never gave.</summary>
    public static string PropertyName(int id) => ShaderPropertyNames.ToName(id);

    public static ShaderProperties Globals => EngineLoop.Current.GetOrAddService<ShaderGlobals>().Values;

    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);

    public static void SetGlobalVector(int id, Vector4 value) => Globals.SetVector(id, value);

    public static void SetGlobalColor(int id, Color value) => Globals.SetColor(id, value);

    public static void SetGlobalTexture(int id, Texture2D? value) => Globals.SetTexture(id, value);

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);

    public static void SetGlobalColor(string name, Color value) => Globals.SetColor(name, value);

    public static void SetGlobalTexture(string name, Texture2D? value) => Globals.SetTexture(name, value);

    public static float GetGlobalFloat(int id) => Globals.TryGetFloat(id, out var v) ? v : 0f;

    public static Vector4 GetGlobalVector(int id) => Globals.TryGetVector(id, out var v) ? v : Vector4.Zero;

    public static Color GetGlobalColor(int id) => Globals.TryGetColor(id, out var v) ? v : Color.Clear;

    public static Texture2D? GetGlobalTexture(int id) => Globals.TryGetTexture(id, out var v) ? v : null;

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToID(name));

    public static Texture2D? GetGlobalTexture(string name) => GetGlobalTexture(PropertyToID(name));
}

/// <summary>Holds one loop's global shader values.</summary>
public sealed class ShaderGlobals
{
    public ShaderProperties Values { get; } = new();
}
