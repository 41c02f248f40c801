using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>A charging glow: plays a visibility curve on its renderer (through a property block) each time it is enabled.</summary>
[ContentType]
public class ChargingControl : PropertyCurveControl
{
    private static readonly int s_visibility = Shader.PropertyToID("_Visibility");

    public AnimationCurve? m_ChargingVisibility;

    protected override int PropertyId => s_visibility;

    protected override float ValueAt(float time) => m_ChargingVisibility?.Evaluate(time) ?? 1f;
}
