using System.CommandLine;
using System.Globalization;
using System.Reflection;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Avez.Desktop;

/// <summary>
/// The command line of the desktop executable. Size and fullscreen left out here come from the settings file;
/// the data folder comes from <c>--data-dir</c>, else <see cref="DataDirVariable"/>, else the per-user data folder.
/// </summary>
public sealed partial class DesktopOptions
{
    /// <summary>Environment variable naming the data folder when <c>--data-dir</c> is not given.</summary>
    public const string DataDirVariable = "VOVOV_AVEZ_DATA_DIR";

    /// <summary>The largest window side we accept; anything bigger is a typo, not a monitor.</summary>
    public const int MaximumWindowSide = 16384;

    public string? Scene { get; private init; }

    /// <summary>Where saves, logs, analytics and screenshots go. Always set after parsing.</summary>
    public string DataDirectory { get; private init; } = "";

    public int? Width { get; private init; }

    public int? Height { get; private init; }

    public bool Fullscreen { get; private init; }

    public bool Stereo { get; private init; }

    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    /// <summary>Print a frame-time report at exit.</summary>
    public bool Bench { get; private init; }

    /// <summary>The benchmark asked for with <c>--bench KIND</c> ("render"), or null for a report on the scene played.</summary>
    public string? BenchKind { get; private init; }

    /// <summary>The benchmarks <c>--bench</c> knows.</summary>
    public static readonly string[] BenchKinds = ["render", "sim", "all"];

    /// <summary>How many drones <c>--bench render</c> draws (<c>--drones N</c>).</summary>
    public int BenchDrones { get; private init; } = RenderBenchScene.Drones;

    /// <summary>Where <c>--bench all</c> writes its report as JSON (<c>--bench-json PATH</c>), or null for none.</summary>
    public string? BenchJsonPath { get; private init; }

    public bool ValidateContent { get; private init; }

    /// <summary>The content folder played from or checked; the game's own (beside the executable) unless given.</summary>
    public string ContentDirectory { get; private init; } = DefaultContentDirectory;

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    private static string? FirstNonEmpty(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));

    public int? Seed { get; private init; }

    /// <summary>Information messages and assertions on, for development.</summary>
    public bool Development { get; private init; }

    /// <summary>With <c>--development</c>: the waypoint of the start scene the player is carried to once the scene is up (<c>--waypoint NAME</c>).</summary>
    public string? Waypoint { get; private init; }

    /// <summary>Each frame advances the game by exactly 1/60 s, whatever the wall clock says (<c>--fixed-step</c>), so a run of N frames is repeatable.</summary>
    public bool FixedStep { get; private init; }

    public bool ShowHelp { get; private init; }

    public bool ShowVersion { get; private init; }

    /// <summary>Print the scenes there are and exit.</summary>
    public bool ListScenes { get; private init; }

    /// <summary>"vovov-avez 0.1.0 (commit abc1234)", from the version stamped into the executable when it was built.</summary>
    public static string VersionText
    {
        get
        {
            var stamped = typeof(DesktopOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
            var plus = stamped.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0)
                return $"vovov-avez {stamped}";
            var commit = stamped[(plus + 1)..];
            return $"vovov-avez {stamped[..plus]} (commit {commit[..Math.Min(commit.Length, 7)]})";
        }
    }

    /// <summary>The help text, as <c>--help</c> prints it.</summary>
    public static string HelpText
    {
        get
        {
            var parsed = Parse(["--help"], _ => null);
            return parsed.Message;
        }
    }

    /// <summary>
    /// Parses <paramref name="args"/>. <paramref name="environment"/> reads an environment variable (null when unset),
    /// so tests need not touch the process environment.
    /// </summary>
    public static DesktopParseResult Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var scene = new Option<string>("--scene") { Description = "start in the scene NAME (any case; --list-scenes lists them)", HelpName = "NAME" };
        var listScenes = new Option<bool>("--list-scenes") { Description = "list the game's scenes and the render test scenes, and exit" };
        var dataDir = new Option<string>("--data-dir")
        {
            Description = $"folder for saves, logs and screenshots (default: ${DataDirVariable}, else the per-user data folder)",
            HelpName = "DIR",
        };
        var width = WholeNumberOption("--width", "window width in pixels (default: from the settings, 1280)", 64, MaximumWindowSide, "pixels");
        var height = WholeNumberOption("--height", "window height in pixels (default: from the settings, 720)", 64, MaximumWindowSide, "pixels");
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start in fullscreen" };
        var stereo = new Option<bool>("--stereo") { Description = "draw the two eyes side by side, as in the headset" };
        var frames = WholeNumberOption("--frames", "run N frames, then exit", 1, int.MaxValue, "");
        var screenshot = new Option<string>("--screenshot") { Description = "save a PNG of the last frame to PATH at exit", HelpName = "PATH" };
        var bench = new Option<string?>("--bench")
        {
            Description = "print a frame-time report at exit; --bench render plays the rendering benchmark (500 drones, ground and sky), --bench sim runs the scene headless (--frames N frames), --bench all measures everything in one run and prints the table",
            HelpName = "KIND",
            Arity = ArgumentArity.ZeroOrOne,
        };
        bench.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !BenchKinds.Contains(r.Tokens[0].Value, StringComparer.Ordinal))
                r.AddError($"--bench knows {string.Join(", ", BenchKinds)}, not '{r.Tokens[0].Value}'.");
        });
        var drones = WholeNumberOption("--drones", "with --bench render: how many drones the benchmark scene has (default: 500)", 1, 100_000, "");
        var benchJson = new Option<string>("--bench-json") { Description = "with --bench all, also write the report as JSON to PATH", HelpName = "PATH" };
        var validate = new Option<string?>("--validate-content")
        {
            Description = "check every content file of DIR (default: the game's own content), report every problem and exit",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var content = new Option<string>("--content") { Description = "play from the content folder DIR instead of the game's own", HelpName = "DIR" };
        var development = new Option<bool>("--development") { Description = "show the game's information messages and assertions in the log" };
        var waypoint = new Option<string>("--waypoint")
        {
            Description = "with --development: carry the player to the start scene's waypoint NAME once the scene is up, as a tap on it would",
            HelpName = "NAME",
        };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "advance the game 1/60 s each frame, whatever the clock, for repeatable runs" };
        var seed = WholeNumberOption("--seed", "seed the game's random numbers, for a repeatable run", int.MinValue, int.MaxValue, "");
        var (autoplay, autoplayAfter) = AutoplayOptions();
        var (record, replay, headless) = RunInputOptions();

        var root = new RootCommand("Vovov Avez: fly, walk, shoot drones and duel a robot warrior.")
        {
            scene, listScenes, dataDir, width, height, fullscreen, stereo, frames, screenshot, bench, drones, benchJson, validate, content, development, waypoint, fixedStep, seed,
            autoplay, autoplayAfter, record, replay, headless,
        };
        var result = root.Parse(args);
        if (result.Action is HelpAction)
        {
            using var writer = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = writer, Error = writer });
            return new DesktopParseResult(new DesktopOptions { ShowHelp = true }, writer.ToString());
        }
        if (result.Errors.Count == 0 && root.Options.OfType<VersionOption>().Any(v => result.GetResult(v) is not null))
            return new DesktopParseResult(new DesktopOptions { ShowVersion = true }, VersionText);
        if (result.Errors.Count > 0)
        {
            var text = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return new DesktopParseResult(null, text + Environment.NewLine + "Try 'vovov-avez --help'.");
        }

        var shot = result.GetValue(screenshot);
        if (shot is not null && string.IsNullOrWhiteSpace(shot))
            return new DesktopParseResult(null, "--screenshot needs a file path.");
        if (result.GetValue(waypoint) is { } place && (string.IsNullOrWhiteSpace(place) || !result.GetValue(development)))
            return new DesktopParseResult(null, string.IsNullOrWhiteSpace(place) ? "--waypoint needs a waypoint name." : "--waypoint is a development option: give --development too.");
        var folder = result.GetValue(dataDir);
        if (string.IsNullOrWhiteSpace(folder))
            folder = environment(DataDirVariable);
        if (string.IsNullOrWhiteSpace(folder))
            folder = DefaultDataDirectory(environment);

        var options = new DesktopOptions
        {
            Scene = result.GetValue(scene),
            ListScenes = result.GetValue(listScenes),
            DataDirectory = Path.GetFullPath(folder),
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            Stereo = result.GetValue(stereo),
            Frames = result.GetValue(frames),
            ScreenshotPath = shot is null ? null : Path.GetFullPath(shot),
            Bench = result.GetResult(bench) is not null,
            BenchKind = result.GetValue(bench),
            BenchDrones = result.GetValue(drones) ?? RenderBenchScene.Drones,
            BenchJsonPath = result.GetValue(benchJson) is { Length: > 0 } json ? Path.GetFullPath(json) : null,
            ValidateContent = result.GetResult(validate) is not null,
            ContentDirectory = Path.GetFullPath(FirstNonEmpty(result.GetValue(validate), result.GetValue(content)) ?? DefaultContentDirectory),
            Seed = result.GetValue(seed),
            Development = result.GetValue(development),
            Waypoint = result.GetValue(waypoint),
            FixedStep = result.GetValue(fixedStep),
            Autoplay = result.GetValue(autoplay),
            AutoplayAfter = result.GetValue(autoplayAfter),
            RecordPath = FullPathOrNull(result.GetValue(record)),
            ReplayPath = FullPathOrNull(result.GetValue(replay)),
            Headless = result.GetValue(headless),
        };
        if (RunInputProblem(options) is { } problem)
            return new DesktopParseResult(null, problem);
        return new DesktopParseResult(options, "");
    }

    /// <summary>The per-user data folder: $XDG_DATA_HOME (else ~/.local/share)/vovov-avez on Linux, %LOCALAPPDATA% on Windows.</summary>
    public static string DefaultDataDirectory(Func<string, string?> environment) =>
        Path.Combine(UserFolders.Data(environment), "vovov-avez");

    /// <summary>An option taking a whole number from <paramref name="min"/> to <paramref name="max"/>, with plain messages for anything else.</summary>
    private static Option<int?> WholeNumberOption(string name, string description, int min, int max, string unit)
    {
        return new Option<int?>(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = r =>
            {
                var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                {
                    r.AddError($"{name} takes a whole number{(unit.Length > 0 ? " of " + unit : "")}, not '{text}'.");
                    return null;
                }
                if (value < min || value > max)
                {
                    r.AddError(min == 1 && max == int.MaxValue
                        ? $"{name} must be a positive whole number, not {value}."
                        : $"{name} must be between {min} and {max}{(unit.Length > 0 ? " " + unit : "")}, not {value}.");
                    return null;
                }
                return value;
            },
        };
    }
}
