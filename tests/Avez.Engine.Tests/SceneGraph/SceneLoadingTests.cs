/*
 * Covers loading scenes through Scenes, both immediate and in the background, single and additive,
 * with builders registered in the host's catalog. A load is only requested by the call; stepping
 * the host carries it out, so each test steps before it looks at the result. The constructor
 * registers two scenes that each make one named object, and the tests use GameObject.Find on those
 * names to tell which scene is present.
 */
namespace Avez.Engine.Tests.SceneGraph;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneLoadingTests()
    {
        // The order of these calls matters: Hangar gets build index 0 and Outpost 1, and a test
        // loads Outpost by that number.
        _host.Catalog.Add("Hangar", _ => new GameObject("hangar floor"));
        _host.Catalog.Add("Outpost", _ => new GameObject("outpost tower"));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_single_load_replaces_the_scene_but_keeps_objects_marked_to_survive()
    {
        Scenes.Load("Hangar");
        _host.Step();
        Assert.Equal("Hangar", Scenes.ActiveScene.Name);
        Assert.Equal(0, Scenes.ActiveScene.BuildIndex);
        var player = new GameObject("player");
        // The player is made while Hangar is active and would go with it; this call is what keeps
        // it through the single load below.
        EngineObject.DontDestroyOnLoad(player);
        var floor = GameObject.Find("hangar floor");

        Assert.True(Scenes.Load(1));
        Assert.NotNull(GameObject.Find("hangar floor")); // nothing happens until the next frame
        _host.Step();

        Assert.Equal("Outpost", Scenes.ActiveScene.Name);
        Assert.Equal(1, Scenes.ActiveScene.BuildIndex);
        // The variable still refers to the object found earlier, so this holds only because a
        // destroyed engine object compares equal to null. Assert.True with == is used for that
        // reason.
        Assert.True(floor == null);
        Assert.True(player.IsAlive);
        Assert.NotNull(GameObject.Find("player"));
        Assert.NotNull(GameObject.Find("outpost tower"));
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_allowed()
    {
        var op = Scenes.LoadAsync("Outpost")!;
        // Must be set before the first step, or the load could activate during the frames that
        // follow.
        op.AllowSceneActivation = false;
        _host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        // While the load is held, the scene's objects must stay out of reach of Find.
        Assert.Null(GameObject.Find("outpost tower"));

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Outpost", Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("outpost tower"));
    }

    [Fact]
    public void An_additive_load_keeps_the_active_scene_and_a_coroutine_can_wait_for_it()
    {
        Scenes.Load("Hangar");
        _host.Step();
        var waited = false;
        var runner = new GameObject("runner").AddComponent<Waiter>();
        // The coroutine yields the operation itself and sets the flag only after being resumed, so
        // the flag proves that the wait ended. The limit of 10 frames stops the test from hanging
        // if it never does.
        runner.StartCoroutine(WaitFor(Scenes.LoadAsync("Outpost", LoadSceneMode.Additive)!, () => waited = true));
        _host.StepUntil(() => waited, 10, "the additive load");
        Assert.Equal("Hangar", Scenes.ActiveScene.Name);
        Assert.Equal(2, Scenes.SceneCount);
        Assert.NotNull(GameObject.Find("hangar floor"));
        Assert.NotNull(GameObject.Find("outpost tower"));
    }

    [Fact]
    public void Objects_woken_by_a_scene_see_the_whole_scene_in_awake()
    {
        GameObject? seen = null;
        _host.Catalog.Add("Linked", _ =>
        {
            // Found is assigned after AddComponent returns, and "second" is made later still. If
            // Awake ran inside AddComponent, the callback would be null and nothing would be seen;
            // it has to wait until the builder has finished.
            new GameObject("first").AddComponent<FindsOnAwake>().Found = found => seen = found;
            new GameObject("second");
        });
        Scenes.Load("Linked");
        _host.Step();
        Assert.NotNull(seen);
        Assert.Equal("second", seen!.Name);
    }

    [Fact]
    public void Unknown_scenes_and_failing_builders_are_errors_in_the_log()
    {
        Assert.False(Scenes.Load("Nowhere"));
        Assert.Null(Scenes.LoadAsync(42));
        _host.Catalog.Add("Broken", _ => throw new InvalidOperationException("bad data"));
        var op = Scenes.LoadAsync("Broken")!;
        _host.Step();
        // A failed load still counts as done, so code waiting for it is released; the reason is in
        // Error.
        Assert.True(op.IsDone);
        Assert.Contains("bad data", op.Error);
        // One error each for the unknown name, the unknown index 42 and the builder that threw.
        Assert.Equal(3, _host.LogSink.Errors.Count());
    }

    private static System.Collections.IEnumerator WaitFor(SceneLoadOperation op, Action done)
    {
        yield return op;
        done();
    }

    private sealed class Waiter : Behaviour
    {
    }

    private sealed class FindsOnAwake : Behaviour
    {
        public Action<GameObject?>? Found;

        protected override void Awake() => Found?.Invoke(GameObject.Find("second"));
    }
}
