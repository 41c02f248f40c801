/*
 * Runs the script actions that steer the flow between scenes, mainly one action per state machine.
 * Machine puts the action into a state called "Run"; stepping the host executes it, and the test
 * reads the state it ended in or the effect on scene, save, pool or log. Tests that need a player
 * or a save first load a scene into their own GameWorld. Other tests cover the headset restart,
 * analytics and the reset of pooled variables directly, and LoadingSceneTests times the switch out
 * of a loading scene.
 */
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Scripting;
using Avez.Engine.XR;
using Player.Save;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Game.Tests.SceneFlow;

public sealed class MissionActionTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a machine that starts in "Run" with the given action. Each exit becomes a transition,
    /// so the name of the active state afterwards tells which event was sent. Without exits, the
    /// action is run only for its effect.
    /// </summary>
    private static Fsm Machine(string name, FsmAction action, params (string Event, string To)[] exits)
    {
        var fsm = new GameObject(name).AddComponent<Fsm>();
        var state = fsm.AddState("Run").With(action);
        foreach (var (evt, to) in exits)
        {
            state.On(evt, to);
            // A target is added only if it is not there yet, so several exits may lead to the same
            // state.
            if (fsm.FindState(to) is null)
                fsm.AddState(to);
        }
        return fsm;
    }

    [Fact]
    public void HasSave_SaveLevel_and_LoadCurrentLevel_continue_from_the_level_reached()
    {
        _world.AddScene("Scene_00");
        _world.AddScene("Scene_03");
        _world.Load("Scene_00");

        // Nothing has been saved so far, so the check has to leave by "New".
        var check = Machine("Check", new HasSave { m_HasSave = "Continue", m_EmptySave = "New" }, ("Continue", "C"), ("New", "N"));
        _world.Host.Step();
        Assert.Equal("N", check.ActiveStateName);

        Machine("Store", new SaveLevel { m_Level = 3 });
        _world.Host.Step();
        // A separate controller reads the level back, which shows that it was really stored and
        // not just kept in the player's own controller.
        var reread = new SaveController();
        reread.Init();
        Assert.Equal(3, reread.CurrentLevel);

        Machine("Go", new LoadCurrentLevel());
        // Level 3 has to lead to "Scene_03"; the scene's name carries the number in two digits.
        _world.Host.Step(2);
        Assert.Equal("Scene_03", Scenes.ActiveScene.Name);
        var again = Machine("Check", new HasSave { m_HasSave = "Continue", m_EmptySave = "New" }, ("Continue", "C"), ("New", "N"));
        _world.Host.Step();
        Assert.Equal("C", again.ActiveStateName);

        Machine("Reset", new ResetSave());
        _world.Host.Step();
        Assert.False(_world.Player.Save.HasSave);
        // Init reads the store again, so the same controller now reports the state of an empty
        // save: level 0 and full health of 100.
        reread.Init();
        Assert.Equal((0, 100), (reread.CurrentLevel, reread.RobotHealth));
    }

    /// <summary>
    /// The edges matter: only 100 counts as unharmed and only 0 as beaten, while 75 and 1 both fall
    /// into the wounded range.
    /// </summary>
    [Theory]
    [InlineData(100, "Unharmed")]
    [InlineData(75, "Wounded")]
    [InlineData(1, "Wounded")]
    [InlineData(0, "Beaten")]
    public void CheckRobotHealth_tells_how_the_robot_stands_from_the_health_the_player_keeps(int health, string expected)
    {
        _world.AddScene("S");
        _world.Load("S");
        _world.Player.m_RobotHealth = health;
        // The "FINISHED" exit is a trap: an action that merely finished without sending its own
        // event would end in "Finished" and fail the test.
        var check = Machine("Check", new CheckRobotHealth { m_Beaten = "Beaten", m_Wounded = "Wounded", m_Unharmed = "Unharmed" },
            ("Beaten", "Beaten"), ("Wounded", "Wounded"), ("Unharmed", "Unharmed"), ("FINISHED", "Finished"));
        _world.Host.Step();
        Assert.Equal(expected, check.ActiveStateName);
    }

    [Fact]
    public void WatchPlayerLife_tells_once_when_a_mortal_player_has_no_life_left_and_never_for_an_immortal_one()
    {
        _world.AddScene("S");
        _world.Load("S");
        var target = _world.Player.CurrentHittable!;
        target.SetHealth(10f);
        target.m_Immortal = false;
        var watch = Machine("Watch", new WatchPlayerLife { m_LifeReachedZero = "Dead" }, ("Dead", "Dead"));
        // With 10 health left, the action has to go on waiting over several frames.
        _world.Host.Step(3);
        Assert.Equal("Run", watch.ActiveStateName);

        target.SetHitDamage(10f); // a blow that only takes health away never kills by itself
        Assert.True(target.Alive);
        _world.Host.Step();
        Assert.Equal("Dead", watch.ActiveStateName);

        target.SetHealth(10f);
        target.m_Immortal = true;
        var safe = Machine("Safe", new WatchPlayerLife { m_LifeReachedZero = "Dead" }, ("Dead", "Dead"));
        // The health is brought to 0 through the field as well as the setter, so the immortal flag
        // is all that keeps the watcher in "Run".
        target.m_Health = 0f;
        target.SetHealth(0f);
        _world.Host.Step(3);
        Assert.Equal("Run", safe.ActiveStateName);
        Assert.Empty(_world.Host.LogSink.Errors);
    }

    [Fact]
    public void Pool_actions_take_a_copy_under_a_parent_and_give_it_back()
    {
        var holder = new List<GameObject>();
        GameObject? template = null;
        // The template and its pool are made while the scene is being built, so the pool is in
        // place before any action asks for a copy.
        _world.AddScene("S", m =>
        {
            template = GameObject.CreateTemplate("Crate");
            template.AddComponent<PooledObject>();
            var poolObject = new GameObject("CratePool");
            poolObject.Transform.SetParent(m.Transform, false);
            var pool = poolObject.AddComponent<ObjectPool>();
            pool.m_Template = template.GetComponent<PooledObject>();
            pool.m_Size = 1;
        });
        _world.Load("S");
        var parent = new GameObject("Shelf");
        // Moves the shelf away from the origin so that a local position differs from a world one:
        // (1, 2, 3) under a parent at (10, 0, 0) has to come out at (11, 2, 3).
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        var take = new InstantiatePooledObject
        {
            m_Template = template,
            m_Position = new System.Numerics.Vector3(1, 2, 3),
            m_Parent = parent,
            m_LocalPosition = true,
            m_StoreResult = new FsmGameObject { Name = "copy" },
        };
        var fsm = Machine("Take", take);
        // The action stores its result by name, so the machine needs a variable called "copy"
        // before the step that runs it.
        fsm.Variables.Add(new FsmGameObject { Name = "copy" });
        _world.Host.Step();
        var copy = fsm.Variables.GetValue<GameObject?>("copy")!;
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveSelf);

        // The copy gives itself back: the action runs on the copy's own machine and needs no
        // target. Going back means being switched off, not destroyed.
        var give = copy.AddComponent<Fsm>();
        give.AddState("Back").With(new DestroyPooledObject());
        _world.Host.Step();
        Assert.False(copy.ActiveSelf);

        // A template that no pool serves is reported in the log by name.
        Machine("NoTemplate", new InstantiatePooledObject { m_Template = GameObject.CreateTemplate("Unpooled") });
        _world.Host.Step();
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message.Contains("no object pool for Unpooled"));
    }

    [Fact]
    public void QuarlLoadScene_reports_success_and_a_missing_scene_as_a_failure()
    {
        _world.AddScene("A");
        _world.AddScene("B");
        _world.Load("A");
        // Both events have an exit, so ending in "F" shows that the failure was sent and not the
        // success.
        var bad = Machine("Bad", new QuarlLoadScene { sceneByName = "Nowhere", failureEvent = "Failed", successEvent = "Ok" }, ("Failed", "F"), ("Ok", "O"));
        _world.Host.Step();
        Assert.Equal("F", bad.ActiveStateName);

        // The index counts from 0 in the order the scenes were added, so 1 is "B".
        Machine("Good", new QuarlLoadScene { sceneReference = QuarlLoadScene.SceneReferenceKind.SceneAtIndex, sceneAtIndex = 1 });
        _world.Host.Step(2);
        Assert.Equal("B", Scenes.ActiveScene.Name);
        Assert.Same(_world.Player, SceneManager.Instance!.Player); // the player survives a scene load by action
    }

    [Fact]
    public void Taking_the_headset_off_shuts_the_player_down_and_restarts_from_the_set_scene()
    {
        var headset = ScriptedXR.Attach();
        _world.AddScene("Scene_00");
        _world.AddScene("Scene_02", m => m.GameObject.AddComponent<VovovAvez.VovovAvezHMDReloader>().m_LevelToLoad = "Scene_00");
        _world.Load("Scene_02");
        // Kept before the restart, since the world hands out the new player afterwards.
        var first = _world.Player;

        headset.SetMounted(false);
        _world.Host.Step(3);

        Assert.Equal("Scene_00", Scenes.ActiveScene.Name);
        Assert.False(first.IsAlive);
        Assert.NotSame(first, _world.Player);
    }

    [Fact]
    public void Analytics_reports_nothing_before_the_first_waypoint_names_a_missing_tracker_and_counts_a_combat()
    {
        _world.AddScene("S");
        _world.Load("S");
        var manager = AnalyticsManager.Instance!;
        var tracker = manager.GameObject.AddComponent<AnalyticsEventTracker>();
        tracker.EventName = "Combat_Result";
        // Each parameter is tied to a field of the manager by name, so renaming one of those
        // fields breaks the binding without a compile error.
        foreach (var (parameter, field) in new[] { ("total", "CombatTotalShots"), ("hit", "CombatHitShots"), ("missed", "CombatMissedShots") })
            tracker.Parameters.Add(new AnalyticsParameterBinding { Parameter = parameter, Component = manager, Field = field });
        manager.InitAnalyticsManager();
        var recorded = AnalyticsSystem.Current.Events;
        // Loading the scene may already have recorded events, so the check compares with this
        // count instead of 0.
        var before = recorded.Count;

        // Before the first waypoint the event is dropped silently: nothing is recorded, and no
        // missing tracker is logged either.
        manager.TriggerEvent("Combat_Result");
        Assert.Equal(before, recorded.Count);
        Assert.DoesNotContain(_world.Host.LogSink.Errors, e => e.Message.StartsWith("Analytics missing"));

        manager.SetCurrentWaypoint("Start");
        manager.StartCombat();
        // Ten shots are counted by hand and six hits go through the target, so the misses have to
        // come out as 10 - 6 = 4.
        for (var i = 0; i < 10; i++)
            manager.m_CombatStats.m_TotalShots++;
        var enemy = new GameObject("Drone") { Tag = Tags.Enemy_AerialDroneDefault };
        var target = enemy.AddComponent<Gun.Hittable>();
        for (var i = 0; i < 6; i++)
            target.HitInTime(new Gun.Hittable.TimedHit(0f, 0f, false, default, default, null));
        manager.EndCombat();

        // EndCombat sends the result itself, which makes it the newest event in the list.
        var result = recorded[^1];
        Assert.Equal("Combat_Result", result.Name);
        Assert.Equal((10, 6, 4), ((int)result["total"]!, (int)result["hit"]!, (int)result["missed"]!));

        // A waypoint is set by now, so a name without a tracker is no longer ignored but logged.
        manager.TriggerEvent("Nobody_Listens");
        Assert.Contains(_world.Host.LogSink.Errors, e => e.Message == "Analytics missing, event name is: Nobody_Listens");
    }

    [Fact]
    public void A_pooled_enemy_comes_back_with_the_variables_it_first_woke_with()
    {
        var enemy = GameObject.CreateTemplate("Enemy");
        var fsm = enemy.AddComponent<Fsm>();
        fsm.Variables.Add(new FsmInt { Name = "count" });
        fsm.Variables.Add(new FsmString { Name = "mood", Value = "calm" });
        fsm.AddState("Idle");
        enemy.AddComponent<FSMVarReseter>();
        var copy = EngineObject.Instantiate(enemy);
        // Lets the copy wake with its first values, 0 and "calm", before they are changed; those
        // are the values that have to return.
        _world.Host.Step();
        var machine = copy.GetComponent<Fsm>()!;
        machine.Variables.SetValue("count", 5);
        machine.Variables.SetValue("mood", "angry");

        // Switching off and on again stands for a trip through the pool. The variables have to be
        // back as soon as the object is active, with no frame in between.
        copy.SetActive(false);
        copy.SetActive(true);

        Assert.Equal(0, machine.Variables.GetValue<int>("count"));
        Assert.Equal("calm", machine.Variables.GetValue<string>("mood"));
        // On an object without a state machine there is nothing to record, and the list stays
        // empty.
        var bare = new GameObject("Prop").AddComponent<FSMVarReseter>();
        Assert.Empty(bare.Records);
    }

    [Fact]
    public void HasSave_leaves_by_its_event_although_its_state_also_has_a_finish_transition()
    {
        _world.AddScene("Scene_00");
        _world.Load("Scene_00");

        // If the finish event won over the action's own one, the machine would end in "Done"
        // instead of "N".
        var check = Machine("Check", new HasSave { m_HasSave = "Continue", m_EmptySave = "New" },
            ("Continue", "C"), ("New", "N"), (FsmEvent.Finished, "Done"));
        _world.Host.Step();

        Assert.Equal("N", check.ActiveStateName);
    }
}

public sealed class LoadingSceneTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_loading_scene_sweeps_its_busy_bar_holds_two_seconds_at_the_ready_point_then_switches()
    {
        // Filled in by the scene's builder, which runs when "Loading" is loaded; before that it is
        // null.
        Avez.Engine.UI.RectTransform? segment = null;
        _world.Host.Catalog.Add("Loading", _ =>
        {
            var go = new GameObject("Loader");
            segment = go.AddComponent<Avez.Engine.UI.RectTransform>();
            var reloader = go.AddComponent<VovovAvezReloader>();
            reloader.m_SceneToLoad = "Scene_00";
            // The image sits on the same object as the RectTransform, so moving the bar moves the
            // segment watched here.
            reloader.m_LoadingBar = go.AddComponent<Avez.Engine.UI.Image>();
        });
        _world.AddScene("Scene_00");
        Assert.True(Scenes.Load("Loading"));
        _world.Host.Step(3);
        Assert.Equal("Loading", Scenes.ActiveScene.Name);
        // Never a full bar: a short segment that moves along its track.
        Assert.Equal(UI.LoadingSweep.SegmentWidth, segment!.AnchorMax.X - segment.AnchorMin.X, 4);
        var start = segment.AnchorMin.X;
        _world.Host.StepSeconds(0.3f);
        Assert.NotEqual(start, segment.AnchorMin.X);
        // As the width is fixed, a right edge no lower than that width keeps the left edge at 0 or
        // above, and the upper bound of 1 keeps the segment from running off the end of the track.
        Assert.InRange(segment.AnchorMax.X, UI.LoadingSweep.SegmentWidth, 1f);

        // About 1.8 s have passed after this step and about 2.2 s after the next, so the two
        // checks enclose the end of the two-second hold.
        _world.Host.StepSeconds(1.5f);
        Assert.Equal("Loading", Scenes.ActiveScene.Name);
        _world.Host.StepSeconds(0.4f);
        Assert.Equal("Scene_00", Scenes.ActiveScene.Name);
    }
}
