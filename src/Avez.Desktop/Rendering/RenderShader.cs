using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using EngineColor = Avez.Engine.Color;
using EngineShader = Avez.Engine.Rendering.Shader;

namespace Avez.Desktop;

/// <summary>
/// One compiled GLSL program and the uniform locations it was asked about. Values are set by the engine's
/// property ids (<see cref="EngineShader.PropertyToID"/>); a property the program does not declare is remembered as
/// absent and skipped.
/// </summary>
internal sealed unsafe class RenderShader
{
    private const int Unasked = int.MinValue;

    // Indexed by property id; ids are small and dense, so an array beats a dictionary on the hot path.
    private int[] _locations = [];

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

    /// <summary>The uniform location of a property, asked of the program once per id; -1 when it declares none.</summary>
    public int Location(int id)
    {
        if ((uint)id < (uint)_locations.Length && _locations[id] != Unasked)
            return _locations[id];
        if (id >= _locations.Length)
        {
            var old = _locations.Length;
            Array.Resize(ref _locations, Math.Max(id + 1, old * 2));
            Array.Fill(_locations, Unasked, old, _locations.Length - old);
        }
        var loc = Raylib.GetShaderLocation(Handle, EngineShader.PropertyName(id));
        _locations[id] = loc;
        return loc;
    }

    public void SetFloat(int id, float value)
    {
        var loc = Location(id);
        if (loc >= 0)
            Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Float);
    }

    public void SetVector3(int id, Vector3 value)
    {
        var loc = Location(id);
        if (loc >= 0)
            Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Vec3);
    }

    public void SetVector4(int id, Vector4 value)
    {
        var loc = Location(id);
        if (loc >= 0)
            Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Binds a texture to a sampler for the next draw with this program; false when it declares none.</summary>
    public bool SetTexture(int id, Raylib_cs.Texture2D texture)
    {
        var loc = Location(id);
        if (loc < 0)
            return false;
        Raylib.SetShaderValueTexture(Handle, loc, texture);
        return true;
    }

    public void SetColor(int id, EngineColor value) => SetVector4(id, value.ToVector4());

    /// <summary>Uploads every float, vector and colour of a property set that this program declares.</summary>
    public void SetAll(ShaderProperties values)
    {
        var floats = values.Floats;
        for (var i = 0; i < floats.Count; i++)
            SetFloat(floats.Ids[i], floats.Values[i]);
        var vectors = values.Vectors;
        for (var i = 0; i < vectors.Count; i++)
            SetVector4(vectors.Ids[i], vectors.Values[i]);
        var colors = values.Colors;
        for (var i = 0; i < colors.Count; i++)
            SetColor(colors.Ids[i], colors.Values[i]);
    }

    /// <summary>Puts back what a property set changed: the global value of the same property, or the default.</summary>
    public void Restore(ShaderProperties changed, ShaderProperties globals)
    {
        foreach (var id in changed.Floats.Ids)
            SetFloat(id, globals.TryGetFloat(id, out var f) ? f : RenderDefaults.Float(id));
        foreach (var id in changed.Vectors.Ids)
            SetVector4(id, globals.TryGetVector(id, out var v) ? v : Vector4.Zero);
        foreach (var id in changed.Colors.Ids)
            SetColor(id, globals.TryGetColor(id, out var c) ? c : RenderDefaults.Color(id));
    }
}
