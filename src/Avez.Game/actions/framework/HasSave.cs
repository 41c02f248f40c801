using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Sends one event when there is progress to continue, another when the save is empty.</summary>
[Serializable, ContentType]
public sealed class HasSave : FsmAction
{
    public FsmEvent m_HasSave = new();
    public FsmEvent m_EmptySave = new();

    public override void OnEnter()
    {
        // The event goes first, so a FINISHED transition never wins over it.
        if (SaveAccess.Controller(this) is { } save)
            SendEvent(save.HasSave ? m_HasSave : m_EmptySave);
        Finish();
    }
}
