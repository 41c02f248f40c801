using System.Diagnostics;
using System.Globalization;

namespace Avez.Desktop.Tests;

/// <summary>
/// Real input events and screenshots on one <see cref="VirtualDisplay"/>, through xdotool and ImageMagick's import,
/// as a player's mouse and keyboard would send them: each press is held ~150 ms, as a finger does.
/// </summary>
public sealed class DisplayInput
{
    private const int HoldMilliseconds = 150;

    private readonly VirtualDisplay _display;
    private readonly TempFolder _shots;

    public DisplayInput(VirtualDisplay display, TempFolder shots)
    {
        _display = display;
        _shots = shots;
    }

    /// <summary>True where xdotool and import are installed (.ci/run installs them).</summary>
    public static bool Available => File.Exists("/usr/bin/xdotool") && File.Exists("/usr/bin/import");

    /// <summary>The id of the window titled <paramref name="title"/>, or null while there is none.</summary>
    public string? FindWindow(string title)
    {
        var (code, output) = Tool("/usr/bin/xdotool", "search", "--name", title);
        return code == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() : null;
    }

    /// <summary>Gives the window the keyboard (there is no window manager to do it) and puts the pointer at (x, y) in it.</summary>
    public void Focus(string window, int x, int y)
    {
        Require("/usr/bin/xdotool", "windowfocus", window);
        Require("/usr/bin/xdotool", "mousemove", "--window", window, $"{x}", $"{y}");
    }

    public void Click(int button = 1) => Hold("mousedown", "mouseup", $"{button}");

    /// <summary>A press and release sent back to back, quicker than a frame: the window library sees neither.</summary>
    public void QuickClick(int button = 1) => Require("/usr/bin/xdotool", "click", $"{button}");

    public void Key(string key) => Hold("keydown", "keyup", key);

    /// <summary>Moves the mouse by (dx, dy) in steps of a few pixels, as a hand does.</summary>
    public void MoveBy(int dx, int dy)
    {
        var steps = Math.Max(1, Math.Max(Math.Abs(dx), Math.Abs(dy)) / 8);
        int doneX = 0, doneY = 0;
        for (var i = 1; i <= steps; i++)
        {
            var x = dx * i / steps - doneX;
            var y = dy * i / steps - doneY;
            Require("/usr/bin/xdotool", "mousemove_relative", "--", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            doneX += x;
            doneY += y;
            Thread.Sleep(15);
        }
    }

    /// <summary>What the window shows now.</summary>
    public ScreenshotImage Shoot(string window) =>
        TryShoot(window) ?? throw new InvalidOperationException($"import could not read the window {window}.");

    /// <summary>What the window shows now, or null while it cannot be read (not mapped yet).</summary>
    public ScreenshotImage? TryShoot(string window)
    {
        var path = _shots[$"{Guid.NewGuid():N}.png"];
        try
        {
            var (code, _) = Tool("/usr/bin/import", "-window", window, $"png:{path}");
            return code == 0 && File.Exists(path) ? ScreenshotImage.Load(path) : null;
        }
        finally
        {
            File.Delete(path);
        }
    }

    private void Hold(string down, string up, string what)
    {
        Require("/usr/bin/xdotool", down, what);
        Thread.Sleep(HoldMilliseconds);
        Require("/usr/bin/xdotool", up, what);
    }

    private void Require(string tool, params string[] args)
    {
        var (code, output) = Tool(tool, args);
        if (code != 0)
            throw new InvalidOperationException($"{Path.GetFileName(tool)} {string.Join(' ', args)} failed ({code}): {output}");
    }

    private (int Code, string Output) Tool(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        _display.Apply(info.Environment);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start.");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }
}
