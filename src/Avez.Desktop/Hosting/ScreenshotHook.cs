using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Screenshots: the screenshot key saves what the window shows into the data folder's screenshots, and
/// <c>--screenshot PATH</c> saves the last frame: drawn for it when there is a frame limit, else read back at exit.
/// </summary>
internal sealed class ScreenshotHook : IFrameHook
{
    private readonly RaylibRenderer _renderer;
    private readonly DesktopDevices _devices;
    private readonly DesktopSettings _settings;
    private readonly string _dataDirectory;
    private readonly string? _exitPath;
    private bool _keyHeld;

    public ScreenshotHook(RaylibRenderer renderer, DesktopDevices devices, DesktopSettings settings, string dataDirectory, string? exitPath)
    {
        _renderer = renderer;
        _devices = devices;
        _settings = settings;
        _dataDirectory = dataDirectory;
        _exitPath = exitPath;
    }

    public void BeforeFrame(FrameDriver driver)
    {
        if (driver.IsLastFrame && _exitPath is not null)
            _renderer.CaptureNextFrame(_exitPath);
    }

    public void AfterFrame(FrameDriver driver)
    {
        var key = _devices.Snapshot.Key(_settings.KeyFor(DesktopAction.Screenshot));
        if (key && !_keyHeld)
            SaveToDataFolder();
        _keyHeld = key;
    }

    public void AtExit(FrameDriver driver)
    {
        // Without a frame limit the window was closed: the last frame is still on screen.
        if (_exitPath is not null && driver.FrameLimit is null)
            Screenshot.Save(_exitPath);
    }

    private void SaveToDataFolder()
    {
        var path = Path.Combine(_dataDirectory, "screenshots", $"vovov-avez-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            Screenshot.Save(path);
            Log.Info($"Screenshot saved to {path}.");
            OverlayNote.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                UiText.Get("desktop_screenshot_saved", "Screenshot saved: {0}"), Path.GetFileName(path)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot save a screenshot to {path} ({ex.Message}).");
        }
    }
}
