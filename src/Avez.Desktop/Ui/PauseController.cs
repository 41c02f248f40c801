using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Runs the pause menu against the game: opening it stops game time (time scale 0), frees the cursor and hides
/// the devices from the game; closing it gives the game back the time scale it had, or the one it asked for
/// while paused, and saves the settings if they changed. Call <see cref="Update"/> each frame after the devices
/// are read and before the frame runs.
/// </summary>
public sealed class PauseController
{
    private readonly DesktopDevices _devices;
    private readonly Func<DesktopSettings, bool> _save;
    private float _resumeScale = 1f;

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

    public PauseRequest Update()
    {
        if (Menu.IsOpen)
            HoldTime();
        var request = Menu.Update(_devices.Snapshot);
        if ((request & PauseRequest.Opened) != 0)
        {
            _resumeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            _devices.Suspended = true;
        }
        if ((request & PauseRequest.SettingsChanged) != 0)
            SettingsChanged?.Invoke(Menu.Settings);
        if ((request & PauseRequest.FullscreenChanged) != 0)
            FullscreenChanged?.Invoke(Menu.Settings.Fullscreen);
        if ((request & (PauseRequest.Resumed | PauseRequest.Quit)) != 0)
        {
            Time.TimeScale = _resumeScale;
            _devices.Suspended = false;
            if (Menu.Dirty)
                _save(Menu.Settings);
        }
        if ((request & PauseRequest.Quit) != 0)
            QuitRequested?.Invoke();
        return request;
    }

    /// <summary>Game code that set the time scale while paused (a tween ending on real time) gets it when play resumes.</summary>
    private void HoldTime()
    {
        var scale = Time.TimeScale;
        if (scale != 0f)
        {
            _resumeScale = scale;
            Time.TimeScale = 0f;
        }
    }
}
