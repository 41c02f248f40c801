using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.UI;

namespace UI;

/// <summary>A notification: a text shown for a set time.</summary>
[ContentType]
public class UIWindowMessage : UIWindowBase
{
    public Text? m_MessageText;
    public float m_MessageDuration = 3f;
    [NonSerialized] private float m_Timer;
    [NonSerialized] private bool m_Enabled;

    public string CurrentText => m_MessageText?.Value ?? "";

    /// <summary>Shows <paramref name="message"/>, translated first when <paramref name="localize"/> is set.</summary>
    public virtual void Show(string message, bool localize)
    {
        if (m_MessageText != null)
            m_MessageText.Value = localize ? LocalizationManager.Current.GetTranslation(message) : message;
        m_Timer = 0f;
        m_Enabled = true;
        Show();
    }

    protected override void Update()
    {
        if (!m_Enabled || m_MessageDuration <= 0f)
            return;
        m_Timer += Time.DeltaTime;
        if (m_Timer >= m_MessageDuration)
        {
            m_Enabled = false;
            Hide();
        }
    }
}
