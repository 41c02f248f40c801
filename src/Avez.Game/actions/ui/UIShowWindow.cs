/*
 * Asks the UI manager for the chosen window on entry and finishes when that call returns.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using UI;

[Serializable, ContentType]
public sealed class UIShowWindow : FsmAction
{
    public UIManager.UIWindowType m_WindowType;

    public override void OnEnter()
    {
        UIAccess.Manager(this)?.ShowWindow(m_WindowType);
        Finish();
    }
}
