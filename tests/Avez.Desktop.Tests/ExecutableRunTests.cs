namespace Avez.Desktop.Tests;

/// <summary>Which failed runs of the game are the display's fault and tried again: never a crash of the game's own.</summary>
public sealed class ExecutableRunTests
{
    [Theory]
    [InlineData(ExitCodes.NoDisplay, "", "vovov-avez: the window could not be opened (no usable OpenGL display).", true)]
    [InlineData(139, "WARNING: GLFW: Error: 65550 Description: X11: Failed to open display :99\nWARNING: GLFW: Failed to initialize GLFW\n", "", true)]
    [InlineData(139, "vovov-avez: ran 3 frames", "", false)]
    [InlineData(134, "", "Unhandled exception. System.NullReferenceException", false)]
    [InlineData(ExitCodes.Failed, "", "The scene 'A' could not be built", false)]
    [InlineData(ExitCodes.Ok, "", "", false)]
    public void Only_a_display_that_fails_at_start_is_retried(int exitCode, string stdout, string stderr, bool retried) =>
        Assert.Equal(retried, ExecutableRun.DisplayFailedAtStart((exitCode, stdout, stderr)));
}
