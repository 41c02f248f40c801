using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>An energy sphere: plays a size curve on its renderer (through a property block) each time it is enabled.</summary>
[ContentType]
public class EnergySphereControl : Behaviour
{
    private static readonly int s_relativeScale = Shader.PropertyToID("_RelativeScale");

    public AnimationCurve? m_SizeOverTime;
    public float m_StartSize = 1f;
    public float m_TimeDuration = 1f;
    public MeshRenderer? m_Renderer;
    [NonSerialized] public float m_CurrTime;
    [NonSerialized] private int m_RelativeScaleId;
    [NonSerialized] private MaterialPropertyBlock? m_PropertyBlock;

    protected override void Awake()
    {
        m_RelativeScaleId = s_relativeScale;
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
        var k = m_SizeOverTime?.Evaluate(m_CurrTime) ?? 1f;
        m_Renderer.GetPropertyBlock(m_PropertyBlock);
        m_PropertyBlock.SetFloat(m_RelativeScaleId, m_StartSize * k);
        m_Renderer.SetPropertyBlock(m_PropertyBlock);
    }
}
