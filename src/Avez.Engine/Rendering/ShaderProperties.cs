using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// Shader values (floats, vectors, colours, textures) by property: a material's own properties, a renderer's property
/// block, or the global values every shader reads. Each setter and getter takes a property id from
/// <see cref="Shader.PropertyToID"/> or the property's name (looked up each call; code that sets a value every frame
/// keeps the id). Setting a property already set never allocates.
/// </summary>
public sealed class ShaderProperties
{
    /// <summary>Bumped on every change, so back ends can skip unchanged uploads.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => Floats.Count == 0 && Vectors.Count == 0 && Colors.Count == 0 && Textures.Count == 0;

    public ShaderPropertyTable<float> Floats { get; } = new();
    public ShaderPropertyTable<Vector4> Vectors { get; } = new();
    public ShaderPropertyTable<Color> Colors { get; } = new();
    public ShaderPropertyTable<Texture2D?> Textures { get; } = new();

    public void SetFloat(int id, float value) => Set(Floats, id, value);
    public void SetVector(int id, Vector4 value) => Set(Vectors, id, value);
    public void SetColor(int id, Color value) => Set(Colors, id, value);
    public void SetTexture(int id, Texture2D? value) => Set(Textures, id, value);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);

    public bool TryGetFloat(int id, out float value) => Floats.TryGetValue(id, out value);
    public bool TryGetVector(int id, out Vector4 value) => Vectors.TryGetValue(id, out value);
    public bool TryGetColor(int id, out Color value) => Colors.TryGetValue(id, out value);
    public bool TryGetTexture(int id, out Texture2D? value) => Textures.TryGetValue(id, out value);

    public bool TryGetFloat(string name, out float value) => TryGetFloat(Shader.PropertyToID(name), out value);
    public bool TryGetVector(string name, out Vector4 value) => TryGetVector(Shader.PropertyToID(name), out value);
    public bool TryGetColor(string name, out Color value) => TryGetColor(Shader.PropertyToID(name), out value);
    public bool TryGetTexture(string name, out Texture2D? value) => TryGetTexture(Shader.PropertyToID(name), out value);

    public bool Contains(int id) => Floats.Contains(id) || Vectors.Contains(id) || Colors.Contains(id) || Textures.Contains(id);

    public bool Contains(string name) => Contains(Shader.PropertyToID(name));

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Colors.Clear();
        Textures.Clear();
        Version++;
    }

    public void CopyFrom(ShaderProperties other)
    {
        Floats.CopyFrom(other.Floats);
        Vectors.CopyFrom(other.Vectors);
        Colors.CopyFrom(other.Colors);
        Textures.CopyFrom(other.Textures);
        Version++;
    }

    private void Set<T>(ShaderPropertyTable<T> table, int id, T value)
    {
        if (!ShaderPropertyNames.IsId(id))
            throw new ArgumentOutOfRangeException(nameof(id), id, "Not a shader property id; ids come from Shader.PropertyToID.");
        table.Set(id, value);
        Version++;
    }
}
