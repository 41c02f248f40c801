using Raylib_cs;

namespace Avez.Desktop;

/// <summary>A plain screen that tells the player why the game cannot go on; any key or the window's close ends it.</summary>
internal static class ErrorScreen
{
    private const int MaxLines = 24;

    /// <param name="logPath">The log file the details went to, or null when there is none.</param>
    public static void Show(string message, int? frameLimit, string? logPath)
    {
        var lines = Wrap(message, 110).Take(MaxLines).ToList();
        lines.Add("");
        if (logPath is not null)
            lines.AddRange(Wrap(string.Format(System.Globalization.CultureInfo.InvariantCulture, UiText.Get("desktop_error_log", "The details are in the log, {0}."), logPath), 110));
        lines.Add(UiText.Get("desktop_error_quit", "Press any key to quit."));
        var title = UiText.Get("desktop_error_title", "Vovov Avez cannot start this scene");
        var text = new OverlayText();
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            // Light text on a near-black ground: over 10:1 for the message, about 7:1 for the title.
            Raylib.ClearBackground(new Color(24, 16, 16, 255));
            text.Draw(title, 32, 32, 28, new Color(255, 140, 120, 255));
            for (var i = 0; i < lines.Count; i++)
                text.Draw(lines[i], 32, 84 + i * 22, 17, Color.RayWhite);
            Raylib.EndDrawing();
            frames++;
            // Ctrl+C asks the game to quit; here that ends the screen too.
            if (Raylib.GetKeyPressed() != 0 || Avez.Engine.Application.IsQuitting || (frameLimit is { } limit && frames >= Math.Min(limit, 120)))
                break;
        }
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = paragraph.TrimEnd('\r');
            while (line.Length > width)
            {
                var cut = line.LastIndexOf(' ', width);
                if (cut <= 0)
                    cut = width;
                yield return line[..cut];
                line = "    " + line[cut..].TrimStart();
            }
            yield return line;
        }
    }
}
