using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name, a colour, a main texture and the properties the shader reads, set and
/// read by id (<see cref="Rendering.Shader.PropertyToID"/>) or by name. "_Color" and "_MainTex" are the main colour
/// and texture.
/// </summary>
public sealed class Material
{
    private readonly ShaderProperties _properties = new();

    public Material(string name, string shader = "Lit")
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }

    /// <summary>The shader's name in content ("Lit", "Unlit", "UnlitTransparent", "Sky", ...).</summary>
    public string Shader { get; set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture ("_MainTex"), or null for a plain colour.</summary>
    public Texture2D? MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Draw order: the opaque world is below 3000; from 3000 up a surface is drawn transparent, higher later.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>How the surface blends over the picture; null takes its shader's way (see <see cref="ShaderAssets"/>).</summary>
    public BlendMode? Blend { get; set; }

    /// <summary>The named texture's offset and scale, read by shaders as "&lt;name&gt;_ST" (scale in xy, offset in zw).</summary>
    public void SetTextureScaleOffset(string textureName, Vector2 scale, Vector2 offset)
    {
        if (textureName == "_MainTex")
        {
            MainTextureScale = scale;
            MainTextureOffset = offset;
        }
        else
        {
            SetVector(textureName + "_ST", new Vector4(scale, offset.X, offset.Y));
        }
    }

    /// <summary>The named properties beyond the main colour and texture.</summary>
    public ShaderProperties Properties => _properties;

    // The main colour and texture live in their own properties; by id or by name they are the same.
    private static readonly int s_color = Rendering.Shader.PropertyToID("_Color");
    private static readonly int s_mainTex = Rendering.Shader.PropertyToID("_MainTex");

    public void SetFloat(int id, float value) => _properties.SetFloat(id, value);

    public void SetVector(int id, Vector4 value) => _properties.SetVector(id, value);

    public void SetColor(int id, Color value)
    {
        if (id == s_color)
            Color = value;
        else
            _properties.SetColor(id, value);
    }

    public void SetTexture(int id, Texture2D? value)
    {
        if (id == s_mainTex)
            MainTexture = value;
        else
            _properties.SetTexture(id, value);
    }

    public float GetFloat(int id) => _properties.TryGetFloat(id, out var v) ? v : 0f;

    public Vector4 GetVector(int id) => _properties.TryGetVector(id, out var v) ? v : Vector4.Zero;

    public Color GetColor(int id) =>
        id == s_color ? Color : _properties.TryGetColor(id, out var v) ? v : Color.Clear;

    public Texture2D? GetTexture(int id) =>
        id == s_mainTex ? MainTexture : _properties.TryGetTexture(id, out var v) ? v : null;

    public bool HasProperty(int id) => id == s_color || id == s_mainTex || _properties.Contains(id);

    public void SetFloat(string name, float value) => SetFloat(Rendering.Shader.PropertyToID(name), value);

    public void SetVector(string name, Vector4 value) => SetVector(Rendering.Shader.PropertyToID(name), value);

    public void SetColor(string name, Color value) => SetColor(Rendering.Shader.PropertyToID(name), value);

    public void SetTexture(string name, Texture2D? value) => SetTexture(Rendering.Shader.PropertyToID(name), value);

    public float GetFloat(string name) => GetFloat(Rendering.Shader.PropertyToID(name));

    public Vector4 GetVector(string name) => GetVector(Rendering.Shader.PropertyToID(name));

    public Color GetColor(string name) => GetColor(Rendering.Shader.PropertyToID(name));

    public Texture2D? GetTexture(string name) => GetTexture(Rendering.Shader.PropertyToID(name));

    public bool HasProperty(string name) => HasProperty(Rendering.Shader.PropertyToID(name));

    public Material Clone()
    {
        var copy = new Material(Name, Shader)
        {
            Color = Color,
            MainTexture = MainTexture,
            MainTextureOffset = MainTextureOffset,
            MainTextureScale = MainTextureScale,
            RenderQueue = RenderQueue,
            Blend = Blend,
        };
        copy._properties.CopyFrom(_properties);
        return copy;
    }

    public override string ToString() => $"Material {Name}";
}
