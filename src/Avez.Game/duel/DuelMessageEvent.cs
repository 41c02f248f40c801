/*
 * Names the channel on which DuelManager posts and SwordController listens; start and end go out
 * as plain SimpleEvent.
 */
using QuarlFramework.Core.Messaging.EventSystem;

namespace Duel;

/// <summary>Events of the duel channel; a draw carries the stroke's angle.</summary>
public class DuelMessageEvent : SimpleEvent
{
    public static readonly string DUEL_MESSAGE_CHANNEL = "DuelChannel";
    public static readonly string EVENT_DUEL_START = "DuelEventStart";
    public static readonly string EVENT_DUEL_END = "DuelEventEnd";
    public static readonly string EVENT_DUEL_DRAW = "DuelEventDraw";

    /// <summary>
    /// Degrees clockwise from up, taken from the requested stroke, not the measured swing:
    /// HorizontalRight gives 90.
    /// </summary>
    public float m_DrawAngle;

    public DuelMessageEvent() { }

    public DuelMessageEvent(float drawAngle) => m_DrawAngle = drawAngle;
}
