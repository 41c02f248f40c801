/*
 * State-machine actions that drive the user interface: the binoculars HUD, windows, notifications,
 * tutorials and translated text. All but SetTextLocalized reach the scene's UI manager through
 * UIAccess, which logs an error and returns null when there is none; the action then skips its
 * work but still finishes, so the machine is not held up. UIShowTutorial alone waits, counting
 * time in OnUpdate, while the others complete within OnEnter.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.Scripting;
using Avez.Engine.UI;
using SceneFlow;
using UI;

/// <summary>The scene's UI manager, or null with an error naming the action.</summary>
internal static class UIAccess
{
    public static UIManager? Manager(FsmAction action)
    {
        var ui = SceneManager.Instance?.UIManager;
        if (ui == null)
            Debug.LogError(action.GetType().Name + ": there is no UI manager in this scene.");
        return ui;
    }
}

/// <summary>Shows or hides the binoculars HUD.</summary>
[Serializable, ContentType]
public sealed class UIShowBinoculars : FsmAction
{
    public FsmBool m_Show = new();

    public override void Reset() => m_Show = true;

    public override void OnEnter()
    {
        // A UI manager without a binoculars HUD is passed over silently; only a missing manager is
        // logged.
        if (UIAccess.Manager(this)?.UIHudBinoculars is { } hud)
        {
            if (m_Show.Value)
                hud.Show();
            else
                hud.Hide();
        }
        Finish();
    }
}

/// <summary>
/// Asks the UI manager for a window and finishes in the same call, without waiting for the window
/// to be closed.
/// </summary>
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
                // Takes All and also any value outside the enum, so an unknown number hides
                // everything.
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

/// <summary>
/// Passes a notification to the UI manager, which receives the raw text together with the localize
/// flag; nothing is translated here. A null text is sent as an empty string.
/// </summary>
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

/// <summary>Shows a tutorial once its delay has passed, counted from the first frame after entry.</summary>
[Serializable, ContentType]
public sealed class UIShowTutorial : FsmAction
{
    public UIManager.UITutorialType m_TutorialType;
    public FsmFloat m_Delay = new();
    [NonSerialized] private float m_CurrentDelay;

    /// <summary>
    /// The count restarts on every entry, so re-entering the state waits the full delay again.
    /// </summary>
    public override void OnEnter() => m_CurrentDelay = 0f;

    public override void OnUpdate()
    {
        m_CurrentDelay += Time.DeltaTime;
        // The comparison is strict: with a delay of 0.5 and frames of 0.2 seconds the count runs
        // 0.2, 0.4, 0.6, and the tutorial shows on the third update. A delay of 0 shows it on the
        // first update in which time has advanced.
        if (m_CurrentDelay > m_Delay.Value)
        {
            // The manager is looked up only now, so a missing one is logged when the delay ends,
            // not on entry.
            UIAccess.Manager(this)?.ShowTutorial(m_TutorialType);
            Finish();
        }
    }
}

/// <summary>Sets a text to the translation of a term.</summary>
[Serializable, ContentType]
public sealed class SetTextLocalized : FsmAction
{
    public Text? m_TextLabel;
    public FsmString m_LocalizationTerm = new();

    public override void OnEnter()
    {
        // The translation is read once, on entry, in the language current at that moment; this
        // action does not update the label after a later language change. Without a label it
        // finishes silently.
        if (m_TextLabel != null)
            m_TextLabel.Value = LocalizationManager.Current.GetTranslation(m_LocalizationTerm.Value ?? "");
        Finish();
    }
}
