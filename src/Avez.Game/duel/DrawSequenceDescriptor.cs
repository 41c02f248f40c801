using Avez.Engine.Content;

namespace Duel;

/// <summary>
/// One authored stroke sequence: the strokes in order, each with its direction and the real-time seconds the player
/// has for it. The asset's name identifies the sequence in analytics.
/// </summary>
[ContentType("DrawSequence")]
public class DrawSequenceDescriptor : IContentValidated
{
    /// <summary>Longest sequence the arrow hints have sounds for.</summary>
    public const int MAX_STROKES = 8;

    /// <summary>One stroke as authored.</summary>
    [Serializable]
    public class Sequence
    {
        public DuelManager.DrawType m_DrawType;
        public float m_Duration = 1f;
    }

    public string name = "";
    public List<Sequence> m_DrawSequence = new();

    /// <summary>A sequence needs at least one stroke, each a known direction with a positive duration.</summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_DrawSequence.Count == 0)
            problems.Report(nameof(m_DrawSequence), "a draw sequence needs at least one stroke");
        if (m_DrawSequence.Count > MAX_STROKES)
            problems.Report(nameof(m_DrawSequence), $"a draw sequence has at most {MAX_STROKES} strokes, found {m_DrawSequence.Count}");
        for (var i = 0; i < m_DrawSequence.Count; i++)
        {
            var stroke = m_DrawSequence[i];
            var at = $"{nameof(m_DrawSequence)}[{i}]";
            if (stroke is null)
            {
                problems.Report(at, "a stroke is missing");
                continue;
            }
            if (!Enum.IsDefined(stroke.m_DrawType))
                problems.Report(at + "." + nameof(Sequence.m_DrawType), $"{(int)stroke.m_DrawType} is not a stroke direction");
            if (!(stroke.m_Duration > 0f) || float.IsInfinity(stroke.m_Duration))
                problems.Report(at + "." + nameof(Sequence.m_Duration), $"a stroke needs a positive duration in seconds, found {stroke.m_Duration}");
        }
    }
}
