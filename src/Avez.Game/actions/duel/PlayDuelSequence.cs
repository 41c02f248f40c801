using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Duel;

/// <summary>
/// Runs one stroke sequence, picked at random from the group for the player's controls, and turns its outcome into
/// the machine's events. Never finishes by itself. Its listeners are withdrawn when the sequence ends or the state is
/// left, so a later sequence never reaches this action. Missing pieces (no duel manager, arrow window or strokes)
/// log an error and send the failure event.
/// </summary>
[Serializable, ContentType]
public sealed class PlayDuelSequence : FsmAction
{
    public DrawSequenceGroupDescriptor? m_Sequence;
    public DrawSequenceGroupDescriptor? m_Sequence_Touchpad;
    public FsmGameObject m_ArrowPosition = new();
    public FsmEvent onFailSequence = new();
    public FsmEvent onWeakSequence = new();
    public FsmEvent onCompleteSequence = new();
    [NonSerialized] private DuelManager? m_Duel;

    public override void OnEnter()
    {
        if (!DuelAccess.InDuelMode(this))
            return;
        var duel = DuelAccess.Manager(this);
        var sequence = duel is null ? null : DuelAccess.ChooseSequence(this, m_Sequence, m_Sequence_Touchpad);
        if (duel is null || sequence is null)
        {
            SendEvent(onFailSequence);
            return;
        }
        if (!m_ArrowPosition.None && m_ArrowPosition.Value != null)
            duel.SetArrowPosition(m_ArrowPosition.Value.Transform);
        // Listening from after the start: a sequence that was still running ends inside Run, and that ending is not ours.
        duel.Run(sequence);
        m_Duel = duel;
        duel.m_CallbackSequenceComplete.Add(SequenceComplete);
        if (!onWeakSequence.IsNone)
            duel.m_CallbackSequenceWeak.Add(SequenceWeak);
    }

    public override void OnExit() => Withdraw();

    public override void ValidateContent(IContentProblems problems) => DuelAccess.ValidateGroups(problems, m_Sequence, m_Sequence_Touchpad);

    public void SequenceComplete(DrawSequenceLoader.SequenceStatus status)
    {
        Withdraw();
        if (status == DrawSequenceLoader.SequenceStatus.CompleteSuccess)
            SendEvent(onCompleteSequence);
        else if (status == DrawSequenceLoader.SequenceStatus.CompleteFail)
            SendEvent(onFailSequence);
    }

    public void SequenceWeak() => SendEvent(onWeakSequence);

    private void Withdraw()
    {
        if (m_Duel is null)
            return;
        m_Duel.m_CallbackSequenceComplete.Remove(SequenceComplete);
        m_Duel.m_CallbackSequenceWeak.Remove(SequenceWeak);
        m_Duel = null;
    }
}
