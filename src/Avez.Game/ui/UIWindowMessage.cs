using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.UI;

namespace UI;

/// <summary>
/// A notification: a text that hides itself after a set time of real time (0 keeps it up), or later when the text
/// is too long to read in that time. A localized text follows the language when it changes while shown.
/// </summary>
[ContentType]
public class UIWindowMessage : UIWindowBase
{
    /// <summary>Seconds a notice stays at least, before its reading time is added.</summary>
    public const float BaseReadingSeconds = 1.5f;

    /// <summary>A slow reader's pace, so a newcomer reading a second language still finishes.</summary>
    public const float CharactersPerSecond = 12f;

    public Text? m_MessageText;
    public float m_MessageDuration = 3f;
    [NonSerialized] protected float m_Timer;
    [NonSerialized] protected bool m_Enabled;
    [NonSerialized] private string? m_Term;
    [NonSerialized] private string m_Language = "";

    public string CurrentText => m_MessageText?.Value ?? "";

    /// <summary>Whether the message is up and counting towards hiding itself.</summary>
    public bool IsCounting => m_Enabled;

    /// <summary>Shows <paramref name="message"/>, or its translation when it is a localization term.</summary>
    public virtual void Show(string message, bool localize)
    {
        m_Term = localize ? message : null;
        SetText(message);
        Show();
    }

    /// <summary>How long the message stays up: its set time, or the time it takes to read, whichever is longer.</summary>
    public float ShownSeconds => m_MessageDuration <= 0f
        ? 0f
        : MathF.Max(m_MessageDuration, BaseReadingSeconds + CurrentText.Length / CharactersPerSecond);

    private void SetText(string message)
    {
        var localization = LocalizationManager.Current;
        m_Language = localization.ActiveLanguage;
        if (m_MessageText != null)
            m_MessageText.Value = m_Term is not null ? localization.GetTranslation(m_Term) : message;
    }

    public override void Show()
    {
        m_Timer = 0f;
        m_Enabled = true;
        base.Show();
    }

    protected override void Update()
    {
        if (m_Term is not null && IsShown && !string.Equals(m_Language, LocalizationManager.Current.ActiveLanguage, StringComparison.Ordinal))
            SetText(m_Term);
        if (!m_Enabled || m_MessageDuration <= 0f)
            return;
        m_Timer += Time.UnscaledDeltaTime;
        if (m_Timer > ShownSeconds)
        {
            m_Enabled = false;
            Hide();
        }
    }
}
