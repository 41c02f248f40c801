/*
 * Checks loading of translations, choice of language, lookup and the Localize component. Most
 * tests write small resx files to a temporary folder or pass resx text straight to
 * LocalizationManager.Current, then choose a language and look terms up. Component tests put a
 * RecordingText beside a Localize and read the texts it was given. Faults in the data are expected
 * to reach the host's log sink instead of the caller, so many tests also count log entries, and an
 * extra warning fails them just as a missing one does.
 */
using System.Security;
using Avez.Engine.Content;
using Avez.Engine.Localization;

namespace Avez.Engine.Tests.Localization;

/// <summary>A text component stand-in that remembers every text it was given.</summary>
public sealed class RecordingText : Behaviour, ILocalizedTextTarget
{
    public List<string> Shown { get; } = new();

    /// <summary>
    /// Adds every assignment, even of an equal text, so the length of Shown reveals a needless
    /// refresh.
    /// </summary>
    public string Text { set => Shown.Add(value); }
}

public sealed class LocalizationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The random name gives each test case a folder of its own, so cases running at the same time
    /// can't read each other's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "avez-loc-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        // Many tests load nothing from disk, and then the folder was never created.
        if (Directory.Exists(_content))
            Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// Builds a minimal resx document. Terms and texts are escaped, so a text such as "Salir &amp;
    /// volver &lt;ya&gt;" stays valid XML and must come back from the reader unchanged. The
    /// resheader element is no translation, and the loader has to pass over it.
    /// </summary>
    private static string Resx(params (string Term, string Text)[] entries) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n" +
        "  <resheader name=\"resmimetype\"><value>text/microsoft-resx</value></resheader>\n" +
        string.Concat(entries.Select(e => $"  <data name=\"{SecurityElement.Escape(e.Term)}\" xml:space=\"preserve\"><value>{SecurityElement.Escape(e.Text)}</value></data>\n")) +
        "</root>\n";

    /// <summary>
    /// The files go into the "localization" subfolder, while LoadContentFolder is given the folder
    /// above it.
    /// </summary>
    private void WriteLanguage(string fileName, string text)
    {
        Directory.CreateDirectory(Path.Combine(_content, "localization"));
        File.WriteAllText(Path.Combine(_content, "localization", fileName), text);
    }

    /// <summary>English, Portuguese (by its code) and Spanish in the content folder.</summary>
    private LocalizationManager LoadThree()
    {
        // The tables differ on purpose: only English has Menu/Credits, and Spanish has no
        // Hud/Score. The tests for missing terms depend on these gaps.
        WriteLanguage("English.resx", Resx(("Menu/Play", "Play"), ("Menu/Quit", "Quit"), ("Hud/Score", "Score: {0} of {1}"), ("Menu/Credits", "Credits")));
        WriteLanguage("pt.resx", Resx(("Menu/Play", "Jogar"), ("Menu/Quit", "Sair"), ("Hud/Score", "Pontos: {0} de {1}")));
        WriteLanguage("Spanish.resx", Resx(("Menu/Play", "Jugar"), ("Menu/Quit", "Salir & volver <ya>")));
        var manager = LocalizationManager.Current;
        Assert.Equal(3, manager.LoadContentFolder(_content));
        return manager;
    }

    /// <summary>
    /// Runs the query again at each use, so a later count includes warnings logged in the meantime.
    /// </summary>
    private IEnumerable<LogEntry> Warnings => _host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning);

    [Theory]
    [InlineData("English", "Menu/Play", "Play")]
    [InlineData("Portuguese", "Menu/Play", "Jogar")]
    [InlineData("pt", "Menu/Quit", "Sair")]
    [InlineData("pt-BR", "Menu/Quit", "Sair")]
    [InlineData("es", "Menu/Play", "Jugar")]
    [InlineData("spanish", "Menu/Quit", "Salir & volver <ya>")]
    public void Looks_terms_up_in_the_chosen_language(string language, string term, string expected)
    {
        var manager = LoadThree();
        // A full name in any case, a bare code and a code with a region must all lead to the same
        // table, whether its file was named by language or by code.
        manager.CurrentLanguage = language;
        Assert.Equal(expected, manager.GetTranslation(term));
        Assert.Empty(_host.LogSink.Problems);
    }

    [Fact]
    public void Language_codes_and_names_map_to_one_name()
    {
        Assert.Equal("English", LocalizationManager.NormalizeLanguage("en"));
        // Spaces around the code and its case don't matter, and a region after a hyphen or an
        // underscore is dropped.
        Assert.Equal("Portuguese", LocalizationManager.NormalizeLanguage(" PT "));
        Assert.Equal("Spanish", LocalizationManager.NormalizeLanguage("es_MX"));
        Assert.Equal("Klingon", LocalizationManager.NormalizeLanguage("Klingon"));
        // Only a whole code matches: "pts" merely begins with "pt" and comes back unchanged, as an
        // unknown name does.
        Assert.Equal("pts", LocalizationManager.NormalizeLanguage("pts"));
        var manager = LocalizationManager.Current;
        // A blank language is refused with an exception, unlike an unknown one, which is accepted
        // and falls back to English.
        Assert.Throws<ArgumentException>(() => manager.CurrentLanguage = " ");
    }

    [Fact]
    public void A_missing_term_returns_the_term_and_warns_once_per_term()
    {
        var manager = LoadThree();
        manager.CurrentLanguage = "Portuguese";
        for (var i = 0; i < 5; i++)
        {
            // English does have this term, but a loaded language doesn't borrow single terms from
            // it. Seeing the raw term shows that the translation is missing.
            Assert.Equal("Menu/Credits", manager.GetTranslation("Menu/Credits"));
            Assert.Equal("Menu/Nope", manager.GetTranslation("Menu/Nope"));
        }
        var warnings = Warnings.ToList();
        // Ten failed lookups of two terms give two warnings, in the order in which the terms were
        // first missed.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Menu/Credits", warnings[0].Message);
        Assert.Contains("Portuguese", warnings[0].Message);
        Assert.Contains("Menu/Nope", warnings[1].Message);
        // HasTerm answers for the language in use, so it is false here although English has the
        // term.
        Assert.False(manager.HasTerm("Menu/Credits"));
        Assert.True(manager.HasTerm("Menu/Play"));
        Assert.Equal("", manager.GetTranslation(""));
        // An empty term gives an empty text without a warning, and asking HasTerm logs nothing
        // either.
        Assert.Equal(2, Warnings.Count());
    }

    [Fact]
    public void A_missing_language_reads_English_and_warns_once()
    {
        var manager = LoadThree();
        manager.CurrentLanguage = "German";
        // The choice is kept as made, while ActiveLanguage names the table really read. The
        // fallback replaces a whole missing language, not single terms of a loaded one.
        Assert.Equal("German", manager.CurrentLanguage);
        Assert.Equal("English", manager.ActiveLanguage);
        for (var i = 0; i < 3; i++)
            Assert.Equal("Quit", manager.GetTranslation("Menu/Quit"));
        // One warning for the language and none for each lookup. It names both the missing
        // language and the one used instead.
        var warning = Assert.Single(Warnings);
        Assert.Contains("German", warning.Message);
        Assert.Contains("English", warning.Message);
    }

    [Fact]
    public void A_table_loaded_after_the_language_was_chosen_is_used()
    {
        var manager = LocalizationManager.Current;
        // Chosen before the listener is attached, so the count below covers only changes caused by
        // loading.
        manager.CurrentLanguage = "es";
        var changes = 0;
        manager.LanguageChanged += () => changes++;
        manager.LoadResx("es", new StringReader(Resx(("Menu/Play", "Jugar"))), "es.resx");
        // Loading the table of the chosen language changes the texts on show, so listeners must
        // hear of it. The Portuguese table loaded next isn't in use and must not raise the event.
        Assert.Equal(1, changes);
        Assert.Equal("Jugar", manager.GetTranslation("Menu/Play"));
        manager.LoadResx("pt", new StringReader(Resx(("Menu/Play", "Jogar"))), "pt.resx");
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Parameters_fill_in_with_the_invariant_culture()
    {
        var manager = LoadThree();
        var previous = Thread.CurrentThread.CurrentCulture;
        // This culture writes 1.5 as "1,5", so the expected "1.5" can appear only if formatting
        // ignores the thread's culture.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("pt-BR");
        try
        {
            manager.CurrentLanguage = "pt";
            Assert.Equal("Pontos: 1.5 de 1000", manager.GetTranslation("Hud/Score", 1.5, 1000));
        }
        finally
        {
            // Restored even when the assertion fails, because the pool thread may go on to run
            // other tests.
            Thread.CurrentThread.CurrentCulture = previous;
        }
        Assert.Empty(_host.LogSink.Problems);

        // A translator's slip in the braces is logged and the text shown as it is, not thrown.
        Assert.Equal("Score {1", LocalizationManager.Format("Score {1", 7));
        Assert.Contains("Score {1", Assert.Single(_host.LogSink.Errors).Message);
        // Without arguments the text isn't treated as a format, so its braces are kept as they
        // are.
        Assert.Equal("No {0} here", LocalizationManager.Format("No {0} here"));
    }

    [Fact]
    public void Switching_the_language_updates_every_enabled_Localize()
    {
        var manager = LoadThree();
        var go = new GameObject("PlayButton");
        var text = go.AddComponent<RecordingText>();
        var localize = go.AddComponent<Localize>();
        localize.Term = "Menu/Play";
        var score = new GameObject("Score");
        var scoreText = score.AddComponent<RecordingText>();
        var scoreLocalize = score.AddComponent<Localize>();
        scoreLocalize.Term = "Hud/Score";
        // The parameters stay with the component: after the switch below, the same 3 and 10 fill
        // the Portuguese text.
        scoreLocalize.SetParameters(3, 10);
        _host.Step();
        // The term set right after AddComponent shows from the first frame.
        Assert.Equal("Play", text.Shown[^1]);
        Assert.Equal("Score: 3 of 10", scoreText.Shown[^1]);

        manager.CurrentLanguage = "Portuguese";
        // No step lies between the switch and this check, so the update has to happen within the
        // property assignment.
        Assert.Equal("Jogar", text.Shown[^1]);
        Assert.Equal("Pontos: 3 de 10", scoreText.Shown[^1]);
        Assert.Equal("Jogar", localize.CurrentText);

        // The count, not the last text, shows whether a refresh took place, since a needless one
        // would write the same "Jogar" again.
        var before = text.Shown.Count;
        manager.CurrentLanguage = "pt"; // the same language: nothing to redo
        Assert.Equal(before, text.Shown.Count);

        // A disabled Localize is left alone, and catches up when enabled again.
        localize.Enabled = false;
        manager.CurrentLanguage = "Spanish";
        Assert.Equal(before, text.Shown.Count);
        Assert.Equal("Hud/Score", scoreText.Shown[^1]); // Spanish has no Hud/Score: the term comes back
        localize.Enabled = true;
        Assert.Equal("Jugar", text.Shown[^1]);

        // A destroyed one stops listening.
        EngineObject.Destroy(go);
        // Lets the destruction take effect before the next switch, which must then leave the last
        // text at "Jugar".
        _host.Step();
        manager.CurrentLanguage = "English";
        Assert.Equal("Jugar", text.Shown[^1]);
    }

    [Fact]
    public void A_Localize_enabled_in_a_scene_shows_its_term_on_enable()
    {
        var manager = LoadThree();
        manager.CurrentLanguage = "es";
        var go = new GameObject("Quit");
        // Deactivated before the components are added, so enabling waits until the term is set.
        // Otherwise the component would be enabled with no term yet.
        go.SetActive(false);
        var text = go.AddComponent<RecordingText>();
        go.AddComponent<Localize>().Term = "Menu/Quit";
        Assert.Empty(text.Shown);
        go.SetActive(true);
        // Exactly one text, and no step has run: enabling alone shows the term, and shows it once.
        Assert.Equal(["Salir & volver <ya>"], text.Shown);
    }

    [Fact]
    public void A_Localize_without_a_text_warns_once()
    {
        LoadThree();
        var go = new GameObject("Lonely");
        var localize = go.AddComponent<Localize>();
        // Setting the term, refreshing and switching the language each give the component a reason
        // to show its text, yet only one warning may follow, and it must name the object.
        localize.SetTerm("Menu/Play");
        localize.Refresh();
        LocalizationManager.Current.CurrentLanguage = "pt";
        var warning = Assert.Single(Warnings);
        Assert.Contains("Lonely", warning.Message);
    }

    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<root><data name=\"Menu/Play\"><value>Jogar</value></data>")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE root [<!ENTITY x \"boom\">]><root><data name=\"a\"><value>&x;</value></data></root>")]
    [InlineData("<other><data name=\"Menu/Play\"><value>Jogar</value></data></other>")]
    [InlineData("<root><data><value>Jogar</value></data></root>")]
    public void A_damaged_file_is_an_error_and_the_other_languages_still_work(string damaged)
    {
        WriteLanguage("English.resx", Resx(("Menu/Play", "Play")));
        WriteLanguage("Portuguese.resx", damaged);
        WriteLanguage("Spanish.resx", Resx(("Menu/Play", "Jugar")));
        var manager = LocalizationManager.Current;
        // Three files are there and the damaged one isn't counted, which leaves two.
        Assert.Equal(2, manager.LoadContentFolder(_content));

        var error = Assert.Single(_host.LogSink.Errors);
        Assert.Contains("Portuguese.resx", error.Message);
        // A file counts as a whole or not at all. The cut-off one has a complete entry before the
        // break, yet the language must not be listed.
        Assert.DoesNotContain("Portuguese", manager.Languages);
        manager.CurrentLanguage = "Spanish";
        Assert.Equal("Jugar", manager.GetTranslation("Menu/Play"));
        manager.CurrentLanguage = "Portuguese";
        // With its table rejected, Portuguese is treated like any missing language and reads
        // English.
        Assert.Equal("Play", manager.GetTranslation("Menu/Play"));
    }

    [Fact]
    public void Non_string_entries_are_skipped_and_a_repeated_term_warns()
    {
        // Covers the kinds of resx entry: a file reference and a binary object are left out, an
        // explicit string type is accepted, and an entry without a value becomes an empty text.
        const string text = """
            <root>
              <data name="Logo" type="System.Resources.ResXFileRef, System.Windows.Forms"><value>logo.png;System.Drawing.Bitmap</value></data>
              <data name="Blob" mimetype="application/x-microsoft.net.object.binary.base64"><value>AAEAAAD/////</value></data>
              <data name="Typed" type="System.String, mscorlib"><value>typed</value></data>
              <data name="Menu/Play"><value>First</value></data>
              <data name="Menu/Play"><value>Second</value></data>
              <data name="Empty" />
            </root>
            """;
        var manager = LocalizationManager.Current;
        Assert.True(manager.LoadResx("English", new StringReader(text), "English.resx"));
        // The later of two entries with the same name wins.
        Assert.Equal("Second", manager.GetTranslation("Menu/Play"));
        Assert.Equal("typed", manager.GetTranslation("Typed"));
        Assert.Equal("", manager.GetTranslation("Empty"));
        Assert.False(manager.HasTerm("Logo"));
        Assert.False(manager.HasTerm("Blob"));
        // The repeated term gives the only warning, so entries that aren't strings are skipped
        // silently.
        Assert.Contains("Menu/Play", Assert.Single(Warnings).Message);
    }

    [Fact]
    public void Compiled_resources_of_an_assembly_and_its_satellites_are_a_source()
    {
        var manager = LocalizationManager.Current;
        // The result counts languages: the neutral resources, read as English, and the Portuguese
        // and Spanish satellites.
        Assert.Equal(3, manager.LoadAssembly(typeof(LocalizationTests).Assembly, "Avez.Engine.Tests.Localization.TestStrings"));
        Assert.Equal("Play", manager.GetTranslation("Menu/Play"));
        // Looked up without arguments, the text keeps its placeholder. The Portuguese lookup below
        // passes 42 and gets it filled in.
        Assert.Equal("Score: {0}", manager.GetTranslation("Hud/Score"));
        manager.CurrentLanguage = "pt";
        Assert.Equal("Jogar", manager.GetTranslation("Menu/Play"));
        Assert.Equal("Pontos: 42", manager.GetTranslation("Hud/Score", 42));
        manager.CurrentLanguage = "es";
        Assert.Equal("Jugar", manager.GetTranslation("Menu/Play"));
        // Spanish lacks Hud/Score: it is not borrowed from the neutral resources.
        Assert.Equal("Hud/Score", manager.GetTranslation("Hud/Score"));
        // The missing Spanish term is the only entry, so loading the assembly and the earlier
        // lookups logged no problem.
        Assert.Single(_host.LogSink.Problems);
    }

    [Fact]
    public void An_assembly_without_the_resources_is_an_error()
    {
        var manager = LocalizationManager.Current;
        // Wrong resource names don't throw: the result is 0 and the error names the resources that
        // were asked for.
        Assert.Equal(0, manager.LoadAssembly(typeof(LocalizationTests).Assembly, "Avez.Engine.Tests.Nothing"));
        Assert.Contains("Avez.Engine.Tests.Nothing", Assert.Single(_host.LogSink.Errors).Message);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others()
    {
        var manager = LocalizationManager.Current;
        var called = false;
        // Attached first, because a plain call of the event would stop at this exception and never
        // reach the second listener.
        manager.LanguageChanged += () => throw new InvalidOperationException("listener broke");
        manager.LanguageChanged += () => called = true;
        manager.CurrentLanguage = "pt";
        Assert.True(called);
        Assert.Equal("listener broke", Assert.Single(_host.LogSink.Errors).Message);
    }

    [Fact]
    public void A_Localize_from_content_shows_its_term_when_the_scene_loads()
    {
        var manager = LoadThree();
        manager.CurrentLanguage = "pt";
        var registry = new ContentRegistry();
        // Makes the test's own component known by the name used in "$type". Localize is used in
        // the scene without being registered here.
        registry.Register<RecordingText>();
        var library = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": ["Menu"] }""",
            ["scenes/Menu.json"] = """
                { "objects": [ { "name": "Play", "components": [ { "$type": "RecordingText" }, { "$type": "Localize", "Term": "Menu/Play" } ] } ] }
                """,
        }, registry);
        Assert.Empty(library.BuildScene("Menu"));
        _host.Step();
        var text = EngineObject.FindObjectOfType<RecordingText>()!;
        // One entry only: building the scene and running the first frame must not show the text
        // twice, nor show anything before the term is set.
        Assert.Equal(["Jogar"], text.Shown);
        manager.CurrentLanguage = "English";
        Assert.Equal(["Jogar", "Play"], text.Shown);
    }
}
