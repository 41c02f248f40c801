using System.Text.Json;

namespace Avez.Desktop.Tests;

public sealed class BenchReportTests
{
    private static BenchAll.Report Sample() => new(
        412.4,
        [new SceneChangeWatch.Change("Loader", "Scene_00") { LongestMs = 38.25 }],
        [new BenchAll.WindowScene("Loader", 120, 7.5, 9.25, 4, 0, 133.3), new BenchAll.WindowScene("Scene_00", 300, 8.125, 11.5, 27, 2, 123.1)],
        [new BenchAll.RenderResult(500, 6.6, 8, 6, 0, 6, 7, 1.1, 8.0 / 7)],
        [new SimBench.Cost("Loader", 140, 0.002, 0.004, 0, 0), new SimBench.Cost("Scene_00", 1000, 0.005, 0.011, 0, 0)],
        [new SimBench.Cost("a", 1000, 0.0016, 0.002, 0, 0), new SimBench.Cost("b", 1000, 0.016, 0.02, 0, 0), new SimBench.Cost("c", 1000, 0.16, 0.2, 0, 0)]);

    [Fact]
    public void The_table_has_a_row_per_scene_with_its_headless_and_window_figures_side_by_side()
    {
        var lines = Sample().Table().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal("start to first frame: 412 ms", lines[0]);
        Assert.Equal("scene change Loader -> Scene_00: longest frame 38.3 ms", lines[1]);
        Assert.Contains("| Scene_00 | 0.005 ms | 0.011 ms | 0 | 8.13 ms | 11.50 ms | 27 | 2 | 123 |", lines);
        Assert.Contains("| 500 | 6.60 ms | 8.00 ms | 6.00 ms | 7.00 ms | 1.10x | 1.14x | 6 | 0 |", lines);
        // The simulation's cost per drone, so that linear growth shows as one figure.
        Assert.Contains("| 1000 | 0.160 ms | 0.200 ms | 0 | 0.16 us |", lines);
        Assert.Contains("| 10 | 0.002 ms | 0.002 ms | 0 | 0.16 us |", lines);
    }

    [Fact]
    public void The_json_holds_the_same_figures_by_name()
    {
        using var json = JsonDocument.Parse(JsonSerializer.Serialize(Sample()));
        var root = json.RootElement;
        Assert.Equal(412.4, root.GetProperty("StartToFirstFrameMs").GetDouble());
        Assert.Equal(38.25, root.GetProperty("SceneChanges")[0].GetProperty("LongestMs").GetDouble());
        Assert.Equal(27, root.GetProperty("Window")[1].GetProperty("DrawCalls").GetDouble());
        Assert.Equal(1.1, root.GetProperty("Render")[0].GetProperty("MedianRatio").GetDouble());
        Assert.Equal(0.011, root.GetProperty("Headless")[1].GetProperty("P99").GetDouble());
    }
}
