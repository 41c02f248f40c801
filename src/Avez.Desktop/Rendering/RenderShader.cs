using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using BlendMode = Avez.Engine.Rendering.BlendMode;
using EngineColor = Avez.Engine.Color;
using EngineShader = Avez.Engine.Rendering.Shader;
using EngineTexture = Avez.Engine.Rendering.Texture2D;

namespace Avez.Desktop;

/// <summary>
/// One compiled GLSL program and the uniform locations it was asked about. Values are set by the engine's
/// property ids (<see cref="EngineShader.PropertyToID"/>); a property the program does not declare is remembered as
/// absent and skipped.
/// </summary>
internal sealed unsafe class RenderShader
{
    private const int Unasked = int.MinValue;

    /// <summary>Named textures go to units from here up; raylib's batch uses the ones below.</summary>
    private const int FirstUnit = 4;

    private static readonly Vector4 s_identityST = new(1f, 1f, 0f, 0f);

    // Indexed by property id; ids are small and dense, so an array beats a dictionary on the hot path.
    private int[] _locations = [];
    private readonly HashSet<int> _samplerIds = new();
    private readonly HashSet<int> _stIds = new();
    private readonly Sampler[] _samplers;

    public RenderShader(string name, Raylib_cs.Shader shader, BlendMode blend)
    {
        Name = name;
        Handle = shader;
        Blend = blend;
        // A name can be a colour in one program and a texture in another (the fog's); the program's own
        // declaration decides which of the two it gets.
        var uniforms = RenderGl.ActiveUniforms(shader.Id);
        var samplers = new List<Sampler>();
        foreach (var (uniform, type) in uniforms)
        {
            if (type != RenderGl.Sampler2D || !uniform.StartsWith('_'))
                continue;
            var id = EngineShader.PropertyToID(uniform);
            _samplerIds.Add(id);
            var unit = FirstUnit + samplers.Count;
            var loc = Raylib.GetShaderLocation(Handle, uniform);
            if (loc >= 0)
                Raylib.SetShaderValue(Handle, loc, &unit, ShaderUniformDataType.Int);
            var st = -1;
            if (uniforms.Exists(u => u.Name == uniform + "_ST"))
            {
                st = EngineShader.PropertyToID(uniform + "_ST");
                _stIds.Add(st);
                SetVector4(st, s_identityST);
            }
            samplers.Add(new Sampler(id, unit, st));
        }
        _samplers = samplers.ToArray();
    }

    /// <summary>A named texture the program samples: its property, its texture unit, and its "_ST" property or -1.</summary>
    private readonly record struct Sampler(int Id, int Unit, int ST);

    /// <summary>Its fragment file.</summary>
    public string Name { get; }

    public string VertexFile { get; init; } = "";

    public Raylib_cs.Shader Handle { get; }

    /// <summary>The parts its fragment stage builds only when asked (see <see cref="ShaderFeatures"/>); none for a variant.</summary>
    public ShaderFeatures Features { get; init; }

    /// <summary>The same program built with a set of its features, by that set, once asked for; null when it failed.</summary>
    public RenderShader?[] Variants { get; } = new RenderShader?[(int)ShaderFeatures.All + 1];

    public bool[] VariantsTried { get; } = new bool[(int)ShaderFeatures.All + 1];

    /// <summary>How its surfaces blend unless their material says otherwise.</summary>
    public BlendMode Blend { get; }

    /// <summary>Drawn after the opaque world, back to front, blended, without writing depth.</summary>
    public bool Transparent => Blend != BlendMode.Opaque;

    /// <summary>Whether the program samples any named texture (beyond the main one).</summary>
    public bool HasNamedTextures => _samplers.Length > 0;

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
        // A sampler takes no value; only a texture bound to its unit.
        var loc = _samplerIds.Contains(id) ? -1 : Raylib.GetShaderLocation(Handle, EngineShader.PropertyName(id));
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

    /// <summary>
    /// Binds every named texture the program samples for the next draw: the property block's, else the material's,
    /// else the global one of the same name, else its default (never whatever the unit held before).
    /// </summary>
    public void BindTextures(ShaderProperties? block, ShaderProperties? material, ShaderProperties globals, RenderTextureCache textures)
    {
        if (_samplers.Length == 0)
            return;
        foreach (var sampler in _samplers)
        {
            EngineTexture? texture = null;
            if (!(block is not null && block.TryGetTexture(sampler.Id, out texture) && texture is not null)
                && !(material is not null && material.TryGetTexture(sampler.Id, out texture) && texture is not null))
                globals.TryGetTexture(sampler.Id, out texture);
            var bound = texture is null ? RenderDefaults.Texture(sampler.Id, textures) : textures.Get(texture);
            Rlgl.ActiveTextureSlot(sampler.Unit);
            Rlgl.EnableTexture(bound.Id);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Binds a texture to a sampler through raylib's batch (screen passes); false when it declares none.</summary>
    public bool SetTexture(int id, Raylib_cs.Texture2D texture)
    {
        var loc = Raylib.GetShaderLocation(Handle, EngineShader.PropertyName(id));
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
            SetVector4(id, globals.TryGetVector(id, out var v) ? v : _stIds.Contains(id) ? s_identityST : Vector4.Zero);
        foreach (var id in changed.Colors.Ids)
            SetColor(id, globals.TryGetColor(id, out var c) ? c : RenderDefaults.Color(id));
    }
}
