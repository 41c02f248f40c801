using System.Globalization;
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Localization;
using Avez.Engine.Scripting;
using QuarlFramework.Tools;

namespace Avez.Desktop;

/// <summary>What the pause menu asked the host to do this frame.</summary>
[Flags]
public enum PauseRequest
{
    None = 0,
    Opened = 1 << 0,
    Resumed = 1 << 1,
    Quit = 1 << 2,

    /// <summary>A setting changed: sensitivity, look or a volume (apply it now; it is saved when the menu closes).</summary>
    SettingsChanged = 1 << 3,
    FullscreenChanged = 1 << 4,

    /// <summary>Show the game's last notice again.</summary>
    RepeatNotice = 1 << 5,
}

/// <summary>
/// The pause menu and the controls panel, without drawing: which items there are, which one is picked, what the
/// keys, the mouse and the gamepad do to them, and the settings they change (in place, so whatever reads the
/// settings sees a change at once). The pause key or the gamepad's Start opens and closes it; Escape closes the
/// controls panel first, then the menu; the help key shows the controls at any time.
/// </summary>
public sealed class PauseMenu
{
    public const int ItemWidth = 520;
    public const int ItemHeight = 40;
    public const int ItemGap = 6;

    /// <summary>A value is drawn centred this far in from its item's right edge, between its "&lt;" and "&gt;".</summary>
    public const int ValueCentreInset = 84;

    public const float SensitivityStep = 0.1f;
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    public const float VolumeStep = 0.1f;

    private static readonly PauseItem[] s_items = Enum.GetValues<PauseItem>();
    private static readonly DesktopAction[] s_actions = Enum.GetValues<DesktopAction>();
    private static readonly Antialiasing[] s_antialiasing = Enum.GetValues<Antialiasing>();

    /// <summary>Every key, read once: asking the enum each frame would make a new array every frame.</summary>
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    private readonly HashSet<Key> _previousKeys = new();
    private GamepadButtons _previousPad;
    private bool _previousClick;

    public PauseMenu(DesktopSettings settings) => Settings = settings;

    public DesktopSettings Settings { get; set; }

    public bool IsOpen { get; private set; }

    public bool HelpShown { get; private set; }

    /// <summary>A setting changed since the menu opened; the host saves when it closes.</summary>
    public bool Dirty { get; private set; }

    /// <summary>The picked row: an item of the main page, or on the keys page an action (the last row is "Back").</summary>
    public int SelectedRow { get; private set; }

    public PauseItem Selected => KeysPage ? PauseItem.Keys : (PauseItem)SelectedRow;

    /// <summary>The keys page is shown instead of the main items.</summary>
    public bool KeysPage { get; private set; }

    /// <summary>The action waiting for its new key, or null.</summary>
    public DesktopAction? WaitingFor { get; private set; }

    /// <summary>The running mission state machines are listed (only for development: players do not need them).</summary>
    public bool ShowMachines { get; set; }

    /// <summary>The window has multisampling; a choice that would change that applies at the next start.</summary>
    public bool WindowMultisampled { get; init; }

    /// <summary>The window is drawn by a software renderer (what the Auto antialiasing turns into depends on it).</summary>
    public bool SoftwareRenderer { get; init; }

    /// <summary>The antialiasing choice waits for the next start: the window must be opened again to change its multisampling.</summary>
    public bool AntialiasingAtNextStart =>
        (AntialiasingChoice.Resolve(Settings.Antialiasing, SoftwareRenderer) == Antialiasing.Msaa4x) != WindowMultisampled;

    public static IReadOnlyList<PauseItem> Items => s_items;

    public static IReadOnlyList<DesktopAction> Actions => s_actions;

    /// <summary>Rows on the page shown: the main items, or every action and "Back".</summary>
    public int RowCount => KeysPage ? s_actions.Length + 1 : s_items.Length;

    public void Open()
    {
        IsOpen = true;
        KeysPage = false;
        WaitingFor = null;
        SelectedRow = 0;
        Dirty = false;
    }

    /// <summary>Closes the menu and the controls panel; <see cref="Dirty"/> stays for the host to read.</summary>
    public void Close()
    {
        IsOpen = false;
        HelpShown = false;
        KeysPage = false;
        WaitingFor = null;
    }

    /// <summary>Reads this frame's devices and returns what the host must do.</summary>
    public PauseRequest Update(DeviceSnapshot d)
    {
        var request = PauseRequest.None;
        var click = d.LeftButton && !_previousClick;

        if (IsOpen && WaitingFor is { } action)
        {
            request |= Capture(d, action);
            Remember(d);
            return request;
        }
        var pause = Pressed(d, Settings.KeyFor(DesktopAction.Pause)) || Pad(d, GamepadButtons.Start);
        if (Pressed(d, Settings.KeyFor(DesktopAction.Help)))
            HelpShown = !HelpShown;
        if (Pressed(d, Key.F11) || (Pressed(d, Key.Enter) && (d.Key(Key.LeftAlt) || d.Key(Key.RightAlt))))
        {
            request |= Adjust(PauseItem.Fullscreen, +1);
            Remember(d);
            return request;
        }

        if (!IsOpen)
        {
            if (pause)
            {
                Open();
                request |= PauseRequest.Opened;
            }
            else if (Pressed(d, Settings.KeyFor(DesktopAction.RepeatNotice)) || Pad(d, GamepadButtons.RightBumper))
            {
                request |= PauseRequest.RepeatNotice;
            }
        }
        else if (pause || Pressed(d, Key.Escape) || Pad(d, GamepadButtons.B))
        {
            if (HelpShown)
                HelpShown = false;
            else if (KeysPage)
                LeaveKeysPage();
            else
                request |= Resume();
        }
        else
        {
            request |= Navigate(d, click);
        }

        Remember(d);
        return request;
    }

    /// <summary>The first key to go down gives <paramref name="action"/> its key; Escape keeps the old one.</summary>
    private PauseRequest Capture(DeviceSnapshot d, DesktopAction action)
    {
        foreach (var key in s_keys)
        {
            if (key == Key.None || !Pressed(d, key))
                continue;
            WaitingFor = null;
            if (key == Key.Escape)
                return PauseRequest.None;
            Bind(action, key);
            return PauseRequest.SettingsChanged;
        }
        if (Pad(d, GamepadButtons.B))
            WaitingFor = null;
        return PauseRequest.None;
    }

    /// <summary>Gives <paramref name="action"/> the key; an action that had it takes the old key, so none is left without one.</summary>
    public void Bind(DesktopAction action, Key key)
    {
        var old = Settings.KeyFor(action);
        foreach (var other in s_actions)
        {
            if (other != action && Settings.KeyFor(other) == key)
                Settings.KeyBindings[other] = old;
        }
        Settings.KeyBindings[action] = key;
        Dirty = true;
    }

    private void LeaveKeysPage()
    {
        KeysPage = false;
        SelectedRow = (int)PauseItem.Keys;
    }

    /// <summary>Went down this frame (no closures over the snapshot: this runs every frame).</summary>
    private bool Pressed(DeviceSnapshot d, Key key) => d.Key(key) && !_previousKeys.Contains(key);

    private bool Pad(DeviceSnapshot d, GamepadButtons b) => d.Gamepad(b) && (_previousPad & b) == 0;

    private PauseRequest Navigate(DeviceSnapshot d, bool click)
    {
        var count = RowCount;
        if (Pressed(d, Key.Up) || Pressed(d, Key.W) || Pad(d, GamepadButtons.DpadUp))
            SelectedRow = (SelectedRow + count - 1) % count;
        if (Pressed(d, Key.Down) || Pressed(d, Key.S) || Pad(d, GamepadButtons.DpadDown))
            SelectedRow = (SelectedRow + 1) % count;

        var request = PauseRequest.None;
        if (!KeysPage && (Pressed(d, Key.Left) || Pressed(d, Key.A) || Pad(d, GamepadButtons.DpadLeft)))
            request |= Adjust(Selected, -1);
        if (!KeysPage && (Pressed(d, Key.Right) || Pressed(d, Key.D) || Pad(d, GamepadButtons.DpadRight)))
            request |= Adjust(Selected, +1);
        if (Pressed(d, Key.Enter) || Pressed(d, Key.KeypadEnter) || Pressed(d, Key.Space) || Pad(d, GamepadButtons.A))
            request |= ActivateRow(SelectedRow, +1);

        // The mouse picks what it moves over or clicks (a resting mouse leaves the keys' choice alone); a click left
        // of the value's middle (on its "<") lowers it, right of it (on its ">") raises it.
        if (HitTestRow(d.MousePosition.X, d.MousePosition.Y, count, d.WindowWidth, d.WindowHeight) is { } row)
        {
            if (click || d.MouseDelta != Vector2.Zero)
                SelectedRow = row;
            var rect = RowRect(row, count, d.WindowWidth, d.WindowHeight);
            var direction = d.MousePosition.X < rect.X + rect.Width - ValueCentreInset ? -1 : +1;
            if (click)
                request |= ActivateRow(row, direction);
            if (d.Wheel.Y != 0f && !KeysPage && IsValue((PauseItem)row))
                request |= Adjust((PauseItem)row, d.Wheel.Y > 0f ? +1 : -1);
        }
        return request;
    }

    private PauseRequest ActivateRow(int row, int direction)
    {
        if (!KeysPage)
            return Activate((PauseItem)row, IsValue((PauseItem)row) ? direction : +1);
        if (row < s_actions.Length)
            WaitingFor = s_actions[row];
        else
            LeaveKeysPage();
        return PauseRequest.None;
    }

    private PauseRequest Resume()
    {
        Close();
        return PauseRequest.Resumed;
    }

    private PauseRequest Activate(PauseItem item, int direction)
    {
        switch (item)
        {
            case PauseItem.Resume:
                return Resume();
            case PauseItem.Controls:
                HelpShown = !HelpShown;
                return PauseRequest.None;
            case PauseItem.Keys:
                KeysPage = true;
                SelectedRow = 0;
                return PauseRequest.None;
            case PauseItem.Quit:
                Close();
                return PauseRequest.Quit;
            default:
                return Adjust(item, direction);
        }
    }

    /// <summary>Steps a setting up (+1) or down (-1); toggles flip either way.</summary>
    public PauseRequest Adjust(PauseItem item, int direction)
    {
        var s = Settings;
        switch (item)
        {
            case PauseItem.Sensitivity:
                return Set(s.MouseSensitivity, Step(s.MouseSensitivity, direction * SensitivityStep, MinSensitivity, MaxSensitivity), v => s.MouseSensitivity = v);
            case PauseItem.MasterVolume:
                return Set(s.MasterVolume, Step(s.MasterVolume, direction * VolumeStep, 0f, 1f), v => s.MasterVolume = v);
            case PauseItem.MusicVolume:
                return Set(s.MusicVolume, Step(s.MusicVolume, direction * VolumeStep, 0f, 1f), v => s.MusicVolume = v);
            case PauseItem.EffectsVolume:
                return Set(s.EffectsVolume, Step(s.EffectsVolume, direction * VolumeStep, 0f, 1f), v => s.EffectsVolume = v);
            case PauseItem.InvertLook:
                s.InvertLook = !s.InvertLook;
                Dirty = true;
                return PauseRequest.SettingsChanged;
            case PauseItem.Fullscreen:
                s.Fullscreen = !s.Fullscreen;
                Dirty = true;
                return PauseRequest.FullscreenChanged;
            case PauseItem.Language:
            {
                var languages = DesktopSettings.Languages;
                var index = Math.Max(0, Array.IndexOf(languages, s.Language));
                s.Language = languages[(index + direction + languages.Length) % languages.Length];
                // Every text on screen reads the language in use, the game's and the menu's alike.
                LocalizationManager.Current.CurrentLanguage = s.Language;
                Dirty = true;
                return PauseRequest.SettingsChanged;
            }
            case PauseItem.FrameRate:
                s.ShowFrameRate = !s.ShowFrameRate;
                Dirty = true;
                return PauseRequest.SettingsChanged;
            case PauseItem.Antialiasing:
            {
                var modes = s_antialiasing;
                var index = Math.Max(0, Array.IndexOf(modes, s.Antialiasing));
                s.Antialiasing = modes[(index + direction + modes.Length) % modes.Length];
                Dirty = true;
                return PauseRequest.SettingsChanged;
            }
            default:
                return PauseRequest.None;
        }
    }

    private PauseRequest Set(float old, float value, Action<float> apply)
    {
        if (MathF.Abs(value - old) < 1e-4f)
            return PauseRequest.None;
        apply(value);
        Dirty = true;
        return PauseRequest.SettingsChanged;
    }

    /// <summary>
    /// The next point of the step grid above (or below) <paramref name="value"/>, within bounds: ten steps of 0.1
    /// land on 1.0, and a hand-edited 0.95 steps to 1.0 or 0.9.
    /// </summary>
    internal static float Step(float value, float step, float min, float max)
    {
        var size = MathF.Abs(step);
        var k = value / size;
        var next = step > 0f ? MathF.Floor(k + 1e-3f) + 1f : MathF.Ceiling(k - 1e-3f) - 1f;
        return Math.Clamp(MathF.Round(next * size * 1000f) / 1000f, min, max);
    }

    private static bool IsValue(PauseItem item) => item is PauseItem.Sensitivity or PauseItem.InvertLook
        or PauseItem.MasterVolume or PauseItem.MusicVolume or PauseItem.EffectsVolume or PauseItem.Fullscreen
        or PauseItem.Language or PauseItem.FrameRate or PauseItem.Antialiasing;

    /// <summary>The text of a row on the page shown, in the language in use.</summary>
    public string RowLabel(int row) => !KeysPage ? Label((PauseItem)row)
        : row < s_actions.Length ? UiText.Action(s_actions[row]) : UiText.Get("desktop_menu_back", "Back");

    /// <summary>The value shown beside a row, or "" for buttons.</summary>
    public string RowValue(int row)
    {
        if (!KeysPage)
            return Value((PauseItem)row);
        if (row >= s_actions.Length)
            return "";
        return WaitingFor == s_actions[row] ? UiText.Get("desktop_press_a_key", "Press a key…") : Settings.KeyFor(s_actions[row]).ToString();
    }

    public static string Label(PauseItem item) => item switch
    {
        PauseItem.Resume => UiText.Get("desktop_menu_resume", "Resume"),
        PauseItem.Sensitivity => UiText.Get("desktop_menu_sensitivity", "Mouse sensitivity"),
        PauseItem.InvertLook => UiText.Get("desktop_menu_invert_look", "Invert look"),
        PauseItem.MasterVolume => UiText.Get("desktop_menu_master_volume", "Master volume"),
        PauseItem.MusicVolume => UiText.Get("desktop_menu_music_volume", "Music volume"),
        PauseItem.EffectsVolume => UiText.Get("desktop_menu_effects_volume", "Effects volume"),
        PauseItem.Fullscreen => UiText.Get("desktop_menu_fullscreen", "Fullscreen (F11)"),
        PauseItem.Language => UiText.Get("desktop_menu_language", "Language"),
        PauseItem.FrameRate => UiText.Get("desktop_menu_frame_rate", "Frame rate counter"),
        PauseItem.Antialiasing => UiText.Get("desktop_menu_antialiasing", "Antialiasing"),
        PauseItem.Keys => UiText.Get("desktop_menu_keys", "Keys"),
        PauseItem.Controls => UiText.Get("desktop_menu_controls", "Controls"),
        _ => UiText.Get("desktop_menu_quit", "Quit"),
    };

    /// <summary>The value shown beside an item, or "" for buttons.</summary>
    public string Value(PauseItem item)
    {
        var s = Settings;
        return item switch
        {
            PauseItem.Sensitivity => s.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture),
            PauseItem.InvertLook => UiText.OnOff(s.InvertLook),
            PauseItem.MasterVolume => Percent(s.MasterVolume),
            PauseItem.MusicVolume => Percent(s.MusicVolume),
            PauseItem.EffectsVolume => Percent(s.EffectsVolume),
            PauseItem.Fullscreen => UiText.OnOff(s.Fullscreen),
            PauseItem.Language => UiText.Language(s.Language),
            PauseItem.FrameRate => UiText.OnOff(s.ShowFrameRate),
            PauseItem.Antialiasing => AntialiasingAtNextStart
                ? string.Format(CultureInfo.InvariantCulture, UiText.Get("desktop_at_next_start", "{0} (next start)"), AntialiasingName(s.Antialiasing))
                : AntialiasingName(s.Antialiasing),
            _ => "",
        };
    }

    private static string AntialiasingName(Antialiasing mode) => mode switch
    {
        Antialiasing.Off => UiText.OnOff(false),
        Antialiasing.Msaa4x => UiText.Get("desktop_antialiasing_msaa4x", "4× multisampling"),
        Antialiasing.EdgeFilter => UiText.Get("desktop_antialiasing_edge_filter", "Edge filter"),
        _ => UiText.Get("desktop_antialiasing_auto", "Auto"),
    };

    private static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f):0}%");

    /// <summary>Where an item of the main page is drawn: a column in the middle of the window, y down.</summary>
    public static (float X, float Y, float Width, float Height) ItemRect(PauseItem item, int windowWidth, int windowHeight) =>
        RowRect((int)item, s_items.Length, windowWidth, windowHeight);

    /// <summary>Where row <paramref name="row"/> of a page of <paramref name="count"/> rows is drawn.</summary>
    public static (float X, float Y, float Width, float Height) RowRect(int row, int count, int windowWidth, int windowHeight)
    {
        var total = count * (ItemHeight + ItemGap) - ItemGap;
        var top = Math.Max(80, (windowHeight - total) / 2);
        var left = (windowWidth - ItemWidth) / 2;
        return (left, top + row * (ItemHeight + ItemGap), ItemWidth, ItemHeight);
    }

    public static PauseItem? HitTest(float x, float y, int windowWidth, int windowHeight) =>
        HitTestRow(x, y, s_items.Length, windowWidth, windowHeight) is { } row ? (PauseItem)row : null;

    private static int? HitTestRow(float x, float y, int count, int windowWidth, int windowHeight)
    {
        for (var row = 0; row < count; row++)
        {
            var r = RowRect(row, count, windowWidth, windowHeight);
            if (x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height)
                return row;
        }
        return null;
    }

    /// <summary>The build's version and date for a corner of the menu; empty when the content has no build information.</summary>
    public static string VersionLine()
    {
        var info = Resources.Load<BuildInfo>(BuildInfoController.ASSET_NAME);
        var version = info?.VersionFor(info.m_StoreType);
        if (info is null || string.IsNullOrEmpty(version))
            return "";
        return info.m_BuildDate.Length > 0 ? $"Version {version} · built {info.m_BuildDate}" : $"Version {version}";
    }

    /// <summary>One line per running mission state machine: object, machine and the state it is in.</summary>
    public static List<string> MachineLines()
    {
        var lines = new List<string>();
        foreach (var fsm in Fsm.Running)
        {
            var state = fsm.ActiveStateName.Length > 0 ? fsm.ActiveStateName : "(not started)";
            lines.Add($"{fsm.GameObject.Name} / {fsm.FsmName}: {state}");
        }
        return lines;
    }

    private void Remember(DeviceSnapshot d)
    {
        _previousKeys.Clear();
        foreach (var key in s_keys)
        {
            if (key != Key.None && d.Key(key))
                _previousKeys.Add(key);
        }
        _previousPad = d.GamepadConnected ? d.GamepadButtons : GamepadButtons.None;
        _previousClick = d.LeftButton;
    }
}

public enum PauseItem
{
    Resume,
    Sensitivity,
    InvertLook,
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    Fullscreen,
    Language,
    FrameRate,
    Antialiasing,
    Keys,
    Controls,
    Quit,
}
