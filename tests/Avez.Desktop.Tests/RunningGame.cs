using System.Diagnostics;
using System.Text;

namespace Avez.Desktop.Tests;

/// <summary>
/// The game started on a display of its own and left running, for tests that act on it while it plays (signals,
/// real input events). Disposing ends it if it still runs and stops the display.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private readonly TempFolder _home = new("avez-game-home");
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    public RunningGame(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        Display = VirtualDisplay.Start();
        _process = ExecutableRun.Start(args, environment, Display, _home);
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public VirtualDisplay Display { get; }

    public int ProcessId => _process.Id;

    public string StdOut => Read(_stdout);

    public string StdErr => Read(_stderr);

    /// <summary>Waits (for a minute at most, as a busy machine may need) until <paramref name="condition"/> holds; fails naming <paramref name="what"/> if it never does.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited && !condition())
                throw new InvalidOperationException($"the game exited ({_process.ExitCode}) before {what}: {StdOut}{StdErr}");
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"the game never got to {what}: {StdOut}{StdErr}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the game to exit by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(60)))
            throw new TimeoutException($"the game did not exit: {StdOut}{StdErr}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        Display.Dispose();
        _home.Dispose();
    }

    private static void Append(StringBuilder buffer, string? line)
    {
        if (line is null)
            return;
        lock (buffer)
            buffer.AppendLine(line);
    }

    private static string Read(StringBuilder buffer)
    {
        lock (buffer)
            return buffer.ToString();
    }
}
