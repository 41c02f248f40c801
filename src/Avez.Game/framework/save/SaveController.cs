using QuarlFramework.Core.Save;

namespace Player.Save;

/// <summary>Keeps the save record in memory and writes it when a level is stored or the save is reset.</summary>
[Serializable]
public sealed class SaveController
{
    public SaveData m_Data = new();

    /// <summary>Reads the record from the save file (a fresh one when there is none or it is damaged).</summary>
    public void Init() => m_Data = SaveLoad.Load<SaveData>();

    /// <summary>Starts anew: level 0, robot health 100, written at once.</summary>
    public void Reset()
    {
        m_Data = new SaveData(0, 100);
        SaveLoad.Save(m_Data);
    }

    public void SetCurrentLevel(int level)
    {
        m_Data.m_CurrentLevel = level;
        SaveLoad.Save(m_Data);
    }

    /// <summary>Set in memory only; it reaches the file with the next stored level.</summary>
    public int RobotHealth
    {
        get => m_Data.m_RobotHealth;
        set => m_Data.m_RobotHealth = value;
    }

    public int CurrentLevel => m_Data.m_CurrentLevel;

    public bool HasSave => m_Data.m_CurrentLevel != 0;
}
