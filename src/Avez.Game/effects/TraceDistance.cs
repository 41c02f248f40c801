using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

/// <summary>Publishes the length of its line, from the first point to the last, as the global "_TraceDistance".</summary>
[ContentType]
public class TraceDistance : Behaviour
{
    private static readonly int s_traceDistance = Shader.PropertyToID("_TraceDistance");

    [NonSerialized] private LineRenderer? m_LineRenderer;

    protected override void Awake() => m_LineRenderer = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (m_LineRenderer == null || m_LineRenderer.PositionCount == 0)
            return;
        var first = m_LineRenderer.GetPosition(0);
        var last = m_LineRenderer.GetPosition(m_LineRenderer.PositionCount - 1);
        Shader.SetGlobalFloat(s_traceDistance, Vector3.Distance(last, first));
    }
}
