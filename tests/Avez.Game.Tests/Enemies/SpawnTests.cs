/*
 * Runs the SpawnEnemies action inside a small mission state machine, frame by frame on a headless
 * host, and checks spawn timing, victory, defeat and the reuse of pooled enemies. The constructor
 * builds one enemy template and loads a scene whose pool is set to two copies of it. A test then
 * calls Mission, which puts the action in the "Fight" state, and steps the host until something
 * should have happened. Results are read from the name of the active state and from the action's
 * EnemyList, so event names, state names and transitions in Mission must stay in step with the
 * assertions.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Game.Tests.SceneFlow;
using Enemies;
using Gun;
using Player;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Game.Tests.Enemies;

/// <summary>Spawning enemies from the pools, handing them their values, victory, the player's death and its listener's life.</summary>
public sealed class SpawnTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly GameObject _enemy;

    public SpawnTests()
    {
        // The pool callback below reads this field, so the template has to exist before the scene
        // is loaded.
        _enemy = EnemyTemplate("Grunt");
        _world.AddScene("Fight", manager => Pool(manager, _enemy, 2));
        _world.AddScene("Elsewhere");
        _world.Load("Fight");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>An enemy whose "Drone" machine starts over when reused: "Idle", then "Busy" on "Go"; "Speed" starts at 1.</summary>
    private static GameObject EnemyTemplate(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<PooledObject>();
        var target = template.AddComponent<Hittable>();
        target.m_Immortal = false;
        target.m_Health = 10f;
        var fsm = template.AddComponent<Fsm>();
        fsm.FsmName = "Drone";
        // The reuse test rests on this: a copy that died in "Busy" must be back in "Idle" when the
        // pool hands it out again.
        fsm.RestartOnEnable = true;
        // The start value 1 differs from the 3 and 5 that entries hand over and from the 99 a test
        // writes, so a leftover value shows.
        fsm.Variables.Add(new FsmFloat { Name = "Speed", Value = 1f });
        fsm.AddState("Idle").On("Go", "Busy");
        fsm.AddState("Busy");
        return template;
    }

    /// <summary>
    /// Hangs a pool for the template under the scene's manager; for "Grunt" the holder is named
    /// "GruntPool".
    /// </summary>
    private static void Pool(SceneManager manager, GameObject template, int size)
    {
        var holder = new GameObject(template.Name + "Pool");
        holder.Transform.SetParent(manager.Transform, false);
        var pool = holder.AddComponent<ObjectPool>();
        pool.m_Template = template.GetComponent<PooledObject>();
        pool.m_Size = size;
    }

    /// <summary>
    /// Without a speed the list of variables is empty and the copy keeps the template's 1;
    /// Entry(speed: 3f) gives a single "Speed" entry of 3. Without a template it spawns the shared
    /// enemy.
    /// </summary>
    private EnemyToSpawnInfo Entry(float? speed = null, GameObject? template = null) => new()
    {
        m_FsmName = "Drone",
        m_EnemyToSpawn = new FsmGameObject { Value = template ?? _enemy },
        m_VarsToFill = speed is { } s ? [new EnemyVar { m_VarName = "Speed", m_VarValue = new FsmFloat { Value = s } }] : [],
    };

    /// <summary>A mission machine fighting in "Fight": "Won" goes to "Victory", "Lost" to "Defeat", "Leave" (from anywhere) to "Elsewhere".</summary>
    private static (Fsm Fsm, SpawnEnemies Spawn) Mission(SpawnEnemies spawn)
    {
        spawn.m_AllEnemiesDestroyedEvent = "Won";
        spawn.m_PlayerLifeReachedZeroEvent = "Lost";
        // A failed spawn and the player's death raise the same event, so "Defeat" alone does not
        // tell them apart; the test of a missing pool reads the log as well.
        spawn.m_SpawnFailedEvent = "Lost";
        var fsm = new GameObject("Mission").AddComponent<Fsm>();
        fsm.AddState("Fight").With(spawn).On("Won", "Victory").On("Lost", "Defeat");
        fsm.AddGlobalTransition("Leave", "Elsewhere");
        fsm.AddState("Victory");
        fsm.AddState("Defeat");
        // "Back" works only from here, so a test must send "Leave" first to enter "Fight", and
        // with it the action, a second time.
        fsm.AddState("Elsewhere").On("Back", "Fight");
        return (fsm, spawn);
    }

    [Fact]
    public void Three_enemies_a_second_apart_come_at_1_2_and_3_s_and_victory_follows_the_last_removal()
    {
        // The constructor's pool is sized for two copies; this scene has one for each of the three
        // entries.
        _world.AddScene("Big", manager => Pool(manager, _enemy, 3));
        _world.Load("Big");
        // The delay also comes before the first spawn: entry 0 is due at 1 s, and entry 2 at 3 s
        // with 3.5 frames of slack.
        var (fsm, spawn) = Mission(new SpawnEnemies { m_Enemies = [Entry(), Entry(), Entry()], m_Delay = 1f });
        var times = new List<float>();
        var start = Host.Loop.Time.Time;
        Host.StepUntil(() =>
        {
            if (spawn.EnemyList.Count > times.Count)
                times.Add((float)(Host.Loop.Time.Time - start));
            return times.Count == 3;
        }, 400, "three spawns");
        // Counted in whole frames: each spawn waits for the first frame past its second, so each may come a frame late.
        for (var i = 0; i < 3; i++)
            Assert.InRange(times[i], i + 1f, i + 1f + (i + 1.5f) * Host.FrameDelta);
        Assert.Equal(3, spawn.EnemyList.Distinct().Count());
        // Five frames with everyone alive show that spawning the last enemy does not win by
        // itself.
        Host.Step(5);
        Assert.Equal("Fight", fsm.ActiveStateName);
        // The array is a copy, so the loop stays valid even if EnemyList shrinks while enemies
        // die.
        foreach (var enemy in spawn.EnemyList.ToArray())
            enemy.GetComponent<Hittable>()!.Die();
        var frames = Host.StepUntil(() => fsm.ActiveStateName == "Victory", 20, "victory");
        Assert.True(frames >= 3, $"three removals, one a frame, before victory; it took {frames} frames");
    }

    /// <summary>
    /// Two enemies are spawned, and victory needs 2 - kills &lt;= allowed. With allowed 0 and one
    /// kill, 1 is still alive and the fight goes on; with allowed 1 the same kill wins.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, true)]
    public void Victory_comes_once_no_more_than_the_allowed_number_live(int allowed, int kills, bool victory)
    {
        var (fsm, spawn) = Mission(new SpawnEnemies { m_Enemies = [Entry(), Entry()], m_Delay = 0.1f, m_AllowedLiveEnemiesForVictory = allowed });
        Host.StepUntil(() => spawn.EnemyList.Count == 2, 100, "two spawns");
        Host.Step(2);
        // Both enemies live here, more than either allowed number, so no case may have won yet.
        Assert.Equal("Fight", fsm.ActiveStateName);
        // No frame runs inside the loop, so indexes 0 and 1 still name two different enemies;
        // removal from the list follows in later frames.
        for (var i = 0; i < kills; i++)
            spawn.EnemyList[i].GetComponent<Hittable>()!.Die();
        Host.Step(5);
        Assert.Equal(victory ? "Victory" : "Fight", fsm.ActiveStateName);
    }

    [Fact]
    public void A_reused_enemy_starts_its_machine_from_the_start_with_the_values_it_is_given()
    {
        var (fsm, spawn) = Mission(new SpawnEnemies { m_Enemies = [Entry(speed: 3f)], m_Delay = 0f });
        Host.StepUntil(() => spawn.EnemyList.Count == 1, 10, "the spawn");
        var enemy = spawn.EnemyList[0];
        var machine = Fsm.Find(enemy, "Drone")!;
        Host.Step();
        Assert.Equal(3f, machine.Variables.GetValue<float>("Speed"));
        // Leaves the machine in "Busy" with a speed of 99, so a copy reused without a restart or
        // without its new value would be caught.
        machine.SendEvent("Go");
        machine.Variables.SetValue("Speed", 99f);
        enemy.GetComponent<Hittable>()!.Die();
        Host.Step(3);
        // The same action spawns again, from the same pool: the copy that died comes back.
        fsm.SendEvent("Leave");
        // The entries are replaced while the machine is in "Elsewhere", because "Back" enters the
        // action again and it must then find the new speed.
        spawn.m_Enemies = [Entry(speed: 5f)];
        fsm.SendEvent("Back");
        // An entry left from the first round could satisfy the count alone; ActiveSelf demands a
        // copy that is in use again.
        Host.StepUntil(() => spawn.EnemyList.Count == 1 && spawn.EnemyList[0].ActiveSelf, 10, "the second spawn");
        Assert.Same(enemy, spawn.EnemyList[0]);
        Host.Step();
        Assert.Equal("Idle", machine.ActiveStateName);
        Assert.Equal(5f, machine.Variables.GetValue<float>("Speed"));
    }

    /// <summary>
    /// The text is more than a label: the test compares it to decide whether to load a scene, so
    /// rewording the first case would change what it runs.
    /// </summary>
    [Theory]
    [InlineData("the scene changed", false)]
    [InlineData("the state was left", false)]
    [InlineData("the state was left after the player sat in the cockpit", true)]
    public void A_death_after_the_fight_reaches_no_old_action(string what, bool cockpit)
    {
        var player = _world.Player;
        var own = player.GetComponent<Hittable>()!;
        own.m_DestroyOnDie = false;
        // With no entries, 0 live enemies is within the allowed 5, so victory comes within two
        // frames and the fight is over before anyone dies.
        var (fsm, _) = Mission(new SpawnEnemies { m_Enemies = [], m_PlayerCombat = true, m_CombatID = "Yard", m_AllowedLiveEnemiesForVictory = 5 });
        Host.Step(2);
        Assert.Equal("Victory", fsm.ActiveStateName);
        fsm.SendEvent("Leave");
        if (cockpit)
            player.SetState(PlayerManager.PlayerState.AutoMode);
        if (what == "the scene changed")
            _world.Load("Elsewhere");
        // A combat is running when the deaths come, so a listener left from the fight would have
        // something to mark.
        var analytics = AnalyticsManager.Instance!;
        analytics.StartCombat();
        // Both the player's own Hittable and the cockpit's die, so a listener left on either one
        // is noticed.
        own.Die();
        player.Cockpit!.CockpitHittable!.m_DestroyOnDie = false;
        player.Cockpit.CockpitHittable.Die();
        Host.Step();
        Assert.False(analytics.m_CombatStats.m_Died, what);
        // Loading a scene may have destroyed the mission's object, so its state is read only while
        // it still exists.
        if (fsm != null)
            Assert.Equal("Elsewhere", fsm.ActiveStateName);
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void The_players_death_during_the_fight_ends_it_and_counts_in_the_combat()
    {
        var own = _world.Player.GetComponent<Hittable>()!;
        own.m_DestroyOnDie = false;
        // The 5 s delay keeps the enemy from appearing in the one frame stepped, so only the
        // player's death can end this fight.
        var (fsm, _) = Mission(new SpawnEnemies { m_Enemies = [Entry()], m_Delay = 5f, m_PlayerCombat = true, m_CombatID = "Yard" });
        Host.Step();
        Assert.Equal("Yard", AnalyticsManager.Instance!.CombatId);
        own.Die();
        // No frame is stepped after Die, so the change to "Defeat" must happen within that call
        // and not in a later update.
        Assert.Equal("Defeat", fsm.ActiveStateName);
        Assert.True(AnalyticsManager.Instance!.m_CombatStats.m_Died);
    }

    [Fact]
    public void An_enemy_without_a_pool_logs_its_name_and_fails_the_state()
    {
        // The loaded scene has a pool for "Grunt" only, so this template has none to spawn from.
        var stray = EnemyTemplate("Stray");
        var (fsm, _) = Mission(new SpawnEnemies { m_Enemies = [Entry(template: stray)], m_Delay = 0f });
        Host.Step(3);
        Assert.Equal("Defeat", fsm.ActiveStateName);
        Assert.Contains(Host.LogSink.Errors, e => e.Message.Contains("Stray", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "Defeat")]
    [InlineData(false, "Fight")]
    public void The_B_key_ends_the_fight_only_in_development(bool development, string state)
    {
        Debug.DevelopmentMessages = development;
        // The enemy is 5 s away, so within these three frames the key is the only thing that can
        // change the state.
        var (fsm, _) = Mission(new SpawnEnemies { m_Enemies = [Entry()], m_Delay = 5f });
        Host.Step();
        Host.Input.Tap(Key.B);
        Host.Step(2);
        Assert.Equal(state, fsm.ActiveStateName);
    }
}
