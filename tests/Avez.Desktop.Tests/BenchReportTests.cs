/*
 * Checks that one benchmark report reads the same in its two forms, a text table and JSON. Both
 * tests start from the report that Sample builds out of fixed figures, with Change supplying the
 * scene changes. The expected rows and values follow by hand from those figures, so a changed
 * figure in Sample has to be followed through the assertions of both tests.
 */
using System.Text.Json;
using Avez.Engine;

namespace Avez.Desktop.Tests;

public sealed class BenchReportTests
{
    private static BenchAll.Report Sample() => new(
        412.4,
        [Change("Loader", "Scene_00", "loader", 38.25, FrameSection.Activate, 21.5), Change("Scene_03", "Loader", "direct", 61.04, FrameSection.Unload, 40, over: 2)],
        [new BenchAll.WindowScene("Loader", 120, 7.5, 9.25, 4, 0, 133.3), new BenchAll.WindowScene("Scene_00", 300, 8.125, 11.5, 27, 2, 123.1)],
        [new BenchAll.RenderResult(500, 6.6, 8, 6, 0, 6, 7, 1.1, 8.0 / 7)],
        [new SimBench.Cost("Loader", 140, 0.002, 0.004, 0, 0), new SimBench.Cost("Scene_00", 1000, 0.005, 0.011, 0, 0)],
        [new SimBench.Cost("a", 1000, 0.0016, 0.002, 0, 0), new SimBench.Cost("b", 1000, 0.016, 0.02, 0, 0), new SimBench.Cost("c", 1000, 0.16, 0.2, 0, 0)]);

    /// <summary>
    /// Render gets a smaller share beside the named part, so the report has to pick the longest of
    /// several sections. With Unload at 40 ms, Render gets 3 ms and Unload must win; a part under 3
    /// ms would only tie with Render.
    /// </summary>
    private static SceneChangeWatch.Change Change(string from, string to, string way, double longest, FrameSection part, double partMs, int over = 0)
    {
        var sections = new double[FrameSections.Count];
        sections[(int)part] = partMs;
        sections[(int)FrameSection.Render] = Math.Min(partMs, 3);
        var change = new SceneChangeWatch.Change(from, to) { Way = way, FramesOverBudget = over };
        change.NoteLongest(longest, sections);
        return change;
    }

    [Fact]
    public void The_table_has_a_row_per_scene_with_its_headless_and_window_figures_side_by_side()
    {
        // Trimming each line lets the assertions match whole rows whatever line ending the table
        // uses.
        var lines = Sample().Table().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal("start to first frame: 412 ms", lines[0]);
        // Each change with how the game made it, its longest frame, what took longest in it and the frames over budget.
        Assert.Contains("| Loader -> Scene_00 | loader | 38.3 ms | Activate 21.5 ms | 0 |", lines);
        Assert.Contains("| Scene_03 -> Loader | direct | 61.0 ms | Unload 40.0 ms | 2 |", lines);
        Assert.Contains("| scene change | way | longest frame | its longest part | frames over 50 ms |", lines);
        Assert.Contains("| Scene_00 | 0.005 ms | 0.011 ms | 0 | 8.13 ms | 11.50 ms | 27 | 2 | 123 |", lines);
        // The ratios are 6.6 / 6 = 1.10 for the median and 8 / 7 = 1.14 for p99.
        Assert.Contains("| 500 | 6.60 ms | 8.00 ms | 6.00 ms | 7.00 ms | 1.10x | 1.14x | 6 | 0 |", lines);
        // The simulation's cost per drone, so that linear growth shows as one figure.
        Assert.Contains("| 1000 | 0.160 ms | 0.200 ms | 0 | 0.16 us |", lines);
        // The row's 10 drones come from the entry's place in the list, as its name is only "a".
        // The cost per drone is taken before rounding: 0.0016 ms / 10 is 0.16 us, while the
        // printed 0.002 ms would give 0.2.
        Assert.Contains("| 10 | 0.002 ms | 0.002 ms | 0 | 0.16 us |", lines);
    }

    [Fact]
    public void The_json_holds_the_same_figures_by_name()
    {
        using var json = JsonDocument.Parse(JsonSerializer.Serialize(Sample()));
        var root = json.RootElement;
        Assert.Equal(412.4, root.GetProperty("StartToFirstFrameMs").GetDouble());
        var change = root.GetProperty("SceneChanges")[1];
        Assert.Equal(61.04, change.GetProperty("LongestMs").GetDouble());
        Assert.Equal("direct", change.GetProperty("Way").GetString());
        // The section is expected as its name, not as the enum's number.
        Assert.Equal("Unload", change.GetProperty("LongestSection").GetString());
        Assert.Equal(40, change.GetProperty("LongestSectionMs").GetDouble());
        Assert.Equal(2, change.GetProperty("FramesOverBudget").GetInt32());
        Assert.Equal(27, root.GetProperty("Window")[1].GetProperty("DrawCalls").GetDouble());
        Assert.Equal(1.1, root.GetProperty("Render")[0].GetProperty("MedianRatio").GetDouble());
        Assert.Equal(0.011, root.GetProperty("Headless")[1].GetProperty("P99").GetDouble());
    }
}
