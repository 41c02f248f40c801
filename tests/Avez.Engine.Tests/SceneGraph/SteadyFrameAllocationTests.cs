/*
 * Guards the cost of a steady frame and checks object lookup by type, path and tag. The allocation
 * test fills a host with behaviours that use Update, LateUpdate and coroutines, warms it up, then
 * measures further frames and expects zero bytes. Each test creates its own host in a using
 * declaration instead of sharing one through a field.
 */
using System.Collections;

namespace Avez.Engine.Tests.SceneGraph;

public sealed class SteadyFrameAllocationTests
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += 90f * Time.DeltaTime;

        protected override void LateUpdate() => Angle %= 360f;
    }

    private sealed class Patroller : Behaviour
    {
        /// <summary>
        /// Both waits are shared and reused, because a new wait object at each yield would itself
        /// allocate and spoil the measurement.
        /// </summary>
        private static readonly WaitForSeconds s_pause = new(0.25f);
        private static readonly WaitForSecondsRealtime s_realPause = new(0.1f);
        public int Legs;

        protected override void Start() => StartCoroutine(Patrol());

        private IEnumerator Patrol()
        {
            // Never ends, so every patroller still has a running coroutine while frames are
            // measured. One round passes through a scaled wait, a single-frame wait and a
            // real-time wait.
            while (true)
            {
                Legs++;
                yield return s_pause;
                yield return null;
                yield return s_realPause;
            }
        }
    }

    [Fact]
    public void A_steady_frame_of_a_thousand_behaviours_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject($"b{i}");
            if (i % 2 == 0)
                go.AddComponent<Spinner>();
            else
                go.AddComponent<Patroller>();
        }
        host.Step(120); // warm up: every code path, every list at its final size

        // Only the stepping is inside the measured call. Creating the objects and their coroutines
        // allocates, so that has to be over beforehand.
        var allocated = SteadyAllocations.Least(() => host.Step(100));

        Assert.Equal(0, allocated);
        // Shows that the coroutines really advanced; otherwise idle patrollers could pass as free
        // of allocations.
        Assert.True(EngineObject.FindObjectOfType<Patroller>()!.Legs > 5);
    }

    [Fact]
    public void Find_objects_of_type_returns_hierarchy_order_and_skips_inactive_unless_asked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var a1 = new GameObject("a1");
        a1.Transform.SetParent(a.Transform);
        // Components are added in the order b, a1, a, which differs from the expected a, a1, b.
        // The result must therefore follow the hierarchy, parent before child, and not the order
        // of creation.
        b.AddComponent<Spinner>();
        a1.AddComponent<Spinner>();
        a.AddComponent<Spinner>();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Spinner>();
        hidden.SetActive(false);

        Assert.Equal(new[] { "a", "a1", "b" }, EngineObject.FindObjectsOfType<Spinner>().Select(s => s.Name));
        Assert.Equal(4, EngineObject.FindObjectsOfType<Spinner>(includeInactive: true).Length);
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(a1, GameObject.Find("a/a1"));
    }

    [Fact]
    public void Tags_find_objects_and_unknown_tags_are_refused()
    {
        using var host = new HeadlessHost();
        TagRegistry.Define("Enemy");
        var first = new GameObject("drone 1") { Tag = "Enemy" };
        new GameObject("drone 2") { Tag = "Enemy" };
        Assert.Same(first, GameObject.FindWithTag("Enemy"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length);
        Assert.True(first.CompareTag("Enemy"));
        // The setter refuses an undefined tag by throwing, unlike a lookup with one, and the
        // message must name the tag.
        var error = Assert.Throws<EngineException>(() => first.Tag = "Nope");
        Assert.Contains("Nope", error.Message);
    }
}
