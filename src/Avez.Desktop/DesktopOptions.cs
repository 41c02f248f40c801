/*
 * Turns the argument array into a filled options object, or into null plus an error message for
 * the first argument it cannot use. Parse walks the array once from left to right, and its local
 * Next pulls an option's value out of the same walk. A repeated option keeps its last value, and
 * options not given keep the property defaults.
 */
using System.Globalization;

namespace Avez.Desktop;

/// <summary>The command line of the desktop executable.</summary>
internal sealed class DesktopOptions
{
    public const string Usage = """
        Usage: vovov-avez [options]
          --width N            window width in pixels (default 1280)
          --height N           window height in pixels (default 720)
          --frames N           run N frames, then exit
          --screenshot PATH    save a PNG of the last frame to PATH at exit
          --help               show this text
        """;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool ShowHelp { get; private set; }

    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Advances the loop's own index, so a value is not read again as an option: in
            // "--width 800", i moves from 0 to 1. At the end of the array it returns null and
            // leaves i alone.
            string? Next()
            {
                if (i + 1 >= args.Length)
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                // A missing or bad value fails the guard and falls to default, whose message names
                // the option, not the value.
                case "--width" when TryPositive(Next(), out var w):
                    options.Width = w;
                    break;
                case "--height" when TryPositive(Next(), out var h):
                    options.Height = h;
                    break;
                case "--frames" when TryPositive(Next(), out var f):
                    options.Frames = f;
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Next();
                    if (options.ScreenshotPath is null)
                    {
                        error = "--screenshot needs a path.";
                        return null;
                    }
                    break;
                default:
                    error = $"Unknown or incomplete option '{arg}'.";
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// Null, non-numeric and overflowing text fail in TryParse; "0" and "-5" parse but fail the
    /// second test.
    /// </summary>
    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
