using System.Text.Json;
using Avez.Engine.Storage;
using System.Text.Json.Nodes;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Loads and saves <see cref="DesktopSettings"/> as JSON. Reading never fails: a missing file gives the defaults
/// (and writes them, so the player finds a file to edit); a damaged file (not JSON, not an object, a key given twice,
/// over <see cref="MaxFileBytes"/>) gives the defaults, one warning, a copy of the damaged file next to it and a
/// rewritten file; a bad value falls back alone and an unknown key is ignored, each with a warning that quotes what
/// the file says on one short line.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A settings file larger than this is damage: the real one is well under a kilobyte.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions s_write = new() { WriteIndented = true };

    // The keys a saved file holds, taken from the writer itself, so a new setting cannot be written and then warned about.
    private static readonly HashSet<string> s_knownKeys =
        JsonNode.Parse(ToJson(new DesktopSettings()))!.AsObject().Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
    private static readonly JsonDocumentOptions s_read = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public SettingsStore(string path) => FilePath = path;

    /// <summary>
    /// Builds the table of known keys, and with it runs the JSON code a load runs, so that a worker thread can pay
    /// for its first use while the main thread starts the engine.
    /// </summary>
    public static void Prepare() => _ = s_knownKeys.Count;

    public string FilePath { get; }

    /// <summary>$XDG_CONFIG_HOME (else ~/.config)/vovov-avez/settings.json, or the platform's per-user config folder.</summary>
    public static string DefaultPath(Func<string, string?> environment) =>
        Path.Combine(UserFolders.Config(environment), "vovov-avez", FileName);

    public DesktopSettings Load()
    {
        string text;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(FilePath)) is { } folder)
                AtomicFile.CleanTemporaryFiles(folder);
            if (!File.Exists(FilePath))
            {
                var fresh = new DesktopSettings();
                TrySave(fresh);
                return fresh;
            }
            if (new FileInfo(FilePath).Length is var size and > MaxFileBytes)
                return Damaged($"it is {size} bytes, over the {MaxFileBytes}-byte limit");
            text = File.ReadAllText(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: cannot read {FilePath} ({ex.Message}); using the defaults.");
            return new DesktopSettings();
        }

        if (Parse(text, out var problem) is not { } root)
            return Damaged(problem);

        var problems = new List<string>();
        var settings = Read(root, problems);
        problems.AddRange(settings.Sanitize());
        if (problems.Count > 0)
        {
            foreach (var p in problems)
                Log.Warning($"Settings: {FilePath}: {p}.");
            TrySave(settings);
        }
        return settings;
    }

    /// <summary>Writes the file atomically. Returns false (with one logged error) when the disk refuses.</summary>
    public bool TrySave(DesktopSettings settings)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, ToJson(settings));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Settings: cannot write {FilePath} ({ex.Message}); changes last until the game closes.");
            return false;
        }
    }

    public static string ToJson(DesktopSettings s)
    {
        var bindings = new JsonObject();
        foreach (var action in Enum.GetValues<DesktopAction>())
            bindings[action.ToString()] = s.KeyFor(action).ToString();
        var root = new JsonObject
        {
            ["width"] = s.Width,
            ["height"] = s.Height,
            ["fullscreen"] = s.Fullscreen,
            ["vsync"] = s.VSync,
            ["antialiasing"] = s.Antialiasing.ToString(),
            ["mouseSensitivity"] = s.MouseSensitivity,
            ["invertLook"] = s.InvertLook,
            ["masterVolume"] = s.MasterVolume,
            ["musicVolume"] = s.MusicVolume,
            ["effectsVolume"] = s.EffectsVolume,
            ["language"] = s.Language,
            ["analytics"] = s.Analytics,
            ["showFrameRate"] = s.ShowFrameRate,
            ["keyBindings"] = bindings,
        };
        return root.ToJsonString(s_write) + Environment.NewLine;
    }

    private static DesktopSettings Read(JsonObject root, List<string> problems)
    {
        var s = new DesktopSettings();
        foreach (var (name, _) in root)
        {
            if (!s_knownKeys.Contains(name))
                problems.Add($"unknown setting {LogText.Quote(name)} is ignored");
        }
        s.Width = Value(root, "width", s.Width, problems);
        s.Height = Value(root, "height", s.Height, problems);
        s.Fullscreen = Value(root, "fullscreen", s.Fullscreen, problems);
        s.VSync = Value(root, "vsync", s.VSync, problems);
        s.Antialiasing = Named(root, "antialiasing", s.Antialiasing, problems);
        s.MouseSensitivity = Value(root, "mouseSensitivity", s.MouseSensitivity, problems);
        s.InvertLook = Value(root, "invertLook", s.InvertLook, problems);
        s.MasterVolume = Value(root, "masterVolume", s.MasterVolume, problems);
        s.MusicVolume = Value(root, "musicVolume", s.MusicVolume, problems);
        s.EffectsVolume = Value(root, "effectsVolume", s.EffectsVolume, problems);
        s.Language = Value(root, "language", s.Language, problems);
        s.Analytics = Value(root, "analytics", s.Analytics, problems);
        s.ShowFrameRate = Value(root, "showFrameRate", s.ShowFrameRate, problems);
        if (root["keyBindings"] is JsonObject bindings)
        {
            foreach (var (name, node) in bindings)
            {
                if (!Enum.TryParse<DesktopAction>(name, ignoreCase: true, out var action) || !Enum.IsDefined(action))
                {
                    problems.Add($"unknown action {LogText.Quote(name)} in keyBindings is ignored");
                    continue;
                }
                var keyName = node is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
                if (keyName is null || !Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(keyName, out _))
                {
                    problems.Add($"{LogText.Quote(node?.ToJsonString())} is not a key name; {action} keeps {s.KeyFor(action)}");
                    continue;
                }
                s.KeyBindings[action] = key;
            }
        }
        else if (root.ContainsKey("keyBindings"))
        {
            problems.Add("keyBindings is not an object; using the default keys");
        }
        return s;
    }

    /// <summary>An enum setting by its name (any case); a number or an unknown name falls back.</summary>
    private static T Named<T>(JsonObject root, string name, T fallback, List<string> problems) where T : struct, Enum
    {
        var text = Value(root, name, fallback.ToString(), problems);
        if (Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value) && !int.TryParse(text, out _))
            return value;
        problems.Add($"{name} {LogText.Quote(text)} is not one of {string.Join(", ", Enum.GetNames<T>())}; using {fallback}");
        return fallback;
    }

    private static T Value<T>(JsonObject root, string name, T fallback, List<string> problems)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node is null)
            return fallback;
        if (node is JsonValue value && value.TryGetValue<T>(out var result))
            return result;
        // Whole numbers written where a fraction is expected ("masterVolume": 1) are fine.
        if (typeof(T) == typeof(float) && node is JsonValue number && number.TryGetValue<double>(out var d))
            return (T)(object)(float)d;
        if (typeof(T) == typeof(int) && node is JsonValue real && real.TryGetValue<double>(out var r) && r == Math.Floor(r) && Math.Abs(r) < int.MaxValue)
            return (T)(object)(int)r;
        problems.Add($"{name} has the wrong kind of value ({LogText.Quote(node.ToJsonString())}); using {fallback}");
        return fallback;
    }

    /// <summary>
    /// The settings object in <paramref name="text"/>, or null (and what is wrong) when the file is damaged in any
    /// way: not JSON, not an object, or a key given twice anywhere in it.
    /// </summary>
    private static JsonObject? Parse(string text, out string problem)
    {
        try
        {
            // The node tree builds its dictionaries lazily and throws on a doubled key long after parsing, and only
            // finds a broken escape ("\ud800" alone) when the text is read: the document is checked for both first.
            using (var document = JsonDocument.Parse(text, s_read))
            {
                problem = document.RootElement.ValueKind != JsonValueKind.Object
                    ? "it does not hold a settings object"
                    : Problem(document.RootElement) ?? "";
            }
            if (problem.Length == 0)
                return (JsonObject)JsonNode.Parse(text, documentOptions: s_read)!;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
        }
        return null;
    }

    private static string? Problem(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    element.GetString();
                    return null;
                case JsonValueKind.Array:
                    return element.EnumerateArray().Select(Problem).FirstOrDefault(p => p is not null);
                case JsonValueKind.Object:
                    var seen = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var property in element.EnumerateObject())
                    {
                        if (!seen.Add(property.Name))
                            return $"the key {LogText.Quote(property.Name)} is given twice";
                        if (Problem(property.Value) is { } inner)
                            return inner;
                    }
                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException ex)
        {
            return $"it holds text that cannot be read ({ex.Message})";
        }
    }

    /// <summary>One warning, the damaged file kept beside it, and the defaults written in its place.</summary>
    private DesktopSettings Damaged(string problem)
    {
        Log.Warning($"Settings: {FilePath} is damaged ({problem}); using the defaults and rewriting it (the old file is kept as {FileName}{DamagedFile.Suffix}).");
        KeepDamagedCopy();
        var defaults = new DesktopSettings();
        TrySave(defaults);
        return defaults;
    }

    private void KeepDamagedCopy()
    {
        if (DamagedFile.Keep(FilePath) is { } problem)
            Log.Warning($"Settings: cannot keep a copy of the damaged file ({problem}).");
    }
}
