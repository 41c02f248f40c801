using System.Globalization;
using Avez.Engine;
using Avez.Engine.Localization;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Avez.Desktop;

/// <summary>
/// Draws the desktop's own screens over the game: the pause menu (with the running mission state machines in
/// development), the controls panel, and small hints (how to take the mouse, that the headset is off), the
/// frame-rate counter and short notes. It wraps the game's renderer and draws just before the frame is shown, so
/// the renderer itself knows nothing of it. All its text is in the game's font on dark plates: light grey on the
/// plate is over 7:1, where the bare floor behind gave about 2:1.
/// </summary>
internal sealed class DesktopOverlay : IRenderBackend
{
    private const int Font = 20;
    private const int SmallFont = 18;

    private static readonly Color s_dim = new(0, 0, 0, 170);
    private static readonly Color s_panel = new(16, 19, 26, 235);
    private static readonly Color s_item = new(44, 50, 62, 255);
    private static readonly Color s_selected = new(150, 70, 10, 255);
    private static readonly Color s_text = new(240, 240, 240, 255);
    private static readonly Color s_muted = new(190, 195, 205, 255);
    private static readonly Color s_autoplay = new(255, 200, 60, 255);

    private readonly IRenderBackend _inner;
    private readonly PauseMenu _menu;
    private readonly DesktopDevices _devices;
    private readonly OverlayText _font;
    private string? _hint;
    private Key? _hintPause;
    private Key? _hintHelp;
    private string? _hintLanguage;
    private int _fps = -1;
    private string _fpsText = "";
    private string? _version; // read once: the build information does not change while the game runs

    /// <param name="fonts">The game renderer's fonts, shared so the font is loaded once.</param>
    public DesktopOverlay(IRenderBackend inner, PauseMenu menu, DesktopDevices devices, RenderFonts? fonts = null)
    {
        _inner = inner;
        _font = new OverlayText(fonts);
        _menu = menu;
        _devices = devices;
    }

    /// <summary>The autoplay bot, when there is one: its mark shows in the bottom right corner while it plays.</summary>
    public AutoplayReader? Autoplay { get; init; }

    public void BeginFrame() => _inner.BeginFrame();

    public void RenderCameras() => _inner.RenderCameras();

    public void RenderUI() => _inner.RenderUI();

    public void Warm(Scene scene) => _inner.Warm(scene);

    public void EndFrame()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (_menu.IsOpen)
            DrawMenu(width, height);
        else
            DrawHints(width, height);
        if (_menu.HelpShown)
            DrawHelp(width, height);
        if (OverlayNote.Current is { } note)
            Banner(width, height - 90, note);
        if (_menu.Settings.ShowFrameRate)
            DrawFrameRate(width);
        if (Autoplay is { Playing: true })
            DrawAutoplayMark(width, height);
        _inner.EndFrame();
    }

    /// <summary>The hint at the bottom left (how to take the mouse) as it shows now, or null while it does not.</summary>
    public string? ShownHint => _menu.IsOpen || _devices.Mapper.CursorCaptured ? null : Hint(_devices.Mapper.Settings);

    private void DrawHints(int width, int height)
    {
        var mapper = _devices.Mapper;
        var s = mapper.Settings;
        if (!mapper.Headset.Mounted)
        {
            var text = string.Format(CultureInfo.InvariantCulture,
                UiText.Get("desktop_headset_off", "The headset is off. Press {0} to put it back on."), s.KeyFor(DesktopAction.TakeOffHeadset));
            Banner(width, height / 2 - 20, text);
        }
        if (!mapper.CursorCaptured)
            _font.DrawOnPanel(Hint(s), 16, height - SmallFont - 14, SmallFont, s_text, s_panel);
        if (mapper.Controller.Connected)
            _font.DrawOnPanel(UiText.Get("desktop_controller_connected", "Hand controller connected"), 16, 14, SmallFont, s_text, s_panel);
    }

    /// <summary>The mouse hint for the keys and language set now, made again only when they change (not every frame).</summary>
    private string Hint(DesktopSettings settings)
    {
        var pause = settings.KeyFor(DesktopAction.Pause);
        var help = settings.KeyFor(DesktopAction.Help);
        var language = LocalizationManager.Current.ActiveLanguage;
        if (_hint is null || pause != _hintPause || help != _hintHelp || language != _hintLanguage)
        {
            _hintPause = pause;
            _hintHelp = help;
            _hintLanguage = language;
            _hint = string.Format(CultureInfo.InvariantCulture,
                UiText.Get("desktop_hint", "Click to look around  ·  {0} menu  ·  {1} controls"), pause, help);
        }
        return _hint;
    }

    private void DrawFrameRate(int width)
    {
        var fps = Raylib.GetFPS();
        if (fps != _fps)
        {
            _fps = fps;
            _fpsText = string.Create(CultureInfo.InvariantCulture, $"{fps} FPS");
        }
        _font.DrawOnPanel(_fpsText, width - _font.Measure(_fpsText, SmallFont) - 16, 14, SmallFont, s_text, s_panel);
    }

    private void DrawAutoplayMark(int width, int height)
    {
        // The same word in every language, as a shop's demonstration sign is.
        const string text = "AUTOPLAY";
        _font.DrawOnPanel(text, width - _font.Measure(text, SmallFont) - 16, height - SmallFont - 14, SmallFont, s_autoplay, s_panel);
    }

    private void DrawMenu(int width, int height)
    {
        OverlayText.Rectangle(0, 0, width, height, s_dim);
        var count = _menu.RowCount;
        var first = PauseMenu.RowRect(0, count, width, height);
        var title = _menu.KeysPage ? UiText.Get("desktop_menu_keys", "Keys") : UiText.Get("desktop_paused", "Paused");
        Centered(title, width, (int)first.Y - 50, 34, s_text);
        for (var row = 0; row < count; row++)
        {
            var r = PauseMenu.RowRect(row, count, width, height);
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            OverlayText.Rectangle(rect, row == _menu.SelectedRow ? s_selected : s_item);
            var textY = (int)(r.Y + (r.Height - Font) / 2);
            _font.Draw(_menu.RowLabel(row), (int)r.X + 16, textY, Font, s_text);
            var value = _menu.RowValue(row);
            if (value.Length > 0)
            {
                var centre = (int)(r.X + r.Width) - PauseMenu.ValueCentreInset;
                if (!_menu.KeysPage)
                {
                    _font.Draw("<", centre - 72, textY, Font, s_text);
                    _font.Draw(">", centre + 60, textY, Font, s_text);
                }
                _font.Draw(value, centre - _font.Measure(value, Font) / 2, textY, Font, s_text);
            }
        }
        if (_menu.ShowMachines)
            DrawMachines(height);
        _version ??= PauseMenu.VersionLine();
        if (_version.Length > 0)
            _font.DrawOnPanel(_version, width - _font.Measure(_version, SmallFont) - 16, height - SmallFont - 14, SmallFont, s_muted, s_panel);
    }

    private void DrawMachines(int height)
    {
        var lines = PauseMenu.MachineLines();
        var x = 16;
        var y = 16;
        var heading = lines.Count == 0 ? "No mission state machines running" : "Mission state machines";
        _font.DrawOnPanel(heading, x, y, SmallFont, s_muted, s_panel);
        y += SmallFont + 10;
        foreach (var line in lines)
        {
            if (y > height - SmallFont - 8)
            {
                _font.DrawOnPanel("...", x, y, SmallFont, s_muted, s_panel);
                break;
            }
            _font.DrawOnPanel(line, x, y, SmallFont, s_text, s_panel);
            y += SmallFont + 8;
        }
    }

    private void DrawHelp(int width, int height)
    {
        var rows = ControlsHelp.Rows(_menu.Settings);
        var rowHeight = SmallFont + 8;
        var panelWidth = Math.Min(width - 40, 1100);
        var panelHeight = 70 + rows.Count * rowHeight;
        var left = (width - panelWidth) / 2;
        var top = Math.Max(10, (height - panelHeight) / 2);
        OverlayText.Rectangle(left, top, panelWidth, panelHeight, s_panel);
        _font.Draw(UiText.Get("desktop_menu_controls", "Controls"), left + 20, top + 16, 26, s_text);
        var y = top + 56;
        foreach (var (action, input) in rows)
        {
            _font.Draw(action, left + 20, y, SmallFont, s_text);
            _font.Draw(input, left + 20 + panelWidth * 2 / 5, y, SmallFont, s_muted);
            y += rowHeight;
        }
    }

    private void Banner(int width, int y, string text)
    {
        var w = _font.Measure(text, Font) + 40;
        OverlayText.Rectangle((width - w) / 2, y - 10, w, Font + 20, s_panel);
        Centered(text, width, y, Font, s_text);
    }

    private void Centered(string text, int width, int y, int size, Color color) =>
        _font.Draw(text, (width - _font.Measure(text, size)) / 2, y, size, color);
}
