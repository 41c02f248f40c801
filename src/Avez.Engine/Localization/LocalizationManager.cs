using System.Globalization;
using Avez.Engine.Content;
using System.Reflection;
using System.Resources;

namespace Avez.Engine.Localization;

/// <summary>
/// The translated texts of the game, one table of terms per language, and the language in use. Tables come from
/// .resx files in the content folder (<c>localization/English.resx</c>, <c>localization/pt.resx</c>), from the
/// compiled resources of an assembly (<see cref="LoadAssembly"/>), or from any .resx stream.
/// <code>
/// var texts = LocalizationManager.Current;
/// texts.LoadContentFolder(library.Directory);
/// texts.CurrentLanguage = "pt";               // or "Portuguese"
/// label.Text = texts.GetTranslation("Menu/Play");
/// </code>
/// A term the language in use does not have comes back as the term itself, with one warning per term and language.
/// A language without a table reads English instead, with one warning.
/// </summary>
public sealed class LocalizationManager
{
    public const string English = "English";
    public const string Portuguese = "Portuguese";
    public const string Spanish = "Spanish";

    private static readonly (string Code, string Name)[] s_known =
    [
        ("en", English),
        ("pt", Portuguese),
        ("es", Spanish),
    ];

    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private string _language = English;

    /// <summary>The current loop's localization.</summary>
    public static LocalizationManager Current => EngineLoop.Current.GetOrAddService<LocalizationManager>();

    /// <summary>Raised after <see cref="CurrentLanguage"/> changes, and after the texts of the language in use are (re)loaded.</summary>
    public event Action? LanguageChanged;

    /// <summary>
    /// The language the player chose: "English", "Portuguese", "Spanish" or the name of any loaded table. Codes
    /// ("pt", "es-MX") are taken for their language's name. Without a table for it, texts come from English.
    /// </summary>
    public string CurrentLanguage
    {
        get => _language;
        set
        {
            var name = NormalizeLanguage(value);
            if (name.Length == 0)
                throw new ArgumentException("A language needs a name.", nameof(value));
            if (string.Equals(name, _language, StringComparison.OrdinalIgnoreCase))
                return;
            _language = name;
            RaiseLanguageChanged();
        }
    }

    /// <summary>The language whose table is read: <see cref="CurrentLanguage"/>, or English when it has no table.</summary>
    public string ActiveLanguage => _tables.ContainsKey(_language) ? _language : English;

    /// <summary>The languages that have a table, in no particular order.</summary>
    public IReadOnlyCollection<string> Languages => _tables.Keys;

    /// <summary>The name used for a language name or code: "pt", "pt-BR" and "portuguese" are all "Portuguese"; other names are kept.</summary>
    public static string NormalizeLanguage(string? language)
    {
        var text = language?.Trim() ?? "";
        foreach (var (code, name) in s_known)
        {
            if (string.Equals(text, name, StringComparison.OrdinalIgnoreCase) || string.Equals(text, code, StringComparison.OrdinalIgnoreCase) ||
                (text.Length > 3 && text.StartsWith(code, StringComparison.OrdinalIgnoreCase) && text[2] is '-' or '_'))
                return name;
        }
        return text;
    }

    /// <summary>The text of <paramref name="term"/> in the language in use, or the term itself when it has none.</summary>
    public string GetTranslation(string term)
    {
        if (string.IsNullOrEmpty(term))
            return "";
        var table = ActiveTable();
        if (table is not null && table.TryGetValue(term, out var text))
            return text;
        var language = ActiveLanguage;
        if (_warned.Add("term\n" + language + "\n" + term))
            Log.Warning($"There is no {language} text for the term \"{term}\".");
        return term;
    }

    /// <summary>The text of <paramref name="term"/> with its "{0}", "{1}" filled from <paramref name="args"/> (invariant culture).</summary>
    public string GetTranslation(string term, params object?[] args) => Format(GetTranslation(term), args);

    /// <summary>Whether the language in use has a text for <paramref name="term"/>.</summary>
    public bool HasTerm(string term) => ActiveTable() is { } table && table.ContainsKey(term);

    /// <summary>
    /// Fills "{0}", "{1}" in <paramref name="text"/> with <paramref name="args"/> using the invariant culture, so numbers
    /// read the same in every language. A text whose braces do not make a format (a translator's slip) is logged and
    /// returned as it is.
    /// </summary>
    public static string Format(string text, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (args is null || args.Length == 0)
            return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Error($"The text \"{text}\" cannot take {args.Length} parameter(s); its braces do not match them.");
            return text;
        }
    }

    /// <summary>
    /// Reads every .resx file under <c>localization/</c> of a content folder (see <see cref="LoadFolder"/>).
    /// </summary>
    public int LoadContentFolder(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        return LoadFolder(Path.Combine(contentDirectory, "localization"), contentDirectory);
    }

    /// <summary>
    /// Reads every <c>&lt;Language&gt;.resx</c> file in <paramref name="directory"/> ("English.resx", "pt.resx") and returns
    /// how many were read. A damaged file is logged as an error and its language keeps what it had.
    /// </summary>
    public int LoadFolder(string directory) => LoadFolder(directory, directory);

    /// <summary>Reads the .resx files of <paramref name="directory"/>; none may lead outside <paramref name="root"/>.</summary>
    private int LoadFolder(string directory, string root)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (!Directory.Exists(directory))
            return 0;
        var loaded = 0;
        foreach (var file in Directory.EnumerateFiles(directory, "*.resx").Order(StringComparer.Ordinal))
        {
            string text;
            try
            {
                text = ContentFiles.ReadText(root, file, ContentFiles.ResxLimit);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The localization file {Path.GetFileName(file)} could not be read: {ex.Message}");
                continue;
            }
            if (LoadResx(Path.GetFileNameWithoutExtension(file), new StringReader(text), Path.GetFileName(file)))
                loaded++;
        }
        return loaded;
    }

    /// <summary>
    /// Adds the terms of one .resx document to <paramref name="language"/>'s table (later sources win over earlier ones
    /// for the same term). A damaged document is logged as an error naming <paramref name="source"/>, adds nothing, and
    /// false is returned.
    /// </summary>
    public bool LoadResx(string language, TextReader resx, string source = "resx")
    {
        ArgumentNullException.ThrowIfNull(resx);
        Dictionary<string, string> entries;
        List<string> warnings;
        try
        {
            entries = ResxReader.Read(resx, out warnings);
        }
        catch (ResxException ex)
        {
            Log.Error($"The localization file {source} is damaged and was not loaded: {ex.Message}");
            return false;
        }
        foreach (var warning in warnings)
            Log.Warning($"{source}: {warning}");
        AddTerms(language, entries);
        return true;
    }

    /// <summary>Adds the terms of one .resx stream (an embedded resource, for instance) to a language; see <see cref="LoadResx(string, TextReader, string)"/>.</summary>
    public bool LoadResx(string language, Stream resx, string source = "resx")
    {
        ArgumentNullException.ThrowIfNull(resx);
        using var reader = new StreamReader(resx, leaveOpen: true);
        return LoadResx(language, reader, source);
    }

    /// <summary>
    /// Reads the compiled string resources <paramref name="baseName"/> ("Avez.Game.Localization.Strings") of an assembly
    /// and its satellite assemblies: the neutral resources are English, the "pt" and "es" cultures Portuguese and
    /// Spanish. Returns how many languages were found.
    /// </summary>
    public int LoadAssembly(Assembly assembly, string baseName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentException.ThrowIfNullOrEmpty(baseName);
        var manager = new ResourceManager(baseName, assembly);
        var loaded = 0;
        foreach (var (code, name) in s_known)
        {
            try
            {
                var set = manager.GetResourceSet(CultureInfo.GetCultureInfo(code), createIfNotExists: true, tryParents: false);
                if (set is null && name == English)
                    set = manager.GetResourceSet(CultureInfo.InvariantCulture, createIfNotExists: true, tryParents: false);
                if (set is null)
                    continue;
                var entries = new Dictionary<string, string>(StringComparer.Ordinal);
                var enumerator = set.GetEnumerator();
                while (enumerator.MoveNext())
                {
                    if (enumerator.Key is string key && enumerator.Value is string value)
                        entries[key] = value;
                }
                AddTerms(name, entries);
                loaded++;
            }
            catch (Exception ex) when (ex is MissingManifestResourceException or BadImageFormatException or IOException or InvalidOperationException)
            {
                Log.Error($"The {name} resources {baseName} of {assembly.GetName().Name} could not be read: {ex.Message}");
            }
        }
        if (loaded == 0)
            Log.Error($"{assembly.GetName().Name} has no resources named {baseName} for any language.");
        return loaded;
    }

    /// <summary>Adds terms to a language's table, in code (tools, tests, mods).</summary>
    public void AddTerms(string language, IEnumerable<KeyValuePair<string, string>> terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        var name = NormalizeLanguage(language);
        if (name.Length == 0)
            throw new ArgumentException("A language needs a name.", nameof(language));
        var affectsActive = string.Equals(name, ActiveLanguage, StringComparison.OrdinalIgnoreCase) ||
                            string.Equals(name, _language, StringComparison.OrdinalIgnoreCase);
        if (!_tables.TryGetValue(name, out var table))
            _tables[name] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, text) in terms)
            table[term] = text;
        if (affectsActive)
            RaiseLanguageChanged();
    }

    private Dictionary<string, string>? ActiveTable()
    {
        if (_tables.TryGetValue(_language, out var table))
            return table;
        if (_warned.Add("language\n" + _language))
            Log.Warning($"There are no {_language} texts; English is shown instead.");
        return _tables.GetValueOrDefault(English);
    }

    private void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
