using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Runs the pause menu against the game: opening it pauses the loop (<see cref="EngineLoop.Pause"/>: game time,
/// real-time timers and sound hold; the time scale is the game's and stays as it is), frees the cursor and hides
/// the devices from the game; closing it resumes the loop and saves the settings if they changed. Call
/// <see cref="Update"/> each frame after the devices are read and before the frame runs.
/// </summary>
public sealed class PauseController
{
    private readonly DesktopDevices _devices;
    private readonly Func<DesktopSettings, bool> _save;

    public PauseController(PauseMenu menu, DesktopDevices devices, Func<DesktopSettings, bool> save)
    {
        Menu = menu;
        _devices = devices;
        _save = save;
    }

    public PauseMenu Menu { get; }

    public bool Paused => Menu.IsOpen;

    /// <summary>A setting that takes effect at once (sensitivity, look, volumes) changed.</summary>
    public event Action<DesktopSettings>? SettingsChanged;

    public event Action<bool>? FullscreenChanged;

    public event Action? QuitRequested;

    /// <summary>
    /// Keeps the window's size for the next start when the player resized it (a fullscreen window's size is the
    /// screen's, not a choice); true when the settings changed and want saving.
    /// </summary>
    public bool RememberWindowSize(int startWidth, int startHeight, int width, int height, bool fullscreen)
    {
        var s = Menu.Settings;
        if (fullscreen || (width == startWidth && height == startHeight) || (width == s.Width && height == s.Height))
            return false;
        s.Width = width;
        s.Height = height;
        return true;
    }

    public PauseRequest Update()
    {
        var request = Menu.Update(_devices.Snapshot);
        if ((request & PauseRequest.Opened) != 0)
        {
            EngineLoop.Current.Pause();
            _devices.Suspended = true;
        }
        if ((request & PauseRequest.SettingsChanged) != 0)
            SettingsChanged?.Invoke(Menu.Settings);
        if ((request & PauseRequest.FullscreenChanged) != 0)
        {
            FullscreenChanged?.Invoke(Menu.Settings.Fullscreen);
            // F11 or Alt+Enter in play: no menu closes to save it.
            if (!Menu.IsOpen)
                _save(Menu.Settings);
        }
        if ((request & (PauseRequest.Resumed | PauseRequest.Quit)) != 0)
        {
            EngineLoop.Current.Resume();
            _devices.Suspended = false;
            if (Menu.Dirty)
                _save(Menu.Settings);
        }
        if ((request & PauseRequest.Quit) != 0)
            QuitRequested?.Invoke();
        if ((request & PauseRequest.RepeatNotice) != 0)
            SceneFlow.SceneManager.Instance?.UIManager?.ShowLastNotification();
        return request;
    }
}
