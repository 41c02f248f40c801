/*
 * Pins down the order and timing of lifecycle calls, from Awake to OnDestroy, by stepping a
 * headless host and reading a journal. Recorder behaviours write each call into Recorder.Journal,
 * which is static per thread, so the constructor points it at this test's list before any object
 * is made and Dispose clears it. The scenario table holds the expected journals as text, and one
 * switch plays each scenario. The remaining tests cover templates, objects spawned during Update,
 * execution order and exceptions.
 */
namespace Avez.Engine.Tests.SceneGraph;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public LifecycleTests() => Recorder.Journal = _journal;

    public void Dispose()
    {
        // The host goes first, while the journal is still attached, so calls caused by the
        // shutdown end up in this test's own list.
        _host.Dispose();
        Recorder.Journal = null;
    }

    // Disabled recorders are added to an inactive object first so that their Awake waits for activation.
    private static Recorder Add(GameObject go, string label, bool enabled = true)
    {
        // Recorder writes the object's name, so a label that differs from it would make the
        // expected journal unreadable.
        Assert.Equal(label, go.Name);
        if (enabled)
            return go.AddComponent<Recorder>();
        // The earlier state is restored at the end, so an object that was already inactive is not
        // woken by this helper.
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Enabled = false;
        go.SetActive(wasActive);
        return r;
    }

    /// <summary>
    /// Entries before the first bar come from the setup itself. In "a.Awake a.OnEnable | a.Start
    /// a.Update", adding the component wakes it at once, while Start and Update wait for the first
    /// step.
    /// </summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // name of the scenario, the journal it must produce ("|" marks a frame boundary stepped by the scenario)
        { "created active", "a.Awake a.OnEnable | a.Start a.Update" },
        { "created disabled", "a.Awake | | a.OnEnable | a.Start a.Update" },
        { "deactivated and reactivated", "a.Awake a.OnEnable | a.Start a.Update a.OnDisable | a.OnEnable | a.Update" },
        { "destroyed before its first frame", "a.Awake a.OnEnable a.OnDisable a.OnDestroy" },
        { "destroy waits for the end of the frame", "a.Awake a.OnEnable | a.Start a.Update | a.Update a.OnDisable a.OnDestroy" },
        { "added under an inactive parent", "| p.Awake p.OnEnable c.Awake c.OnEnable | p.Start c.Start p.Update c.Update" },
        { "instantiated under an inactive parent", "| | p(Clone).Awake p(Clone).OnEnable c.Awake c.OnEnable" },
        { "never-woken object destroyed", "" },
        { "quit", "a.Awake a.OnEnable | a.Start a.Update | a.OnApplicationQuit a.OnDisable a.OnDestroy" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Lifecycle_calls_come_in_order(string scenario, string expected)
    {
        // The bar is written before the step, so calls made in a frame, and those made by the
        // scenario after it, stand to the right of that frame's bar.
        void Frame()
        {
            _journal.Add("|");
            _host.Step();
        }

        switch (scenario)
        {
            case "created active":
                Add(new GameObject("a"), "a");
                Frame();
                break;
            case "created disabled":
            {
                // Awake runs although the behaviour is disabled, because its object is active
                // again. The two frames then stay empty, setting Enabled calls OnEnable
                // immediately, and Start comes with the next frame.
                var r = Add(new GameObject("a"), "a", enabled: false);
                Frame();
                Frame();
                r.Enabled = true;
                Frame();
                break;
            }
            case "deactivated and reactivated":
            {
                var go = new GameObject("a");
                Add(go, "a");
                Frame();
                // OnDisable and OnEnable run inside SetActive, outside any frame. Start is not
                // repeated after the second activation, so the last frame holds only Update.
                go.SetActive(false);
                Frame();
                go.SetActive(true);
                Frame();
                break;
            }
            case "destroyed before its first frame":
            {
                var go = new GameObject("a");
                Add(go, "a");
                // Runs OnDisable and OnDestroy before it returns. No frame has passed, so Start
                // and Update are missing from the journal.
                EngineObject.DestroyImmediate(go);
                break;
            }
            case "destroy waits for the end of the frame":
            {
                var go = new GameObject("a");
                Add(go, "a");
                Frame();
                // Only requests the destruction: the object stays alive through the next frame and
                // gets one more Update before OnDisable and OnDestroy.
                EngineObject.Destroy(go);
                Assert.True(go.IsAlive);
                Frame();
                Assert.False(go.IsAlive);
                break;
            }
            case "added under an inactive parent":
            {
                var parent = new GameObject("p");
                // Both recorders are added while the parent is inactive, so the first frame is
                // silent. Activating the parent then wakes it completely, Awake and OnEnable,
                // before the child gets its Awake.
                parent.SetActive(false);
                var child = new GameObject("c");
                child.Transform.SetParent(parent.Transform);
                Add(parent, "p");
                Add(child, "c");
                Frame();
                parent.SetActive(true);
                Frame();
                break;
            }
            case "instantiated under an inactive parent":
            {
                var template = GameObject.CreateTemplate("p");
                var child = new GameObject("c");
                child.Transform.SetParent(template.Transform);
                Add(template, "p");
                Add(child, "c");
                var holder = new GameObject("holder");
                holder.SetActive(false);
                Frame();
                // The copy lands under an inactive holder and sleeps through a frame. Only the
                // root's name gains "(Clone)", so the child still reports as "c". The scenario
                // ends without another frame, hence no Start.
                var copy = EngineObject.Instantiate(template, holder.Transform);
                Frame();
                Assert.False(copy.ActiveInHierarchy);
                holder.SetActive(true);
                break;
            }
            case "never-woken object destroyed":
            {
                var go = new GameObject("a");
                go.SetActive(false);
                Add(go, "a");
                EngineObject.Destroy(go);
                // Steps the host directly because Frame would add a bar, and the expected journal
                // is empty: an object that never had its Awake gets no OnDestroy either.
                _host.Step();
                break;
            }
            case "quit":
                Add(new GameObject("a"), "a");
                Frame();
                // Shutdown takes the place of a step here, so the bar is added by hand to separate
                // its calls from the frame before.
                _journal.Add("|");
                _host.Loop.Shutdown();
                break;
            default:
                // A table row without a matching case fails here by name instead of comparing an
                // empty journal.
                throw new ArgumentException(scenario);
        }

        Assert.Equal(expected, string.Join(" ", _journal).Trim().Replace("  ", " "));
    }

    [Fact]
    public void Templates_never_run()
    {
        var template = GameObject.CreateTemplate("t");
        Add(template, "t");
        _host.Step(3);
        Assert.Empty(_journal);
        Assert.True(template.IsTemplate);
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void A_behaviour_created_during_update_starts_next_frame_and_is_not_updated_before_start()
    {
        // The child is added in the middle of the first frame's Update. It wakes at once, but its
        // Start and first Update both wait for the second frame.
        new GameObject("spawner").AddComponent<SpawnOnUpdate>();
        _host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, _journal);
        _host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start", "child.Update" }, _journal);
    }

    [Fact]
    public void Execution_order_runs_input_polling_first_whatever_the_creation_order()
    {
        var order = new List<string>();
        // Created first on purpose: if creation order decided, "default" would come before
        // "input". Init can safely follow AddComponent because Update does not run until the step.
        new GameObject("late").AddComponent<OrderProbe>().Init(order, "default");
        new GameObject("early").AddComponent<EarlyProbe>().Init(order, "input");
        _host.Step();
        Assert.Equal(new[] { "input", "default" }, order);
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_the_frame_goes_on()
    {
        new GameObject("broken").AddComponent<Throws>();
        Add(new GameObject("fine"), "fine");
        _host.Step(2);
        Assert.Equal(2, _journal.Count(e => e == "fine.Update"));
        // The same failure happens in both frames, so errors are reduced to distinct messages
        // before counting. The exception only says "boom"; the name "broken" has to come from the
        // engine's log entry.
        var error = Assert.Single(_host.LogSink.Errors.DistinctBy(e => e.Message));
        Assert.Contains("broken", error.Message);
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        /// <summary>
        /// Limits the spawner to one child. Without it the second frame would add another Awake and
        /// OnEnable to the journal.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (_done)
                return;
            _done = true;
            new GameObject("child").AddComponent<Recorder>();
        }
    }

    private class OrderProbe : Behaviour
    {
        private List<string>? _order;
        private string _name = "";

        public void Init(List<string> order, string name)
        {
            _order = order;
            _name = name;
        }

        protected override void Update() => _order?.Add(_name);
    }

    /// <summary>
    /// Inherits the probe's Update unchanged, so the attribute is the only thing that can move it
    /// ahead of OrderProbe.
    /// </summary>
    [ExecutionOrder(ExecutionOrderAttribute.InputPolling)]
    private sealed class EarlyProbe : OrderProbe
    {
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
