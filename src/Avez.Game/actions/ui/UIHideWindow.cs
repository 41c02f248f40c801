/*
 * Maps m_WindowType to the UI manager's hide calls on entry and finishes at once, also when the
 * scene has no UI manager.
 */
using Avez.Engine.Content;
using Avez.Engine.Scripting;

/// <summary>Hides the current window, notification or tutorial, or all three.</summary>
[Serializable, ContentType]
public sealed class UIHideWindow : FsmAction
{
    public enum WindowType
    {
        Window = 0,
        Notification = 1,
        Tutorial = 2,
        All = 3,
    }

    public WindowType m_WindowType = WindowType.All;

    public override void OnEnter()
    {
        if (UIAccess.Manager(this) is { } ui)
        {
            switch (m_WindowType)
            {
                case WindowType.Window:
                    ui.HideWindows();
                    break;
                case WindowType.Notification:
                    ui.HideNotifications();
                    break;
                case WindowType.Tutorial:
                    ui.HideTutorials();
                    break;
                // Takes All and also a value outside the enum, such as 7, so an unknown kind hides
                // all three rather than none.
                default:
                    ui.HideNotifications();
                    ui.HideTutorials();
                    ui.HideWindows();
                    break;
            }
        }
        Finish();
    }
}
