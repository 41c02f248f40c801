using Avez.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Avez.Desktop;

/// <summary>
/// Draws the desktop's own screens over the game: the pause menu with the running mission state machines, the
/// controls panel, and small hints (how to take the mouse, that the headset is off). It wraps the game's renderer
/// and draws just before the frame is shown, so the renderer itself knows nothing of it.
/// </summary>
internal sealed class DesktopOverlay : IRenderBackend
{
    private const int Font = 20;
    private const int SmallFont = 16;

    private static readonly Color s_dim = new(0, 0, 0, 170);
    private static readonly Color s_panel = new(24, 28, 36, 235);
    private static readonly Color s_item = new(52, 58, 72, 255);
    private static readonly Color s_selected = new(214, 120, 40, 255);
    private static readonly Color s_text = new(235, 235, 235, 255);
    private static readonly Color s_muted = new(170, 175, 185, 255);

    private readonly IRenderBackend _inner;
    private readonly PauseMenu _menu;
    private readonly DesktopDevices _devices;
    private string? _hint;
    private Key? _hintPause;
    private Key? _hintHelp;
    private string? _version; // read once: the build information does not change while the game runs

    public DesktopOverlay(IRenderBackend inner, PauseMenu menu, DesktopDevices devices)
    {
        _inner = inner;
        _menu = menu;
        _devices = devices;
    }

    public void BeginFrame() => _inner.BeginFrame();

    public void RenderCameras() => _inner.RenderCameras();

    public void RenderUI() => _inner.RenderUI();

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
        _inner.EndFrame();
    }

    private void DrawHints(int width, int height)
    {
        var mapper = _devices.Mapper;
        var s = mapper.Settings;
        if (!mapper.Headset.Mounted)
            Banner(width, height / 2 - 20, $"The headset is off. Press {s.KeyFor(DesktopAction.TakeOffHeadset)} to put it back on.");
        if (!mapper.CursorCaptured)
            Raylib.DrawText(Hint(s), 12, height - SmallFont - 10, SmallFont, s_muted);
        if (mapper.Controller.Connected)
            Raylib.DrawText("Hand controller connected", 12, 12, SmallFont, s_muted);
    }

    /// <summary>The mouse hint for the keys set now, made again only when they change (not every frame).</summary>
    private string Hint(DesktopSettings settings)
    {
        var pause = settings.KeyFor(DesktopAction.Pause);
        var help = settings.KeyFor(DesktopAction.Help);
        if (_hint is null || pause != _hintPause || help != _hintHelp)
        {
            _hintPause = pause;
            _hintHelp = help;
            _hint = $"Click to look around  ·  {pause} pause  ·  {help} controls";
        }
        return _hint;
    }

    private void DrawMenu(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, s_dim);
        var first = PauseMenu.ItemRect(PauseItem.Resume, width, height);
        Centered("Paused", width, (int)first.Y - 56, 36, s_text);
        foreach (var item in PauseMenu.Items)
        {
            var r = PauseMenu.ItemRect(item, width, height);
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            Raylib.DrawRectangleRec(rect, item == _menu.Selected ? s_selected : s_item);
            var textY = (int)(r.Y + (r.Height - Font) / 2);
            Raylib.DrawText(PauseMenu.Label(item), (int)r.X + 16, textY, Font, s_text);
            var value = _menu.Value(item);
            if (value.Length > 0)
            {
                var centre = (int)(r.X + r.Width) - PauseMenu.ValueCentreInset;
                Raylib.DrawText("<", centre - 58, textY, Font, s_text);
                Raylib.DrawText(value, centre - Raylib.MeasureText(value, Font) / 2, textY, Font, s_text);
                Raylib.DrawText(">", centre + 50, textY, Font, s_text);
            }
        }
        DrawMachines(height);
        _version ??= PauseMenu.VersionLine();
        Raylib.DrawText(_version, width - Raylib.MeasureText(_version, SmallFont) - 16, height - SmallFont - 10, SmallFont, s_muted);
    }

    private static void DrawMachines(int height)
    {
        var lines = PauseMenu.MachineLines();
        var x = 16;
        var y = 16;
        Raylib.DrawText(lines.Count == 0 ? "No mission state machines running" : "Mission state machines", x, y, SmallFont, s_muted);
        y += SmallFont + 8;
        foreach (var line in lines)
        {
            if (y > height - SmallFont - 8)
            {
                Raylib.DrawText("...", x, y, SmallFont, s_muted);
                break;
            }
            Raylib.DrawText(line, x, y, SmallFont, s_text);
            y += SmallFont + 4;
        }
    }

    private void DrawHelp(int width, int height)
    {
        var rows = ControlsHelp.Rows(_menu.Settings);
        var rowHeight = SmallFont + 8;
        var panelWidth = Math.Min(width - 40, 980);
        var panelHeight = 70 + rows.Count * rowHeight;
        var left = (width - panelWidth) / 2;
        var top = Math.Max(10, (height - panelHeight) / 2);
        Raylib.DrawRectangle(left, top, panelWidth, panelHeight, s_panel);
        Raylib.DrawText("Controls", left + 20, top + 16, 26, s_text);
        var y = top + 56;
        foreach (var (action, input) in rows)
        {
            Raylib.DrawText(action, left + 20, y, SmallFont, s_text);
            Raylib.DrawText(input, left + 20 + panelWidth * 2 / 5, y, SmallFont, s_muted);
            y += rowHeight;
        }
    }

    private static void Banner(int width, int y, string text)
    {
        var w = Raylib.MeasureText(text, Font) + 40;
        Raylib.DrawRectangle((width - w) / 2, y - 10, w, Font + 20, s_panel);
        Centered(text, width, y, Font, s_text);
    }

    private static void Centered(string text, int width, int y, int size, Color color) =>
        Raylib.DrawText(text, (width - Raylib.MeasureText(text, size)) / 2, y, size, color);
}
