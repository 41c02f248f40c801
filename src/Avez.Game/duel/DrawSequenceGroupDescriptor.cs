using Avez.Engine.Content;

namespace Duel;

/// <summary>Alternative stroke sequences; a duel action picks one of them at random.</summary>
[ContentType("DrawSequenceGroup")]
public class DrawSequenceGroupDescriptor : IContentValidated
{
    public string name = "";
    public List<DrawSequenceDescriptor> m_DrawSequenceGroup = new();

    /// <summary>One sequence picked uniformly at random, or null when the group has none.</summary>
    public DrawSequenceDescriptor? PickRandom()
    {
        if (m_DrawSequenceGroup.Count == 0)
            return null;
        return m_DrawSequenceGroup[Avez.Engine.Rng.Range(0, m_DrawSequenceGroup.Count)];
    }

    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_DrawSequenceGroup.Count == 0)
            problems.Report(nameof(m_DrawSequenceGroup), "a draw sequence group needs at least one sequence");
        for (var i = 0; i < m_DrawSequenceGroup.Count; i++)
        {
            if (m_DrawSequenceGroup[i] is null)
                problems.Report($"{nameof(m_DrawSequenceGroup)}[{i}]", "a sequence is missing");
        }
    }
}
