using Avez.Engine;
using Avez.Engine.Animation;
using Avez.Engine.Content;

namespace UI;

/// <summary>
/// A panel whose show and hide are animator triggers; its own animation does the visual work, and its hide
/// animation is expected to end in a state that switches the panel off.
/// </summary>
[ContentType]
public class UIWindowBase : Behaviour
{
    public const string TRIGGER_SHOW = "Show";
    public const string TRIGGER_HIDE = "Hide";

    public Animator? m_Animator;

    /// <summary>Switching a panel on always plays its show animation.</summary>
    protected override void OnEnable()
    {
        if (m_Animator == null)
            m_Animator = GetComponent<Animator>();
        Show();
    }

    /// <summary>Switches the panel on and sets its "Show" trigger.</summary>
    public virtual void Show()
    {
        if (!GameObject.ActiveSelf)
        {
            // Switching on runs OnEnable, which comes back here once the object is active.
            GameObject.SetActive(true);
            return;
        }
        if (m_Animator != null && m_Animator.IsInitialized)
            m_Animator.SetTrigger(TRIGGER_SHOW);
    }

    public virtual void ShowComplete()
    {
    }

    /// <summary>Sets the "Hide" trigger; without a working animator nothing happens.</summary>
    public virtual void Hide()
    {
        if (m_Animator != null && m_Animator.IsInitialized)
            m_Animator.SetTrigger(TRIGGER_HIDE);
    }

    public void ShowPreview() => Show();

    public void HidePreview() => Hide();

    /// <summary>Whether the panel is up (its object is on).</summary>
    public bool IsShown => GameObject.ActiveInHierarchy;
}
