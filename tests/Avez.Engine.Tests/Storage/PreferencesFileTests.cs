/*
 * Puts damaged, oversized and random preferences files in front of the engine and checks the
 * values, the warnings and the file left on disk. Host starts an engine on a private folder, tests
 * go through PlayerPrefs, and disposing the host writes what is still unsaved. Saves run on
 * another thread, so a test must call WaitForWrites or dispose the host before it looks at the
 * file. HeldFileSystem stops that thread in the middle of a write, which makes the overlap of
 * saves predictable.
 */
using System.Text;
using Avez.Engine.Storage;

namespace Avez.Engine.Tests.Storage;

/// <summary>What a damaged, oversized or slow preferences file does to the game: never more than one warning.</summary>
public sealed class PreferencesFileTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, so a test that plants a file must create the folder
    /// first, and Dispose checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-prefs-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_folder, PreferencesSystem.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private HeadlessHost Host()
    {
        var host = new HeadlessHost();
        DataFolder.Use(_folder);
        return host;
    }

    /// <summary>
    /// Looked up on each use, because each host brings its own loop and a stored reference would
    /// belong to an earlier one.
    /// </summary>
    private static PreferencesSystem Store => EngineLoop.Current.GetOrAddSystem<PreferencesSystem>();

    [Theory]
    [InlineData("{ \"highscore\": { \"int\": null } }")]
    [InlineData("{ \"highscore\": { \"int\": 5 }, \"highscore\": { \"int\": 6 } }")]
    [InlineData("{ \"volume\": { \"float\": 1e39 } }")]
    [InlineData("{ \"volume\": { \"float\": -3.5e38 } }")]
    [InlineData("{ \"highscore\": { \"int\": 2147483648 } }")]
    [InlineData("{ \"highscore\": { \"int\": 5.5 } }")]
    [InlineData("{ \"name\": { \"string\": 5 } }")]
    [InlineData("{ \"highscore\": { \"int\": 5, \"float\": 1 } }")]
    public void A_damaged_file_gives_the_defaults_one_warning_a_kept_copy_and_a_clean_rewrite(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, damaged);
        using (var host = Host())
        {
            // One bad entry discards the whole file. In the row that gives highscore as 5 and then
            // 6, neither is used and the caller's default of 50 comes back.
            Assert.Equal(50, PlayerPrefs.GetInt("highscore", 50));
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("volume", 0.5f));
            var warning = Assert.Single(host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Contains(FilePath, warning.Message);
            // The step ends the frame and starts the rewrite; the wait is needed because another
            // thread carries it out. Only then do the copy with the damaged text and the new file,
            // for which Parse reports no problem, both exist.
            host.Step();
            Store.WaitForWrites();
            Assert.Equal(damaged, File.ReadAllText(FilePath + DamagedFile.Suffix));
            Assert.Null(PreferencesSystem.Parse(File.ReadAllBytes(FilePath), out _));

            // Before the fix, a float read as infinity made every later save of the preferences throw.
            PlayerPrefs.SetInt("highscore", 60);
        }
        using (var host = Host())
        {
            Assert.Equal(60, PlayerPrefs.GetInt("highscore"));
            Assert.Empty(host.LogSink.Problems);
        }
    }

    [Fact]
    public void A_file_over_the_size_limit_is_damage_and_is_not_read()
    {
        Directory.CreateDirectory(_folder);
        // The text is well-formed JSON, and its string alone is as long as the limit, so the
        // surrounding characters push it over. Size is therefore the only ground for refusing it.
        File.WriteAllText(FilePath, "{ \"name\": { \"string\": \"" + new string('x', PreferencesSystem.MaxFileBytes) + "\" } }");
        using var host = Host();

        Assert.False(PlayerPrefs.HasKey("name"));
        Assert.Contains("limit", Assert.Single(host.LogSink.Problems).Message);
    }

    [Fact]
    public void A_flush_is_written_off_the_game_thread_and_the_newest_values_land_last()
    {
        using var host = Host();
        var disk = new HeldFileSystem();
        // Swapped in before the first save, so that the first write already goes through the held
        // disk.
        EngineLoop.Current.GetOrAddService<DataFolder>().Files = disk;

        PlayerPrefs.SetInt("highscore", 1);
        PlayerPrefs.Save();
        // The writer is held inside its disk flush; a flush on the game thread would never have come back here.
        disk.Entered.Wait();
        for (var i = 2; i <= 5; i++)
        {
            PlayerPrefs.SetInt("highscore", i);
            PlayerPrefs.Save();
        }
        // Must come before WaitForWrites, which would otherwise sit until the timeout in Flush
        // lets the writer go.
        disk.Release.Set();
        Store.WaitForWrites();

        Assert.Equal(5, ReadBack("highscore"));
        Assert.NotEqual(Environment.CurrentManagedThreadId, disk.FlushThread);
        // The held write and then only the newest: the ones in between were overtaken before they began.
        Assert.Equal(2, disk.Writes);
        Assert.Empty(host.LogSink.Problems);
    }

    [Fact]
    public void Shutdown_writes_the_last_change_before_the_loop_goes()
    {
        using (Host())
        {
            PlayerPrefs.SetInt("highscore", 1);
            PlayerPrefs.Save();
            // Neither saved nor followed by a frame, so only the host's disposal can bring the 2
            // to disk.
            PlayerPrefs.SetInt("highscore", 2);
        }
        Assert.Equal(2, ReadBack("highscore"));
    }

    [Fact]
    public void Fuzzed_files_load_as_values_or_as_damage_named_after_the_file_and_never_throw()
    {
        // The non-ASCII letter takes two bytes, which gives the mangling a character it can split.
        var good = Encoding.UTF8.GetBytes("""
            { "highscore": { "int": 120 }, "volume": { "float": 0.25 }, "language": { "string": "Português" },
              "game.save_KEY": { "int": 0 } }
            """);
        Directory.CreateDirectory(_folder);
        using var host = Host();
        var damaged = 0;
        foreach (var input in FuzzInputs.From(good, seed: 2911, count: FuzzInputs.Count(3000)))
        {
            File.WriteAllBytes(FilePath, input);
            // Cleared for each input, so that Assert.Single counts the warnings of this file
            // alone.
            host.LogSink.Clear();
            // A new system per input has nothing loaded yet, and its first Get reads the file just
            // written.
            var store = new PreferencesSystem();
            store.Get("highscore", out _);
            // Parsing the same bytes directly tells which outcome to expect: null means no
            // problem. An input over the size limit counts as damage even if it would parse.
            var problem = PreferencesSystem.Parse(input, out _);
            if (problem is null && input.Length <= PreferencesSystem.MaxFileBytes)
            {
                Assert.Empty(host.LogSink.Problems);
                continue;
            }
            damaged++;
            Assert.Contains(FilePath, Assert.Single(host.LogSink.Problems).Message);
        }
        // Guards against a run in which no input was damaged, which would leave the warning check
        // untested.
        Assert.True(damaged > 0);
    }

    private int ReadBack(string key)
    {
        // Reads the file and not PlayerPrefs, whose values in memory would be right even if
        // nothing had been written.
        Assert.Null(PreferencesSystem.Parse(File.ReadAllBytes(FilePath), out var values));
        return (int)values[key];
    }

    /// <summary>The real disk, except that the first flush waits until the test lets it go.</summary>
    private sealed class HeldFileSystem : IFileSystem
    {
        private int _writes;

        /// <summary>
        /// Manual-reset events stay set once set. After the test has set Release, later flushes
        /// pass straight through, so only the first is held.
        /// </summary>
        public ManualResetEventSlim Entered { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        public int FlushThread { get; private set; }

        public int Writes => _writes;

        private static IFileSystem Disk => RealFileSystem.Instance;

        public void CreateDirectory(string path) => Disk.CreateDirectory(path);

        public Stream CreateNew(string path) => Disk.CreateNew(path);

        public Stream OpenAppend(string path) => Disk.OpenAppend(path);

        public void Write(Stream file, ReadOnlySpan<byte> bytes)
        {
            // Counted on the writer's thread and read on the test's, hence the interlocked
            // increment.
            Interlocked.Increment(ref _writes);
            Disk.Write(file, bytes);
        }

        public void Flush(Stream file)
        {
            FlushThread = Environment.CurrentManagedThreadId;
            Entered.Set();
            // The time limit keeps a test that fails before setting Release from blocking the
            // writer for good.
            Release.Wait(TimeSpan.FromSeconds(30));
            Disk.Flush(file);
        }

        public void Replace(string source, string destination) => Disk.Replace(source, destination);

        public void FlushFolder(string path) => Disk.FlushFolder(path);

        public void Delete(string path) => Disk.Delete(path);
    }
}
