/*
 * Chooses a translation term for the current language once, in Start, and writes its translation
 * into the text, so a later change of language is not followed here. For a language outside the
 * three cases the text keeps what it had.
 */
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.UI;

namespace UI;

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
