/*
 * Exercises the slot saves, the keyed store and the byte codec beneath them on a headless host
 * whose data folder is a temporary directory. Tests write good or damaged bytes straight into a
 * slot file, load them through SaveController, SaveLoad or SaveFileCodec, and compare the record
 * and the logged problems. The layers answer bad data differently: the codec and LoadData throw,
 * while the controller logs and starts from a fresh record of level 0 and health 100. Restart
 * swaps the host but keeps the folder, so what is read after it must have come from disk.
 */
using Avez.Engine;
using Avez.Engine.Storage;
using Avez.Engine.Tests.Storage;
using Player.Save;
using QuarlFramework.Core.Save;

namespace Avez.Game.Tests.Framework;

public sealed class SaveTests : IDisposable
{
    /// <summary>
    /// The name is unique to each test instance, so tests can't see each other's files. Nothing
    /// creates the folder here: a test that writes a file before the first save has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-save-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public SaveTests() => _host = Start();

    private HeadlessHost Start()
    {
        // The host comes first because DataFolder is a service of the current engine loop, so each
        // new host has to be pointed at the folder again.
        var host = new HeadlessHost();
        DataFolder.Use(_folder);
        return host;
    }

    /// <summary>Quits and starts the game again on the same data folder.</summary>
    private void Restart()
    {
        // After this, _host.LogSink is the new host's, so later assertions on it don't see
        // messages from before the restart.
        _host.Dispose();
        _host = Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        // A test that saved nothing may have left no folder, and deleting a missing directory
        // would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The file name is also the key that LoadData takes, so slot 0 is "game.save_0" in both
    /// places.
    /// </summary>
    private string SlotFile(int slot) => Path.Combine(_folder, $"game.save_{slot}");

    [Fact]
    public void A_first_start_has_no_save_and_leaves_the_slot_preference_at_zero()
    {
        var controller = new SaveController();
        controller.Init();

        Assert.False(controller.HasSave);
        Assert.Equal((0, 100), (controller.CurrentLevel, controller.RobotHealth));
        Assert.True(PlayerPrefs.HasKey("game.save_KEY"));
        // The default of -1 tells a stored 0 from a key that is not there.
        Assert.Equal(0, PlayerPrefs.GetInt("game.save_KEY", -1));
        Assert.False(File.Exists(SlotFile(0)));
    }

    [Fact]
    public void A_stored_level_survives_a_restart_with_the_robot_health_set_before_it()
    {
        var controller = new SaveController();
        controller.Init();
        controller.RobotHealth = 70;
        // This call is what writes the record, and it takes the health along as it stands: 70
        // reaches the disk, the later 40 does not.
        controller.SetCurrentLevel(3);
        controller.RobotHealth = 40; // memory only

        Restart();
        var again = new SaveController();
        again.Init();

        Assert.True(again.HasSave);
        Assert.Equal((3, 70), (again.CurrentLevel, again.RobotHealth));
    }

    [Fact]
    public void Reset_writes_a_fresh_record_at_once()
    {
        var controller = new SaveController();
        controller.Init();
        controller.SetCurrentLevel(5);
        controller.Reset();

        // Read from the file and not from the controller: had Reset changed memory alone, level 5
        // would still be found here.
        Assert.Equal((0, 100), (SaveLoad.LoadData<SaveData>("game.save_0").m_CurrentLevel, SaveLoad.LoadData<SaveData>("game.save_0").m_RobotHealth));
    }

    /// <summary>
    /// An empty file, eight arbitrary bytes, and the letters AVZS followed by a 9 at index 4, the
    /// place of the layout version.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { (byte)'A', (byte)'V', (byte)'Z', (byte)'S', 9, 0 })]
    public void A_damaged_file_gives_a_fresh_record_and_is_told_apart_from_a_missing_one(byte[] damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SlotFile(0), damaged);

        // Both this read and the controller's meet the damaged file, yet the log may hold a single
        // problem at the end.
        Assert.Throws<SaveDataDamagedException>(() => SaveLoad.LoadData<SaveData>("game.save_0"));
        Assert.Throws<FileNotFoundException>(() => SaveLoad.LoadData<SaveData>("game.save_7"));
        // The controller doesn't pass the exception on; it reports no save and falls back to the
        // fresh record.
        var controller = new SaveController();
        controller.Init();
        Assert.False(controller.HasSave);
        Assert.Equal(100, controller.RobotHealth);
        // Said once, with what is wrong, and the damaged bytes kept before the next save overwrites them.
        var warning = Assert.Single(_host.LogSink.Problems);
        Assert.Contains(SlotFile(0), warning.Message);
        Assert.Equal(damaged, File.ReadAllBytes(SlotFile(0) + DamagedFile.Suffix));
    }

    [Fact]
    public void Any_one_flipped_bit_in_a_save_file_is_caught_as_damage()
    {
        var good = SaveFileCodec.Encode(new SaveData(3, 70));
        // Walks through the whole file, the version byte and the closing checksum included. Bit
        // 13, for example, is byte 13 / 8 = 1 with mask 1 << 5 = 32.
        for (var bit = 0; bit < good.Length * 8; bit++)
        {
            // A new copy each round keeps the damage to exactly one bit; flips in a shared array
            // would pile up.
            var bytes = (byte[])good.Clone();
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.Throws<SaveDataDamagedException>(() => SaveFileCodec.Decode<SaveData>(bytes));
        }
    }

    [Fact]
    public void A_file_of_the_layout_before_the_checksum_still_loads()
    {
        var current = SaveFileCodec.Encode(new SaveData(4, 60));
        // The older layout differs in two places: it lacks the four checksum bytes at the end, and
        // the byte at index 4 holds its version number.
        var old = current[..^4];
        old[4] = SaveFileCodec.VersionWithoutChecksum;
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SlotFile(0), old);

        var controller = new SaveController();
        controller.Init();

        Assert.Equal((4, 60), (controller.CurrentLevel, controller.RobotHealth));
        Assert.Empty(_host.LogSink.Problems);
    }

    /// <summary>
    /// Level -2,147,483,645 is 3 with the sign bit set: -2,147,483,648 + 3. The health cases sit
    /// one step outside each end of 0 to 100.
    /// </summary>
    [Theory]
    [InlineData(-2_147_483_645, 100, "level")] // one flipped bit in level 3
    [InlineData(-1, 100, "level")]
    [InlineData(100, 100, "level")] // past what two digits can name, with no scenes known
    [InlineData(3, 101, "health")]
    [InlineData(3, -1, "health")]
    public void A_record_with_a_value_outside_its_meaning_is_damage(int level, int health, string named)
    {
        Directory.CreateDirectory(_folder);
        // Encode takes these values and adds a matching checksum, so the refusal has to come from
        // the range check on the decoded record.
        File.WriteAllBytes(SlotFile(0), SaveFileCodec.Encode(new SaveData(level, health)));

        var controller = new SaveController();
        controller.Init();

        Assert.Equal((0, 100), (controller.CurrentLevel, controller.RobotHealth));
        Assert.Contains(named, Assert.Single(_host.LogSink.Problems).Message);
    }

    [Fact]
    public void A_record_the_loader_would_refuse_is_not_written_over_a_good_save()
    {
        var controller = new SaveController();
        controller.Init();
        controller.SetCurrentLevel(3);
        var good = File.ReadAllBytes(SlotFile(0));

        // The record is checked before the file is touched: the call logs an error and returns
        // without throwing, and the bytes of level 3 stay as they were.
        controller.SetCurrentLevel(-5);

        Assert.Equal(good, File.ReadAllBytes(SlotFile(0)));
        Assert.Contains("level -5", Assert.Single(_host.LogSink.Errors).Message);
    }

    [Fact]
    public void A_level_past_the_last_scene_the_game_has_is_damage()
    {
        // Registers Scene_00 to Scene_02, which makes 2 the highest valid level. Once scenes are
        // known they set the limit, so 3 is refused here although other tests without scenes load
        // it.
        for (var n = 0; n <= 2; n++)
            _host.Catalog.Add($"Scene_{n:00}", _ => { });
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(SlotFile(0), SaveFileCodec.Encode(new SaveData(3, 100)));
        Assert.Throws<SaveDataDamagedException>(() => SaveLoad.LoadData<SaveData>("game.save_0"));

        File.WriteAllBytes(SlotFile(0), SaveFileCodec.Encode(new SaveData(2, 100)));
        Assert.Equal(2, SaveLoad.LoadData<SaveData>("game.save_0").m_CurrentLevel);
    }

    [Fact]
    public void The_keyed_store_and_the_game_save_keep_separate_files()
    {
        var controller = new SaveController();
        controller.Init();
        controller.SetCurrentLevel(3);
        // The keyed save falls between two game saves, so if the stores shared a file, the last
        // level save would overwrite the coins.
        var keyed = SaveSystem.SaveManager.Instance;
        keyed.Load();
        keyed.m_Data.AddData("coins", 12);
        keyed.Save();
        controller.SetCurrentLevel(4);

        Restart();
        var again = new SaveController();
        again.Init();
        SaveSystem.SaveManager.Instance.Load();

        Assert.Equal(4, again.CurrentLevel);
        Assert.Equal(12, SaveSystem.SaveManager.Instance.BindData<int>("coins"));
        Assert.True(File.Exists(Path.Combine(_folder, "keyed.save_0")));
        Assert.Empty(_host.LogSink.Problems);
    }

    [Fact]
    public void Fuzzed_save_files_load_as_their_record_or_fresh_with_a_warning_naming_the_file()
    {
        var good = SaveFileCodec.Encode(new SaveData(7, 55));
        Directory.CreateDirectory(_folder);
        // The fixed seed repeats the same inputs on each run. The unchanged good file may be among
        // them, which is why the loop compares the bytes before it decides what to expect.
        foreach (var input in Avez.Engine.Tests.Storage.FuzzInputs.From(good, seed: 5003, count: Avez.Engine.Tests.Storage.FuzzInputs.Count(2000)))
        {
            File.WriteAllBytes(SlotFile(0), input);
            // Cleared for each input, so that Assert.Single counts this file's warning and not
            // those of earlier rounds.
            _host.LogSink.Clear();
            var controller = new SaveController();
            controller.Init();

            if (input.AsSpan().SequenceEqual(good))
            {
                Assert.Equal((7, 55), (controller.CurrentLevel, controller.RobotHealth));
                continue;
            }
            // A checksum stands behind every record: no damaged file reads as anything but a fresh one.
            Assert.Equal((0, 100), (controller.CurrentLevel, controller.RobotHealth));
            Assert.Contains(SlotFile(0), Assert.Single(_host.LogSink.Problems).Message);
        }
    }

    [Fact]
    public void A_record_of_another_class_or_a_file_over_the_limit_is_damaged()
    {
        // Save picks the slot without regard to the class, so a well-formed keyed table lands in
        // slot 0. Decoding it as the game's record must fail on the type, not on broken bytes.
        SaveLoad.Save(new SaveSystem.SaveData());
        Assert.Throws<SaveDataDamagedException>(() => SaveLoad.LoadData<SaveData>("game.save_0"));

        File.WriteAllBytes(SlotFile(0), new byte[SaveFileCodec.MaxFileBytes + 1]);
        Assert.Throws<SaveDataDamagedException>(() => SaveLoad.LoadData<SaveData>("game.save_0"));
    }

    [Fact]
    public void With_three_slots_a_save_goes_to_the_next_slot_and_a_damaged_newest_file_falls_back_to_an_older_one()
    {
        SaveLoad.MAX_SAVES = 3;
        // The preference names the slot used last. From 1 the next save goes to slot 2, and the
        // one after it to (2 + 1) % 3 = 0.
        PlayerPrefs.SetInt("game.save_KEY", 1);
        SaveLoad.Save(new SaveData(4, 90));
        Assert.True(File.Exists(SlotFile(2)));
        Assert.Equal(2, PlayerPrefs.GetInt("game.save_KEY"));

        SaveLoad.Save(new SaveData(5, 80)); // wraps to slot 0
        Assert.Equal(0, PlayerPrefs.GetInt("game.save_KEY"));
        File.WriteAllBytes(SlotFile(0), [0xFF, 0xFE]);
        File.WriteAllBytes(SlotFile(1), [0xFF]);

        // Load begins at the preferred slot, 0, and moves on past files that are damaged.
        var loaded = SaveLoad.Load<SaveData>();

        // Slot 1 is damaged too, so the walk goes on to slot 2, the newest good file.
        Assert.Equal((4, 90), (loaded.m_CurrentLevel, loaded.m_RobotHealth));
        // The preference follows the slot that was really read, so the next save would go to slot
        // 0 and leave the good file in slot 2 alone.
        Assert.Equal(2, PlayerPrefs.GetInt("game.save_KEY"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_keeps_the_old_file_and_the_game_goes_on()
    {
        var controller = new SaveController();
        controller.Init();
        controller.SetCurrentLevel(2);
        var before = File.ReadAllBytes(SlotFile(0));

        // The fault is put in after one good save and strikes at the step that replaces the old
        // file, so the level 2 record is there to be preserved.
        EngineLoop.Current.GetOrAddService<DataFolder>().Files = new FaultyFileSystem(FaultyFileSystem.Operation.Replace);
        controller.SetCurrentLevel(3);

        // Memory and disk now differ on purpose: play goes on at level 3 while the file still
        // holds level 2.
        Assert.Equal(3, controller.CurrentLevel);
        Assert.Contains(_host.LogSink.Errors, e => e.Message.Contains("could not be saved"));
        Assert.Equal(before, File.ReadAllBytes(SlotFile(0)));
        EngineLoop.Current.GetOrAddSystem<PreferencesSystem>().WaitForWrites(); // the first save's preferences, written off the game thread
        // Exactly two files means the failed save left no temporary file behind. The list is
        // sorted because GetFiles promises no order.
        Assert.Equal([SlotFile(0), Path.Combine(_folder, PreferencesSystem.FileName)], Directory.GetFiles(_folder).Order());
    }

    [Fact]
    public void Delete_removes_every_slot_but_keeps_the_slot_preference()
    {
        // Two saves into two slots fill both, so Delete has a file to remove in each.
        SaveLoad.MAX_SAVES = 2;
        SaveLoad.Save(new SaveData(1, 100));
        SaveLoad.Save(new SaveData(2, 100));
        SaveLoad.Delete();

        Assert.False(File.Exists(SlotFile(0)) || File.Exists(SlotFile(1)));
        Assert.True(PlayerPrefs.HasKey("game.save_KEY"));
    }

    [Fact]
    public void The_keyed_store_binds_defaults_and_round_trips_its_table()
    {
        var manager = SaveSystem.SaveManager.Instance;
        // Binding before Load doesn't throw: it logs an error and returns the type's default.
        Assert.Equal(0, manager.BindData<int>("coins"));
        Assert.Contains(_host.LogSink.Errors, e => e.Message == "[SaveLoad] Data has not been loaded.");

        manager.Load();
        manager.m_Data.AddData("coins", 12);
        manager.m_Data.AddData("name", "Avez");
        // Binding a missing key also adds it to the table with its default, so "speed" is saved
        // and is found again after the reload.
        Assert.Equal(0f, manager.BindData<float>("speed"));
        manager.Save();
        // An empty table takes the place of the filled one, so the values checked below can come
        // from nowhere but the file.
        manager.m_Data = new SaveSystem.SaveData();
        manager.Load();

        Assert.Equal(12, manager.BindData<int>("coins"));
        Assert.Equal("Avez", manager.m_Data.GetData<string>("name"));
        Assert.True(manager.m_Data.m_Data.ContainsKey("speed"));
    }

    /// <summary>A good file with a few bytes changed and sometimes cut short, or random bytes.</summary>
    private static byte[] Mangled(byte[] good, Random random, int i)
    {
        // Odd indexes give 0 to 63 bytes of noise, as the upper bound of Next is exclusive; even
        // ones give a changed copy of the good file.
        if (i % 2 != 0)
        {
            var noise = new byte[random.Next(0, 64)];
            random.NextBytes(noise);
            return noise;
        }
        // The caller passes the same array each time, so it must not be changed in place.
        var bytes = (byte[])good.Clone();
        // Overwrites one to three bytes. A new value can equal the old one, so the result is now
        // and then still the good file.
        for (var k = random.Next(1, 4); k > 0; k--)
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        // About one copy in four is cut, to a length from 0 to one byte short of the whole.
        return random.Next(4) == 0 ? bytes[..random.Next(bytes.Length)] : bytes;
    }

    private static T? DecodedOrNull<T>(byte[] bytes) where T : class, new()
    {
        try
        {
            return SaveFileCodec.Decode<T>(bytes);
        }
        catch (SaveDataDamagedException)
        {
            return null;
        }
    }

    [Fact]
    public void Ten_thousand_random_and_mutated_files_load_as_their_record_or_as_a_fresh_one()
    {
        var good = SaveFileCodec.Encode(new SaveData(7, 55));
        var random = new Random(1223);
        var fresh = 0;
        Directory.CreateDirectory(_folder);
        for (var i = 0; i < 10_000; i++)
        {
            var bytes = Mangled(good, random, i);
            var decoded = DecodedOrNull<SaveData>(bytes); // anything but a damaged-data error fails the test
            if (decoded is null)
                fresh++;
            // Twenty rounds get past this: 0, 500 and so on up to 9,500. These indexes are even,
            // so they bring changed copies of the good file and no noise.
            if (i % 500 != 0)
                continue;
            // A few go through the disk and the controller's recovery as well.
            File.WriteAllBytes(SlotFile(0), bytes);
            var controller = new SaveController();
            controller.Init();
            Assert.Equal(decoded is null ? (0, 100) : (decoded.m_CurrentLevel, decoded.m_RobotHealth), (controller.CurrentLevel, controller.RobotHealth));
        }
        // Guards against a decoder that accepts nearly anything, with room for changes that
        // happened to reproduce the good bytes.
        Assert.True(fresh > 9_000, $"only {fresh} files read as damaged");
    }

    [Fact]
    public void Ten_thousand_mutated_keyed_tables_decode_or_read_as_damaged()
    {
        var table = new SaveSystem.SaveData();
        table.AddData("level", 3);
        table.AddData("best", 12.5);
        table.AddData("runs", new List<long> { 1, 2, 3 });
        table.AddData("names", new[] { "a", "bc" });
        // Nested and mixed collections let the changed bytes reach the decoding of values within
        // values, where lengths and type marks can go wrong too.
        table.AddData("nested", new Dictionary<string, object> { ["mixed"] = new List<object> { 1, "x", new List<int> { 2 } } });
        var good = SaveFileCodec.Encode(table);
        var random = new Random(4711);
        // The results are dropped: the test is that no exception other than the damage one gets
        // out.
        for (var i = 0; i < 10_000; i++)
            DecodedOrNull<SaveSystem.SaveData>(Mangled(good, random, i));
        // Shows that the starting file was readable and that the loop left the shared array
        // unchanged.
        Assert.Equal(table.m_Data.Keys, SaveFileCodec.Decode<SaveSystem.SaveData>(good).m_Data.Keys);
    }

    [Fact]
    public void On_a_first_start_the_keyed_store_binds_after_loading_an_empty_table()
    {
        var manager = SaveSystem.SaveManager.Instance;
        Assert.False(manager.DataLoaded);

        // A missing file counts as a successful load. Without this call, the binding below would
        // log the "not loaded" error.
        manager.Load(); // no file yet: an empty table

        Assert.True(manager.DataLoaded);
        Assert.Equal(0, manager.BindData<int>("coins"));
        Assert.True(manager.m_Data.m_Data.ContainsKey("coins"));
        Assert.Empty(_host.LogSink.Errors);
    }
}
