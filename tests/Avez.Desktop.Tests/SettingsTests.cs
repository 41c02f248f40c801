/*
 * Drives SettingsStore and DesktopSettings through real files in a folder of the test's own. Most
 * tests write a file by hand, load it, then check three things together: the settings returned,
 * the warnings gathered by the headless host's log sink, and what the store left on disk. A file
 * that cannot be parsed is replaced whole by the defaults, while a single bad value is replaced
 * alone. The last two tests use no file and check key conflicts and the choice of language.
 */
using Avez.Engine;

namespace Avez.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-settings-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    private string FilePath => Path.Combine(_folder, SettingsStore.FileName);

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Filtered afresh at each use, so it reflects the log at that moment and must be read after
    /// the load under test.
    /// </summary>
    private List<LogEntry> Warnings => _host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).ToList();

    [Fact]
    public void Saved_settings_load_back_the_same()
    {
        var store = new SettingsStore(FilePath);
        var saved = new DesktopSettings
        {
            Width = 1920, Height = 1080, Fullscreen = true, VSync = false, MouseSensitivity = 2.5f, InvertLook = true,
            MasterVolume = 0.5f, MusicVolume = 0.25f, EffectsVolume = 0.75f, Language = "Portuguese",
            Antialiasing = Antialiasing.EdgeFilter,
        };
        saved.KeyBindings[DesktopAction.Recentre] = Key.Home;
        saved.KeyBindings[DesktopAction.ToggleController] = Key.G;
        Assert.True(store.TrySave(saved));

        var loaded = store.Load();
        // Comparing the JSON text covers each setting the store writes, without an equality method
        // on the settings.
        Assert.Equal(SettingsStore.ToJson(saved), SettingsStore.ToJson(loaded));
        Assert.Equal(Key.Home, loaded.KeyFor(DesktopAction.Recentre));
        Assert.Empty(Warnings);
        // A save must leave no temporary file behind in the folder.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_is_written_for_the_player_to_edit()
    {
        var loaded = new SettingsStore(FilePath).Load();
        Assert.Equal(SettingsStore.ToJson(new DesktopSettings()), SettingsStore.ToJson(loaded));
        Assert.True(File.Exists(FilePath));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Besides broken syntax, the cases hold repeated keys, at the top, inside the bindings and
    /// nested in a value of the wrong type, and lone surrogate escapes, which are valid in JSON's
    /// grammar but form no valid text.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 1024, \"masterVolume\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    [InlineData("{ \"width\": 1024, \"width\": 800 }")]
    [InlineData("{ \"keyBindings\": { \"Pause\": \"P\", \"Pause\": \"Q\" } }")]
    [InlineData("{ \"language\": [ { \"a\": 1, \"a\": 2 } ] }")]
    [InlineData("{ \"language\": \"\\ud800\" }")]
    [InlineData("{ \"\\udc00\": 1 }")]
    public void A_damaged_file_gives_the_defaults_a_warning_and_a_rewritten_file(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, content);

        var loaded = new SettingsStore(FilePath).Load();

        Assert.Equal(SettingsStore.ToJson(new DesktopSettings()), SettingsStore.ToJson(loaded));
        var warning = Assert.Single(Warnings);
        Assert.Contains(FilePath, warning.Message);
        Assert.Equal(SettingsStore.ToJson(new DesktopSettings()), File.ReadAllText(FilePath));
        // The player's text must survive in a copy beside the file, since the file itself now
        // holds the defaults.
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_damage()
    {
        Directory.CreateDirectory(_folder);
        // The x's alone fill the limit, so the braces, key and quotes around them push the file
        // over it. The JSON is otherwise well formed, so size is the only reason to refuse it.
        File.WriteAllText(FilePath, "{ \"language\": \"" + new string('x', SettingsStore.MaxFileBytes) + "\" }");

        var loaded = new SettingsStore(FilePath).Load();

        Assert.Equal("English", loaded.Language);
        Assert.Contains("limit", Assert.Single(Warnings).Message);
        Assert.True(File.Exists(FilePath + ".damaged"));
    }

    /// <summary>
    /// The quoted "2" matters because .NET's enum parsing accepts digits in a string; here only
    /// names count, so it must warn and give Auto like the bare number.
    /// </summary>
    [Theory]
    [InlineData("\"edgefilter\"", Antialiasing.EdgeFilter, false)]
    [InlineData("\"Off\"", Antialiasing.Off, false)]
    [InlineData("\"8x\"", Antialiasing.Auto, true)]
    [InlineData("\"2\"", Antialiasing.Auto, true)]
    [InlineData("2", Antialiasing.Auto, true)]
    [InlineData("true", Antialiasing.Auto, true)]
    public void Antialiasing_is_read_by_name_and_anything_else_falls_back_to_Auto(string json, Antialiasing expected, bool warned)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{ \"antialiasing\": " + json + " }");

        var loaded = new SettingsStore(FilePath).Load();

        Assert.Equal(expected, loaded.Antialiasing);
        Assert.Equal(warned, Warnings.Any(w => w.Message.Contains("antialiasing", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unknown_keys_and_hostile_values_are_warned_about_on_one_quoted_and_cut_line_each()
    {
        Directory.CreateDirectory(_folder);
        // The line breaks would let a value pass for a log entry of its own, and the 500 z's
        // exceed the 400 characters a warning may have, so the value must be both escaped and cut.
        var forged = "Klingon\n[Error] the save is gone\r\n" + new string('z', 500);
        File.WriteAllText(FilePath, "{ \"colour\": 3, " + "\"language\": " + System.Text.Json.JsonSerializer.Serialize(forged)
            + ", \"keyBindings\": { \"Dance\\nnow\": \"D\" } }");

        new SettingsStore(FilePath).Load();

        Assert.Contains(Warnings, w => w.Message.Contains("unknown setting \"colour\""));
        // One each for the unknown colour key, the unknown language and the unknown Dance action.
        Assert.Equal(3, Warnings.Count);
        foreach (var warning in Warnings)
        {
            Assert.DoesNotContain('\n', warning.Message);
            Assert.DoesNotContain('\r', warning.Message);
            Assert.True(warning.Message.Length < 400, warning.Message);
        }
    }

    [Fact]
    public void Fuzzed_files_never_throw_and_each_problem_is_a_warning_naming_the_file()
    {
        // Starting from valid settings that differ from the defaults lets a small change still
        // reach the reading of single values.
        var edited = new DesktopSettings { Width = 1600, MasterVolume = 0.5f, Language = "Spanish" };
        edited.KeyBindings[DesktopAction.Pause] = Key.Q;
        var good = System.Text.Encoding.UTF8.GetBytes(SettingsStore.ToJson(edited));
        Directory.CreateDirectory(_folder);
        var store = new SettingsStore(FilePath);
        foreach (var input in Avez.Engine.Tests.Storage.FuzzInputs.From(good, seed: 1709, count: Avez.Engine.Tests.Storage.FuzzInputs.Count(1000)))
        {
            File.WriteAllBytes(FilePath, input);
            // The sink is shared by the whole loop, so without clearing it an earlier input's
            // warnings would be counted against this one.
            _host.LogSink.Clear();

            var loaded = store.Load();

            // Sanitize reports what it had to change, so an empty result means the loaded settings
            // already keep all its rules. It works on a clone to leave the loaded ones as they
            // were.
            Assert.Empty(loaded.Clone().Sanitize());
            Assert.All(_host.LogSink.Problems, w => Assert.Contains(FilePath, w.Message));
            // A file read without a word is one the game kept as it was.
            if (!_host.LogSink.Problems.Any())
                Assert.Equal(input, File.ReadAllBytes(FilePath));
        }
    }

    [Fact]
    public void One_bad_value_falls_back_alone_and_the_good_ones_stay()
    {
        Directory.CreateDirectory(_folder);
        // The comment and the trailing comma are not strict JSON but must be accepted, or the
        // whole file would count as damaged and width would not stay 1600.
        File.WriteAllText(FilePath, """
            {
              // hand-edited
              "width": 1600,
              "height": "tall",
              "masterVolume": 7,
              "invertLook": true,
              "language": "Klingon",
              "keyBindings": { "Recentre": "Home", "Pause": "NoSuchKey", "Dance": "D", "Help": "C" },
            }
            """);

        var loaded = new SettingsStore(FilePath).Load();

        Assert.Equal(1600, loaded.Width);
        Assert.Equal(720, loaded.Height);
        Assert.Equal(1f, loaded.MasterVolume);
        Assert.True(loaded.InvertLook);
        Assert.Equal("English", loaded.Language);
        Assert.Equal(Key.Home, loaded.KeyFor(DesktopAction.Recentre));
        Assert.Equal(Key.Escape, loaded.KeyFor(DesktopAction.Pause));
        // Help asked for C, which already toggles the controller: Help goes back to its own default.
        Assert.Equal(Key.F1, loaded.KeyFor(DesktopAction.Help));
        Assert.Equal(Key.C, loaded.KeyFor(DesktopAction.ToggleController));
        // Height, volume, language, the unknown key, the unknown action and the clash over C each
        // give cause for a warning.
        Assert.True(Warnings.Count >= 5);
        Assert.Equal(SettingsStore.ToJson(loaded), File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_binding_whose_default_is_taken_resets_every_key()
    {
        var settings = new DesktopSettings();
        // Back now clashes with ToggleController over C, and falling back to Backspace would clash
        // with Recentre. No single reset settles it, so the whole set returns to its defaults.
        settings.KeyBindings[DesktopAction.Back] = Key.C;      // takes the controller's key
        settings.KeyBindings[DesktopAction.Recentre] = Key.Backspace; // and Back's default is now on Recentre
        var problems = settings.Sanitize();
        Assert.NotEmpty(problems);
        foreach (var (action, key) in DesktopSettings.DefaultBindings())
            Assert.Equal(key, settings.KeyFor(action));
    }

    [Theory]
    [InlineData("pt_BR.UTF-8", null, null, "Portuguese")]
    [InlineData("es_MX.UTF-8", null, null, "Spanish")]
    [InlineData("de_DE.UTF-8", null, null, "English")]
    [InlineData("en_GB.UTF-8", null, "es_ES.UTF-8", "Spanish")] // LC_ALL wins over LANG
    [InlineData("C.UTF-8", "pt_PT", null, "Portuguese")]       // then LC_MESSAGES
    [InlineData(null, null, null, "English")]
    public void The_first_start_takes_its_language_from_the_locale(string? lang, string? messages, string? all, string expected)
    {
        // The lookup is passed in as a function, so the cases need not touch the process's real
        // environment. An unset variable and one missing from the dictionary both read as null.
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(expected, DesktopSettings.LanguageForEnvironment(n => env.GetValueOrDefault(n)));
    }
}
