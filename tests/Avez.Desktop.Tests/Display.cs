namespace Avez.Desktop.Tests;

/// <summary>Tests that open a window report themselves skipped, not passed, where there is no display.</summary>
public static class Display
{
    public static void Require() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "needs a display; ./run-tests runs this project under xvfb-run");
}
