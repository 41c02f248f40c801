/*
 * Checks that tags and layers belong to a loop and not to the process, and how lookups treat a tag
 * nobody defined. The first class runs two hosts, once on separate threads and once in turn on one
 * thread, and gives layer 9 a different name in each so that a shared table would be noticed. The
 * second class uses a single host and reads its log: an undefined tag yields one error and no
 * result, a defined one no log at all.
 */
namespace Avez.Engine.Tests.SceneGraph;

public sealed class TagAndLayerTableTests
{
    [Fact]
    public void Loops_on_two_threads_keep_separate_tag_and_layer_tables()
    {
        // Each thread defines, then waits for the other to define too before looking, so a shared table would show.
        using var bothDefined = new Barrier(2);
        (bool, bool, string, int) Run(string tag, string layer, string otherTag, string otherLayer)
        {
            using var host = new HeadlessHost();
            TagRegistry.Define(tag);
            LayerMask.Define(9, layer);
            bothDefined.SignalAndWait();
            // In order: own tag known, other thread's tag known, own name for layer 9, index of
            // the other thread's layer. With separate tables the pilots' run gives (true, false,
            // "Cockpit", -1).
            return (TagRegistry.IsDefined(tag), TagRegistry.IsDefined(otherTag), LayerMask.LayerToName(9), LayerMask.NameToLayer(otherLayer));
        }
        (bool, bool, string, int) pilots = default, crates = default;
        // An exception leaving a thread would end the test process, so each thread stores it here
        // for the assertion after the joins. It also leaves the barrier, since the other thread
        // could otherwise wait forever for a partner.
        Exception? failure = null;
        var threads = new[]
        {
            new Thread(() => { try { pilots = Run("Pilot", "Cockpit", "Crate", "Cargo"); } catch (Exception ex) { failure = ex; bothDefined.RemoveParticipant(); } }),
            new Thread(() => { try { crates = Run("Crate", "Cargo", "Pilot", "Cockpit"); } catch (Exception ex) { failure = ex; bothDefined.RemoveParticipant(); } }),
        };
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();

        Assert.Null(failure);
        Assert.Equal((true, false, "Cockpit", -1), pilots);
        Assert.Equal((true, false, "Cargo", -1), crates);
    }

    [Fact]
    public void Two_loops_made_current_in_turn_keep_separate_tables_and_objects_check_tags_against_their_own_loop()
    {
        using var first = new HeadlessHost();
        var pilot = new GameObject("Pilot");
        TagRegistry.Define("Pilot");
        LayerMask.Define(9, "Cockpit");

        // Creating a host makes its loop current, so the static lookups below now read the second
        // loop's empty tables.
        using var second = new HeadlessHost();
        Assert.False(TagRegistry.IsDefined("Pilot"));
        Assert.Equal(-1, LayerMask.NameToLayer("Cockpit"));
        // Reuses index 9 under another name; a shared table would lose "Cockpit", which is checked
        // at the end.
        LayerMask.Define(9, "Cargo");
        Assert.Throws<EngineException>(() => new GameObject("Crate").Tag = "Pilot");

        // The first loop's object takes its loop's tag even while the second loop is current.
        pilot.Tag = "Pilot";
        // FindWithTag and LayerToName follow the current loop, so the first one must be made
        // current again before its object and layer can be found.
        first.Loop.MakeCurrent();
        Assert.Equal("Cockpit", LayerMask.LayerToName(9));
        Assert.Equal(pilot, GameObject.FindWithTag("Pilot"));
    }
}

public sealed class UndefinedTagLookupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each entry turns its own kind of empty answer, null, an empty array or false, into true, so
    /// one test body can check them all. "Drnoe" is a misspelling of the defined "Drone".
    /// </summary>
    public static TheoryData<string, Func<GameObject, bool>> Lookups => new()
    {
        { "FindWithTag", _ => GameObject.FindWithTag("Drnoe") is null },
        { "FindGameObjectsWithTag", _ => GameObject.FindGameObjectsWithTag("Drnoe").Length == 0 },
        { "CompareTag", drone => !drone.CompareTag("Drnoe") },
        { "CompareTag on a component", drone => !drone.Transform.CompareTag("Drnoe") },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Looking_up_an_undefined_tag_logs_one_error_naming_it_and_finds_nothing(string lookup, Func<GameObject, bool> findsNothing)
    {
        TagRegistry.Define("Drone");
        // A defined tag in use rules out the trivial case of an empty table or a scene without
        // tagged objects.
        var drone = new GameObject("drone") { Tag = "Drone" };

        Assert.True(findsNothing(drone), $"{lookup} found something for an undefined tag");

        // Single fails on zero entries as well as on two, so a lookup may neither stay silent nor
        // report the same tag twice.
        var error = Assert.Single(_host.LogSink.Problems);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'Drnoe'", error.Message);
    }

    [Fact]
    public void A_defined_tag_is_found_and_compared_without_any_log()
    {
        TagRegistry.Define("Drone");
        var drone = new GameObject("drone") { Tag = "Drone" };
        var plain = new GameObject("plain");

        Assert.Same(drone, GameObject.FindWithTag("Drone"));
        Assert.Equal([drone], GameObject.FindGameObjectsWithTag("Drone"));
        Assert.True(drone.CompareTag("Drone"));
        Assert.False(plain.CompareTag("Drone"));
        // This test does not define Player, yet the comparison must leave the log empty, so the
        // registry has to know that tag already.
        Assert.False(drone.Transform.CompareTag(TagRegistry.Player));
        Assert.Empty(_host.LogSink.Entries);
    }
}
