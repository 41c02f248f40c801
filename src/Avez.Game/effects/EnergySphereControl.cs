using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>An energy sphere: plays a size curve on its renderer (through a property block) each time it is enabled.</summary>
[ContentType]
public class EnergySphereControl : PropertyCurveControl
{
    private static readonly int s_relativeScale = Shader.PropertyToID("_RelativeScale");

    public AnimationCurve? m_SizeOverTime;
    public float m_StartSize = 1f;

    protected override int PropertyId => s_relativeScale;

    protected override float ValueAt(float time) => m_StartSize * (m_SizeOverTime?.Evaluate(time) ?? 1f);
}
