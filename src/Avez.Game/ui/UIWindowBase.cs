using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;

namespace UI;

/// <summary>A panel whose show and hide are animator triggers; its own animation does the visual work.</summary>
[ContentType]
public class UIWindowBase : Behaviour
{
    public const string TRIGGER_SHOW = "Show";
    public const string TRIGGER_HIDE = "Hide";

    public Animator? m_Animator;

    protected override void OnEnable()
    {
        if (m_Animator == null)
            m_Animator = GetComponent<Animator>();
    }

    /// <summary>Switches the panel on and plays its show animation.</summary>
    public virtual void Show()
    {
        GameObject.SetActive(true);
        if (m_Animator == null)
            m_Animator = GetComponent<Animator>();
        m_Animator?.SetTrigger(TRIGGER_SHOW);
    }

    public virtual void ShowComplete()
    {
    }

    /// <summary>Plays the hide animation; without an animator the panel is switched off at once.</summary>
    public virtual void Hide()
    {
        if (m_Animator != null && m_Animator.IsActiveAndEnabled)
            m_Animator.SetTrigger(TRIGGER_HIDE);
        else
            GameObject.SetActive(false);
    }

    public void ShowPreview() => Show();

    public void HidePreview() => Hide();
}
