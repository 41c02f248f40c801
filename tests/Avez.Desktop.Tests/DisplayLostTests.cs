using System.Diagnostics;

namespace Avez.Desktop.Tests;

/// <summary>The X server going away mid-run: the game saves and exits with its own code, not the content error's.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DisplayLostTests
{
    // Generous: each step waits for a sign, never for a time; these only stop a broken run from hanging the suite.
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    // On a loaded machine raylib now and then dies while opening its window on a brand-new X server (a crash that
    // predates this test); such a start is tried again, as it says nothing about losing the display.
    private const int Starts = 4;

    [SkippableFact]
    public void Losing_the_x_server_exits_with_the_display_lost_code_after_writing_the_log()
    {
        var xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb is null, "needs Xvfb");
        var failedStarts = new List<string>();
        for (var attempt = 0; attempt < Starts; attempt++)
        {
            using var home = new TempFolder("avez-display-lost");
            using var server = StartServer(xvfb!, out var display);
            using var game = StartGame(display, home);
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            try
            {
                var log = home["data/vovov-avez.log"];
                if (!WaitForWindow(game, log))
                {
                    failedStarts.Add($"exit code {game.ExitCode}: {stderr.Result}");
                    continue;
                }

                server.Kill();
                Assert.True(game.WaitForExit(s_patience), "the game did not exit when its display went away");
                game.WaitForExit();

                Assert.True(game.ExitCode == ExitCodes.DisplayLost, $"exit code {game.ExitCode}\n{stderr.Result}");
                Assert.True(LogHas(log, "The display went away"), File.ReadAllText(log));
                return;
            }
            finally
            {
                if (!game.HasExited)
                    game.Kill(entireProcessTree: true);
                if (!server.HasExited)
                    server.Kill();
                server.WaitForExit();
            }
        }
        Assert.Fail($"the game never got its window up:\n{string.Join("\n", failedStarts)}");
    }

    private static Process StartServer(string xvfb, out string display)
    {
        // -displayfd: Xvfb picks a free display itself and prints its number once it accepts clients.
        var server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -nolisten tcp -screen 0 640x480x24")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(s_patience).GetAwaiter().GetResult();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display number");
        display = ":" + number.Trim();
        return server;
    }

    private static Process StartGame(string display, TempFolder home)
    {
        var info = new ProcessStartInfo(ExecutableRun.ExecutablePath, "--development")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display;
        info.Environment[DesktopOptions.DataDirVariable] = home["data"];
        info.Environment["XDG_CONFIG_HOME"] = home["config"];
        return Process.Start(info)!;
    }

    /// <summary>Whether the game says its window is up (false when it ended first).</summary>
    private static bool WaitForWindow(Process game, string log)
    {
        var deadline = DateTime.UtcNow + s_patience;
        while (!LogHas(log, "losing the display now ends the game"))
        {
            if (game.WaitForExit(50))
                return false;
            Assert.True(DateTime.UtcNow < deadline, "the game's window did not come up");
        }
        return true;
    }

    private static bool LogHas(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
