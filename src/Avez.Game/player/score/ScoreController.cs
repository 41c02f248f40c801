namespace Player.Score;

/// <summary>The player's score: points times a combo multiplier that can grow with kills and falls back on a hit.</summary>
[Serializable]
public sealed class ScoreController
{
    public bool m_AutoMultiplier;
    public int m_AutoMultiplierRate;
    public int m_Multiplier = 1;
    public float m_Score;
    public int m_MultiplierScoreCount;

    public float ScoreValue => m_Score;

    public void AddScore(float value)
    {
        m_Score += m_Multiplier * value;
        if (!m_AutoMultiplier)
            return;
        m_MultiplierScoreCount++;
        if (m_MultiplierScoreCount >= m_AutoMultiplierRate)
        {
            m_Multiplier++;
            m_MultiplierScoreCount = 0;
        }
    }

    public void IncreaseMultiplier() => m_Multiplier++;

    public void ResetMultiplier()
    {
        m_Multiplier = 1;
        m_MultiplierScoreCount = 0;
    }
}
