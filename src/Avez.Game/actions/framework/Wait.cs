using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Waits the given seconds, of game time or of real time, from the state's entry; then sends its event (if any) and finishes.</summary>
[Serializable, ContentType]
public sealed class Wait : FsmAction
{
    public FsmFloat m_Time = new();
    public bool m_RealTime;
    public FsmEvent finishEvent = new();
    [NonSerialized] private float m_Elapsed;

    public override void Reset() => m_Time = 1f;

    public override void OnEnter()
    {
        m_Elapsed = 0f;
        if (m_Time.Value <= 0f)
            Done();
    }

    public override void OnUpdate()
    {
        m_Elapsed += m_RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (m_Elapsed >= m_Time.Value)
            Done();
    }

    private void Done()
    {
        Finish();
        SendEvent(finishEvent);
    }
}
