using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Duel;
using Player;
using QuarlFramework.Core.Messaging;
using SceneFlow;

/// <summary>
/// One exchange against the robot warrior: the robot plays one of its attacks, whose animation events start the
/// stroke sequence and later land the blow. A failed sequence (or one that ended weak) sends the failure event at
/// once and hurts the player when the blow lands; a completed one shakes the camera, makes the robot reel and sends
/// the success event. Each exchange starts with a clean result, so the player is never hurt for an earlier one.
/// Missing pieces (no robot, attacks, duel manager, arrow window or strokes) log an error and send the failure event.
/// </summary>
[Serializable, ContentType]
public sealed class PlayDuelSequenceAgainstRobot : FsmAction
{
    public DrawSequenceGroupDescriptor? m_Sequence;
    public DrawSequenceGroupDescriptor? m_Sequence_Touchpad;
    public FsmGameObject m_ArrowPosition = new();
    public ArrowAnimationGroupDescriptor? m_Animation;
    public FsmFloat m_HitDamage = new();
    public FsmEvent onFailSequence = new();
    public FsmEvent onCompleteSequence = new();
    [NonSerialized] private RobotWarriorController? m_RobotWarriorController;
    [NonSerialized] private DrawSequenceLoader.SequenceStatus m_FightResult;
    [NonSerialized] private DuelManager? m_Duel;

    /// <summary>The status of the last sequence this action saw end (a weak ending counts as a failure).</summary>
    public DrawSequenceLoader.SequenceStatus FightResult => m_FightResult;

    public override void OnEnter()
    {
        if (!DuelAccess.InDuelMode(this))
            return;
        m_FightResult = DrawSequenceLoader.SequenceStatus.Incomplete;
        m_RobotWarriorController = DuelAccess.Robot(this);
        var attack = m_Animation?.PickRandomTrigger();
        if (m_RobotWarriorController != null && attack is null)
            Debug.LogError(GetType().Name + ": the robot's attack group (m_Animation) " + (m_Animation is null ? "is not set." : m_Animation.name + " has no attacks."), Owner);
        if (m_RobotWarriorController == null || attack is null || DuelAccess.Manager(this) is null)
        {
            Fail();
            return;
        }
        m_RobotWarriorController.PlayAnimationAndSequence(attack, FightSequenceStart, FightSequenceComplete, FightSequenceDamage);
    }

    public override void OnExit() => Withdraw();

    public override void ValidateContent(IContentProblems problems)
    {
        DuelAccess.ValidateGroups(problems, m_Sequence, m_Sequence_Touchpad);
        if (m_Animation is null)
            problems.Report(nameof(m_Animation), "the robot's attack group is not set; the robot would never attack");
    }

    /// <summary>The robot's attack event: the stroke sequence starts.</summary>
    public void FightSequenceStart()
    {
        var duel = DuelAccess.Manager(this);
        var sequence = duel is null ? null : DuelAccess.ChooseSequence(this, m_Sequence, m_Sequence_Touchpad);
        if (duel is null || sequence is null)
        {
            Fail();
            return;
        }
        duel.SetArrowPosition(!m_ArrowPosition.None && m_ArrowPosition.Value != null ? m_ArrowPosition.Value.Transform : null);
        Withdraw();
        // Listening from after the start: a sequence that was still running ends inside Run, and that ending is not ours.
        duel.Run(sequence);
        m_Duel = duel;
        duel.m_CallbackSequenceComplete.Add(SequenceComplete);
    }

    /// <summary>The robot's blow lands: it hurts only after a failed sequence.</summary>
    public void FightSequenceDamage()
    {
        if (m_FightResult != DrawSequenceLoader.SequenceStatus.CompleteFail)
            return;
        var player = SceneManager.Instance?.Player;
        player?.Camera?.HitShake();
        if (m_HitDamage.Value <= 0f || player?.CurrentHittable is not { } target)
            return;
        target.SetHitDamage(m_HitDamage.Value);
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_DAMAGE, new PlayerMessageEvent(target));
    }

    public void FightSequenceComplete()
    {
    }

    public void SequenceComplete(DrawSequenceLoader.SequenceStatus status)
    {
        Withdraw();
        if (status == DrawSequenceLoader.SequenceStatus.CompleteSuccess)
        {
            m_FightResult = status;
            SceneManager.Instance?.Player?.Camera?.AttackShake();
            if (m_RobotWarriorController != null)
                m_RobotWarriorController.Hit();
            SendEvent(onCompleteSequence);
            return;
        }
        // A weak ending is no win: the blow lands and the mission hears of the failure.
        Fail();
    }

    private void Fail()
    {
        m_FightResult = DrawSequenceLoader.SequenceStatus.CompleteFail;
        SendEvent(onFailSequence);
    }

    private void Withdraw()
    {
        m_Duel?.m_CallbackSequenceComplete.Remove(SequenceComplete);
        m_Duel = null;
    }
}
