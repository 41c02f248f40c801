using Avez.Engine.Animation;
using Avez.Engine.Content;
using SceneFlow;

namespace UI;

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
