using Avez.Engine.Scripting;

/// <summary>A registration record: send this event to this machine when something happens.</summary>
[Serializable]
public class FsmEventCall
{
    public Fsm? m_Fsm;
    public FsmEvent m_FsmEvent = new();

    public void Send() => m_Fsm?.SendEvent(m_FsmEvent);
}
