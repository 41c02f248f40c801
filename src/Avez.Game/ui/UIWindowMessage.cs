using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.UI;

namespace UI;

/// <summary>A notification: a text that hides itself after a set time of real time (0 keeps it up).</summary>
[ContentType]
public class UIWindowMessage : UIWindowBase
{
    public Text? m_MessageText;
    public float m_MessageDuration = 3f;
    [NonSerialized] protected float m_Timer;
    [NonSerialized] protected bool m_Enabled;

    public string CurrentText => m_MessageText?.Value ?? "";

    /// <summary>Whether the message is up and counting towards hiding itself.</summary>
    public bool IsCounting => m_Enabled;

    /// <summary>Shows <paramref name="message"/>, or its translation when it is a localization term.</summary>
    public virtual void Show(string message, bool localize)
    {
        if (m_MessageText != null)
            m_MessageText.Value = localize ? LocalizationManager.Current.GetTranslation(message) : message;
        Show();
    }

    public override void Show()
    {
        m_Timer = 0f;
        m_Enabled = true;
        base.Show();
    }

    protected override void Update()
    {
        if (!m_Enabled || m_MessageDuration <= 0f)
            return;
        m_Timer += Time.UnscaledDeltaTime;
        if (m_Timer > m_MessageDuration)
        {
            m_Enabled = false;
            Hide();
        }
    }
}
