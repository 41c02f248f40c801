using System.Globalization;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>The player's desktop settings, stored as JSON in the per-user config folder by <see cref="SettingsStore"/>.</summary>
public sealed class DesktopSettings
{
    public static readonly string[] Languages = ["English", "Portuguese", "Spanish"];

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Auto: the edge filter on a software renderer, 4× multisampling on a GPU.</summary>
    public Antialiasing Antialiasing { get; set; } = Antialiasing.Auto;

    /// <summary>Multiplies the head and pointer turn per pixel of mouse motion.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    public bool InvertLook { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 0.8f;

    public float EffectsVolume { get; set; } = 1f;

    public string Language { get; set; } = "English";

    /// <summary>A frame-rate counter in the window's corner.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>Whether anonymous play events are recorded in the data folder.</summary>
    public bool Analytics { get; set; } = true;

    /// <summary>Key for each rebindable action. Actions left out keep their default key.</summary>
    public Dictionary<DesktopAction, Key> KeyBindings { get; set; } = DefaultBindings();

    public static Dictionary<DesktopAction, Key> DefaultBindings() => new()
    {
        // Escape opens the pause menu, as on any desktop game; the headset's back button moves next to it.
        [DesktopAction.Back] = Key.Backspace,
        [DesktopAction.SwipeUp] = Key.Up,
        [DesktopAction.SwipeDown] = Key.Down,
        [DesktopAction.SwipeLeft] = Key.Left,
        [DesktopAction.SwipeRight] = Key.Right,
        [DesktopAction.Recentre] = Key.R,
        [DesktopAction.TakeOffHeadset] = Key.H,
        [DesktopAction.ToggleController] = Key.C,
        [DesktopAction.Pause] = Key.Escape,
        [DesktopAction.Help] = Key.F1,
        [DesktopAction.Screenshot] = Key.F12,
        [DesktopAction.RepeatNotice] = Key.N,
    };

    /// <summary>
    /// The shipped language a locale names ("pt_BR.UTF-8" is Portuguese), for the first start; English for any other.
    /// </summary>
    public static string LanguageForLocale(string? locale)
    {
        var name = Avez.Engine.Localization.LocalizationManager.NormalizeLanguage(locale?.Split('.')[0]);
        return Array.IndexOf(Languages, name) >= 0 ? name : "English";
    }

    /// <summary>The language of the user's locale, read as the C library does: LC_ALL, then LC_MESSAGES, then LANG.</summary>
    public static string LanguageForEnvironment(Func<string, string?> environment)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (environment(name) is { Length: > 0 } locale)
                return LanguageForLocale(locale);
        }
        return "English";
    }

    public Key KeyFor(DesktopAction action) =>
        KeyBindings.TryGetValue(action, out var key) ? key : DefaultBindings()[action];

    public DesktopSettings Clone()
    {
        var copy = (DesktopSettings)MemberwiseClone();
        copy.KeyBindings = new Dictionary<DesktopAction, Key>(KeyBindings);
        return copy;
    }

    /// <summary>
    /// Brings every value into its allowed range and returns one line per value that had to change, so a
    /// hand-edited file with one bad value keeps all its good ones.
    /// </summary>
    public List<string> Sanitize()
    {
        var problems = new List<string>();
        Width = ClampInt(Width, 320, DesktopOptions.MaximumWindowSide, "width", problems);
        Height = ClampInt(Height, 240, DesktopOptions.MaximumWindowSide, "height", problems);
        MouseSensitivity = ClampFloat(MouseSensitivity, 0.05f, 10f, 1f, "mouseSensitivity", problems);
        MasterVolume = ClampFloat(MasterVolume, 0f, 1f, 1f, "masterVolume", problems);
        MusicVolume = ClampFloat(MusicVolume, 0f, 1f, 0.8f, "musicVolume", problems);
        EffectsVolume = ClampFloat(EffectsVolume, 0f, 1f, 1f, "effectsVolume", problems);
        if (Array.IndexOf(Languages, Language) < 0)
        {
            problems.Add($"language {Avez.Engine.Storage.LogText.Quote(Language)} is not one of {string.Join(", ", Languages)}; using English");
            Language = "English";
        }
        KeyBindings ??= new Dictionary<DesktopAction, Key>();
        var defaults = DefaultBindings();
        foreach (var (action, key) in defaults)
        {
            if (!KeyBindings.TryGetValue(action, out var bound) || bound == Key.None)
                KeyBindings[action] = key;
        }
        // Two actions on one key would leave one of them unreachable: the later one goes back to its default key,
        // and if even that is taken the whole table goes back to the defaults.
        var owner = new Dictionary<Key, DesktopAction>();
        foreach (var action in Enum.GetValues<DesktopAction>())
        {
            var key = KeyBindings[action];
            if (owner.TryGetValue(key, out var other))
            {
                if (owner.ContainsKey(defaults[action]))
                {
                    problems.Add($"key {key} is bound to both {other} and {action}; all keys go back to their defaults");
                    KeyBindings = defaults;
                    break;
                }
                problems.Add($"key {key} is bound to both {other} and {action}; {action} goes back to {defaults[action]}");
                key = defaults[action];
                KeyBindings[action] = key;
            }
            owner[key] = action;
        }
        return problems;
    }

    private static int ClampInt(int value, int min, int max, string name, List<string> problems)
    {
        if (value >= min && value <= max)
            return value;
        var clamped = Math.Clamp(value, min, max);
        problems.Add($"{name} {value} is outside {min}..{max}; using {clamped}");
        return clamped;
    }

    private static float ClampFloat(float value, float min, float max, float fallback, string name, List<string> problems)
    {
        if (float.IsNaN(value))
        {
            problems.Add($"{name} is not a number; using {fallback}");
            return fallback;
        }
        if (value >= min && value <= max)
            return value;
        var clamped = Math.Clamp(value, min, max);
        problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {value} is outside {min}..{max}; using {clamped}"));
        return clamped;
    }
}
