/*
 * Each frame, writes the object's position into the _Pivot property of one mesh renderer. It goes
 * through a property block, so other renderers can share the material and still have their own
 * pivot. Awake prepares the block and finds the renderer that Update relies on.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Gives its renderer the object's position as the pivot the wind dust sways about.</summary>
[ContentType]
public class WindDustPivot : Behaviour
{
    private static readonly int s_pivot = Shader.PropertyToID("_Pivot");

    [NonSerialized] private Transform? m_Transform;
    public MeshRenderer? m_Renderer;
    [NonSerialized] private int m_PivotId;
    [NonSerialized] private MaterialPropertyBlock? m_PropertyBlock;

    protected override void Awake()
    {
        m_Transform = Transform;
        m_PivotId = s_pivot;
        m_PropertyBlock = new MaterialPropertyBlock();
        if (m_Renderer == null)
            m_Renderer = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        if (m_Renderer == null || m_PropertyBlock is null || m_Transform is null)
            return;
        // SetPropertyBlock replaces the renderer's whole block, so its current values are read in
        // first; otherwise other overrides would be lost.
        m_Renderer.GetPropertyBlock(m_PropertyBlock);
        m_PropertyBlock.SetVector(m_PivotId, new Vector4(m_Transform.Position, 0f));
        m_Renderer.SetPropertyBlock(m_PropertyBlock);
    }
}
