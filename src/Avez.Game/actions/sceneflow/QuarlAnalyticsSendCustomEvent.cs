using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Reports a named moment of the mission to analytics.</summary>
[Serializable, ContentType]
public sealed class QuarlAnalyticsSendCustomEvent : FsmAction
{
    public FsmString m_EventName = new();

    public override void OnEnter()
    {
        AnalyticsManager.Instance?.TriggerEvent(m_EventName.Value ?? "");
        Finish();
    }
}
