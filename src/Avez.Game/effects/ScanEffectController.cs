/*
 * Drives a scan effect on one renderer's material instance. Awake takes the instance, resolves the
 * property names to ids and writes the light's position; Update then copies the animated fields
 * through those ids each frame while m_IsAnimating is set.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Feeds a scanning effect's animated height and visibility, and its light's position, to its material.</summary>
[ContentType]
public class ScanEffectController : Behaviour
{
    public bool m_IsAnimating;
    public float m_AnimYPosition;
    public float m_Visibility;
    public float m_HeightOffset;
    public float m_ValuesMultiplier = 1f;
    public Transform? m_LightPosition;
    public Renderer? m_Renderer;
    [NonSerialized] private Material? material;
    public string m_HeightProperty = "_ScanHeight";
    public string m_VisibilityProperty = "_ScanVisibility";
    public string m_LightPosProperty = "_ScanLightPosition";
    [NonSerialized] private int m_HeightId;
    [NonSerialized] private int m_VisibilityId;
    [NonSerialized] private int m_LightPosId;

    protected override void Awake()
    {
        if (m_Renderer != null && m_Renderer.Material is not null)
            material = m_Renderer.MaterialInstance;
        m_HeightId = Shader.PropertyToID(m_HeightProperty);
        m_VisibilityId = Shader.PropertyToID(m_VisibilityProperty);
        m_LightPosId = Shader.PropertyToID(m_LightPosProperty);
        // Written only here, so a light that moves later is not followed.
        if (material is not null && m_LightPosition != null)
        {
            var p = m_LightPosition.Position;
            material.SetVector(m_LightPosId, new Vector4(p, 0f));
        }
    }

    protected override void Update()
    {
        // With the flag off, the material keeps the last height and visibility it was given.
        if (!m_IsAnimating || material is null)
            return;
        // With offset 0.5, multiplier 2 and animated height 3, the shader gets 0.5 + 2 * 3 = 6.5.
        material.SetFloat(m_HeightId, m_HeightOffset + m_ValuesMultiplier * m_AnimYPosition);
        material.SetFloat(m_VisibilityId, m_Visibility);
    }
}
