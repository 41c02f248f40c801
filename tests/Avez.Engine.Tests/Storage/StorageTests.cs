/*
 * Checks that preferences outlive a restart and that a failed write costs neither the old file nor
 * the values in memory. A restart is played by disposing one HeadlessHost and making another on
 * the same folder, so the second can get its values only from disk. Failures come from a
 * FaultyFileSystem put into the DataFolder service or passed to AtomicFile, or from a path that
 * cannot be a folder. Preferences are written at the end of a frame or when the host is disposed,
 * and WaitForWrites is needed before checking a write while the host still runs.
 */
using Avez.Engine.Storage;

namespace Avez.Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            // A read-only file cannot be deleted on Windows, so attributes are reset before the
            // folder goes.
            foreach (var file in Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories))
                File.SetAttributes(file, FileAttributes.Normal);
            Directory.Delete(_folder, recursive: true);
        }
    }

    private HeadlessHost Host()
    {
        var host = new HeadlessHost();
        DataFolder.Use(_folder);
        return host;
    }

    [Fact]
    public void Preferences_survive_a_restart_and_keep_their_kind()
    {
        using (var host = Host())
        {
            // The folder is new for each test, so nothing is stored yet and the next line must
            // return its own default.
            Assert.False(PlayerPrefs.HasKey("highscore"));
            Assert.Equal(50, PlayerPrefs.GetInt("highscore", 50));
            PlayerPrefs.SetInt("highscore", 120);
            PlayerPrefs.SetFloat("volume", 0.25f);
            PlayerPrefs.SetString("language", "Português");
            PlayerPrefs.SetInt("gone", 1);
            PlayerPrefs.DeleteKey("gone");
            host.Step(); // written at the end of the frame
        }
        using (Host())
        {
            Assert.Equal(120, PlayerPrefs.GetInt("highscore"));
            Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
            Assert.Equal("Português", PlayerPrefs.GetString("language"));
            Assert.False(PlayerPrefs.HasKey("gone"));
            // Another kind under the same key reads as the default.
            Assert.Equal(7f, PlayerPrefs.GetFloat("highscore", 7f));
            Assert.Equal("", PlayerPrefs.GetString("volume"));
        }
    }

    [Fact]
    public void Changes_are_saved_at_exit_without_a_frame()
    {
        // No Step is called, so the value can reach the file only through the host's disposal.
        using (Host())
            PlayerPrefs.SetInt("HasFinishedTheGame", 1);
        using (Host())
            Assert.Equal(1, PlayerPrefs.GetInt("HasFinishedTheGame"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"highscore\": 5 }")]
    [InlineData("{ \"highscore\": { \"int\": \"five\" } }")]
    [InlineData("{ \"highscore\": { \"double\": 5 } }")]
    public void A_damaged_file_gives_the_defaults_one_warning_and_is_rewritten_by_the_next_change(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PreferencesSystem.FileName), damaged);
        using (var host = Host())
        {
            Assert.Equal(50, PlayerPrefs.GetInt("highscore", 50));
            // A second read must not report the damage again: the assertion below still finds a
            // single warning.
            Assert.False(PlayerPrefs.HasKey("other"));
            Assert.Single(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
            // The only change made after the damage. Disposing the host saves it, and the second
            // host can then read the file.
            PlayerPrefs.SetInt("highscore", 60);
        }
        using (Host())
            Assert.Equal(60, PlayerPrefs.GetInt("highscore"));
    }

    /// <summary>
    /// Covers the steps up to and including the rename. Flushing the folder is not listed, because
    /// by then the new file has already taken the old one's place.
    /// </summary>
    [Theory]
    [InlineData(FaultyFileSystem.Operation.CreateNew)]
    [InlineData(FaultyFileSystem.Operation.Write)]
    [InlineData(FaultyFileSystem.Operation.Flush)]
    [InlineData(FaultyFileSystem.Operation.Replace)]
    public void A_failed_write_leaves_the_old_file_whole_and_no_temporary_file(FaultyFileSystem.Operation failing)
    {
        var path = Path.Combine(_folder, "game.save_0");
        // The folder does not exist yet, so this first write has to create it as well.
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        // In the Write case, two of the four bytes reach the temporary file before the exception.
        // The target still holds 1, 2, 3 because it is touched only by the rename.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(new FaultyFileSystem(failing), path, [9, 9, 9, 9]));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // The target being the only file left shows that the temporary one was deleted after the
        // failure.
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public void Preferences_that_cannot_be_written_are_logged_kept_in_memory_and_written_with_the_next_change()
    {
        using (var host = Host())
        {
            var folder = EngineLoop.Current.GetOrAddService<DataFolder>();
            // Only the rename fails, so the new contents are written in full but never appear
            // under the final name.
            folder.Files = new FaultyFileSystem(FaultyFileSystem.Operation.Replace);
            PlayerPrefs.SetInt("highscore", 70);
            host.Step();
            // The write runs on another thread, so its error is certain to be in the log only
            // after this wait.
            EngineLoop.Current.GetOrAddSystem<PreferencesSystem>().WaitForWrites();

            Assert.Contains(host.LogSink.Errors, e => e.Message.Contains("could not be saved"));
            Assert.Equal(70, PlayerPrefs.GetInt("highscore"));
            Assert.False(File.Exists(Path.Combine(_folder, PreferencesSystem.FileName)));

            // The disk works again from here. The change to 71 marks the preferences as unsaved
            // once more, and disposing the host writes them.
            folder.Files = RealFileSystem.Instance;
            PlayerPrefs.SetInt("highscore", 71);
        }
        using (Host())
            Assert.Equal(71, PlayerPrefs.GetInt("highscore"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_an_error_and_the_values_stay_in_memory()
    {
        // A file where the folder should be: nothing can be created under it, whoever runs the test.
        Directory.CreateDirectory(_folder);
        var blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "");
        using var host = new HeadlessHost();
        DataFolder.Use(blocked);

        PlayerPrefs.SetInt("highscore", 75);
        host.Step();
        EngineLoop.Current.GetOrAddSystem<PreferencesSystem>().WaitForWrites();

        Assert.Contains(host.LogSink.Errors, e => e.Message.Contains("could not be saved"));
        // The failed save does not roll back the value: the game goes on with 75 although nothing
        // is on disk.
        Assert.Equal(75, PlayerPrefs.GetInt("highscore"));
    }
}
