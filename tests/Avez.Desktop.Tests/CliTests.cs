/*
 * Pins down how the command line becomes options and how frame times become a bench report. The
 * option tests go through a Parse helper that replaces the process environment with a dictionary,
 * then look at the parsed options or at the message. The report tests feed made-up frames to
 * FrameReport, which has to be filled past its warm-up count before it measures anything. No
 * window or game is started in either class.
 */
namespace Avez.Desktop.Tests;

public sealed class CliTests
{
    /// <summary>
    /// A name missing from the dictionary, or no dictionary at all, reads as null, just as an unset
    /// variable does. The result of a test therefore does not depend on the variables of the
    /// machine it runs on.
    /// </summary>
    private static DesktopParseResult Parse(string[] args, Dictionary<string, string>? env = null) =>
        DesktopOptions.Parse(args, name => env is not null && env.TryGetValue(name, out var v) ? v : null);

    [Fact]
    public void Every_option_is_read()
    {
        var folder = Path.Combine(Path.GetTempPath(), "avez-cli");
        var options = Parse(["--scene", "Scene_03", "--data-dir", folder, "--width", "800", "--height", "600",
            "--fullscreen", "--stereo", "--frames", "120", "--screenshot", "shot.png", "--bench",
            "--validate-content", "--seed", "-7"]).Options!;
        Assert.Equal("Scene_03", options.Scene);
        Assert.Equal(folder, options.DataDirectory);
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.True(options.Fullscreen && options.Stereo && options.Bench && options.ValidateContent);
        Assert.Equal(120, options.Frames);
        // A relative path is resolved against the current directory during parsing, so the
        // expected value is built the same way.
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.Equal(-7, options.Seed);
    }

    [Fact]
    public void Left_out_options_leave_size_to_the_settings_and_run_forever()
    {
        var options = Parse([]).Options!;
        // Null, rather than a default number, is what lets later code tell "not given" from a size
        // the player asked for.
        Assert.Null(options.Width);
        Assert.Null(options.Height);
        Assert.Null(options.Frames);
        Assert.Null(options.Scene);
        Assert.False(options.Fullscreen || options.Stereo || options.Bench || options.ValidateContent || options.ShowHelp);
    }

    [Theory]
    [InlineData("--frames", "0", "--frames must be a positive whole number, not 0.")]
    [InlineData("--frames", "-3", "--frames must be a positive whole number, not -3.")]
    [InlineData("--frames", "many", "--frames takes a whole number, not 'many'.")]
    [InlineData("--width", "abc", "--width takes a whole number of pixels, not 'abc'.")]
    [InlineData("--width", "10", "--width must be between 64 and 16384 pixels, not 10.")]
    [InlineData("--height", "100000", "--height must be between 64 and 16384 pixels, not 100000.")]
    [InlineData("--seed", "1.5", "--seed takes a whole number, not '1.5'.")]
    [InlineData("--bogus", null, "--bogus")]
    [InlineData("--scene", null, "--scene")]
    [InlineData("--screenshot", " ", "--screenshot needs a file path.")]
    [InlineData("--bench", "everything", "--bench knows render, sim, all, not 'everything'.")]
    [InlineData("--waypoint", "Courtyard", "--waypoint is a development option: give --development too.")]
    [InlineData("--drones", "0", "--drones must be between 1 and 100000, not 0.")]
    public void Bad_values_fail_with_a_plain_message_naming_the_problem(string option, string? value, string message)
    {
        // A null value stands for an option given as the last argument with nothing after it. This
        // differs from the " " case, where a value is present but blank.
        var result = Parse(value is null ? [option] : [option, value]);
        Assert.True(result.Failed);
        Assert.Contains(message, result.Message);
        // The runtime's type names are no message for a player.
        Assert.DoesNotContain("System.", result.Message);
    }

    [Fact]
    public void A_development_run_names_the_waypoint_to_start_at_and_may_step_the_clock_evenly()
    {
        var options = Parse(["--development", "--waypoint", "Ring", "--fixed-step"]).Options!;
        Assert.Equal("Ring", options.Waypoint);
        Assert.True(options.FixedStep);
        var plain = Parse([]).Options!;
        Assert.Null(plain.Waypoint);
        Assert.False(plain.FixedStep);
        // The waypoint is refused without --development even when the other arguments are well
        // formed. With --development a blank name still fails, with a message of its own.
        Assert.Contains("--waypoint is a development option", Parse(["--waypoint", "Ring", "--fixed-step"]).Message);
        Assert.Contains("--waypoint needs a waypoint name.", Parse(["--development", "--waypoint", " "]).Message);
    }

    [Fact]
    public void Version_asks_for_no_game()
    {
        var result = Parse(["--version"]);
        Assert.True(result.Options!.ShowVersion);
        Assert.Equal(DesktopOptions.VersionText, result.Message);
        Assert.StartsWith("vovov-avez 0.1.0", result.Message);
    }

    [SkippableTheory]
    [InlineData(new[] { "--data-dir", "/from/flag" }, "/from/env", "/from/flag")]
    [InlineData(new string[0], "/from/env", "/from/env")]
    [InlineData(new string[0], null, "/xdg/vovov-avez")]
    public void Data_folder_comes_from_the_flag_then_the_variable_then_the_user_folder(string[] args, string? variable, string expected)
    {
        // On Windows a path such as /from/flag would gain a drive letter when made full, and the
        // expected strings would not match.
        Skip.IfNot(OperatingSystem.IsLinux(), "the paths here are Linux ones");
        // XDG_DATA_HOME is set in every case, so the first two cases also prove that the flag and
        // the variable win over it. Only the third falls through to the user folder, with the
        // application's name added below it.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = "/xdg" };
        if (variable is not null)
            env[DesktopOptions.DataDirVariable] = variable;
        Assert.Equal(expected, Parse(args, env).Options!.DataDirectory);
    }

    /// <summary>
    /// The kind is optional, so the parser has to look at the next argument. In the last case
    /// --stereo follows and must be left to be read as an option, with the kind staying null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench" }, null)]
    [InlineData(new[] { "--bench", "render" }, "render")]
    [InlineData(new[] { "--bench", "all" }, "all")]
    [InlineData(new[] { "--bench", "--stereo" }, null)]
    public void Bench_takes_an_optional_kind(string[] args, string? kind)
    {
        var options = Parse(args).Options!;
        Assert.True(options.Bench);
        Assert.Equal(kind, options.BenchKind);
    }

    [Fact]
    public void The_report_file_of_the_one_process_bench_is_taken_as_a_full_path()
    {
        var options = Parse(["--bench", "all", "--bench-json", "report.json"]).Options!;
        Assert.Equal(Path.GetFullPath("report.json"), options.BenchJsonPath);
        Assert.Null(Parse(["--bench", "all"]).Options!.BenchJsonPath);
    }

    [Fact]
    public void The_render_bench_takes_a_number_of_drones_and_has_500_without_one()
    {
        Assert.Equal(8000, Parse(["--bench", "render", "--drones", "8000"]).Options!.BenchDrones);
        Assert.Equal(RenderBenchScene.Drones, Parse(["--bench", "render"]).Options!.BenchDrones);
        Assert.Equal("RenderBench 8000", RenderBenchScene.NameFor(8000));
        // The default count keeps the plain scene name; another count is added to it, as in
        // "RenderBench 8000".
        Assert.Equal(RenderBenchScene.Name, RenderBenchScene.NameFor(RenderBenchScene.Drones));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var result = Parse(["--help"]);
        Assert.True(result.Options!.ShowHelp);
        // The names are listed by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--scene", "--data-dir", "--width", "--height", "--fullscreen", "--stereo",
                     "--frames", "--screenshot", "--bench", "--drones", "--bench-json", "--validate-content", "--seed", "--list-scenes", "--version", "--help" })
            Assert.Contains(option, result.Message);
    }
}

public sealed class FrameReportTests
{
    [Theory]
    [InlineData(0.5, 50.0)]
    [InlineData(0.99, 99.0)]
    [InlineData(1.0, 100.0)]
    [InlineData(0.0, 1.0)]
    public void Percentiles_are_nearest_rank_over_unsorted_samples(double fraction, double expected)
    {
        // 37 shares no factor with 100, so the formula gives each number from 1 to 100 exactly
        // once, out of order: 38, 75, 12 and so on. The value at rank n is then n itself. A
        // fraction of 0.5 gives rank 50, and 0.0 has to be raised to rank 1.
        var values = Enumerable.Range(1, 100).Select(i => (double)((i * 37) % 100 + 1)).ToArray();
        Assert.Equal(expected, FrameReport.Percentile(values, fraction));
    }

    [Fact]
    public void Warm_up_frames_are_left_out_of_the_report()
    {
        // The warm-up frames carry absurd figures, so even one of them leaking into the report
        // would show in the text below.
        var report = new FrameReport();
        for (var i = 0; i < FrameReport.WarmUpFrames; i++)
            report.Add(1000.0, 99, 99, 1_000_000);
        Assert.Contains("no frames measured", report.Describe("x"));
        report.Add(2.0, 3, 501, 100);
        report.Add(4.0, 3, 501, 300);
        Assert.Equal(2, report.Count);
        // Nearest rank takes the first of two samples as the median, so it is 2.00 and not the
        // mean of 3.00. The bytes are averaged: (100 + 300) / 2 = 200.
        Assert.Equal("bench x: 2 frames, median 2.00 ms, p99 4.00 ms, 3 draw calls per frame, 501 mesh instances, 200 bytes allocated per frame",
            report.Describe("x"));
    }

    [Fact]
    public void The_comparison_divides_our_median_and_p99_by_the_baseline_ones()
    {
        // Fills the warm-up first, so that only the given times are measured. Its 500 ms frames
        // would swamp the ratios if they were counted.
        static FrameReport Of(params double[] ms)
        {
            var r = new FrameReport();
            for (var i = 0; i < FrameReport.WarmUpFrames; i++)
                r.Add(500.0, 1, 1);
            foreach (var m in ms)
                r.Add(m, 1, 1);
            return r;
        }
        var ours = Of(10.0, 12.0, 30.0);
        var bare = Of(8.0, 8.0, 20.0);
        // The medians are 12 and 8 and the p99 values 30 and 20, so both ratios are 1.50. The
        // frame rates are 1000 / 12, rounded to 83, and 1000 / 8 = 125.
        Assert.Equal("bench ours against bare: median 1.50x, p99 1.50x (83 fps against 125 fps at the median)",
            FrameReport.Compare("ours", ours, "bare", bare));
        // A baseline without measured frames has no median to divide by, so the comparison must
        // say so in words.
        Assert.Contains("not enough frames", FrameReport.Compare("ours", ours, "bare", new FrameReport()));
    }
}
