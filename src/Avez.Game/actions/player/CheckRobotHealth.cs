using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>
/// Tells the mission how the robot warrior stands, from the player's robot health (kept in the save record): one
/// event when it is beaten (no health left), another when it is hurt, another when it is unhurt; then finishes.
/// </summary>
[Serializable, ContentType]
public sealed class CheckRobotHealth : FsmAction
{
    public FsmEvent m_Beaten = new();
    public FsmEvent m_Wounded = new();
    public FsmEvent m_Unharmed = new();

    public override void OnEnter()
    {
        // The event goes first, so a FINISHED transition never wins over it.
        if (PlayerAccess.Player(this) is { } player)
        {
            var health = player.m_RobotHealth;
            SendEvent(health <= 0 ? m_Beaten : health < 100 ? m_Wounded : m_Unharmed);
        }
        Finish();
    }
}
