namespace Avez.Desktop.Tests;

/// <summary>Tests that open a window report themselves skipped, not passed, where no virtual display can be started.</summary>
public static class Display
{
    public static void Require() =>
        Skip.IfNot(VirtualDisplay.Available, "needs Xvfb (apt-get install xvfb) to start a display of its own");
}
