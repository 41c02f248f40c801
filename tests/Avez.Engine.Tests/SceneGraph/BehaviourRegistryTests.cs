/*
 * Checks EngineObject.Registry<T> against an independent answer, FindObjectsOfType filtered by
 * IsActiveAndEnabled. Walked and Listed turn the two into strings of labels, so one string
 * comparison covers both membership and order. The tests open a HeadlessHost first, build objects
 * in it (often the Tree), change something and read the lists again, sometimes after stepping the
 * host. The later tests apply the same pattern to registries of a base type, the version number,
 * Camera.Main and the allocations of a steady frame.
 */
using Avez.Engine.Rendering;
using Avez.Engine.UI;

namespace Avez.Engine.Tests.SceneGraph;

/// <summary>
/// The engine's lists of enabled behaviours by type: after every change they hold what a walk of the hierarchy finds
/// (the same behaviours, in the same order), and the main camera follows cameras and tags as they change.
/// </summary>
public sealed class BehaviourRegistryTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Lets a test run its own code from inside the update of a frame; while it is null the
        /// marker does nothing.
        /// </summary>
        public Action? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>What a walk of the hierarchy gives: the oracle the registry must match, set and order.</summary>
    private static string Walked<T>() where T : Behaviour =>
        string.Join(" ", EngineObject.FindObjectsOfType<T>().Where(b => b.IsActiveAndEnabled).Select(Label));

    /// <summary>
    /// Reads through Count and the indexer, the same way a loop in the engine would, and joins the
    /// labels in registry order.
    /// </summary>
    private static string Listed<T>() where T : Behaviour
    {
        var registry = EngineObject.Registry<T>();
        var labels = new List<string>();
        for (var i = 0; i < registry.Count; i++)
            labels.Add(Label(registry[i]));
        return string.Join(" ", labels);
    }

    /// <summary>
    /// The bare object name when the object has one behaviour, otherwise the name with the index
    /// among its behaviours of any type: a2 with two markers gives a2#0 and a2#1, and goes back to
    /// plain a2 once one of them is destroyed.
    /// </summary>
    private static string Label(Behaviour b) => b.Name + (b.GameObject.GetComponents<Behaviour>().Length > 1 ? "#" + Array.IndexOf(b.GameObject.GetComponents<Behaviour>(), b) : "");

    /// <summary>A small tree: a (a1, a2 (a21)), b, c; each with a marker, a2 with two.</summary>
    public sealed class Tree
    {
        public readonly Dictionary<string, GameObject> Objects = new();

        public Tree()
        {
            foreach (var name in new[] { "a", "b", "c", "a1", "a2", "a21" })
                Objects[name] = new GameObject(name);
            Objects["a1"].Transform.SetParent(Objects["a"].Transform);
            Objects["a2"].Transform.SetParent(Objects["a"].Transform);
            Objects["a21"].Transform.SetParent(Objects["a2"].Transform);
            // Markers are added in creation order (a b c a1 a2 a21), while the hierarchy reads a
            // a1 a2 a21 b c, so a registry that merely appended what was enabled would fail even
            // the unchanged tree.
            foreach (var go in Objects.Values)
                go.AddComponent<Marker>();
            // Added last of all, yet it must be listed straight after the first marker of a2.
            Objects["a2"].AddComponent<Marker>();
        }

        public GameObject this[string name] => Objects[name];
    }

    /// <summary>
    /// Each row is a label, a change to a fresh tree and the listing expected afterwards. The
    /// expected text is written out by hand so that the walk is checked too, not only its agreement
    /// with the registry. In the out-of-order row the list is read between disabling and enabling,
    /// so the marker of a has really left it and must return to the front, not the end.
    /// </summary>
    public static TheoryData<string, Action<Tree>, string> Changes => new()
    {
        { "as built", _ => { }, "a a1 a2#0 a2#1 a21 b c" },
        { "a behaviour disabled", t => t["b"].GetComponent<Marker>()!.Enabled = false, "a a1 a2#0 a2#1 a21 c" },
        { "disabled and enabled again", t => { var m = t["b"].GetComponent<Marker>()!; m.Enabled = false; m.Enabled = true; }, "a a1 a2#0 a2#1 a21 b c" },
        { "a parent deactivated", t => t["a2"].SetActive(false), "a a1 b c" },
        { "deactivated and activated again", t => { t["a"].SetActive(false); t["a"].SetActive(true); }, "a a1 a2#0 a2#1 a21 b c" },
        { "an object destroyed now", t => EngineObject.DestroyImmediate(t["a2"]), "a a1 b c" },
        { "a component destroyed now", t => EngineObject.DestroyImmediate(t["a2"].GetComponents<Marker>()[0]), "a a1 a2 a21 b c" },
        { "reparented to the end", t => t["a1"].Transform.SetParent(t["c"].Transform), "a a2#0 a2#1 a21 b c a1" },
        { "reparented under an inactive object", t => { t["c"].SetActive(false); t["a1"].Transform.SetParent(t["c"].Transform); }, "a a2#0 a2#1 a21 b" },
        { "moved to the first sibling", t => t["c"].Transform.SetAsFirstSibling(), "c a a1 a2#0 a2#1 a21 b" },
        { "children swapped", t => t["a2"].Transform.SetSiblingIndex(0), "a a2#0 a2#1 a21 a1 b c" },
        { "a new object", t => new GameObject("d").AddComponent<Marker>(), "a a1 a2#0 a2#1 a21 b c d" },
        { "a new child in the middle", t => { var e = new GameObject("e"); e.AddComponent<Marker>(); e.Transform.SetParent(t["a1"].Transform); }, "a a1 e a2#0 a2#1 a21 b c" },
        { "re-enabled out of order", t => { var m = t["a"].GetComponent<Marker>()!; m.Enabled = false; _ = Listed<Marker>(); m.Enabled = true; }, "a a1 a2#0 a2#1 a21 b c" },
        { "kept across loads", t => EngineObject.DontDestroyOnLoad(t["a"]), "b c a a1 a2#0 a2#1 a21" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_registry_holds_what_a_walk_of_the_hierarchy_finds_after_each_change(string what, Action<Tree> change, string expected)
    {
        using var host = new HeadlessHost();
        var tree = new Tree();
        // Read once before the change, so the change has to update a list already kept (not one made afresh).
        Assert.Equal(Walked<Marker>(), Listed<Marker>());
        change(tree);
        // The walk is held to the literal first; only then is it fit to judge the registry.
        Assert.Equal(expected, Walked<Marker>());
        Assert.True(Walked<Marker>() == Listed<Marker>(), what);
        // A frame on its own must not disturb the list, so the same text is expected after it.
        host.Step();
        Assert.Equal(expected, Listed<Marker>());
    }

    [Fact]
    public void Changes_made_inside_a_frame_show_in_the_registry_at_once_and_destroys_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var tree = new Tree();
        var seen = new List<string>();
        var sceneDestroy = new GameObject("z");
        sceneDestroy.AddComponent<Marker>();
        // The changes run from b's update, in the middle of the frame, and each snapshot is taken
        // immediately after a change.
        tree["b"].GetComponent<Marker>()!.OnUpdate = () =>
        {
            // Keeps the changes to the first update, so seen ends with exactly three entries.
            if (seen.Count > 0)
                return;
            tree["c"].SetActive(false);
            seen.Add(Listed<Marker>());
            tree["c"].SetActive(true);
            // With c active again it returns to its place between b and z, while a1, now a root,
            // goes behind z.
            tree["a1"].Transform.SetParent(null);
            seen.Add(Listed<Marker>());
            // Destroy only marks z: the third snapshot still lists it, and it is missing only from
            // the listing read after the step.
            EngineObject.Destroy(sceneDestroy);
            seen.Add(Listed<Marker>());
        };
        host.Step();

        Assert.Equal(["a a1 a2#0 a2#1 a21 b z", "a a2#0 a2#1 a21 b c z a1", "a a2#0 a2#1 a21 b c z a1"], seen);
        Assert.Equal("a a2#0 a2#1 a21 b c a1", Listed<Marker>());
    }

    [Fact]
    public void A_registry_of_a_base_type_holds_the_derived_types_and_one_asked_for_late_finds_those_already_enabled()
    {
        using var host = new HeadlessHost();
        var mesh = new GameObject("mesh").AddComponent<MeshRenderer>();
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        // Disabled before any registry is asked for, so the Renderer registry must leave it out
        // and count 2, not 3.
        new GameObject("off").AddComponent<LineRenderer>().Enabled = false;

        // First asked for after the renderers were enabled, so it has to gather them from what
        // already exists.
        var renderers = EngineObject.Registry<Renderer>();
        Assert.Equal(2, renderers.Count);
        Assert.Same(mesh, renderers[0]);
        Assert.Same(sprite, renderers[1]);
        Assert.Equal(1, EngineObject.Registry<MeshRenderer>().Count);

        mesh.Enabled = false;
        // The registry object obtained earlier shows the change; it is a live view and need not be
        // fetched again. The sprite moves to index 0, which is why index 1 throws below.
        Assert.Equal(1, renderers.Count);
        Assert.Equal(0, EngineObject.Registry<MeshRenderer>().Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => renderers[1]);
    }

    [Fact]
    public void The_version_changes_with_the_list_and_not_while_nothing_changes()
    {
        using var host = new HeadlessHost();
        var tree = new Tree();
        var registry = EngineObject.Registry<Marker>();
        // Count is read before each look at Version, so that the version belongs to a list that
        // has caught up with the hierarchy.
        _ = registry.Count;
        var version = registry.Version;
        host.Step(3);
        // Turning an object changes its transform but neither the set nor the order of markers, so
        // the version must stay.
        tree["b"].Transform.Rotate(0f, 10f, 0f);
        _ = registry.Count;
        Assert.Equal(version, registry.Version);

        // Moving c to the front keeps the same markers but reorders them, and order alone has to
        // count as a change.
        tree["c"].Transform.SetAsFirstSibling();
        _ = registry.Count;
        Assert.NotEqual(version, registry.Version);
        version = registry.Version;
        // A change of the hierarchy that leaves these in their order keeps the version.
        new GameObject("plain");
        _ = registry.Count;
        Assert.Equal(version, registry.Version);
    }

    [Fact]
    public void The_main_camera_follows_cameras_enabled_disabled_retagged_and_reordered()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first") { Tag = TagRegistry.MainCamera }.AddComponent<Camera>();
        var second = new GameObject("second") { Tag = TagRegistry.MainCamera }.AddComponent<Camera>();
        var untagged = new GameObject("untagged").AddComponent<Camera>();
        // With two tagged cameras enabled, the first in hierarchy order wins.
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);

        first.GameObject.Tag = TagRegistry.Untagged;
        Assert.Same(second, Camera.Main);
        untagged.GameObject.Tag = TagRegistry.MainCamera;
        // Now first has lost its tag and second is inactive, which leaves only the newly tagged
        // camera.
        second.GameObject.SetActive(false);
        Assert.Same(untagged, Camera.Main);

        second.GameObject.SetActive(true);
        // As the last root, second comes after untagged, so coming back active does not win it the
        // place.
        second.Transform.SetAsLastSibling();
        Assert.Same(untagged, Camera.Main);
        // A parent is walked before its children, so this puts second ahead of untagged again.
        untagged.Transform.SetParent(second.Transform);
        Assert.Same(second, Camera.Main);

        // Takes the child camera along with second. The remaining camera is enabled but not
        // tagged, hence no main camera although AllCameras still returns it.
        EngineObject.Destroy(second.GameObject);
        host.Step();
        Assert.Null(Camera.Main);
        Assert.Equal([first], Camera.AllCameras());
    }

    [Fact]
    public void Reading_the_registries_and_the_main_camera_in_a_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var tree = new Tree();
        new GameObject("camera") { Tag = TagRegistry.MainCamera }.AddComponent<Camera>();
        var canvas = new GameObject("hud").AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        var reads = 0;
        // The reads happen inside an update, where game code would make them, and cover the
        // registry, the main camera and the canvas's target camera.
        tree["a"].GetComponent<Marker>()!.OnUpdate = () =>
        {
            var markers = EngineObject.Registry<Marker>();
            for (var i = 0; i < markers.Count; i++)
                reads += markers[i].Enabled ? 1 : 0;
            reads += Camera.Main is null ? 0 : 1;
            reads += canvas.TargetCamera is null ? 0 : 1;
        };
        // Lets the first frames do their one-time work before the measurement starts.
        host.Step(30);

        var allocated = SteadyAllocations.Least(() => host.Step(50));

        Assert.Equal(0, allocated);
        // Proves the callback ran and found something; otherwise zero allocations would say
        // nothing.
        Assert.True(reads > 0);
    }
}
