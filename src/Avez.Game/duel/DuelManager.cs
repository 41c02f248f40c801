namespace Duel;

/// <summary>
/// Runs one sword-duel sequence at a time; made by the scene manager, advanced by the player's duel mode. The
/// sequences themselves arrive with the duel work.
/// </summary>
public class DuelManager
{
    public enum DrawType
    {
        HorizontalRight = 0,
        HorizontalLeft = 1,
        VerticalUp = 2,
        VerticalDown = 3,
        DiagonalUpRight = 4,
        DiagonalUpLeft = 5,
        DiagonalDownRight = 6,
        DiagonalDownLeft = 7,
    }

    public const float ANGLE_DRAW_TOLERANCE = 35.0f;
    public const float DRAW_STRENGTH = 15.0f;

    public readonly Dictionary<DrawType, int> m_DrawAngleData;
    public List<Action> m_CallbackSequenceStart = new();
    public List<Action<DrawSequenceLoader.SequenceStatus>> m_CallbackSequenceComplete = new();

    public DuelManager()
    {
        m_DrawAngleData = new Dictionary<DrawType, int>
        {
            [DrawType.HorizontalRight] = 90,
            [DrawType.HorizontalLeft] = 270,
            [DrawType.VerticalUp] = 0,
            [DrawType.VerticalDown] = 180,
            [DrawType.DiagonalUpRight] = 45,
            [DrawType.DiagonalUpLeft] = 315,
            [DrawType.DiagonalDownRight] = 135,
            [DrawType.DiagonalDownLeft] = 225,
        };
    }

    public bool IsRunning { get; private set; }

    /// <summary>
    /// Advances the running sequence; called every frame by the duel mode. Sequences cannot be started yet, so
    /// there is never one to advance.
    /// </summary>
    public void Update()
    {
        if (!IsRunning)
            return;
    }
}
