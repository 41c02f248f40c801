using Avez.Engine.Content;

namespace Duel;

/// <summary>The opponent's attacks to choose from; one is picked at random for each exchange.</summary>
[ContentType("ArrowAnimationGroup")]
public class ArrowAnimationGroupDescriptor : IContentValidated
{
    public string name = "";
    public List<DuelAnimationStateTypes> m_DuelAnimationStates = new();

    /// <summary>The animator trigger of one attack picked uniformly at random, or null when the group has none.</summary>
    public string? PickRandomTrigger()
    {
        if (m_DuelAnimationStates.Count == 0)
            return null;
        return m_DuelAnimationStates[Avez.Engine.Rng.Range(0, m_DuelAnimationStates.Count)].ToString();
    }

    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_DuelAnimationStates.Count == 0)
            problems.Report(nameof(m_DuelAnimationStates), "an attack animation group needs at least one attack");
        for (var i = 0; i < m_DuelAnimationStates.Count; i++)
        {
            if (!Enum.IsDefined(m_DuelAnimationStates[i]))
                problems.Report($"{nameof(m_DuelAnimationStates)}[{i}]", $"{(int)m_DuelAnimationStates[i]} is not an attack");
        }
    }
}
