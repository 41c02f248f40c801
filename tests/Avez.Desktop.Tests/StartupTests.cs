namespace Avez.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class StartupTests
{
    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_non_zero()
    {
        var (code, _, stderr) = ExecutableRun.Run(["--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, code);
        Assert.Contains("No display", stderr);
    }

    [Fact]
    public void Runs_a_few_frames_in_a_window_and_exits_cleanly()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return; // ./run-tests runs this project under xvfb-run; a bare `dotnet test` has no display
        var (code, stdout, stderr) = ExecutableRun.Run(["--frames", "10"]);
        Assert.True(code == 0, stderr);
        Assert.Contains("ran 10 frames", stdout);
    }
}
