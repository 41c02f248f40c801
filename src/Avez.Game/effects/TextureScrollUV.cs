using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace QuarlFramework.Graphics;

/// <summary>
/// Scrolls any number of texture offsets or vector properties of a material with the game time. The material is
/// the shared one, so every object that uses it scrolls together. Entries that name no property of the material are
/// switched off when the component is enabled; switching the component off puts the offsets back to zero.
/// </summary>
[ContentType]
public class TextureScrollUV : Behaviour
{
    public enum TimeOptions
    {
        R = 0,
        G = 1,
        B = 2,
        A = 3,
    }

    /// <summary>One scrolling property.</summary>
    [Serializable]
    public sealed class MaterialOffset
    {
        public string m_PropertyName = "";
        [NonSerialized] public int m_PropertyId;
        public Vector2 m_ScrollSpeed;
        public bool m_ApplyOffsetOnTexture;
        public bool m_Enabled = true;
        public TimeOptions m_TimeOption = TimeOptions.G;
    }

    private static readonly Func<float, float>[] s_timeFunctions =
    [
        t => t / 20f,
        t => t,
        t => 2f * t,
        t => 3f * t,
    ];

    public Material? m_Material;
    public List<MaterialOffset> m_MaterialOffsets = new();

    protected override void OnEnable()
    {
        if (m_Material is null)
        {
            var renderer = GetComponent<Renderer>();
            m_Material = renderer != null ? renderer.Material : null;
        }
        if (m_Material is null)
        {
            Debug.LogError("Texture scroll: No material was provided and cannot find any renderer component");
            foreach (var entry in m_MaterialOffsets)
                entry.m_Enabled = false;
            return;
        }
        foreach (var entry in m_MaterialOffsets)
        {
            var name = entry.m_PropertyName;
            var has = !string.IsNullOrEmpty(name)
                && (entry.m_ApplyOffsetOnTexture ? name == "_MainTex" || m_Material.HasProperty(name) : m_Material.HasProperty(name));
            if (!has)
            {
                entry.m_Enabled = false;
                continue;
            }
            entry.m_PropertyId = Shader.PropertyToID(name);
        }
    }

    protected override void Update()
    {
        if (m_Material is null)
            return;
        var t = Time.CurrentTime;
        foreach (var entry in m_MaterialOffsets)
        {
            if (!entry.m_Enabled)
                continue;
            var f = s_timeFunctions[Math.Clamp((int)entry.m_TimeOption, 0, s_timeFunctions.Length - 1)](t);
            var offset = new Vector2(Wrap(f * entry.m_ScrollSpeed.X), Wrap(f * entry.m_ScrollSpeed.Y));
            Write(entry, offset);
        }
    }

    protected override void OnDisable()
    {
        if (m_Material is null)
            return;
        foreach (var entry in m_MaterialOffsets)
        {
            if (entry.m_Enabled)
                Write(entry, Vector2.Zero);
        }
    }

    /// <summary>The offset the entry was last given (the texture's offset, or the vector's first two values).</summary>
    public Vector2 OffsetOf(MaterialOffset entry)
    {
        if (m_Material is null)
            return Vector2.Zero;
        if (!entry.m_ApplyOffsetOnTexture)
        {
            var v = m_Material.GetVector(entry.m_PropertyId);
            return new Vector2(v.X, v.Y);
        }
        if (entry.m_PropertyName == "_MainTex")
            return m_Material.MainTextureOffset;
        var st = m_Material.GetVector(entry.m_PropertyName + "_ST");
        return new Vector2(st.Z, st.W);
    }

    private void Write(MaterialOffset entry, Vector2 offset)
    {
        var material = m_Material!;
        if (!entry.m_ApplyOffsetOnTexture)
        {
            material.SetVector(entry.m_PropertyId, new Vector4(offset.X, offset.Y, 0f, 0f));
            return;
        }
        var scale = Vector2.One;
        if (entry.m_PropertyName == "_MainTex")
            scale = material.MainTextureScale;
        else if (material.Properties.TryGetVector(entry.m_PropertyName + "_ST", out var st))
            scale = new Vector2(st.X, st.Y);
        material.SetTextureScaleOffset(entry.m_PropertyName, scale, offset);
    }

    // Into 0..1; a speed too large to scroll (infinite, or not a number) leaves the texture where it starts.
    private static float Wrap(float value) => float.IsFinite(value) ? Mathf.Repeat(value, 1f) % 1f : 0f;
}
