/*
 * Checks what Instantiate carries from a template or a live object into its copy: serialized
 * fields, object references, pose, and the enabled and active flags. Each test builds a source
 * from Turret and plain children, copies it, then compares references by identity and data by
 * value. Turret and Waypoint exist to supply field shapes that need different treatment. xUnit
 * creates the class anew for each test, so every test gets its own host, which Dispose closes
 * afterwards.
 */
using System.Numerics;

namespace Avez.Engine.Tests.SceneGraph;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Serializable but not an engine object, so a copied turret must own a new Waypoint, and the
    /// Marker nested inside it must be remapped too.
    /// </summary>
    [Serializable]
    public sealed class Waypoint
    {
        public string Name = "";
        public GameObject? Marker;
        public List<float> Times = new();
    }

    public sealed class Turret : Behaviour
    {
        public GameObject? Barrel;          // inside the tree: must point at the copy
        public Transform? Target;           // outside the tree: must stay
        public Turret? Self;                // a component inside the tree
        /// <summary>
        /// The test puts one object from inside the tree and one from outside in here, so remapping
        /// has to be decided per element, not per list.
        /// </summary>
        public List<GameObject> Parts = new();
        public Waypoint[] Route = Array.Empty<Waypoint>();
        public Vector3 Offset;
        /// <summary>
        /// Private, but the attribute makes it serialized: the 12 written to the template must
        /// arrive in the copy.
        /// </summary>
        [SerializeField] private int _ammo = 5;
        /// <summary>
        /// Private without the attribute, so it is not copied: the template holds 99 while the copy
        /// keeps the initializer's 1.
        /// </summary>
        private int _unserialised = 1;
        public int Ammo { get => _ammo; set => _ammo = value; }
        public int Unserialised { get => _unserialised; set => _unserialised = value; }
    }

    [Fact]
    public void Copies_remap_references_inside_the_tree_and_keep_those_outside()
    {
        var target = new GameObject("target").Transform;
        var template = GameObject.CreateTemplate("turret");
        var barrel = new GameObject("barrel");
        barrel.Transform.SetParent(template.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var turret = template.AddComponent<Turret>();
        turret.Barrel = barrel;
        turret.Target = target;
        turret.Self = turret;
        turret.Parts.Add(barrel);
        turret.Parts.Add(target.GameObject);
        turret.Route = new[] { new Waypoint { Name = "a", Marker = barrel, Times = { 1f, 2f } } };
        turret.Offset = new Vector3(1f, 2f, 3f);
        turret.Ammo = 12;
        turret.Unserialised = 99;

        // Passing a component copies the whole tree it sits on and returns the matching component
        // of the copy, so the tree is reached through copy.GameObject and copy.Transform.
        var copy = EngineObject.Instantiate(turret, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        Assert.NotSame(turret, copy);
        Assert.Equal("turret(Clone)", copy.Name);
        Assert.False(copy.GameObject.IsTemplate);
        // Found by walking the copied hierarchy, not through a copied field, so it can serve as
        // the expected value for Barrel, Parts and Marker.
        var copiedBarrel = copy.Transform.Find("barrel")!.GameObject;
        Assert.Same(copiedBarrel, copy.Barrel);
        Assert.Same(target, copy.Target);
        Assert.Same(copy, copy.Self);
        Assert.Equal(new[] { copiedBarrel, target.GameObject }, copy.Parts);
        Assert.NotSame(turret.Parts, copy.Parts);
        var route = Assert.Single(copy.Route);
        Assert.NotSame(turret.Route[0], route);
        Assert.Same(copiedBarrel, route.Marker);
        Assert.Equal(new[] { 1f, 2f }, route.Times);
        Assert.NotSame(turret.Route[0].Times, route.Times);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Offset);
        Assert.Equal(12, copy.Ammo);
        Assert.Equal(1, copy.Unserialised);
        // The new root stands at (10, 0, 0) without rotation, and the barrel keeps its local (0,
        // 1, 0), which adds up to (10, 1, 0).
        Assert.Equal(new Vector3(10f, 1f, 0f), copiedBarrel.Transform.Position);

        // The template is untouched by the copy and by changes to it.
        copy.Parts.Clear();
        Assert.Equal(2, turret.Parts.Count);
        Assert.Same(barrel, turret.Barrel);
    }

    [Fact]
    public void A_template_field_written_at_run_time_is_kept_and_copied()
    {
        var template = GameObject.CreateTemplate("pooled");
        var turret = template.AddComponent<Turret>();
        // Frames run both before and after the write, so a step that restored template fields
        // would show up as 5 instead of 42.
        _host.Step();
        turret.Ammo = 42;   // e.g. a pool keeps its bookkeeping on its template
        _host.Step();
        Assert.Equal(42, turret.Ammo);
        Assert.Equal(42, EngineObject.Instantiate(turret).Ammo);
    }

    [Fact]
    public void Copying_a_live_object_under_a_parent_keeps_local_or_world_pose()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        var original = new GameObject("crate");
        original.Transform.Position = new Vector3(1f, 0f, 0f);

        // The parent stands at x = 5 and the crate at x = 1. Reading the 1 as a local position
        // gives world x = 6; keeping the world pose leaves it at 1.
        var local = EngineObject.Instantiate(original, parent, worldPositionStays: false);
        var world = EngineObject.Instantiate(original, parent, worldPositionStays: true);

        Assert.Equal(new Vector3(6f, 0f, 0f), local.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), world.Transform.Position);
        Assert.Same(parent, local.Transform.Parent);
    }

    [Fact]
    public void Disabled_behaviours_and_inactive_children_stay_so_in_the_copy()
    {
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Turret>().Enabled = false;
        var child = new GameObject("hidden");
        child.Transform.SetParent(template.Transform);
        child.SetActive(false);

        var copy = EngineObject.Instantiate(template);

        Assert.False(copy.GetComponent<Turret>()!.Enabled);
        Assert.False(copy.Transform.Find("hidden")!.GameObject.ActiveSelf);
        // The root must be live, which shows that the inactive child's state is its own and is not
        // inherited from the template.
        Assert.True(copy.ActiveInHierarchy);
    }
}
