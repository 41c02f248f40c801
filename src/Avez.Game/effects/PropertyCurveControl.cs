using Avez.Engine;
using Avez.Engine.Rendering;

/// <summary>
/// Plays one float of its renderer's material (through a property block) over a set time, from the start each time it
/// is enabled; what the value is at a moment is the subclass's.
/// </summary>
public abstract class PropertyCurveControl : Behaviour
{
    public float m_TimeDuration = 1f;
    public MeshRenderer? m_Renderer;
    [NonSerialized] public float m_CurrTime;
    [NonSerialized] private MaterialPropertyBlock? m_PropertyBlock;

    /// <summary>The shader property the curve drives.</summary>
    protected abstract int PropertyId { get; }

    /// <summary>The property's value <paramref name="time"/> seconds after the control was enabled.</summary>
    protected abstract float ValueAt(float time);

    protected override void Awake() => m_PropertyBlock = new MaterialPropertyBlock();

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
        m_PropertyBlock.SetFloat(PropertyId, ValueAt(m_CurrTime));
        m_Renderer.SetPropertyBlock(m_PropertyBlock);
    }
}
