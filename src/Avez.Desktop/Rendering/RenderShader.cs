using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using EngineColor = Avez.Engine.Color;

namespace Avez.Desktop;

/// <summary>
/// One compiled GLSL program and the uniform locations it was asked about. Values are set by the engine's
/// property names ("_FogColor"); a name the program does not declare is remembered as absent and skipped.
/// </summary>
internal sealed unsafe class RenderShader
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public RenderShader(string name, Raylib_cs.Shader shader, bool transparent)
    {
        Name = name;
        Handle = shader;
        Transparent = transparent;
    }

    public string Name { get; }

    public Raylib_cs.Shader Handle { get; }

    /// <summary>Drawn after the opaque world, back to front, alpha blended, without writing depth.</summary>
    public bool Transparent { get; }

    /// <summary>The frame number whose global values were last uploaded, so each program gets them once a frame.</summary>
    public long GlobalsFrame { get; set; } = -1;

    /// <summary>The global values last uploaded, and their version then.</summary>
    public ShaderProperties? GlobalsSource { get; set; }

    public int GlobalsVersion { get; set; }

    /// <summary>The view whose position was last uploaded.</summary>
    public int ViewStamp { get; set; } = -1;

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Handle, name);
            _locations[name] = loc;
        }
        return loc;
    }

    public void SetFloat(string name, float value)
    {
        var loc = Location(name);
        if (loc >= 0)
            Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Float);
    }

    public void SetVector3(string name, Vector3 value)
    {
        var loc = Location(name);
        if (loc >= 0)
            Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Vec3);
    }

    public void SetVector4(string name, Vector4 value)
    {
        var loc = Location(name);
        if (loc >= 0)
            Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Binds a texture to a sampler for the next draw with this program; false when it declares none.</summary>
    public bool SetTexture(string name, Raylib_cs.Texture2D texture)
    {
        var loc = Location(name);
        if (loc < 0)
            return false;
        Raylib.SetShaderValueTexture(Handle, loc, texture);
        return true;
    }

    public void SetColor(string name, EngineColor value) => SetVector4(name, value.ToVector4());

    /// <summary>Uploads every float, vector and colour of a property set that this program declares.</summary>
    public void SetAll(ShaderProperties values)
    {
        foreach (var (name, v) in values.Floats)
            SetFloat(name, v);
        foreach (var (name, v) in values.Vectors)
            SetVector4(name, v);
        foreach (var (name, v) in values.Colors)
            SetColor(name, v);
    }

    /// <summary>Puts back what a property set changed: the global value of the same name, or the default.</summary>
    public void Restore(ShaderProperties changed, ShaderProperties globals)
    {
        foreach (var name in changed.Floats.Keys)
            SetFloat(name, globals.TryGetFloat(name, out var f) ? f : RenderDefaults.Float(name));
        foreach (var name in changed.Vectors.Keys)
            SetVector4(name, globals.TryGetVector(name, out var v) ? v : Vector4.Zero);
        foreach (var name in changed.Colors.Keys)
            SetColor(name, globals.TryGetColor(name, out var c) ? c : RenderDefaults.Color(name));
    }
}
