using System.Diagnostics;

namespace Avez.Desktop.Tests;

/// <summary>
/// Starts the built vovov-avez executable with arguments and collects its exit code and output. Each run gets data
/// and settings folders of its own, deleted afterwards, unless the arguments or the environment name others: a test
/// never reads the player's settings nor writes into the player's data folder. Unless the environment says what
/// DISPLAY is, each run plays on a <see cref="VirtualDisplay"/> of its own.
/// </summary>
public static class ExecutableRun
{
    private const string EnvPath = "/usr/bin/env";

    public static string ExecutablePath
    {
        get
        {
            var folder = AppContext.BaseDirectory;
            var path = Path.Combine(folder, OperatingSystem.IsWindows() ? "vovov-avez.exe" : "vovov-avez");
            if (!File.Exists(path))
                throw new FileNotFoundException("The vovov-avez executable was not copied next to the tests.", path);
            return path;
        }
    }

    /// <summary>
    /// Runs the game to its end. When the display fails it at start (exit 3, or the window library dying before a
    /// frame), the run is tried once more on a fresh display and the first failure is written to the test output.
    /// </summary>
    public static (int ExitCode, string StdOut, string StdErr) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var argList = args.ToList();
        var result = RunOnce(argList, environment, timeoutSeconds);
        if (environment?.ContainsKey("DISPLAY") == true || !DisplayFailedAtStart(result))
            return result;
        TestNotes.Write($"vovov-avez {string.Join(' ', argList)}: the display failed at start (exit {result.ExitCode}); trying once more.{Environment.NewLine}{result.StdOut}{result.StdErr}");
        return RunOnce(argList, environment, timeoutSeconds);
    }

    /// <summary>Exit 3 is the game finding no usable display; a signal with GLFW's complaint in the output is raylib going down after it.</summary>
    public static bool DisplayFailedAtStart((int ExitCode, string StdOut, string StdErr) result) =>
        result.ExitCode == ExitCodes.NoDisplay
        || (result.ExitCode > 128 && (result.StdOut + result.StdErr).Contains("Failed to initialize GLFW", StringComparison.Ordinal));

    private static (int ExitCode, string StdOut, string StdErr) RunOnce(List<string> args, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        using var display = environment?.ContainsKey("DISPLAY") == true ? null : VirtualDisplay.Start();
        using var home = new TempFolder("avez-run-home");
        using var process = Start(args, environment, display, home);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"vovov-avez did not exit within {timeoutSeconds} s.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller reads its output and waits for it.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment, VirtualDisplay? display, TempFolder home)
    {
        var info = new ProcessStartInfo(ExecutablePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Tests run in the background of a script ignore Ctrl+C, and so would the game they start; env gives it
        // back the default (and execs the game, so the process id stays the game's).
        if (File.Exists(EnvPath))
        {
            info.FileName = EnvPath;
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add(ExecutablePath);
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment[DesktopOptions.DataDirVariable] = home["data"];
        info.Environment["XDG_CONFIG_HOME"] = home["config"];
        info.Environment["XDG_DATA_HOME"] = home["share"];
        // No debugger pipes in the temp folder, which a game killed by a test could not remove.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        display?.Apply(info.Environment);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                    info.Environment.Remove(key);
                else
                    info.Environment[key] = value;
            }
        }
        return Process.Start(info) ?? throw new InvalidOperationException("vovov-avez did not start.");
    }
}
