namespace Avez.Engine.Rendering;

/// <summary>How a surface is drawn: a shader by name, a colour, and named properties the shader reads.</summary>
public sealed class Material
{
    public Material(string name, string shader = "Lit")
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }

    /// <summary>The shader's name in content ("Lit", "Unlit", "Sky", ...).</summary>
    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Material Clone() => new(Name, Shader) { Color = Color };

    public override string ToString() => $"Material {Name}";
}
