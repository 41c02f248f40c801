using System.Diagnostics;

namespace Avez.Desktop.Tests;

/// <summary>
/// An Xvfb of one test's own on a free display number, stopped when disposed. A display shared by runs one after
/// another resets each time its last client leaves, and a game started during the reset cannot open it; a display
/// per run (and -noreset) keeps every run clear of the others.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private const string SocketFolder = "/tmp/.X11-unix";

    private readonly Process _server;
    private readonly Task _drain;

    private VirtualDisplay(Process server, int number)
    {
        _server = server;
        Number = number;
        // Xvfb's own warnings (keyboard maps and such) are read away so that it never blocks on a full pipe.
        _drain = Task.WhenAll(server.StandardOutput.ReadToEndAsync(), server.StandardError.ReadToEndAsync());
    }

    public int Number { get; }

    /// <summary>The value for DISPLAY.</summary>
    public string Name => $":{Number}";

    /// <summary>True where Xvfb is installed; desktop tests skip themselves elsewhere.</summary>
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb");

    /// <summary>Starts an Xvfb on the first free display number from a random place, so that test runs side by side pick different ones.</summary>
    public static VirtualDisplay Start()
    {
        var first = Random.Shared.Next(200, 20000);
        for (var attempt = 0; attempt < 50; attempt++)
        {
            var number = first + attempt;
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"{SocketFolder}/X{number}"))
                continue;
            var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb")
            {
                ArgumentList = { $":{number}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            }) ?? throw new InvalidOperationException("Xvfb did not start.");
            var display = new VirtualDisplay(server, number);
            if (display.WaitUntilListening())
                return display;
            // Another server took the number first; try the next one.
            display.Dispose();
        }
        throw new InvalidOperationException("No free X display number was found for Xvfb.");
    }

    private bool WaitUntilListening()
    {
        var socket = $"{SocketFolder}/X{Number}";
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (_server.HasExited)
                return false;
            if (File.Exists(socket))
                return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Points a child process at this display.</summary>
    public void Apply(IDictionary<string, string?> environment)
    {
        environment["DISPLAY"] = Name;
        environment.Remove("WAYLAND_DISPLAY");
        environment.Remove("XAUTHORITY");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            // SIGTERM, not Kill: Xvfb then removes its lock file and socket.
            _ = Posix.Send(_server.Id, Posix.SigTerm);
            if (!_server.WaitForExit(10_000))
                _server.Kill();
            _server.WaitForExit();
        }
        _drain.Wait(TimeSpan.FromSeconds(5));
        _server.Dispose();
    }
}
