/*
 * Loads scenes with AllowSceneActivation set to false, steps the host while they are held, then
 * allows them and compares what happened. NewHost registers the Hangar scene, whose Recorder
 * components write their life-cycle calls to one journal shared by the whole test. Run plays the
 * same load held and not held, so that the two journals and scene trees can be compared as text.
 * Further tests cover failing builds, preparation steps and the warming of the renderer, using
 * small render backends that only note what they were asked.
 */
using System.Text;
using Avez.Engine.Physics;

namespace Avez.Engine.Tests.SceneGraph;

/// <summary>
/// A load whose activation is held back builds its scene during the hold. Until activation that scene must be
/// invisible and asleep, and activating it must come out exactly as a load that was never held.
/// </summary>
public sealed class HeldSceneLoadTests : IDisposable
{
    /// <summary>
    /// Reached by the recorders through the static Recorder.Journal, so recorders of several hosts
    /// in one test write to the same list; Run clears it before the part it compares.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly List<HeadlessHost> _hosts = new();
    /// <summary>
    /// Counts runs of the Hangar build across hosts, to show that activation does not build the
    /// scene again.
    /// </summary>
    private int _builds;

    public HeldSceneLoadTests() => Recorder.Journal = _journal;

    public void Dispose()
    {
        foreach (var host in _hosts)
            host.Dispose();
        // Cleared after the hosts are gone, so that the static field does not keep pointing at the
        // list of a finished test.
        Recorder.Journal = null;
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        _hosts.Add(host);
        // The delegate runs when a load builds the scene, not here. Its objects each stand for a
        // case: a tagged collider with a child, an inactive child, a disabled behaviour, and two
        // behaviours that act while the scene wakes.
        host.Catalog.Add("Hangar", _ =>
        {
            _builds++;
            var tower = new GameObject("tower") { Tag = "Respawn" };
            tower.AddComponent<Recorder>();
            tower.AddComponent<BoxCollider>();
            var light = new GameObject("light");
            light.Transform.SetParent(tower.Transform);
            light.AddComponent<Recorder>();
            var spare = new GameObject("spare");
            // Made inactive before the recorder is added, so the recorder has no moment in which
            // it could wake.
            spare.SetActive(false);
            spare.AddComponent<Recorder>();
            spare.Transform.SetParent(tower.Transform);
            var muted = new GameObject("muted").AddComponent<Recorder>();
            // Disabled on an active object: on activation it gets Awake but no OnEnable.
            muted.Enabled = false;
            new GameObject("maker").AddComponent<MakesOnAwake>();
            new GameObject("finder").AddComponent<FindsOnAwake>();
        });
        return host;
    }

    /// <summary>
    /// The names are the keys of the switch in Finds; a new row needs a case there.
    /// </summary>
    public static TheoryData<string> Lookups => new()
    {
        "GameObject.Find", "FindWithTag", "FindObjectsOfType", "GetSceneByName", "GetSceneAt", "Raycast",
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_held_scene_is_built_but_no_lookup_finds_it_until_it_is_activated(string lookup)
    {
        var host = NewHost();
        var op = Scenes.LoadAsync("Hangar")!;
        op.AllowSceneActivation = false;
        host.Step(3);
        Assert.Equal(1, _builds);
        // Progress stops at 0.9 while the load is ready but held.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(Finds(lookup));

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(Finds(lookup));
        // The objects that appear are the ones built during the hold.
        Assert.Equal(1, _builds);
    }

    /// <summary>
    /// True if the given lookup reaches the held scene. The ray runs from z = -5 to z = 5 through
    /// the tower's collider at the origin. An unknown name throws, so a mistyped row cannot pass as
    /// "not found".
    /// </summary>
    private static bool Finds(string lookup) => lookup switch
    {
        "GameObject.Find" => GameObject.Find("tower") is not null || GameObject.Find("tower/light") is not null,
        "FindWithTag" => GameObject.FindWithTag("Respawn") is not null,
        "FindObjectsOfType" => EngineObject.FindObjectsOfType<Recorder>().Length > 0,
        "GetSceneByName" => Scenes.GetSceneByName("Hangar") is not null,
        "GetSceneAt" => Enumerable.Range(0, Scenes.SceneCount).Any(i => Scenes.GetSceneAt(i).Name == "Hangar"),
        "Raycast" => Avez.Engine.Physics.Physics.Raycast(new Ray(new System.Numerics.Vector3(0, 0, -5), System.Numerics.Vector3.UnitZ), out _, 10f),
        _ => throw new ArgumentException(lookup),
    };

    [Fact]
    public void Nothing_of_a_held_scene_wakes_starts_or_is_announced_before_activation()
    {
        var host = NewHost();
        var loaded = new List<string>();
        Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        var op = Scenes.LoadAsync("Hangar")!;
        op.AllowSceneActivation = false;
        host.Step(10);
        Assert.Empty(_journal);
        Assert.Empty(loaded);
        Assert.False(op.IsDone);
        Assert.Null(op.Scene);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.Equal(["Hangar"], loaded);
        Assert.True(op.IsDone);
        Assert.True(op.Scene!.IsLoaded);
        // Parents wake before children, and each object finishes Awake and OnEnable before the
        // next starts. The inactive spare is absent between light and muted, and muted shows Awake
        // alone.
        Assert.Equal("tower.Awake tower.OnEnable light.Awake light.OnEnable muted.Awake", string.Join(" ", _journal.Take(5)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void Activating_a_held_scene_comes_out_as_a_load_that_was_never_held(int heldFrames)
    {
        // Each Run opens its own host, so the held load starts from the same state as the direct
        // one.
        var direct = Run(heldFrames: 0);
        var held = Run(heldFrames);
        Assert.Equal(direct.Journal, held.Journal);
        Assert.Equal(direct.Tree, held.Tree);
        // The object that maker creates during the wake must itself wake and run in both cases.
        Assert.Contains("made.Awake made.OnEnable", direct.Journal);
        Assert.Contains("survivor.Update", direct.Journal);
        Assert.True(direct.Tree.Contains("made running=True"), direct.Tree);
    }

    /// <summary>
    /// Loads the scene in a fresh host, held for some frames or not at all, with an object kept across loads already
    /// running; returns the journal from the activation frame on (two frames of a direct load) and the scene tree.
    /// </summary>
    private (string Journal, string Tree) Run(int heldFrames)
    {
        var host = NewHost();
        var survivor = new GameObject("survivor");
        survivor.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(survivor);
        // Gets the survivor past its own Awake and Start, so that only its updates can show up in
        // the compared journal.
        host.Step();
        var op = Scenes.LoadAsync("Hangar")!;
        if (heldFrames > 0)
        {
            op.AllowSceneActivation = false;
            host.Step(heldFrames);
            op.AllowSceneActivation = true;
        }
        // Drops the survivor's updates from the held frames, which a direct load does not have.
        _journal.Clear();
        host.Step();
        if (heldFrames > 0)
        {
            // The frame it wakes in runs nothing else; what a direct load does after the wake comes in the next.
            Assert.DoesNotContain("survivor.Update", _journal);
            Assert.DoesNotContain("tower.Start", _journal);
            // The held load takes three steps here against two for the direct one, because its
            // waking frame stands alone; with the extra step both journals cover the same work.
            host.Step();
        }
        host.Step();
        var tree = new StringBuilder();
        foreach (var root in Scenes.ActiveScene.GetRootGameObjects())
            Describe(root.Transform, tree, 0);
        return (string.Join(" ", _journal), tree.ToString());
    }

    /// <summary>
    /// Writes one line per object, indented two spaces per level, then its children in sibling
    /// order. An active, running child of a root reads "  light running=True"; an inactive object
    /// has " (off)" after its name.
    /// </summary>
    private static void Describe(Transform t, StringBuilder into, int depth)
    {
        var go = t.GameObject;
        into.Append(' ', depth * 2).Append(go.Name).Append(go.ActiveSelf ? "" : " (off)").Append(" running=").Append(go.IsRunning).AppendLine();
        for (var i = 0; i < t.ChildCount; i++)
            Describe(t.GetChild(i), into, depth + 1);
    }

    [Fact]
    public void A_held_scene_never_activated_is_thrown_away_at_shutdown_without_a_word_to_its_objects()
    {
        var host = NewHost();
        var op = Scenes.LoadAsync("Hangar")!;
        op.AllowSceneActivation = false;
        host.Step(2);
        host.Loop.Shutdown();
        // Objects that never woke must get no farewell either: not even a disable or destroy call
        // is recorded.
        Assert.Empty(_journal);
        Assert.Empty(host.LogSink.Errors);
    }

    [Fact]
    public void A_held_scene_that_fails_to_build_says_so_at_once_and_still_completes_when_allowed()
    {
        var host = NewHost();
        host.Catalog.Add("Broken", _ =>
        {
            // Created before the throw, so the scene is left half built; the last assertion shows
            // that this half still wakes on activation.
            new GameObject("half").AddComponent<Recorder>();
            throw new InvalidOperationException("bad data");
        });
        var op = Scenes.LoadAsync("Broken")!;
        op.AllowSceneActivation = false;
        host.Step();
        Assert.Contains("bad data", op.Error);
        // The failure is logged during the hold and only once.
        Assert.Single(host.LogSink.Errors);
        Assert.False(op.IsDone);
        Assert.Empty(_journal);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Broken", Scenes.ActiveScene.Name);
        Assert.Contains("half.Awake", _journal);
    }

    [Fact]
    public void The_renderer_is_asked_to_get_ready_for_a_scene_once_while_it_is_still_unloaded_held_or_not()
    {
        var host = NewHost();
        var renderer = new WarmRecorder();
        host.Loop.Renderer = renderer;
        var op = Scenes.LoadAsync("Hangar")!;
        op.AllowSceneActivation = false;
        // Three frames are more than one warm-up needs, so a repeated request would show as extra
        // entries. The four roots are tower, muted, maker and finder; light and spare are children
        // of tower.
        host.Step(3);
        // The templates too: the scene's own copies of them are made only once it runs.
        Assert.Equal(["Hangar loaded=False roots=4", "Templates loaded=True roots=0"], renderer.Warmed);

        op.AllowSceneActivation = true;
        host.Step(2);
        Assert.Equal(2, renderer.Warmed.Count);

        // A load that is not held has no hold to hide the work in, but its first frames must not stop to compile
        // what they draw: it is readied in the frame it is built, before it wakes.
        Scenes.LoadAsync("Hangar");
        // One frame is enough for the build and both requests; the assertion skips the two entries
        // of the first load.
        host.Step();
        Assert.Equal(["Hangar loaded=False roots=4", "Templates loaded=True roots=0"], renderer.Warmed.Skip(2));
        host.Step(3);
        Assert.Equal(4, renderer.Warmed.Count);
    }

    [Theory]
    [InlineData("held to the end")]
    [InlineData("allowed while preparing")]
    [InlineData("a step throws")]
    public void A_held_load_runs_the_scenes_preparation_steps_before_its_build(string scenario)
    {
        var host = NewHost();
        var steps = new List<string>();
        // An iterator, so nothing in it runs until the loader advances it; each yield ends one
        // step.
        IEnumerable<object?> Prepare()
        {
            for (var i = 1; i <= 3; i++)
            {
                steps.Add($"step {i}");
                // Thrown after "step 2" was noted: step 3 never runs, the error is logged, and the
                // build goes ahead all the same.
                if (scenario == "a step throws" && i == 2)
                    throw new InvalidOperationException("unreadable");
                yield return null;
            }
        }
        host.Catalog.Add("Prepared", _ => steps.Add("build"), Prepare);
        var op = Scenes.LoadAsync("Prepared")!;
        op.AllowSceneActivation = false;
        if (scenario == "allowed while preparing")
        {
            host.Step();
            op.AllowSceneActivation = true;
            // Once allowed, the load finishes its remaining preparation, builds and activates
            // within this single frame.
            host.Step();
            Assert.True(op.IsDone);
            Assert.Equal("build", steps[^1]);
            Assert.Single(steps, "build");
            return;
        }
        host.StepUntil(() => op.Progress >= 0.9f, 20, "the held load to be ready");
        var expected = scenario == "a step throws" ? "step 1, step 2, build" : "step 1, step 2, step 3, build";
        Assert.Equal(expected, string.Join(", ", steps));
        Assert.Equal(scenario == "a step throws" ? 1 : 0, host.LogSink.Errors.Count());
        Assert.Null(Scenes.GetSceneByName("Prepared"));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.Equal("Prepared", Scenes.ActiveScene.Name);
        // Same text as before activation, so neither the steps nor the build ran twice.
        Assert.Equal(expected, string.Join(", ", steps));
    }

    [Theory]
    [InlineData(1, "step 1 | step 2 | step 3 | step 4 | step 5 | build")]
    [InlineData(2, "step 1, step 2 | step 3, step 4 | step 5 | build")]
    [InlineData(5, "step 1, step 2, step 3, step 4, step 5 | build")]
    public void With_a_step_count_a_frame_takes_that_many_preparation_steps_however_fast_they_are(int perFrame, string frames)
    {
        var host = NewHost();
        // Sets the number of steps taken per frame. With 2, five steps fall into frames of 2, 2
        // and 1, and the build gets the frame after them; with 5 they fit in one frame, yet the
        // build still waits for the next.
        host.Loop.PreparationStepsPerFrame = perFrame;
        var journal = new List<string>();
        IEnumerable<object?> Prepare()
        {
            for (var i = 1; i <= 5; i++)
            {
                journal.Add($"step {i}");
                yield return null;
            }
        }
        host.Catalog.Add("Counted", _ => journal.Add("build"), Prepare);
        var op = Scenes.LoadAsync("Counted")!;
        op.AllowSceneActivation = false;
        var seen = new List<string>();
        while (op.Progress < 0.9f)
        {
            // Makes a load that never gets ready fail after 20 frames instead of looping for ever.
            Assert.True(seen.Count < 20, "the held load never got ready");
            var before = journal.Count;
            host.Step();
            // Only the entries this frame added, joined into one piece of text.
            seen.Add(string.Join(", ", journal.Skip(before)));
        }
        // Frames that noted nothing are left out, since the load can spend frames on other work
        // before it reports ready.
        Assert.Equal(frames, string.Join(" | ", seen.Where(f => f.Length > 0)));
    }

    [Fact]
    public void A_renderer_that_warms_in_shares_keeps_the_held_load_short_of_ready_until_the_scene_and_templates_are_warm()
    {
        var host = NewHost();
        var renderer = new ShareWarmer(sharesPerScene: 3);
        host.Loop.Renderer = renderer;
        var op = Scenes.LoadAsync("Hangar")!;
        op.AllowSceneActivation = false;

        host.Step(); // the build
        Assert.Empty(renderer.Shares);
        // Six frames in all: one for the build and five for shares. At one share a frame, that is
        // three for Hangar and two for Templates, so one is still missing.
        host.Step(5);
        Assert.True(op.Progress < 0.9f, "ready with the templates' warm-up still under way");
        host.Step();
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(["Hangar", "Hangar", "Hangar", "Templates", "Templates", "Templates"], renderer.Shares);
        // Without a step count, the time allowed for a share is limited to some milliseconds.
        Assert.All(renderer.Budgets, budget => Assert.InRange(budget, 1, 20));

        host.Step(10); // held and ready: nothing more is warmed
        Assert.Equal(6, renderer.Shares.Count);
        op.AllowSceneActivation = true;
        host.Step(2);
        Assert.True(op.IsDone);
        Assert.Equal(6, renderer.Shares.Count);
    }

    // A recorded run and its replay (one in the window, one headless) must get ready on the same frame, so the
    // warm-up is not cut by the clock there: each scene is warmed whole, in a frame of its own.
    [Fact]
    public void With_counted_preparation_steps_each_scene_is_warmed_whole_in_one_frame()
    {
        var host = NewHost();
        host.Loop.PreparationStepsPerFrame = 4;
        var renderer = new ShareWarmer(sharesPerScene: 3);
        host.Loop.Renderer = renderer;
        var op = Scenes.LoadAsync("Hangar")!;
        op.AllowSceneActivation = false;

        // The backend would want three shares per scene, but the unlimited budget makes it finish
        // each in one call, so three frames are enough.
        host.Step(3); // the build, the scene's warm-up, the templates'
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal(["Hangar", "Templates"], renderer.Shares);
        Assert.All(renderer.Budgets, budget => Assert.True(double.IsPositiveInfinity(budget), $"a budget of {budget} ms"));
    }

    /// <summary>Needs a number of shares for each scene it warms.</summary>
    private sealed class ShareWarmer(int sharesPerScene) : IRenderBackend
    {
        /// <summary>
        /// One entry per call, in order; WarmStep also counts its own progress from this list.
        /// </summary>
        public readonly List<string> Shares = new();
        public readonly List<double> Budgets = new();

        public void BeginFrame() { }

        public void RenderCameras() { }

        public void RenderUI() { }

        public void EndFrame() { }

        public bool WarmStep(Scene scene, double budgetMilliseconds)
        {
            Shares.Add(scene.Name);
            Budgets.Add(budgetMilliseconds);
            // True means the scene is done. The current call is already in the list, so with three
            // shares the first two calls return false and the third true. An infinite budget
            // finishes at once.
            return double.IsPositiveInfinity(budgetMilliseconds) || Shares.Count(s => s == scene.Name) % sharesPerScene == 0;
        }
    }

    private sealed class WarmRecorder : IRenderBackend
    {
        public readonly List<string> Warmed = new();

        public void BeginFrame() { }

        public void RenderCameras() { }

        public void RenderUI() { }

        public void EndFrame() { }

        /// <summary>
        /// Notes the scene's state at the moment of the call, which is how the test can tell that
        /// it was still unloaded.
        /// </summary>
        public void Warm(Scene scene) => Warmed.Add($"{scene.Name} loaded={scene.IsLoaded} roots={scene.RootCount}");
    }

    private sealed class MakesOnAwake : Behaviour
    {
        /// <summary>
        /// Creates an object while the scene is waking, when it must join the scene and wake in
        /// turn.
        /// </summary>
        protected override void Awake() => new GameObject("made").AddComponent<Recorder>();
    }

    private sealed class FindsOnAwake : Behaviour
    {
        /// <summary>
        /// Records whether a lookup during the wake already sees the rest of the scene, so a held
        /// and a direct load that differ in this get different journals.
        /// </summary>
        protected override void Awake() => Recorder.Journal?.Add($"finder saw {(GameObject.Find("tower/light") is null ? "nothing" : "the light")}");
    }
}
