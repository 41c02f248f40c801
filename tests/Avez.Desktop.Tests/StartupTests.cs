/*
 * Runs the built executable as a child process through ExecutableRun and judges it by its exit
 * code and what it prints. Three of the four tests null both display variables, and the last needs
 * a real display and is skipped elsewhere.
 */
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

    [Theory]
    [InlineData("--validate-content")]
    [InlineData("--bench", "sim", "--frames", "5")]
    public void Commands_that_need_no_window_run_without_a_display_and_leave_the_game_log_alone(params string[] command)
    {
        using var data = new TempFolder("avez-startup");
        var log = data["vovov-avez.log"];
        // Planted before the run and compared afterwards, so truncating or appending to the log
        // would both show.
        File.WriteAllText(log, "the last game's log\n");

        var (code, stdout, stderr) = ExecutableRun.Run([.. command, "--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(code == 0, stdout + stderr);
        Assert.Equal("the last game's log\n", File.ReadAllText(log));
    }

    [Fact]
    public void Version_prints_the_stamped_version_and_commit_and_exits_without_a_window()
    {
        var (code, stdout, stderr) = ExecutableRun.Run(["--version"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(code == 0, stderr);
        // Matches "vovov-avez 1.2.3" as well as "vovov-avez 1.2.3 (commit 0a1b2c3)"; the trailing
        // \s* takes the line end.
        Assert.Matches(@"^vovov-avez \d+\.\d+\.\d+( \(commit [0-9a-f]{7}\))?\s*$", stdout);
    }

    [SkippableFact]
    public void Runs_a_few_frames_in_a_window_and_exits_cleanly()
    {
        Display.Require();
        var (code, stdout, stderr) = ExecutableRun.Run(["--frames", "10"]);
        Assert.True(code == 0, stderr);
        Assert.Contains("ran 10 frames", stdout);
    }
}
