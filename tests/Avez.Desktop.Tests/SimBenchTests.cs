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
        // A quarter of the frames warm up; the rest are measured.
        Assert.Contains("sim Scene_00: 30 frames,", output.ToString());
    }
}
