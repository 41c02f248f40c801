using Avez.Engine.Animation;
using Avez.Engine.Content;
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
