/*
 * Looks the term up in the current localization once, on entry, so this action does not refresh
 * the label later; without a label it only finishes.
 */
using Avez.Engine.Content;
using Avez.Engine.Localization;
using Avez.Engine.Scripting;
using Avez.Engine.UI;

/// <summary>Sets a text to the translation of a term.</summary>
[Serializable, ContentType]
public sealed class SetTextLocalized : FsmAction
{
    public Text? m_TextLabel;
    public FsmString m_LocalizationTerm = new();

    public override void OnEnter()
    {
        if (m_TextLabel != null)
            m_TextLabel.Value = LocalizationManager.Current.GetTranslation(m_LocalizationTerm.Value ?? "");
        Finish();
    }
}
