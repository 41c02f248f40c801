/*
 * Loads small scenes on a headless game world and checks the scene manager's life: when it becomes
 * ready and initialised, how it names its references, how a state machine waits for it, and what a
 * scene change does to the player. Each test registers scenes with AddScene, whose callback fills
 * the scene manager and adds objects, then loads one by name and reads the result through static
 * instances. Those statics are shared, but xUnit builds this class anew for each test, so every
 * test has its own world, disposed when it ends.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using Player;
using Player.States;
using QuarlFramework.Core.Messaging;
using SceneFlow;

namespace Avez.Game.Tests.SceneFlow;

public sealed class SceneManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Writes what it sees of the scene manager at its own wake, first frame and each frame.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Compared as a whole list, so an extra, missing or reordered entry fails the test.
        /// </summary>
        public readonly List<string> Seen = new();

        protected override void Awake()
        {
            // The scene manager's instance must already be set when other objects wake; otherwise
            // the next line throws.
            var manager = SceneManager.Instance!;
            Seen.Add($"awake ready={manager.m_SceneManagerReady}");
            // Subscribing is of use only before initialisation. Were Init already true here, no
            // "init" entry would be written and the expected list would not match.
            if (!manager.Init)
                manager.OnInit += () => Seen.Add($"init ready={SceneManager.Instance!.m_SceneManagerReady} player={SceneManager.Instance.Player != null}");
        }

        protected override void Start()
        {
            var manager = SceneManager.Instance!;
            Seen.Add($"start ready={manager.m_SceneManagerReady} init={manager.Init}");
        }
    }

    [Fact]
    public void A_scene_wakes_then_is_ready_after_its_first_frame_then_initialised_at_its_end()
    {
        Probe? probe = null;
        _world.AddScene("S", manager =>
        {
            manager.m_ReferenceCategories.m_References.Add(new SceneReferencePair("Door", new GameObject("Door")));
            probe = new GameObject("Probe").AddComponent<Probe>();
        });

        Assert.True(Scenes.Load("S"));
        // One frame takes the scene from loaded to initialised; the asserts below all rely on it.
        _world.Host.Step();

        var manager = SceneManager.Instance!;
        Assert.True(manager.m_SceneManagerReady);
        Assert.True(manager.Init);
        Assert.NotNull(MessagingManager.Instance.GetChannel("WaypointChannel"));
        Assert.NotNull(MessagingManager.Instance.GetChannel("DuelChannel"));
        Assert.Equal("Door", manager.GetReference("Door")!.Name);
        // The order is the contract: not ready at wake, ready but not initialised at the first
        // Start, and the player already present when OnInit fires.
        Assert.Equal(["awake ready=False", "start ready=True init=False", "init ready=True player=True"], probe!.Seen);
        Assert.True(manager.Player!.Initialized);
        Assert.NotNull(manager.DuelManager);
        Assert.IsType<SelfMode>(manager.Player.GetCurrentState());
        // Fails on a second scene_started event as well as on none.
        Assert.Single(_world.Host.Loop.GetOrAddSystem<Avez.Engine.Analytics.AnalyticsSystem>().Events, e => e.Name == "scene_started");
    }

    [Fact]
    public void Reference_keys_are_paths_of_categories_below_the_root()
    {
        SceneManager? manager = null;
        _world.AddScene("S", m =>
        {
            manager = m;
            var root = m.m_ReferenceCategories;
            // The root gets a name only to show that it stays out of the keys: its reference is
            // "Door", not "Root/Door".
            root.m_CategoryName = "Root";
            root.m_References.Add(new SceneReferencePair("Door", new GameObject("Door")));
            var drones = new CategoryInfo("Drones");
            drones.m_References.Add(new SceneReferencePair("A", new GameObject("A")));
            var wave = new CategoryInfo("Wave1");
            wave.m_References.Add(new SceneReferencePair("B", new GameObject("B")));
            drones.m_SubCategoies.Add(wave);
            root.m_SubCategoies.Add(drones);
            // This category shares its name with the reference "Drones/A". Keys are whole paths,
            // so the two do not collide and X becomes "A/X".
            var empty = new CategoryInfo("A");
            empty.m_References.Add(new SceneReferencePair("X", new GameObject("X")));
            root.m_SubCategoies.Add(empty);
        });
        _world.Load("S");

        // A category's own references come before those of its subcategories, and each subcategory
        // is finished before the next: Drones, then Wave1 inside it, then A.
        Assert.Equal(["Door", "Drones/A", "Drones/Wave1/B", "A/X"], manager!.ReferenceKeys);
        Assert.Equal("B", manager.GetReference("Drones/Wave1/B")!.Name);
        // A path must start from the root. A partial one gives null and a logged error, not an
        // exception.
        Assert.Null(manager.GetReference("Wave1/B"));
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message == "[SceneManager] Key does not exist on the current reference dictionary.");
    }

    [Fact]
    public void GetSceneReferences_waits_for_the_scene_manager_then_fills_its_variables_in_one_frame()
    {
        Fsm? fsm = null;
        // Counts entries into the first state while a scene manager exists but is not ready, not
        // frames, so 1 proves that the machine really had to wait.
        var framesWaited = 0;
        _world.AddScene("S", m => m.m_ReferenceCategories.m_References.Add(new SceneReferencePair("Gate", new GameObject("Gate"))),
            first: () =>
            {
                // Made before the scene manager, so its machine starts first and must wait.
                fsm = new GameObject("Mission").AddComponent<Fsm>();
                fsm.Variables.Add(new FsmGameObject { Name = "Player" });
                fsm.Variables.Add(new FsmGameObject { Name = "PlayerCamera" });
                fsm.Variables.Add(new FsmGameObject { Name = "Gate" });
                fsm.Variables.Add(new FsmGameObject { Name = "Unknown" });
                // A variable of another type among the GameObject ones; the action must still
                // finish with it there.
                fsm.Variables.Add(new FsmString { Name = "Gate2" });
                fsm.AddState("Get").With(new GetSceneReferences()).On(FsmEvent.Finished, "Done");
                fsm.AddState("Done");
                FsmRegistry.Current.StateChanged += (machine, from, to) =>
                {
                    // An empty "from" marks the machine entering its first state. The pattern also
                    // fails on a null instance, so the scene manager must exist by then.
                    if (machine == fsm && from == "" && SceneManager.Instance is { m_SceneManagerReady: false })
                        framesWaited++;
                };
            });
        _world.Load("S");

        Assert.Equal(1, framesWaited); // it entered its state before the scene manager was ready
        Assert.Equal("Done", fsm!.ActiveStateName);
        Assert.Same(_world.Player.GameObject, fsm.Variables.GetValue<GameObject?>("Player"));
        Assert.Equal("Head", fsm.Variables.GetValue<GameObject?>("PlayerCamera")!.Name);
        Assert.Equal("Gate", fsm.Variables.GetValue<GameObject?>("Gate")!.Name);
        // A name without a reference leaves its variable null and does not keep the machine from
        // reaching "Done".
        Assert.Null(fsm.Variables.GetValue<GameObject?>("Unknown"));
    }

    [Fact]
    public void A_player_carried_to_the_next_scene_is_reset_not_duplicated_and_one_is_made_when_none_exists()
    {
        _world.AddScene("A");
        _world.AddScene("B");
        _world.Load("A");
        var player = _world.Player;
        // Moves the player out of its default state and arms it, so that DefaultState after the
        // next load can only come from a reset.
        player.SetState(PlayerManager.PlayerState.SelfGunMode);
        Assert.NotNull(player.CurrentGun);

        _world.Load("B");

        Assert.Same(player, _world.Player);
        Assert.Single(EngineObject.FindObjectsOfType<PlayerManager>());
        Assert.IsType<DefaultState>(player.GetCurrentState());
        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), player.Transform.Position);

        SceneManager.Instance!.KillSystems();
        // The player is checked only after a further frame has run; the load that follows then has
        // to make a new one.
        _world.Host.Step();
        Assert.Null(PlayerManager.instance);
        _world.Load("A");
        Assert.NotSame(player, _world.Player);
        Assert.True(_world.Player.Initialized);
    }
}
