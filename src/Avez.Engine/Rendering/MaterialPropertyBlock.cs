/*
 * Wraps one ShaderProperties store and forwards reads and writes to it. Setters by name hand the
 * name to the store, while getters by name resolve the id first and reuse the id overloads.
 */
using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>
/// Values that one renderer draws with instead of its material's, without copying the material. Properties are set
/// and read by id (<see cref="Shader.PropertyToID"/>) or by name.
/// </summary>
public sealed class MaterialPropertyBlock
{
    public ShaderProperties Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;

    public void SetFloat(int id, float value) => Values.SetFloat(id, value);

    public void SetVector(int id, Vector4 value) => Values.SetVector(id, value);

    /// <summary>
    /// Unlike Material, which diverts "_Color" and "_MainTex" to its own members, the block keeps
    /// these in the store like other properties.
    /// </summary>
    public void SetColor(int id, Color value) => Values.SetColor(id, value);

    public void SetTexture(int id, Texture2D? value) => Values.SetTexture(id, value);

    public void SetFloat(string name, float value) => Values.SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);

    public void SetColor(string name, Color value) => Values.SetColor(name, value);

    public void SetTexture(string name, Texture2D? value) => Values.SetTexture(name, value);

    /// <summary>
    /// An absent value reads as 0 and does not fall back to the material. Zero can also be a stored
    /// value, so use TryGetFloat on Values to tell them apart.
    /// </summary>
    public float GetFloat(int id) => Values.TryGetFloat(id, out var v) ? v : 0f;

    public Vector4 GetVector(int id) => Values.TryGetVector(id, out var v) ? v : Vector4.Zero;

    public Color GetColor(int id) => Values.TryGetColor(id, out var v) ? v : Color.Clear;

    public Texture2D? GetTexture(int id) => Values.TryGetTexture(id, out var v) ? v : null;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>
    /// Empties the store in place; Values remains the same instance, so references to it stay
    /// valid.
    /// </summary>
    public void Clear() => Values.Clear();
}
