using System.Diagnostics;

namespace Avez.Desktop.Tests;

/// <summary>The X server going away mid-run: the game saves and exits with its own code, not the content error's.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DisplayLostTests
{
    // Generous: each step waits for a sign, never for a time; these only stop a broken run from hanging the suite.
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    [SkippableFact]
    public void Losing_the_x_server_exits_with_the_display_lost_code_after_writing_the_log()
    {
        var xvfb = FindOnPath("Xvfb");
        Skip.If(xvfb is null, "needs Xvfb");
        using var home = new TempFolder("avez-display-lost");
        // -displayfd: Xvfb picks a free display itself and prints its number once it accepts clients.
        using var server = Process.Start(new ProcessStartInfo(xvfb!, "-displayfd 1 -nolisten tcp -screen 0 640x480x24")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Process? game = null;
        try
        {
            var number = server.StandardOutput.ReadLineAsync().WaitAsync(s_patience).GetAwaiter().GetResult();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb gave no display number");

            var info = new ProcessStartInfo(ExecutableRun.ExecutablePath, "--development")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.Environment["DISPLAY"] = ":" + number.Trim();
            info.Environment[DesktopOptions.DataDirVariable] = home["data"];
            info.Environment["XDG_CONFIG_HOME"] = home["config"];
            game = Process.Start(info)!;
            var stderr = game.StandardError.ReadToEndAsync();
            var stdout = game.StandardOutput.ReadToEndAsync();

            var log = home["data/vovov-avez.log"];
            var deadline = DateTime.UtcNow + s_patience;
            while (!LogHas(log, "losing the display now ends the game"))
            {
                if (game.HasExited)
                    Assert.Fail($"the game ended before its window was up: {game.ExitCode}\n{stderr.Result}");
                Assert.True(DateTime.UtcNow < deadline, "the game's window did not come up");
                Thread.Sleep(50);
            }

            server.Kill();
            Assert.True(game.WaitForExit(s_patience), "the game did not exit when its display went away");
            game.WaitForExit();

            Assert.True(game.ExitCode == ExitCodes.DisplayLost, $"exit code {game.ExitCode}\n{stderr.Result}\n{stdout.Result}");
            Assert.True(LogHas(log, "The display went away"), File.ReadAllText(log));
        }
        finally
        {
            if (game is { HasExited: false })
                game.Kill(entireProcessTree: true);
            game?.Dispose();
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
        }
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
