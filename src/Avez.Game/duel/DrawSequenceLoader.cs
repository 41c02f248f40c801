namespace Duel;

/// <summary>
/// One running stroke sequence: a record per stroke with the player's response, the count of delivered strokes, and
/// the verdict. One miss fails the sequence; success needs every stroke delivered in order. The status changes at
/// most once, and the completion listeners are told then.
/// </summary>
public class DrawSequenceLoader
{
    public enum DrawResponse
    {
        None = 0,
        Draw = 1,
        Miss = 2,
    }

    public enum SequenceStatus
    {
        Incomplete = 0,
        CompleteSuccess = 1,
        CompleteFail = 2,
    }

    /// <summary>One stroke at run time.</summary>
    public class Draw
    {
        public DuelManager.DrawType m_DrawType;
        public float m_DrawDuration;
        public DrawResponse m_DrawResponse;

        public Draw(DrawSequenceDescriptor.Sequence sequence)
        {
            ArgumentNullException.ThrowIfNull(sequence);
            m_DrawType = sequence.m_DrawType;
            m_DrawDuration = sequence.m_Duration;
        }
    }

    public DrawSequenceDescriptor m_SequenceDescriptor;
    public List<Draw> m_DrawTypeSequence;
    public SequenceStatus m_SequenceStatus;
    public int m_CompleteCount;
    public int m_StepCount;
    public Action<SequenceStatus>? m_SequenceCompleteCallback;

    public DrawSequenceLoader(DrawSequenceDescriptor descriptor)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        m_SequenceDescriptor = descriptor;
        m_DrawTypeSequence = new List<Draw>(descriptor.m_DrawSequence.Count);
        foreach (var sequence in descriptor.m_DrawSequence)
        {
            if (sequence is not null)
                m_DrawTypeSequence.Add(new Draw(sequence));
        }
    }

    /// <summary>The stroke asked for now, or null for a sequence without strokes.</summary>
    public Draw? GetCurrentDraw() => m_StepCount < m_DrawTypeSequence.Count ? m_DrawTypeSequence[m_StepCount] : null;

    /// <summary>Judges the response just written into the current stroke.</summary>
    public void StepSequence()
    {
        if (m_SequenceStatus != SequenceStatus.Incomplete || GetCurrentDraw() is not { } current)
            return;
        switch (current.m_DrawResponse)
        {
            case DrawResponse.Miss:
                Complete(SequenceStatus.CompleteFail);
                break;
            case DrawResponse.Draw:
                m_CompleteCount++;
                if (m_CompleteCount == m_DrawTypeSequence.Count)
                    Complete(SequenceStatus.CompleteSuccess);
                else
                    m_StepCount++;
                break;
        }
    }

    private void Complete(SequenceStatus status)
    {
        m_SequenceStatus = status;
        m_SequenceCompleteCallback?.Invoke(status);
    }
}
