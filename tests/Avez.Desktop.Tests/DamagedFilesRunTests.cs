/*
 * Starts the executable once with a log and an analytics file that are links and a settings file
 * that names a key twice. The run must finish normally, leave the link targets as they were and
 * record in its log what it found.
 */
namespace Avez.Desktop.Tests;

/// <summary>The game started on a data folder and a settings file someone has tampered with.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DamagedFilesRunTests : IDisposable
{
    private readonly TempFolder _folder = new("avez-damaged-run");

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void Links_in_the_data_folder_and_doubled_settings_keys_give_warnings_not_a_crash_and_no_write_through_a_link()
    {
        Display.Require();
        var data = Directory.CreateDirectory(_folder["data"]).FullName;
        var config = Directory.CreateDirectory(Path.Combine(_folder["config"], "vovov-avez")).FullName;
        var logTarget = _folder["log-target.txt"];
        var analyticsTarget = _folder["analytics-target.txt"];
        File.WriteAllText(logTarget, "keep me");
        File.WriteAllText(analyticsTarget, "keep me too");
        File.CreateSymbolicLink(Path.Combine(data, "vovov-avez.log"), logTarget);
        File.CreateSymbolicLink(Path.Combine(data, "analytics.jsonl"), analyticsTarget);
        // Each width would be fine alone; only the repeated key makes the file count as damaged.
        File.WriteAllText(Path.Combine(config, SettingsStore.FileName), "{ \"width\": 800, \"width\": 640 }");

        var (code, stdout, stderr) = ExecutableRun.Run(["--frames", "30", "--data-dir", data],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = _folder["config"] });

        Assert.True(code == 0, stderr);
        Assert.Contains("ran 30 frames", stdout);
        Assert.Equal("keep me", File.ReadAllText(logTarget));
        Assert.Equal("keep me too", File.ReadAllText(analyticsTarget));
        // A null LinkTarget means the path is no longer a link, so the log read next is a real
        // file in the data folder.
        Assert.Null(new FileInfo(Path.Combine(data, "vovov-avez.log")).LinkTarget);
        var log = File.ReadAllText(Path.Combine(data, "vovov-avez.log"));
        Assert.Contains("was a link", log);
        Assert.Contains("is damaged", log);
        // The player's settings are kept under a second name, not lost.
        Assert.True(File.Exists(Path.Combine(config, SettingsStore.FileName + ".damaged")));
    }
}
