using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Duel;

/// <summary>Detaches the robot warrior from the duel action, so the rest of its animation's events do nothing.</summary>
[Serializable, ContentType]
public sealed class EndRobotBattle : FsmAction
{
    [NonSerialized] private RobotWarriorController? m_RobotWarriorController;

    public override void OnEnter()
    {
        m_RobotWarriorController = DuelAccess.Robot(this);
        if (m_RobotWarriorController != null)
            m_RobotWarriorController.EndAttackSequence();
    }
}
