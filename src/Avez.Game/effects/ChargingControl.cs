using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>A charging glow: plays a visibility curve on its renderer (through a property block) each time it is enabled.</summary>
[ContentType]
public class ChargingControl : Behaviour
{
    private static readonly int s_visibility = Shader.PropertyToID("_Visibility");

    public AnimationCurve? m_ChargingVisibility;
    public float m_TimeDuration = 1f;
    public MeshRenderer? m_Renderer;
    [NonSerialized] public float m_CurrTime;
    [NonSerialized] private int m_VisibilityId;
    [NonSerialized] private MaterialPropertyBlock? m_PropertyBlock;

    protected override void Awake()
    {
        m_VisibilityId = s_visibility;
        m_PropertyBlock = new MaterialPropertyBlock();
    }

    protected override void OnEnable()
    {
        m_CurrTime = 0f;
        Apply();
    }

    protected override void Update()
    {
        m_CurrTime += Time.DeltaTime;
        if (m_CurrTime < m_TimeDuration)
            Apply();
    }

    private void Apply()
    {
        if (m_Renderer == null || m_PropertyBlock is null)
            return;
        m_Renderer.GetPropertyBlock(m_PropertyBlock);
        m_PropertyBlock.SetFloat(m_VisibilityId, m_ChargingVisibility?.Evaluate(m_CurrTime) ?? 1f);
        m_Renderer.SetPropertyBlock(m_PropertyBlock);
    }
}
