/*
 * Pins down when a destroyed object stops existing and how the engine answers calls on it
 * afterwards. The tests share a pattern: make objects in the host, destroy them, step the host to
 * reach the end of the frame, then look at IsAlive, at == null and at the lookups.
 * DestroyImmediate is used where the object must be gone without a step.
 */
namespace Avez.Engine.Tests.SceneGraph;

public sealed class DestroyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host,
    /// ready before its body creates objects.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Holder : Behaviour
    {
        public GameObject? Other;
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_reads_as_gone_everywhere()
    {
        var drone = new GameObject("drone");
        var child = new GameObject("child");
        child.Transform.SetParent(drone.Transform);
        var holder = new GameObject("holder").AddComponent<Holder>();
        holder.Other = drone;

        EngineObject.Destroy(drone);
        // Until the frame ends the object is still alive, can be found by name and compares
        // unequal to null.
        Assert.True(drone.IsAlive);
        Assert.NotNull(GameObject.Find("drone"));
        Assert.False(holder.Other == null);

        _host.Step();

        Assert.False(drone.IsAlive);
        // The field still holds its reference; it is the engine's == that answers true for a
        // destroyed object. That is why the test does not use Assert.Null, which looks at the
        // reference itself.
        Assert.True(holder.Other == null);
        Assert.True(child == null);
        Assert.Null(GameObject.Find("drone"));
        Assert.Null(GameObject.Find("child"));
        Assert.DoesNotContain(drone, Scenes.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void Destroy_after_a_delay_uses_game_time()
    {
        var go = new GameObject("timed");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s and passes
        // it.
        _host.StepSeconds(0.4f);
        Assert.True(go.IsAlive);
        _host.StepSeconds(0.2f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_removes_only_it()
    {
        var go = new GameObject("go");
        var holder = go.AddComponent<Holder>();
        EngineObject.Destroy(holder);
        _host.Step();
        Assert.True(go.IsAlive);
        Assert.Null(go.GetComponent<Holder>());
        Assert.True(holder == null);
    }

    /// <summary>
    /// The calls cover reading, writing, changing components and copying, all made on an object
    /// that is already gone.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> CallsOnDestroyed => new()
    {
        { "Transform", go => _ = go.Transform },
        { "SetActive", go => go.SetActive(false) },
        { "AddComponent", go => go.AddComponent<Holder>() },
        { "GetComponent", go => go.GetComponent<Holder>() },
        { "Name", go => go.Name = "x" },
        { "Instantiate", go => EngineObject.Instantiate(go) },
    };

    [Theory]
    [MemberData(nameof(CallsOnDestroyed))]
    public void Engine_calls_on_a_destroyed_object_fail_with_an_error_naming_it(string call, Action<GameObject> use)
    {
        var go = new GameObject("Drone 7");
        EngineObject.DestroyImmediate(go);
        var error = Assert.Throws<ObjectDestroyedException>(() => use(go));
        // The name must outlive the object for the message to be of use.
        Assert.Contains("Drone 7", error.Message);
        Assert.False(string.IsNullOrEmpty(call));
    }

    [Fact]
    public void Using_a_destroyed_object_inside_update_is_logged_and_the_loop_keeps_running()
    {
        var victim = new GameObject("Victim");
        var user = new GameObject("user").AddComponent<UsesOther>();
        user.Other = victim;
        EngineObject.Destroy(victim);
        _host.Step(3);
        // The victim goes at the end of the first frame, so the second and third updates throw.
        // The errors land in the log and the count still reaches 3.
        Assert.Contains(_host.LogSink.Errors, e => e.Message.Contains("Victim"));
        Assert.Equal(3, user.Updates);
    }

    private sealed class UsesOther : Behaviour
    {
        public GameObject? Other;
        public int Updates;

        protected override void Update()
        {
            Updates++;
            // Skips the first update, when the victim is still alive and the call would succeed.
            if (Updates > 1)
                Other!.SetActive(true);
        }
    }
}
