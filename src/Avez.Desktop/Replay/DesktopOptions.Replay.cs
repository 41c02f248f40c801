/*
 * Defines the command line options that choose a run's input source and tells which combinations
 * cannot work. RunInputOptions builds the options, and RunInputProblem inspects a DesktopOptions
 * whose values are already set. It returns the first clash as a message for the user, testing
 * replay, then recording, then headless, so one problem is reported at a time.
 */
using System.CommandLine;

namespace Avez.Desktop;

// Where a run's input comes from and where it goes: --record, --replay and --headless.
public sealed partial class DesktopOptions
{
    /// <summary>Every frame's device input is written to this file (<c>--record FILE</c>), or null.</summary>
    public string? RecordPath { get; private init; }

    /// <summary>The recording played back instead of the devices (<c>--replay FILE</c>), or null.</summary>
    public string? ReplayPath { get; private init; }

    /// <summary>No window, no renderer, silent sound, no frame cap (<c>--headless</c>).</summary>
    public bool Headless { get; private init; }

    private static (Option<string> Record, Option<string> Replay, Option<bool> Headless) RunInputOptions() =>
    (
        new Option<string>("--record") { Description = "write every frame's input, with the seed, scene and options, to FILE", HelpName = "FILE" },
        new Option<string>("--replay") { Description = "play the run recorded in FILE again (its seed, scene, options and input) and print its final state hash", HelpName = "FILE" },
        new Option<bool>("--headless") { Description = "run without a window, picture or sound, as fast as it goes (with --replay, --autoplay, or --frames N)" }
    );

    /// <summary>
    /// A blank path counts as not given. Others become absolute against the current directory, so
    /// "run.rec" and "./run.rec" give the same text.
    /// </summary>
    private static string? FullPathOrNull(string? path) => string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    /// <summary>A combination of options that makes no sense with these, or null.</summary>
    private static string? RunInputProblem(DesktopOptions o)
    {
        if (o.ReplayPath is { } replay)
        {
            // The paths are compared as text, so both must already be in full form for two
            // spellings of one file to match.
            if (o.RecordPath is { } record && string.Equals(record, replay, StringComparison.Ordinal))
                return "--replay and --record name the same file: the recording would be overwritten while it plays.";
            // Nullable options count as given even when their value is 0; switches count only when
            // on. The order decides which name is reported if several are given. Headless,
            // screenshot, fullscreen and stereo are absent because a replay may be combined with
            // them.
            var recorded = new (bool Given, string Name)[]
            {
                (o.Seed is not null, "--seed"), (o.Scene is not null, "--scene"), (o.FixedStep, "--fixed-step"),
                (o.Development, "--development"), (o.Waypoint is not null, "--waypoint"), (o.Frames is not null, "--frames"),
                (o.Width is not null, "--width"), (o.Height is not null, "--height"), (o.Bench, "--bench"),
                (o.Autoplay || o.AutoplayAfter is not null, "--autoplay"),
            };
            foreach (var (given, name) in recorded)
            {
                if (given)
                    return $"--replay plays the run as it was recorded: leave out {name} (the recording holds the seed, scene, options, window size and frame count).";
            }
        }
        if (o.RecordPath is not null && o.Bench)
            return "--record and --bench do not go together: a benchmark plays by itself.";
        if (o.Headless)
        {
            // A benchmark combined with a replay or a recording has been refused above, so the
            // entry here catches a plain headless benchmark.
            var windowOnly = new (bool Given, string Name)[]
            {
                (o.ScreenshotPath is not null, "--screenshot"), (o.Fullscreen, "--fullscreen"), (o.Stereo, "--stereo"), (o.Bench, "--bench"),
            };
            foreach (var (given, name) in windowOnly)
            {
                if (given)
                    return $"--headless draws nothing: {name} needs the window.";
            }
            // A headless run has no devices to play it and no window to close. Recording alone is
            // therefore refused, while adding --frames 600 gives it an end and passes.
            if (o.ReplayPath is null && o.Frames is null && !o.Autoplay)
                return "--headless needs input or an end: give --replay FILE, --autoplay, or --frames N.";
        }
        return null;
    }
}
