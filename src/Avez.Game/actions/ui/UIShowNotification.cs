/*
 * Asks the UI manager on entry to show a notification, sending a null text as an empty string, and
 * finishes when that call returns.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using UI;

[Serializable, ContentType]
public sealed class UIShowNotification : FsmAction
{
    public UIManager.UINotificationType m_NotificationType;
    public FsmString m_Text = new();
    public FsmBool m_Localize = new();

    public override void Reset() => m_Localize = true;

    public override void OnEnter()
    {
        UIAccess.Manager(this)?.ShowNotification(m_NotificationType, m_Text.Value ?? "", m_Localize.Value);
        Finish();
    }
}
