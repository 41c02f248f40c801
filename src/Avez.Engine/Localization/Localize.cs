using Avez.Engine.Content;

namespace Avez.Engine.Localization;

/// <summary>
/// Keeps a text on the same object (any component implementing <see cref="ILocalizedTextTarget"/>, such as the UI
/// text) showing the translation of <see cref="Term"/>: set when enabled and again whenever the language changes.
/// "{0}", "{1}" in the text are filled from <see cref="SetParameters"/>.
/// </summary>
[ContentType]
public sealed class Localize : Behaviour
{
    /// <summary>The term looked up in the language in use.</summary>
    public string Term = "";

    private object?[] _parameters = [];
    private LocalizationManager? _subscribed;
    private bool _warnedNoTarget;
    private string? _shownTerm;

    /// <summary>Where the text goes; the first <see cref="ILocalizedTextTarget"/> on the object when not set in code.</summary>
    public ILocalizedTextTarget? Target { get; set; }

    /// <summary>The text last given to the target.</summary>
    public string CurrentText { get; private set; } = "";

    /// <summary>Changes the term and shows its text now, if enabled.</summary>
    public void SetTerm(string term)
    {
        Term = term ?? "";
        if (IsActiveAndEnabled)
            Refresh();
    }

    /// <summary>The values for "{0}", "{1}" in the text; shown now, if enabled.</summary>
    public void SetParameters(params object?[] parameters)
    {
        _parameters = parameters ?? [];
        if (IsActiveAndEnabled)
            Refresh();
    }

    /// <summary>Looks the term up again and gives the text to the target.</summary>
    public void Refresh()
    {
        var target = Target ?? GetComponent<ILocalizedTextTarget>();
        if (target is null)
        {
            if (!_warnedNoTarget)
            {
                _warnedNoTarget = true;
                Log.Warning($"'{Name}' has a Localize for \"{Term}\" but nothing on it shows text.", this);
            }
            return;
        }
        var manager = LocalizationManager.Current;
        var text = _parameters.Length == 0 ? manager.GetTranslation(Term) : manager.GetTranslation(Term, _parameters);
        _shownTerm = Term;
        CurrentText = text;
        target.Text = text;
    }

    protected override void OnEnable()
    {
        _subscribed = LocalizationManager.Current;
        _subscribed.LanguageChanged += Refresh;
        Refresh();
    }

    // A term set in code right after the component was added (and enabled) shows from the first frame.
    protected override void Start()
    {
        if (Term != _shownTerm)
            Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
            _subscribed.LanguageChanged -= Refresh;
        _subscribed = null;
    }
}
