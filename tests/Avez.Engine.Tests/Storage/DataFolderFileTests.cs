/*
 * Checks the file handling beneath the engine's storage: the order of steps in an atomic write,
 * the removal of leftover temporary files, and a log file that meets a link or a full disk. Each
 * test works in its own temporary folder, which Dispose deletes with its contents.
 */
using Avez.Engine.Storage;

namespace Avez.Engine.Tests.Storage;

/// <summary>The atomic write's last steps, what killed writes leave behind, and the log file's links and full disk.</summary>
public sealed class DataFolderFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("avez-files-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_folder_is_flushed_after_the_rename_so_a_power_cut_keeps_the_new_file()
    {
        var disk = new FaultyFileSystem(FaultyFileSystem.Operation.None);
        AtomicFile.WriteAllBytes(disk, Path.Combine(_folder, "game.save_0"), [1, 2]);

        // The file is flushed before the rename, so the final name never points at contents still
        // in memory, and the folder after it, so the rename itself reaches the disk. Write entries
        // are left out because their number does not matter here.
        Assert.Equal(
            [FaultyFileSystem.Operation.CreateNew, FaultyFileSystem.Operation.Flush, FaultyFileSystem.Operation.Replace, FaultyFileSystem.Operation.FlushFolder],
            disk.Done.Where(o => o != FaultyFileSystem.Operation.Write));
    }

    [Fact]
    public void Starting_on_a_folder_deletes_the_temporary_files_of_killed_writes_and_nothing_else()
    {
        var dead = DeadProcessId();
        var killed = Path.Combine(_folder, $"prefs.json.{dead}.{Guid.NewGuid():N}.tmp");
        var running = Path.Combine(_folder, $"game.save_0.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        // These must survive although they look similar: one has no process id, one has a dead id
        // but no GUID part, and one is a real save.
        var players = new[] { Path.Combine(_folder, "notes.tmp"), Path.Combine(_folder, $"x.{dead}.tmp"), Path.Combine(_folder, "game.save_0") };
        foreach (var path in players.Append(killed).Append(running))
            File.WriteAllText(path, "");

        // Use is the call that cleans the folder. The file carrying this process's id stays, as
        // its writer is still running.
        using (new HeadlessHost())
            DataFolder.Use(_folder);

        Assert.Equal(players.Append(running).Order(), Directory.GetFiles(_folder).Order());
    }

    [Fact]
    public void A_link_at_the_log_file_name_is_replaced_by_a_regular_file_and_its_target_is_left_alone()
    {
        var target = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        var path = Path.Combine(_folder, "vovov-avez.log");
        File.CreateSymbolicLink(path, target);

        using (var log = LogFile.Create(path))
        {
            Assert.True(log.ReplacedLink);
            log.Write(new LogEntry(LogLevel.Warning, "first line"));
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("first line", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_disk_stops_the_log_file_with_one_report_and_never_throws()
    {
        // /dev/full is a Linux device on which each write fails for lack of space. Where it is
        // missing, the test passes without checking anything.
        if (!File.Exists("/dev/full"))
            return;
        var reports = new List<string>();
        // A buffer size of 0 sends each write straight to the device, so the failure comes from
        // Write and not from a later flush.
        var log = new LogFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), reports.Add);

        for (var i = 0; i < 5; i++)
            log.Write(new LogEntry(LogLevel.Error, "line " + i));
        log.Dispose();

        Assert.Contains("could not be written", Assert.Single(reports));
    }

    private static int DeadProcessId()
    {
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        // The id counts as dead only once the child has ended, hence the wait before it is
        // returned.
        child.WaitForExit();
        return child.Id;
    }
}
