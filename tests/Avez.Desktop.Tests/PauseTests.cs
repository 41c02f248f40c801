/*
 * Feeds scripted keyboard, mouse and gamepad readings to a PauseController in front of a headless
 * engine loop, then checks game time, game input, the settings object and the saved file. A test
 * writes the coming frame's state into _reader.Next and calls Step, or Tap for a whole key press;
 * both leave the controller's answer for the last frame in _last. Tests of the menu's static
 * helpers and of a separately built PauseMenu need no frames. Time, GameInput, LocalizationManager
 * and Resources are reached through static members, so what a test sets there is not held in this
 * class's fields.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Localization;
using Avez.Engine.Scripting;
using Avez.Engine.XR;

namespace Avez.Desktop.Tests;

/// <summary>The pause menu against a running loop: game time, input, settings and the list of running machines.</summary>
public sealed class PauseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder, with no settings
    /// file in it until something is saved.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-pause-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly ScriptedDevices _reader = new();
    private readonly DesktopSettings _settings = new();
    private readonly SettingsStore _store;
    private readonly DesktopDevices _devices;
    private readonly PauseController _pause;
    private int _quits;

    /// <summary>
    /// The mapper and the menu are given the same _settings object, so a menu change and the input
    /// it affects can be compared directly. The cursor is captured last to start each test as if in
    /// play; otherwise the check that pausing releases it would prove nothing.
    /// </summary>
    public PauseTests()
    {
        _store = new SettingsStore(Path.Combine(_folder, SettingsStore.FileName));
        _devices = new DesktopDevices(_reader, new DesktopInputMapper(_settings), XRSystem.Current);
        _host.Loop.InputBackend = _devices;
        _pause = new PauseController(new PauseMenu(_settings), _devices, _store.TrySave);
        _pause.QuitRequested += () => _quits++;
        _devices.Mapper.CaptureCursor();
    }

    /// <summary>
    /// The folder exists only if the test saved something, and Directory.Delete throws on a missing
    /// folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private PauseMenu Menu => _pause.Menu;

    /// <summary>
    /// Step overwrites this on each frame, so after Step(10) it holds the tenth frame's answer and
    /// the first nine are gone.
    /// </summary>
    private PauseRequest _last;

    /// <summary>
    /// The order matters: polling gives the controller fresh input, and the controller decides on
    /// pausing before the loop runs. The Escape that opens the menu can so be kept from the game
    /// within the same frame.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _devices.Poll(_host.FrameDelta);
            _last = _pause.Update();
            _host.Step();
        }
    }

    /// <summary>
    /// Takes two frames, down and then up, so that the next tap of the same key is a new press. The
    /// answer is copied after the first frame because the release frame replaces _last. Other keys
    /// keep their state, which lets a modifier be held around a tap.
    /// </summary>
    private PauseRequest Tap(Key key)
    {
        _reader.Next.SetKey(key, true);
        Step();
        var request = _last;
        _reader.Next.SetKey(key, false);
        Step();
        return request;
    }

    [Fact]
    public void Pausing_pauses_the_loop_and_leaves_the_games_time_scale_alone()
    {
        // A scale other than 0 or 1 shows up a pause that works by zeroing the scale, or a resume
        // that puts it back to 1.
        Time.TimeScale = 0.25f;
        Step();
        Assert.Equal(PauseRequest.Opened, Tap(Key.Escape));
        Assert.True(_pause.Paused);
        Assert.True(_host.Loop.Paused);
        // Both clocks are read after the tap, when the loop is already paused, so ten more frames
        // must leave them exactly equal.
        var before = Time.CurrentTime;
        var unscaled = Time.UnscaledTime;
        Step(10);
        Assert.Equal(0.25f, Time.TimeScale);
        Assert.Equal(before, Time.CurrentTime);
        Assert.Equal(unscaled, Time.UnscaledTime);

        Assert.Equal(PauseRequest.Resumed, Tap(Key.Escape));
        Assert.False(_host.Loop.Paused);
        Assert.Equal(0.25f, Time.TimeScale);
        Step();
        Assert.True(Time.CurrentTime > before);
    }

    /// <summary>
    /// Guards against a resume that restores a scale remembered from when the menu opened: the 0.5
    /// written in between has to survive.
    /// </summary>
    [Fact]
    public void A_time_scale_set_while_paused_is_kept_after_the_resume()
    {
        Tap(Key.Escape);
        Time.TimeScale = 0.5f;
        Step(3);
        Assert.Equal(0.5f, Time.TimeScale);
        Tap(Key.Escape);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void The_game_gets_no_input_while_paused()
    {
        Tap(Key.Escape);
        // A new key press and a mouse move arrive in one paused frame; neither may get through, so
        // the yaw stays at its initial 0.
        _reader.Next.SetKey(Key.G, true);
        _reader.Next.MouseDelta = new Vector2(200, 0);
        Step();
        Assert.False(GameInput.GetKey(Key.G));
        Assert.Equal(0f, _devices.Mapper.Headset.Yaw);
        Assert.False(_devices.Mapper.CursorCaptured);
    }

    [Fact]
    public void Settings_changed_in_the_menu_apply_at_once_and_are_saved_when_it_closes()
    {
        var applied = 0;
        _pause.SettingsChanged += _ => applied++;
        var fullscreen = new List<bool>();
        _pause.FullscreenChanged += fullscreen.Add;
        Tap(Key.Escape);

        Tap(Key.Down); // sensitivity
        Tap(Key.Right);
        Tap(Key.Right);
        // Two steps of 0.1 from 1.0.
        Assert.Equal(1.2f, _settings.MouseSensitivity, 4);
        Assert.Equal(1.2f, _devices.Mapper.Settings.MouseSensitivity, 4);
        Tap(Key.Down); // invert look
        Tap(Key.Enter);
        Assert.True(_settings.InvertLook);
        Tap(Key.Down); // master volume, already at 100 %
        // At the upper end a step changes nothing, and the answer is None rather than
        // SettingsChanged.
        Assert.Equal(PauseRequest.None, Tap(Key.Right));
        Assert.Equal(1f, _settings.MasterVolume);
        // At 0.1 a tap, ten taps go from 1 to 0; the two left over check that the volume stops
        // there.
        for (var i = 0; i < 12; i++)
            Tap(Key.Left);
        Assert.Equal(0f, _settings.MasterVolume);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down); // fullscreen
        Tap(Key.Enter);
        Assert.Equal([true], fullscreen);
        // Two sensitivity steps, one invert toggle and ten volume steps that had an effect make
        // 13, before counting fullscreen.
        Assert.True(applied >= 13);
        // The changes are live but not yet on disk: closing the menu is what writes them.
        Assert.False(File.Exists(_store.FilePath));

        Tap(Key.Escape);
        Assert.False(_pause.Paused);
        var saved = _store.Load();
        Assert.Equal(1.2f, saved.MouseSensitivity, 4);
        Assert.True(saved.InvertLook);
        Assert.Equal(0f, saved.MasterVolume);
        Assert.True(saved.Fullscreen);
    }

    [Fact]
    public void Escape_opens_the_menu_and_closes_the_controls_panel_before_it_and_Backspace_is_the_games_back_button()
    {
        Tap(Key.F1);
        Assert.True(Menu.HelpShown);
        Assert.False(_pause.Paused);
        Tap(Key.F1);
        Assert.False(Menu.HelpShown);

        // The Escape that opens the menu is not the game's back button, on that frame or while it is held.
        _reader.Next.SetKey(Key.Escape, true);
        Step();
        Assert.Equal(PauseRequest.Opened, _last);
        Assert.False(GameInput.GetKey(Key.Escape));
        Assert.False(GameInput.GetButton(DesktopInputMapper.Cancel));
        _reader.Next.SetKey(Key.Escape, false);
        Step();

        // With the panel open over the menu, one Escape closes just the panel and answers None; it
        // takes a second one to resume.
        Tap(Key.F1);
        Assert.Equal(PauseRequest.None, Tap(Key.Escape));
        Assert.False(Menu.HelpShown);
        Assert.True(_pause.Paused);
        Assert.Equal(PauseRequest.Resumed, Tap(Key.Escape));
        Assert.False(_pause.Paused);
        Assert.False(GameInput.GetKey(Key.Escape));

        // Since Escape belongs to the menu, Backspace stands in for it in play: the game sees both
        // the Escape key and the Cancel button go down.
        _reader.Next.SetKey(Key.Backspace, true);
        Step();
        Assert.False(_pause.Paused);
        Assert.True(GameInput.GetKeyDown(Key.Escape));
        Assert.True(GameInput.GetButtonDown(DesktopInputMapper.Cancel));
    }

    [Fact]
    public void Quit_from_the_menu_asks_the_host_to_quit_and_saves()
    {
        // Tap handles keys only, so the Start button is pressed and released by hand, with a frame
        // for each.
        _reader.Next.GamepadConnected = true;
        _reader.Next.GamepadButtons = GamepadButtons.Start;
        Step();
        _reader.Next.GamepadButtons = GamepadButtons.None;
        Step();
        Assert.True(_pause.Paused);
        Tap(Key.Up); // wraps round to Quit
        Assert.Equal(PauseItem.Quit, Menu.Selected);
        Tap(Key.Left); // nothing to step on a button
        // Changes a volume directly, whatever item is selected, so that there is something unsaved
        // for Quit to write: 1 less 0.1 is the 0.9 loaded below.
        Menu.Adjust(PauseItem.EffectsVolume, -1);
        Assert.Equal(PauseRequest.Quit, Tap(Key.Enter));
        Assert.Equal(1, _quits);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.9f, _store.Load().EffectsVolume, 4);
    }

    [Fact]
    public void The_mouse_picks_and_steps_items_where_they_are_drawn()
    {
        Tap(Key.Escape);
        var d = _reader.Next;
        // The points come from the menu's own layout, so they follow it if items move. The first
        // is 20 pixels inside the item's right edge, the second 50 pixels left of the value's
        // centre, which is measured from that same edge.
        var rect = PauseMenu.ItemRect(PauseItem.MusicVolume, d.WindowWidth, d.WindowHeight);
        var right = new Vector2(rect.X + rect.Width - 20, rect.Y + rect.Height / 2);
        var left = new Vector2(rect.X + rect.Width - PauseMenu.ValueCentreInset - 50, right.Y);

        d.MousePosition = right;
        // Movement is what makes the item under the pointer the selected one; the position alone
        // does not.
        d.MouseDelta = new Vector2(1, 0);
        Step();
        Assert.Equal(PauseItem.MusicVolume, Menu.Selected);
        d.LeftButton = true;
        Step();
        d.LeftButton = false;
        Step();
        // A click on the right steps up by 0.1, here from 0.8; the click on the left below brings
        // it back to 0.8, and one wheel notch down gives 0.7.
        Assert.Equal(0.9f, _settings.MusicVolume, 4);

        d.MousePosition = left;
        d.LeftButton = true;
        Step();
        d.LeftButton = false;
        Step();
        Assert.Equal(0.8f, _settings.MusicVolume, 4);

        d.Wheel = new Vector2(0, -1);
        Step();
        Assert.Equal(0.7f, _settings.MusicVolume, 4);

        // A resting mouse leaves the keyboard's choice alone.
        Tap(Key.Down);
        Assert.Equal(PauseItem.EffectsVolume, Menu.Selected);
    }

    /// <summary>
    /// Loops until the item is reached, so the menu must be open on its main page; otherwise Down
    /// never gets there and the test hangs.
    /// </summary>
    private void Select(PauseItem item)
    {
        while (Menu.Selected != item)
            Tap(Key.Down);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_the_action_that_had_it_takes_the_old_key_and_Escape_cancels()
    {
        Tap(Key.Escape);
        Select(PauseItem.Keys);
        Tap(Key.Enter);
        Assert.True(Menu.KeysPage);
        // Rows of the keys page are numbered by the action's enum value, hence the cast.
        while (Menu.SelectedRow != (int)DesktopAction.Recentre)
            Tap(Key.Down);

        // Enter puts the row in waiting, and the next key pressed becomes its binding instead of
        // steering the menu.
        Tap(Key.Enter);
        Assert.Equal(DesktopAction.Recentre, Menu.WaitingFor);
        Assert.Equal(PauseRequest.SettingsChanged, Tap(Key.C)); // the controller's key
        Assert.Null(Menu.WaitingFor);
        Assert.Equal(Key.C, _settings.KeyFor(DesktopAction.Recentre));
        // The two actions swap keys, so neither is left without one and no key serves both.
        Assert.Equal(Key.R, _settings.KeyFor(DesktopAction.ToggleController));

        Tap(Key.Enter);
        Tap(Key.Escape); // cancels the wait, not the page
        Assert.Equal(Key.C, _settings.KeyFor(DesktopAction.Recentre));
        Assert.True(Menu.KeysPage && _pause.Paused);

        Tap(Key.Escape); // back to the main page, then out
        Assert.False(Menu.KeysPage);
        Assert.Equal(PauseItem.Keys, Menu.Selected);
        Tap(Key.Escape);
        Assert.False(_pause.Paused);
        var saved = _store.Load();
        Assert.Equal(Key.C, saved.KeyFor(DesktopAction.Recentre));
        Assert.Equal(Key.R, saved.KeyFor(DesktopAction.ToggleController));
        // Nothing is reported for the loaded bindings, so the swap survives a save and load as a
        // valid set.
        Assert.Empty(saved.Sanitize());

        // The new key works in play at once.
        Tap(Key.R);
        Assert.True(_devices.Mapper.Controller.Connected);
    }

    [Fact]
    public void The_language_item_switches_the_games_texts_and_the_menus_own()
    {
        // The translations must be loaded before the language changes, or the Portuguese and
        // Spanish checks would have no texts to find.
        LocalizationManager.Current.LoadContentFolder(Path.Combine(AppContext.BaseDirectory, "content"));
        Tap(Key.Escape);
        Assert.Equal("Resume", PauseMenu.Label(PauseItem.Resume));
        Select(PauseItem.Language);
        Tap(Key.Right);
        Assert.Equal("Portuguese", _settings.Language);
        Assert.Equal("Portuguese", LocalizationManager.Current.ActiveLanguage);
        Assert.Equal("Continuar", PauseMenu.Label(PauseItem.Resume));
        Assert.Equal("Português", Menu.Value(PauseItem.Language));
        Assert.Contains("Bem-vindo", LocalizationManager.Current.GetTranslation("hangar_welcome"));
        Assert.Contains(ControlsHelp.Rows(_settings), row => row.Action == "Menu de pausa" && row.Input.StartsWith("Escape"));
        Tap(Key.Right);
        Assert.Equal("Spanish", _settings.Language);
        Assert.Equal("Continuar", PauseMenu.Label(PauseItem.Resume));
        // "Continuar" is the same in Portuguese and Spanish, so the label above cannot tell them
        // apart; this text can. Getting it instead of the "Paused" passed in also shows that a
        // translation was found.
        Assert.Equal("En pausa", UiText.Get("desktop_paused", "Paused"));
        Tap(Key.Right);
        // The third step wraps round from Spanish to English.
        Assert.Equal("English", _settings.Language);
    }

    [Fact]
    public void F11_and_Alt_Enter_toggle_fullscreen_in_play_and_save_it_and_the_frame_rate_counter_is_an_item()
    {
        var fullscreen = new List<bool>();
        _pause.FullscreenChanged += fullscreen.Add;
        // Outside the menu there is no closing to wait for, so the toggle is saved at once.
        Tap(Key.F11);
        Assert.Equal([true], fullscreen);
        Assert.False(_pause.Paused);
        Assert.True(_store.Load().Fullscreen);

        // Alt stays down through both frames of the tap, so Enter arrives as Alt+Enter.
        _reader.Next.SetKey(Key.LeftAlt, true);
        Tap(Key.Enter);
        _reader.Next.SetKey(Key.LeftAlt, false);
        Assert.Equal([true, false], fullscreen);
        Assert.False(_store.Load().Fullscreen);

        Tap(Key.Escape);
        Select(PauseItem.FrameRate);
        Tap(Key.Enter);
        Assert.True(_settings.ShowFrameRate);
        Tap(Key.Escape);
        Assert.True(_store.Load().ShowFrameRate);
    }

    [Fact]
    public void Antialiasing_steps_through_its_modes_is_saved_and_says_when_it_waits_for_the_next_start()
    {
        Tap(Key.Escape);
        Select(PauseItem.Antialiasing);
        Assert.Equal(Antialiasing.Auto, _settings.Antialiasing);
        Tap(Key.Right);
        Assert.Equal(Antialiasing.Off, _settings.Antialiasing);
        // The first Left returns from Off to Auto, the second wraps round to the last mode,
        // EdgeFilter.
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(Antialiasing.EdgeFilter, _settings.Antialiasing);
        Tap(Key.Escape);
        Assert.Equal(Antialiasing.EdgeFilter, _store.Load().Antialiasing);

        // A window opened without multisampling on a GPU: Auto means 4x there, which needs a new window.
        var settings = new DesktopSettings();
        var menu = new PauseMenu(settings) { WindowMultisampled = false, SoftwareRenderer = false };
        var shown = new List<(Antialiasing, bool)>();
        foreach (var _ in Enum.GetValues<Antialiasing>())
        {
            // The mode is noted before stepping on, so the list starts with Auto; as many steps as
            // there are modes end on Auto again.
            shown.Add((settings.Antialiasing, menu.Value(PauseItem.Antialiasing).EndsWith("(next start)", StringComparison.Ordinal)));
            menu.Adjust(PauseItem.Antialiasing, +1);
        }
        // Auto and Msaa4x want multisampling that this window lacks, so they wait for the next
        // start; Off and EdgeFilter can apply in the window as it is.
        Assert.Equal([(Antialiasing.Auto, true), (Antialiasing.Off, false), (Antialiasing.Msaa4x, true), (Antialiasing.EdgeFilter, false)], shown);
        Assert.Equal(Antialiasing.Auto, settings.Antialiasing);
    }

    /// <summary>
    /// The first two arguments are the size the window started with, the next two its size now.
    /// When the answer is false the settings must still hold 1280 x 720, even for the larger
    /// fullscreen size.
    /// </summary>
    [Theory]
    [InlineData(640, 480, false, true)]   // resized: kept
    [InlineData(1280, 720, false, false)] // as it started: nothing to keep
    [InlineData(1920, 1080, true, false)] // fullscreen is the screen's size, not a choice
    public void A_resized_window_is_remembered(int width, int height, bool fullscreen, bool remembered)
    {
        Assert.Equal(remembered, _pause.RememberWindowSize(1280, 720, width, height, fullscreen));
        Assert.Equal(remembered ? width : 1280, _settings.Width);
        Assert.Equal(remembered ? height : 720, _settings.Height);
    }

    /// <summary>
    /// Results land on tenths even from values off the grid: 0.9999 plus 0.1 gives 1.1, not 1.0999,
    /// and 0.95 less 0.1 gives 0.9, not 0.85. At the ends they are held: 0.1 cannot go lower, and
    /// 4.95 plus 0.1 stops at 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 1.1f)]
    [InlineData(0.9999f, 0.1f, 1.1f)]
    [InlineData(0.95f, -0.1f, 0.9f)]
    [InlineData(0.1f, -0.1f, 0.1f)]
    [InlineData(4.95f, 0.1f, 5f)]
    public void Sensitivity_steps_stay_on_the_grid_and_in_range(float value, float step, float expected) =>
        Assert.Equal(expected, PauseMenu.Step(value, step, PauseMenu.MinSensitivity, PauseMenu.MaxSensitivity), 4);

    [Fact]
    public void The_menu_lists_each_running_state_machine_with_its_state()
    {
        var go = new GameObject("MissionDirector");
        var fsm = go.AddComponent<Fsm>();
        fsm.FsmName = "Waypoints";
        // The transition names "Flying" before that state is added, so states may be added in any
        // order.
        fsm.AddState("Idle").On("GO", "Flying");
        fsm.AddState("Flying");
        var other = new GameObject("Boss").AddComponent<Fsm>();
        other.FsmName = "Duel";
        other.AddState("Wait");
        other.StartState = "Wait";
        fsm.StartState = "Idle";
        // The machines need a frame to enter their start states before they can be listed with
        // them.
        Step();

        Assert.Equal(["MissionDirector / Waypoints: Idle", "Boss / Duel: Wait"], PauseMenu.MachineLines());
        fsm.SendEvent("GO");
        // No step in between: the event changes the state immediately, whereas the destroyed
        // object below is given a frame to disappear.
        Assert.Contains("MissionDirector / Waypoints: Flying", PauseMenu.MachineLines());
        EngineObject.Destroy(go);
        Step();
        Assert.Equal(["Boss / Duel: Wait"], PauseMenu.MachineLines());
    }

    [Fact]
    public void The_menu_shows_the_builds_version_and_date_and_nothing_without_build_information()
    {
        // Has to come before the Register call below, while there is no build information to find.
        Assert.Equal("", PauseMenu.VersionLine());

        // The entry for another store comes first, so taking the first version instead of the one
        // matching m_StoreType would show 9.9.9.
        var info = new QuarlFramework.Tools.BuildInfo { m_StoreType = QuarlFramework.Tools.BuildInfo.StoreType.STEAM, m_BuildDate = "2026-12-25" };
        info.m_StoreVersions.Add(new() { m_Store = QuarlFramework.Tools.BuildInfo.StoreType.OCULUS, m_BuildVersion = "9.9.9" });
        info.m_StoreVersions.Add(new() { m_Store = QuarlFramework.Tools.BuildInfo.StoreType.STEAM, m_BuildVersion = "0.1.0" });
        Resources.Register(QuarlFramework.Tools.BuildInfoController.ASSET_NAME, info);
        Assert.Equal("Version 0.1.0 · built 2026-12-25", PauseMenu.VersionLine());

        // Changed after registering, and the menu sees it; with an empty date the " · built" part
        // goes too.
        info.m_BuildDate = "";
        Assert.Equal("Version 0.1.0", PauseMenu.VersionLine());
    }
}
