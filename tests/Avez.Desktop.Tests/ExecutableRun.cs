using System.Diagnostics;

namespace Avez.Desktop.Tests;

/// <summary>
/// Starts the built vovov-avez executable with arguments and collects its exit code and output. Each run gets data
/// and settings folders of its own, deleted afterwards, unless the arguments or the environment name others: a test
/// never reads the player's settings nor writes into the player's data folder.
/// </summary>
public static class ExecutableRun
{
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

    public static (int ExitCode, string StdOut, string StdErr) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(ExecutablePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var home = new TempFolder("avez-run-home");
        info.Environment[DesktopOptions.DataDirVariable] = home["data"];
        info.Environment["XDG_CONFIG_HOME"] = home["config"];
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
        using var process = Process.Start(info) ?? throw new InvalidOperationException("vovov-avez did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"vovov-avez did not exit within {timeoutSeconds} s.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
