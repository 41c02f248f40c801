namespace Player.Save;

/// <summary>The game's save record: the mission level reached and the robot's health.</summary>
[Serializable]
public sealed class SaveData
{
    /// <summary>The mission level reached; 0 means no progress.</summary>
    public int m_CurrentLevel;

    /// <summary>Robot health in percent, lowered by berserk sequences.</summary>
    public int m_RobotHealth = 100;

    public SaveData() { }

    public SaveData(int currentLevel, int robotHealth)
    {
        m_CurrentLevel = currentLevel;
        m_RobotHealth = robotHealth;
    }
}
