using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>How a surface is drawn: a shader by name, a colour, a main texture and named properties the shader reads.</summary>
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

    /// <summary>Draw order among transparent surfaces: higher draws later.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>The named properties beyond the main colour and texture.</summary>
    public ShaderProperties Properties => _properties;

    public void SetFloat(string name, float value) => _properties.SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => _properties.SetVector(name, value);

    public void SetColor(string name, Color value)
    {
        if (name == "_Color")
        {
            Color = value;
            return;
        }
        _properties.SetColor(name, value);
    }

    public void SetTexture(string name, Texture2D? value)
    {
        if (name == "_MainTex")
        {
            MainTexture = value;
            return;
        }
        _properties.SetTexture(name, value);
    }

    public float GetFloat(string name) => _properties.TryGetFloat(name, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => _properties.TryGetVector(name, out var v) ? v : Vector4.Zero;

    public Color GetColor(string name) =>
        name == "_Color" ? Color : _properties.TryGetColor(name, out var v) ? v : Color.Clear;

    public Texture2D? GetTexture(string name) =>
        name == "_MainTex" ? MainTexture : _properties.TryGetTexture(name, out var v) ? v : null;

    public bool HasProperty(string name) => name is "_Color" or "_MainTex" || _properties.Contains(name);

    public Material Clone()
    {
        var copy = new Material(Name, Shader)
        {
            Color = Color,
            MainTexture = MainTexture,
            MainTextureOffset = MainTextureOffset,
            MainTextureScale = MainTextureScale,
            RenderQueue = RenderQueue,
        };
        copy._properties.CopyFrom(_properties);
        return copy;
    }

    public override string ToString() => $"Material {Name}";
}
