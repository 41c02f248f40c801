using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.UI;
using SceneFlow;

namespace UI;

/// <summary>A notification with an on-foot and a vehicle variant; the one for the player's mode is shown.</summary>
[ContentType]
public class UIPlayerModeWindowBase : UIWindowMessage
{
    public UIWindowBase? m_SelfModeWindow;
    public UIWindowBase? m_AutoModeWindow;

    public override void Show()
    {
        var self = SceneManager.Instance?.Player?.IsSelfMode ?? true;
        m_SelfModeWindow?.GameObject.SetActive(self);
        m_AutoModeWindow?.GameObject.SetActive(!self);
        var chosen = self ? m_SelfModeWindow : m_AutoModeWindow;
        if (chosen != null)
            m_Animator = chosen.GetComponent<Animator>();
        base.Show();
    }
}

/// <summary>A tutorial with a hand-controller and a touchpad variant; the one for the player's controls is shown.</summary>
[ContentType]
public class UITutorialWindowBase : UIWindowBase
{
    public UIWindowBase? m_ControllerTutorial;
    public UIWindowBase? m_TouchpadTutorial;

    public override void Show()
    {
        var controller = SceneManager.Instance?.Player?.Controller?.ControllerConnected ?? false;
        m_ControllerTutorial?.GameObject.SetActive(controller);
        m_TouchpadTutorial?.GameObject.SetActive(!controller);
        var chosen = controller ? m_ControllerTutorial : m_TouchpadTutorial;
        if (chosen != null)
            m_Animator = chosen.GetComponent<Animator>();
        base.Show();
    }
}

/// <summary>On an animator state: when the state is entered, the panel's show is complete.</summary>
[Serializable, ContentType]
public class WindowShowComplete : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) =>
        animator.GetComponent<UIWindowBase>()?.ShowComplete();
}

/// <summary>Shows the name of the current language, translated.</summary>
[ContentType]
public class DisplayCurrentLanguage : Behaviour
{
    public Text? m_Text;

    protected override void Start()
    {
        var term = LocalizationManager.Current.CurrentLanguage switch
        {
            LocalizationManager.English => "ui_language_english",
            LocalizationManager.Portuguese => "ui_language_portuguese",
            LocalizationManager.Spanish => "ui_language_spanish",
            _ => null,
        };
        if (term is not null && m_Text != null)
            m_Text.Value = LocalizationManager.Current.GetTranslation(term);
    }
}

/// <summary>The duel's direction arrow panel, shown by the duel manager; its drawing arrives with the duel work.</summary>
[ContentType]
public class UIWindowDuelArrow : UIWindowBase
{
    [NonSerialized] private Transform? m_Follow;

    public float Duration { get; private set; }

    public int Angle { get; private set; }

    public void Show(float duration, int angle, Transform? transformToFollow)
    {
        Duration = duration;
        Angle = angle;
        m_Follow = transformToFollow;
        Show();
    }
}
