namespace Avez.Desktop.Tests;

public sealed class SimBenchTests
{
    [Fact]
    public void The_headless_benchmark_measures_the_frames_asked_for_in_the_scene_named_in_any_case()
    {
        using var data = new TempFolder("avez-sim");
        using var output = new StringWriter();

        var code = SimBench.Run(DesktopOptions.DefaultContentDirectory, "scene_00", data.Path, frames: 40, output);

        Assert.True(code == ExitCodes.Ok, output.ToString());
        // The warm-up goes by time, so every frame asked for is measured.
        Assert.Contains("sim Scene_00: 40 frames,", output.ToString());
    }
}
