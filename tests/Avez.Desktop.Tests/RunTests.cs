/*
 * Plays the game for 120 frames in its own process and reads the log it leaves, to show that
 * missing sound costs one warning and neither an error nor the run.
 */
namespace Avez.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class RunTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_120_frames_and_exits_cleanly_with_one_audio_warning_in_its_log()
    {
        Display.Require();
        var data = Path.Combine(_folder, "data");
        // Both the data folder and XDG_CONFIG_HOME lie under the test's folder, so Dispose removes
        // what the run writes to either.
        var (code, stdout, stderr) = ExecutableRun.Run(["--frames", "120", "--data-dir", data],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config") });

        Assert.True(code == 0, stderr);
        Assert.Contains("ran 120 frames", stdout);
        var log = File.ReadAllLines(Path.Combine(data, "vovov-avez.log"));
        // Exactly one match is required, so a warning repeated on later frames would fail.
        Assert.Single(log, l => l.Contains("no sound device", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" [Error] ", StringComparison.Ordinal) || l.Contains(" [Exception] ", StringComparison.Ordinal));
    }
}
