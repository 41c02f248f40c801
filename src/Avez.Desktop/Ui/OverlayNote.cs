namespace Avez.Desktop;

/// <summary>A short note over the game for a few seconds of real time (where a screenshot went).</summary>
public static class OverlayNote
{
    public const int ShownMilliseconds = 4000;

    private static long s_until;
    private static string? s_text;

    public static void Show(string text)
    {
        s_text = text;
        s_until = Environment.TickCount64 + ShownMilliseconds;
    }

    /// <summary>The note to draw now, or null when it has run out.</summary>
    public static string? Current => s_text is not null && Environment.TickCount64 < s_until ? s_text : null;
}
