using System.Numerics;

namespace Avez.Engine.Rendering;

/// <summary>Values that one renderer draws with instead of its material's, without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    public ShaderProperties Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;

    public void SetFloat(string name, float value) => Values.SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);

    public void SetColor(string name, Color value) => Values.SetColor(name, value);

    public void SetTexture(string name, Texture2D? value) => Values.SetTexture(name, value);

    public float GetFloat(string name) => Values.TryGetFloat(name, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => Values.TryGetVector(name, out var v) ? v : Vector4.Zero;

    public Color GetColor(string name) => Values.TryGetColor(name, out var v) ? v : Color.Clear;

    public void Clear() => Values.Clear();
}
