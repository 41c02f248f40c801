/*
 * Stores values through one SaveManager and reads them back through another, so what is compared
 * has passed through the file and not just memory. The constructor points DataFolder at a
 * temporary folder before any manager loads, and Dispose removes it again. Two tables feed the
 * theories: Storable values must return with the same type and content, Refused ones must log an
 * error and leave the earlier entry alone. Errors and warnings are read from the host's log sink.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Storage;
using SaveSystem;

namespace Avez.Game.Tests.Framework;

/// <summary>The keyed store holds what its file can hold, and refuses the rest before it can spoil a save.</summary>
public sealed class KeyedSaveTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test case its own folder, so no case reads another's save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-keyed-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public KeyedSaveTests() => DataFolder.Use(_folder);

    public void Dispose()
    {
        _host.Dispose();
        // A test that never saves, such as the one working on SaveData alone, may leave no folder,
        // and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private IEnumerable<Avez.Engine.LogEntry> Warnings => _host.LogSink.Entries.Where(e => e.Level == LogLevel.Warning);

    private static SaveManager Loaded()
    {
        var manager = new SaveManager();
        manager.Load();
        return manager;
    }

    /// <summary>
    /// Several numbers do not fit the neighbouring type, such as 60,000 in a short or 4,000,000,000
    /// in an int, so a store that mixes kinds up fails here.
    /// </summary>
    public static TheoryData<string, object> Storable => new()
    {
        { "sbyte", (sbyte)-5 },
        { "byte", (byte)250 },
        { "short", (short)-30_000 },
        { "ushort", (ushort)60_000 },
        { "int", -7 },
        { "uint", 4_000_000_000u },
        { "long", long.MinValue + 1 },
        { "ulong", ulong.MaxValue },
        { "float", 0.25f },
        { "double", Math.PI },
        { "decimal", 12.345m },
        { "bool", true },
        { "string", "Vovov Ävez" },
        { "list", new List<int> { 3, 1, 2 } },
        { "array", new[] { 1.5, -2.5 } },
        { "strings", new List<string> { "a", "" } },
        { "mixed", new List<object> { 1, "two", 3L, new List<object> { false } } },
        { "nested lists", new List<List<int>> { new() { 1 }, new() } },
        { "table", new Dictionary<string, object> { ["level"] = 3, ["inner"] = new Dictionary<string, object> { ["scores"] = new List<long> { 9, 8 } } } },
        { "tables", new List<Dictionary<string, object>> { new() { ["x"] = 1.0 } } },
    };

    [Theory]
    [MemberData(nameof(Storable))]
    public void Every_storable_kind_survives_a_save_and_a_load_as_itself(string key, object value)
    {
        var manager = Loaded();
        // A second entry sits beside the tested one, so a value that spoils its neighbour when
        // written or read is noticed.
        manager.m_Data.AddData("other", 1);
        manager.m_Data.AddData(key, value);
        manager.Save();

        var read = Loaded().m_Data.m_Data;

        // The type is compared on its own because a short that came back as an int could still
        // look equal by content.
        Assert.Equal(value.GetType(), read[key].GetType());
        Assert.Equivalent(value, read[key], strict: true);
        Assert.Equal(1, read["other"]);
        Assert.Empty(_host.LogSink.Errors);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The text is the part of the type name the error must show. The last three containers are
    /// refused for what they hold: a List&lt;object&gt; is storable in the other table, but not
    /// with a null inside.
    /// </summary>
    public static TheoryData<object, string> Refused => new()
    {
        { new Vector3(1f, 2f, 3f), "System.Numerics.Vector3" },
        { DateTime.UnixEpoch, "System.DateTime" },
        { new HashSet<int> { 1 }, "HashSet" },
        { new List<Vector3> { Vector3.One }, "List`1[System.Numerics.Vector3]" },
        { new List<object> { 1, null! }, "List`1[System.Object]" },
        { new Dictionary<string, object> { ["where"] = Vector3.One }, "Dictionary" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_the_file_cannot_hold_is_refused_by_name_and_the_save_still_works(object value, string typeShown)
    {
        var manager = Loaded();
        manager.m_Data.AddData("bad", 5);

        manager.m_Data.AddData("bad", value);

        var error = Assert.Single(_host.LogSink.Errors);
        Assert.Contains("bad", error.Message);
        Assert.Contains(typeShown, error.Message);
        Assert.Equal(5, manager.m_Data.GetData<int>("bad")); // the entry before stays
        manager.Save();
        Assert.Equal(5, Loaded().m_Data.GetData<int>("bad"));
        // Still one error, so neither the save nor the second load complained about the refused
        // value.
        Assert.Single(_host.LogSink.Errors);
    }

    [Fact]
    public void Null_stores_nothing_and_reading_another_kind_warns_and_gives_a_fresh_value()
    {
        var data = new SaveData();
        data.AddData("name", "Avez");

        data.AddData<string?>("name", null);
        data.AddData<object?>("empty", null);

        Assert.Equal("Avez", data.GetData<string>("name"));
        Assert.False(data.m_Data.ContainsKey("empty"));
        // One warning for each null, counted before the mismatched read below adds its own;
        // Warnings is a lazy query and sees that one when it is run again.
        Assert.Equal(2, Warnings.Count());
        Assert.Equal(0, data.GetData<int>("name"));
        Assert.Contains(Warnings, w => w.Message.Contains("name") && w.Message.Contains("System.String") && w.Message.Contains("System.Int32"));
        Assert.Empty(_host.LogSink.Errors);
    }
}
