/*
 * Exercises the analytics log from recording an event to the JSON line on disk, and the tracker
 * component that builds an event from the fields of other components. Each test runs against a
 * HeadlessHost, takes AnalyticsSystem.Current while that host is alive, and usually points it at a
 * temp folder before recording. Events wait in memory until FlushEvery is reached, Flush is called
 * or the host is disposed, so a test must do one of these before it reads the file. Failures are
 * judged by the return value together with the host's LogSink.
 */
using Avez.Engine.Storage;
using Avez.Engine.Tests.Storage;
using System.Globalization;
using System.Text.Json;
using Avez.Engine.Analytics;
using Avez.Engine.Content;

namespace Avez.Engine.Tests.Analytics;

/// <summary>A component with values of every kind a tracker may read.</summary>
public sealed class ScoreKeeper : Behaviour
{
    public int Kills;

    public string Weapon = "Sword";

    /// <summary>
    /// Computed from Elapsed, so a test changes the field and reads the result through a property
    /// that has no setter.
    /// </summary>
    public float Seconds => Elapsed;

    public bool Won { get; set; }

    /// <summary>
    /// A double, a type that events refuse, unlike float; binding to it must make the send fail.
    /// </summary>
    public double Ratio = 0.5;

    public float Elapsed;

    /// <summary>
    /// Private, yet a tracker may read it because of the attribute; the _secret field below differs
    /// just in lacking it.
    /// </summary>
    [SerializeField]
    private string _mission = "Harbour";

    private int _secret = 42;

    /// <summary>
    /// Has no getter. Tests change _mission through it, and it doubles as the case of a property
    /// that cannot be read.
    /// </summary>
    public string Mission { set => _mission = value; }

    public int Secret => _secret;

    /// <summary>
    /// Throws when read, so the message of a failing getter can be followed into the log.
    /// </summary>
    public int Broken => throw new InvalidOperationException("no score yet");
}

/// <summary>
/// xunit makes a new instance for each test case, so each one gets its own host, log sink and
/// randomly named folder.
/// </summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Just a path at this point. Tests that write into it beforehand create it themselves, while
    /// others check that the system creates it or leaves it absent.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "avez-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Several tests have already disposed the host to force the last write, so this can be the
    /// second Dispose call on it. The folder is checked first because some tests never create it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, AnalyticsSystem.FileName);

    /// <summary>
    /// Parses each physical line on its own, so an unescaped line break inside a value would split
    /// the record and throw here. Clone detaches the element from its JsonDocument.
    /// </summary>
    private List<JsonElement> ReadLines()
    {
        var lines = File.ReadAllLines(FilePath);
        return lines.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Events_are_written_as_one_JSON_object_per_line_with_typed_parameters()
    {
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = _folder;
        var before = DateTime.UtcNow;
        // The quotes and the line break in the mission text would spoil the one-object-per-line
        // format if they were written unescaped.
        Assert.True(analytics.Record("MissionComplete", ("mission", "Harbour \"North\"\n"), ("kills", 12), ("seconds", 84.25f), ("perfect", false)));
        Assert.True(analytics.Record("Quit"));
        Assert.False(File.Exists(FilePath)); // still buffered
        _host.Dispose(); // the loop shuts down: everything waiting is written

        var lines = ReadLines();
        Assert.Equal(2, lines.Count);
        var first = lines[0];
        // Compares a sequence, so the order of the properties is checked as well as their names.
        Assert.Equal(["time", "session", "event", "params"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("MissionComplete", first.GetProperty("event").GetString());
        var time = DateTime.Parse(first.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        // Allows a second of slack on either side of the span from just before the first Record to
        // now.
        Assert.InRange(time, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        Assert.EndsWith("Z", first.GetProperty("time").GetString());
        Assert.Equal(analytics.Session, Guid.Parse(first.GetProperty("session").GetString()!));
        Assert.Equal(analytics.Session.ToString(), lines[1].GetProperty("session").GetString());

        var p = first.GetProperty("params");
        Assert.Equal(JsonValueKind.String, p.GetProperty("mission").ValueKind);
        Assert.Equal("Harbour \"North\"\n", p.GetProperty("mission").GetString());
        Assert.Equal(12, p.GetProperty("kills").GetInt32());
        // 84.25 has an exact binary form, so the float comes back as a double without any
        // tolerance.
        Assert.Equal(84.25, p.GetProperty("seconds").GetDouble());
        Assert.Equal(JsonValueKind.False, p.GetProperty("perfect").ValueKind);
        // An event recorded without parameters still carries a params object, an empty one.
        Assert.Empty(lines[1].GetProperty("params").EnumerateObject());
        Assert.Empty(_host.LogSink.Problems);
    }

    [Fact]
    public void Nothing_personal_goes_into_a_line()
    {
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = _folder;
        analytics.Record("Start", ("level", 1));
        analytics.Flush();
        var text = File.ReadAllText(FilePath);
        foreach (var personal in new[] { Environment.UserName, Environment.MachineName, _folder, Environment.CurrentDirectory })
            Assert.DoesNotContain(personal, text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Lines_are_appended_every_N_events_and_another_run_gets_another_session()
    {
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = _folder;
        analytics.FlushEvery = 3;
        analytics.Record("A");
        analytics.Record("B");
        Assert.False(File.Exists(FilePath));
        // The third event reaches FlushEvery = 3 and writes A, B and C together; D then starts a
        // new batch and stays pending until the host is disposed.
        analytics.Record("C");
        Assert.Equal(["A", "B", "C"], ReadLines().Select(l => l.GetProperty("event").GetString()));
        analytics.Record("D");
        Assert.Equal(1, analytics.PendingCount);
        // Zero is refused by the setter; the smallest value used in these tests is 1, which writes
        // at each event.
        Assert.Throws<ArgumentOutOfRangeException>(() => analytics.FlushEvery = 0);
        _host.Dispose();

        // A second host stands in for another run of the game. Leaving the block disposes it,
        // which writes E after the four lines already there.
        using (var second = new HeadlessHost())
        {
            var next = AnalyticsSystem.Current;
            Assert.NotEqual(analytics.Session, next.Session);
            next.Directory = _folder;
            next.Record("E");
        }
        var lines = ReadLines();
        Assert.Equal(["A", "B", "C", "D", "E"], lines.Select(l => l.GetProperty("event").GetString()));
        // Five lines with two distinct sessions: A to D share the first and E has its own.
        Assert.Equal(2, lines.Select(l => l.GetProperty("session").GetString()).Distinct().Count());
    }

    [Fact]
    public void Without_a_directory_events_stay_in_memory()
    {
        var analytics = AnalyticsSystem.Current;
        analytics.Record("Jump", ("height", 2.5f));
        _host.Step();
        var recorded = Assert.Single(analytics.Events);
        Assert.Equal("Jump", recorded.Name);
        Assert.Equal(2.5f, recorded["height"]);
        // Asking an event for a parameter it does not have gives null rather than an exception.
        Assert.Null(recorded["missing"]);
        using var doc = JsonDocument.Parse(recorded.ToJson());
        Assert.Equal(2.5, doc.RootElement.GetProperty("params").GetProperty("height").GetDouble());
    }

    [Fact]
    public void Disabled_records_nothing_at_all()
    {
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = _folder;
        analytics.Enabled = false;
        Assert.False(analytics.Record("Start", ("level", 1)));
        // With analytics enabled an object value would be logged as an error. The empty log at the
        // end shows that a disabled system returns false without complaining about it.
        Assert.False(analytics.Record("Bad", ("value", new object())));
        analytics.Directory = null;
        Assert.False(analytics.Record("Start"));
        Assert.Empty(analytics.Events);
        Assert.Equal(0, analytics.PendingCount);
        _host.Dispose();
        // The folder was set as Directory earlier, so its absence shows that neither setting it
        // nor shutting down creates anything.
        Assert.False(Directory.Exists(_folder));
        Assert.Empty(_host.LogSink.Entries);
    }

    /// <summary>
    /// Parameter name, value, and a piece of text the error must contain. double and long are
    /// refused even though float and int are accepted, and a float must be finite.
    /// </summary>
    public static TheoryData<string, object?, string> RejectedValues => new()
    {
        { "ratio", 0.5, "Double" },
        { "count", 5L, "Int64" },
        { "when", DateTime.UnixEpoch, "DateTime" },
        { "list", new[] { 1, 2 }, "Int32[]" },
        { "nothing", null, "no value" },
        { "speed", float.NaN, "not a number" },
        { "speed", float.PositiveInfinity, "not a number" },
    };

    [Theory]
    [MemberData(nameof(RejectedValues))]
    public void A_parameter_of_another_type_is_rejected_with_an_error(string parameter, object? value, string described)
    {
        var analytics = AnalyticsSystem.Current;
        // The valid parameter comes first, so the empty event list below proves that one bad value
        // rejects the whole event instead of being dropped from it.
        Assert.False(analytics.Record("Hit", ("ok", 1), (parameter, value)));
        Assert.Empty(analytics.Events);
        var error = Assert.Single(_host.LogSink.Errors);
        Assert.Contains(parameter, error.Message);
        Assert.Contains("Hit", error.Message);
        Assert.Contains(described, error.Message);
    }

    [Theory]
    [InlineData("", "kills", "needs a name")]
    [InlineData("Hit", "", "without a name")]
    [InlineData("Hit", "dup", "twice")]
    public void Bad_names_are_rejected_with_an_error(string eventName, string parameter, string described)
    {
        var analytics = AnalyticsSystem.Current;
        // "dup" is a marker that expands to two parameters of that name; the other rows pass a
        // single one with the value 1. The cast to object? gives the tuples the type Record takes.
        var parameters = parameter == "dup" ? new[] { ("dup", (object?)1), ("dup", 2) } : new[] { (parameter, (object?)1) };
        Assert.False(analytics.Record(eventName, parameters));
        Assert.Empty(analytics.Events);
        Assert.Contains(described, Assert.Single(_host.LogSink.Errors).Message);
    }

    [Fact]
    public void Long_names_and_values_are_cut_and_stay_valid_JSON()
    {
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = _folder;
        var longName = new string('e', 300);
        // The cut falls between the halves of an emoji, and a lone surrogate sits in the middle of the text.
        var value = new string('v', AnalyticsSystem.MaxTextLength - 1) + "\U0001F600tail";
        // A high surrogate with no partner is not valid text; it is expected back as the
        // replacement character U+FFFD.
        var broken = "a\uD800b";
        analytics.Record(longName, (new string('p', 400), value), ("broken", broken), ("angle", "</script>\u0001"));
        analytics.Flush();
        var line = Assert.Single(ReadLines());
        Assert.Equal(AnalyticsSystem.MaxTextLength, line.GetProperty("event").GetString()!.Length);
        var p = line.GetProperty("params");
        var written = p.GetProperty(new string('p', AnalyticsSystem.MaxTextLength)).GetString()!;
        // The value is MaxTextLength - 1 letters and then an emoji of two chars. A plain cut at
        // MaxTextLength would keep half of the emoji, so that half is dropped too and the result
        // is one char short of the limit.
        Assert.Equal(new string('v', AnalyticsSystem.MaxTextLength - 1), written);
        Assert.Equal("a\uFFFDb", p.GetProperty("broken").GetString());
        Assert.Equal("</script>\u0001", p.GetProperty("angle").GetString());
        Assert.Empty(_host.LogSink.Problems);
    }

    /// <summary>
    /// Names of the setups built by the switch below; "full-disk" is the one that falls to its
    /// default branch.
    /// </summary>
    public static TheoryData<string> FailingFolders => new() { "file-in-the-way", "name-taken-by-folder", "full-disk" };

    [Theory]
    [MemberData(nameof(FailingFolders))]
    public void A_folder_that_cannot_be_written_logs_one_error_and_the_game_goes_on(string how)
    {
        Directory.CreateDirectory(_folder);
        var target = _folder;
        switch (how)
        {
            case "file-in-the-way":
                // A plain file stands where a parent folder is needed, so the target folder cannot
                // be created beneath it.
                File.WriteAllText(Path.Combine(_folder, "blocker"), "");
                target = Path.Combine(_folder, "blocker", "analytics");
                break;
            case "name-taken-by-folder":
                // The folder itself is writable, but a directory occupies the name of the
                // analytics file, so the file cannot be opened.
                Directory.CreateDirectory(Path.Combine(_folder, AnalyticsSystem.FileName));
                break;
            default:
                // Swaps the file system behind the DataFolder service for one set to fail on
                // writes, so no disk has to be filled.
                EngineLoop.Current.GetOrAddService<DataFolder>().Files = new FaultyFileSystem(FaultyFileSystem.Operation.Write);
                break;
        }
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = target;
        analytics.FlushEvery = 2;
        // Ten events with FlushEvery = 2 reach the threshold again and again, yet a single error
        // may be logged. The pending count of 0 further down shows that unwritable events do not
        // pile up.
        for (var i = 0; i < 10; i++)
            analytics.Record("Tick", ("i", i));
        _host.Step();
        _host.Dispose();
        Assert.True(analytics.WriteFailed);
        Assert.Equal(0, analytics.PendingCount);
        var error = Assert.Single(_host.LogSink.Errors);
        Assert.Contains("Analytics could not be written", error.Message);
    }

    [Fact]
    public void A_link_at_the_file_name_is_refused_with_one_warning_and_its_target_is_left_alone()
    {
        Directory.CreateDirectory(_folder);
        var target = Path.Combine(_folder, "elsewhere.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(Path.Combine(_folder, AnalyticsSystem.FileName), target);
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = _folder;
        // Makes both records reach the file step, so the single warning below shows that the
        // second one stays silent.
        analytics.FlushEvery = 1;
        analytics.Record("Tick");
        analytics.Record("Tock");
        _host.Dispose();

        Assert.Equal("keep me", File.ReadAllText(target));
        var warning = Assert.Single(_host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("is a link", warning.Message);
    }

    [Fact]
    public void Past_its_size_limit_the_file_is_rotated_keeping_one_old_file()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, AnalyticsSystem.FileName);
        File.WriteAllText(path + AnalyticsSystem.OldFileSuffix, "the oldest\n");
        // Leaves 10 bytes of room, less than any event line takes, so the next write must rotate
        // first.
        File.WriteAllBytes(path, new byte[AnalyticsSystem.MaxFileBytes - 10]);
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = _folder;
        analytics.FlushEvery = 1;
        analytics.Record("Rotated");

        // The length identifies the old file as the one just filled, which means "the oldest" was
        // replaced; the count of two files below rules out a further backup.
        Assert.Equal(AnalyticsSystem.MaxFileBytes - 10, new FileInfo(path + AnalyticsSystem.OldFileSuffix).Length);
        Assert.Contains("\"Rotated\"", File.ReadAllText(path));
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_new_directory_after_a_failure_is_written_again()
    {
        // A directory under the analytics file's own name makes the first write fail.
        Directory.CreateDirectory(Path.Combine(_folder, "bad", AnalyticsSystem.FileName));
        var analytics = AnalyticsSystem.Current;
        analytics.Directory = Path.Combine(_folder, "bad");
        analytics.Record("Lost");
        analytics.Flush();
        Assert.True(analytics.WriteFailed);
        // Assigning a new directory gets writing going again after the failure. "Lost" is not
        // carried over, as the single line read back shows.
        analytics.Directory = _folder;
        analytics.Record("Kept");
        analytics.Flush();
        Assert.Equal("Kept", Assert.Single(ReadLines()).GetProperty("event").GetString());
    }

    // ---- the tracker ----------------------------------------------------------------------------------------

    private (AnalyticsEventTracker Tracker, ScoreKeeper Keeper) Tracker(params (string Parameter, string Field)[] bindings)
    {
        // Puts the keeper and the tracker on one object and binds each parameter to a member of
        // the keeper, looked up by name. The names are not checked here; a wrong one shows up when
        // Send is called.
        var go = new GameObject("Arena");
        var keeper = go.AddComponent<ScoreKeeper>();
        var tracker = go.AddComponent<AnalyticsEventTracker>();
        tracker.EventName = "ArenaDone";
        foreach (var (parameter, field) in bindings)
            tracker.Parameters.Add(new AnalyticsParameterBinding { Parameter = parameter, Component = keeper, Field = field });
        return (tracker, keeper);
    }

    [Fact]
    public void A_tracker_reads_live_values_when_it_sends()
    {
        var (tracker, keeper) = Tracker(("kills", "Kills"), ("weapon", "Weapon"), ("seconds", "Seconds"), ("won", "Won"), ("mission", "_mission"));
        keeper.Kills = 3;
        Assert.True(tracker.Send());
        keeper.Kills = 7;
        keeper.Weapon = "Bow";
        keeper.Elapsed = 12.5f;
        keeper.Won = true;
        keeper.Mission = "Tower";
        Assert.True(tracker.Send());

        var events = AnalyticsSystem.Current.Events;
        Assert.Equal(2, events.Count);
        // Still 3 although Kills was set to 7 before the second send: an event keeps the values it
        // read when it was sent.
        Assert.Equal(3, events[0]["kills"]);
        Assert.Equal("Sword", events[0]["weapon"]);
        Assert.Equal("Harbour", events[0]["mission"]);
        Assert.Equal(false, events[0]["won"]);
        Assert.Equal("ArenaDone", events[1].Name);
        Assert.Equal(7, events[1]["kills"]);
        Assert.Equal("Bow", events[1]["weapon"]);
        Assert.Equal(12.5f, events[1]["seconds"]);
        Assert.Equal(true, events[1]["won"]);
        Assert.Equal("Tower", events[1]["mission"]);
        Assert.Empty(_host.LogSink.Problems);
    }

    [Theory]
    [InlineData("Nope", "Nope")]
    [InlineData("_secret", "_secret")] // private without [SerializeField]
    [InlineData("Mission", "Mission")] // a property that cannot be read
    [InlineData("", "ScoreKeeper")]
    public void A_tracker_with_a_field_it_cannot_read_is_an_error_naming_it(string field, string named)
    {
        // The readable kills binding comes first, so an empty event list shows that no partial
        // event is sent. For the empty field name, the error has to name the component type
        // instead.
        var (tracker, _) = Tracker(("kills", "Kills"), ("x", field));
        Assert.False(tracker.Send());
        Assert.Empty(AnalyticsSystem.Current.Events);
        var error = Assert.Single(_host.LogSink.Errors);
        Assert.Contains(named, error.Message);
        Assert.Contains("\"x\"", error.Message);
        Assert.Contains("ArenaDone", error.Message);
    }

    [Fact]
    public void A_tracker_value_of_another_type_or_a_failing_getter_is_not_sent()
    {
        var (tracker, _) = Tracker(("ratio", "Ratio"));
        Assert.False(tracker.Send());
        Assert.Contains("Double", Assert.Single(_host.LogSink.Errors).Message);

        // Cleared between the steps so that each Assert.Single sees just the error of its own
        // step.
        _host.LogSink.Clear();
        tracker.Parameters[0].Field = "Broken";
        Assert.False(tracker.Send());
        // Equal rather than Contains: the exception from the getter is logged with its own message
        // unchanged.
        Assert.Equal("no score yet", Assert.Single(_host.LogSink.Errors).Message);

        _host.LogSink.Clear();
        tracker.Parameters[0].Component = null;
        Assert.False(tracker.Send());
        Assert.Contains("no component", Assert.Single(_host.LogSink.Errors).Message);
        Assert.Empty(AnalyticsSystem.Current.Events);
    }

    [Fact]
    public void A_field_two_components_of_the_bound_object_have_is_an_error()
    {
        var (tracker, keeper) = Tracker(("kills", "Kills"));
        keeper.GameObject.AddComponent<ScoreKeeper>();
        // With the Transform bound instead of a keeper, Kills is sought among the components of
        // the object. Two keepers have it, and the send is refused rather than one of them being
        // picked.
        tracker.Parameters[0].Component = keeper.Transform;
        Assert.False(tracker.Send());
        Assert.Contains("both ScoreKeeper and ScoreKeeper", Assert.Single(_host.LogSink.Errors).Message);
    }

    [Fact]
    public void A_tracker_reading_a_destroyed_component_is_an_error()
    {
        var (tracker, keeper) = Tracker(("kills", "Kills"));
        // Sits on a second object so that it outlives the keeper whose field it reads.
        var other = new GameObject("Other").AddComponent<AnalyticsEventTracker>();
        other.EventName = "Other";
        other.Parameters.Add(new AnalyticsParameterBinding { Parameter = "kills", Component = keeper, Field = "Kills" });
        EngineObject.Destroy(keeper.GameObject);
        _host.Step();
        Assert.False(other.Send());
        Assert.Contains("destroyed", Assert.Single(_host.LogSink.Errors).Message);
    }

    [Fact]
    public void A_tracker_set_up_in_content_reads_the_component_its_object_reference_points_at()
    {
        // The "$type" names in the scene are resolved through this registry, so the test's own
        // component has to be registered before the library is built.
        var registry = new ContentRegistry();
        registry.Register<ScoreKeeper>();
        var library = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": ["Arena"] }""",
            ["scenes/Arena.json"] = """
                { "objects": [
                  { "name": "Score", "components": [ { "$type": "ScoreKeeper", "Kills": 4, "_mission": "Docks" } ] },
                  { "name": "Tracker", "components": [ {
                      "$type": "AnalyticsEventTracker", "EventName": "ArenaDone",
                      "Parameters": [
                        { "Parameter": "kills", "Component": { "$ref": "Score" }, "Field": "Kills" },
                        { "Parameter": "mission", "Component": { "$ref": "Score" }, "Field": "_mission" },
                        { "Parameter": "name", "Component": { "$ref": "Score" }, "Field": "Tag" },
                      ] } ] },
                ] }
                """,
        }, registry);
        Assert.Empty(library.BuildScene("Arena"));
        _host.Step();
        var tracker = EngineObject.FindObjectOfType<AnalyticsEventTracker>()!;
        Assert.True(tracker.Send());
        var sent = Assert.Single(AnalyticsSystem.Current.Events);
        // Each "$ref" names the object Score and not a component, yet Kills and the private
        // _mission are found on its ScoreKeeper with the values from the content.
        Assert.Equal(4, sent["kills"]);
        Assert.Equal("Docks", sent["mission"]);
        // The scene sets no tag, so this is the default value, read from a member that ScoreKeeper
        // does not declare itself.
        Assert.Equal("Untagged", sent["name"]);
    }
}
