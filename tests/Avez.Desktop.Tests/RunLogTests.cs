/*
 * Starts the real game as a separate process on a temporary data folder of the test's own and
 * checks what it leaves there: the log, the previous log and a marker file present while it runs.
 * Run plays three frames to a normal exit and returns the log, while the signal tests hold a
 * RunningGame and wait for the marker before sending anything. The crash report test starts no
 * process and calls the writer directly.
 */
using System.Text.RegularExpressions;

namespace Avez.Desktop.Tests;

/// <summary>The log file in the data folder across runs: the last one kept, lines stamped, an unclean end noticed.</summary>
[Collection(DesktopCollection.Name)]
public sealed partial class RunLogTests : IDisposable
{
    private readonly TempFolder _data = new("avez-runlog");

    public void Dispose() => _data.Dispose();

    private string LogFile => _data[RunLog.FileName];

    private string PreviousLogFile => _data[RunLog.PreviousFileName];

    /// <summary>
    /// The folder stays the same between calls, so a second call within a test is the next start
    /// after the first. It needs a display, which callers ask for beforehand.
    /// </summary>
    private string[] Run()
    {
        var (code, _, stderr) = ExecutableRun.Run(["--scene", "RenderTest", "--frames", "3", "--width", "320", "--height", "180", "--data-dir", _data.Path]);
        Assert.True(code == 0, stderr);
        return File.ReadAllLines(LogFile);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(Info|Warning|Error|Exception)\] ")]
    private static partial Regex StampedLine();

    [SkippableFact]
    public void Each_run_keeps_the_last_runs_log_and_stamps_every_line_with_the_time()
    {
        Display.Require();
        var first = Run();
        Assert.NotEmpty(first);
        Assert.All(first, line => Assert.Matches(StampedLine(), line));

        var second = Run();

        Assert.Equal(first, File.ReadAllLines(PreviousLogFile));
        Assert.DoesNotContain(second, l => l.Contains("did not exit cleanly", StringComparison.Ordinal));
        Assert.False(File.Exists(_data[RunLog.RunningFileName]));
    }

    [SkippableFact]
    public void A_run_that_was_killed_is_noticed_at_the_next_start()
    {
        Display.Require();
        using (var game = new RunningGame(["--scene", "RenderTest", "--data-dir", _data.Path]))
        {
            // The marker must exist before the kill, since it is what the next start finds.
            // SIGKILL cannot be caught, so the game gets no chance to remove it.
            game.WaitUntil(() => File.Exists(_data[RunLog.RunningFileName]), "its start");
            Assert.True(Posix.Send(game.ProcessId, Posix.SigKill));
            Assert.NotEqual(0, game.WaitForExit());
        }

        var log = Run();

        Assert.Contains(log, l => l.Contains("[Warning] The last run (process ", StringComparison.Ordinal)
            && l.Contains("did not exit cleanly", StringComparison.Ordinal));
        Assert.True(File.Exists(PreviousLogFile));
    }

    [SkippableTheory]
    [InlineData(Posix.SigInt)]
    [InlineData(Posix.SigTerm)]
    public void Ctrl_C_or_SIGTERM_shuts_the_game_down_cleanly(int signal)
    {
        Display.Require();
        using var game = new RunningGame(["--scene", "RenderTest", "--data-dir", _data.Path]);
        game.WaitUntil(() => File.Exists(_data[RunLog.RunningFileName]), "its start");

        Assert.True(Posix.Send(game.ProcessId, signal));

        Assert.True(game.WaitForExit() == 0, game.StdErr);
        // WaitForExit also drains the redirected output, so the closing line has arrived by the
        // time it is looked for here.
        Assert.Contains("vovov-avez: ran ", game.StdOut);
        Assert.False(File.Exists(_data[RunLog.RunningFileName]), "the running marker outlived a clean exit");
    }

    [Fact]
    public void A_crash_report_names_the_version_the_command_line_and_the_exception()
    {
        // The exception is never thrown, so it carries no stack trace and the report must be
        // written without one.
        var error = new InvalidOperationException("the drone pool ran dry");

        var path = CrashReport.Write(_data.Path, error, ["--scene", "Scene_00"]);

        Assert.NotNull(path);
        Assert.StartsWith(_data[CrashReport.FilePrefix], path);
        var text = File.ReadAllText(path!);
        Assert.Contains(DesktopOptions.VersionText, text);
        Assert.Contains("command line: vovov-avez --scene Scene_00", text);
        Assert.Contains("System.InvalidOperationException: the drone pool ran dry", text);
    }
}
