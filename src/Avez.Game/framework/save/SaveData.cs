using System.Globalization;
using Avez.Engine;
using QuarlFramework.Core.Save;

namespace Player.Save;

/// <summary>The game's save record: the mission level reached and the robot's health.</summary>
[Serializable]
public sealed class SaveData : ISaveRecordCheck
{
    /// <summary>The highest level when the game knows no "Scene_NN" scenes: the most two digits can name.</summary>
    public const int MaxLevelWithoutScenes = 99;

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

    /// <summary>
    /// The level reached becomes a scene name ("Scene_03"), so a level no scene carries, or health outside
    /// 0–100, can only come from a damaged file.
    /// </summary>
    public string? WhyDamaged()
    {
        var last = LastLevel();
        if (m_CurrentLevel < 0 || m_CurrentLevel > last)
            return string.Create(CultureInfo.InvariantCulture, $"level {m_CurrentLevel} is outside 0..{last}");
        if (m_RobotHealth is < 0 or > 100)
            return string.Create(CultureInfo.InvariantCulture, $"robot health {m_RobotHealth} is outside 0..100");
        return null;
    }

    /// <summary>The number of the last "Scene_NN" scene the game has, or <see cref="MaxLevelWithoutScenes"/> when it has none.</summary>
    public static int LastLevel()
    {
        var last = -1;
        if (EngineLoop.CurrentOrNull is { } loop)
        {
            foreach (var scene in loop.Catalog.Scenes)
            {
                if (scene.Name.StartsWith("Scene_", StringComparison.Ordinal)
                    && int.TryParse(scene.Name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                    last = Math.Max(last, level);
            }
        }
        return last < 0 ? MaxLevelWithoutScenes : last;
    }
}
