/*
 * Checks state changes on entities, and how singletons are found, created and torn down, using
 * small private types on a headless engine. Recording states append their callbacks to a list
 * shared by the test, so call order is compared as plain text. Host.Step runs a frame, which
 * drives the state updates and gives a destruction time to take effect before IsAlive is read.
 */
using Avez.Engine;
using QuarlFramework.Core;
using QuarlFramework.Core.GenericStateMachine;
using QuarlFramework.Utils;

namespace Avez.Game.Tests.Framework;

public sealed class StateMachineTests : HeadlessTest
{
    private sealed class Entity : GameEntity;

    private sealed class Recording(List<string> log, string name) : State
    {
        public override void Enter(GameEntity entity) => log.Add("enter " + name);
        public override void Update(GameEntity entity) => log.Add("update " + name);
        public override void LateUpdate(GameEntity entity) => log.Add("late " + name);
        public override void FixedUpdate(GameEntity entity) => log.Add("fixed " + name);

        /// <summary>
        /// The entity's current state is read while the old one is leaving, which shows that the
        /// swap has already happened by then. The cast requires the incoming state to be a
        /// Recording too.
        /// </summary>
        public override void Exit(GameEntity entity) =>
            log.Add("exit " + name + " next " + ((Recording?)entity.GetCurrentState())?.Name);

        public string Name => name;
    }

    [Fact]
    public void A_change_enters_the_new_state_and_exits_the_old_one_which_sees_the_incoming_state()
    {
        var log = new List<string>();
        var entity = new GameObject("e").AddComponent<Entity>();
        // The entity is ready as soon as it is added to an active object, so SetState works before
        // any frame has run.
        Assert.True(entity.m_HasStarted);
        entity.SetState(new Recording(log, "a"));
        // A different instance with the same name, so this is a real change and has to exit and
        // enter.
        entity.SetState(new Recording(log, "a"));
        entity.SetState(new Recording(log, "b"));
        Assert.Equal(new[] { "enter a", "exit a next a", "enter a", "exit a next b", "enter b" }, log);

        log.Clear();
        Host.Step();
        // Looks for single entries rather than the whole list, as a frame may log fixed updates
        // too.
        Assert.Contains("update b", log);
        Assert.Contains("late b", log);
        Assert.True(log.IndexOf("update b") < log.IndexOf("late b"));
    }

    [Fact]
    public void The_history_keeps_at_most_three_states()
    {
        var entity = new GameObject("e").AddComponent<Entity>();
        // Six changes exceed the limit of three, so older states must have been dropped.
        for (int i = 0; i < 6; i++)
            entity.SetState(new State());
        Assert.Equal(StateMachine.MAX_STATES, entity.GetStateMachine()!.HistoryCount);
    }

    [Fact]
    public void An_entity_that_has_not_woken_logs_and_ignores_a_state()
    {
        var go = new GameObject("sleeping");
        // The object is switched off before the component is added, so the entity doesn't wake and
        // has no state machine.
        go.SetActive(false);
        var entity = go.AddComponent<Entity>();
        entity.SetState(new State());
        Assert.Null(entity.GetCurrentState());
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message == "For some reason the State Machine is null");
    }

    private sealed class Keeper : Singleton<Keeper>;

    [Template("KeeperTemplate")]
    private sealed class TemplatedKeeper : Singleton<TemplatedKeeper>
    {
        public int Setting;
    }

    [Template("Missing")]
    private sealed class MissingKeeper : Singleton<MissingKeeper>;

    [Fact]
    public void A_persistent_singleton_that_wakes_second_destroys_itself()
    {
        var first = new GameObject("first").AddComponent<Keeper>();
        // Keeper is persistent unless told otherwise, so the first one registered itself on waking
        // and this one finds the place taken.
        var second = new GameObject("second").AddComponent<Keeper>();
        Host.Step();
        Assert.Same(first, Keeper.Instance);
        Assert.False(second.IsAlive);
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
    }

    /// <summary>
    /// Returns a keeper that is awake but not registered. Persistent must be cleared while the
    /// object is inactive, because waking acts on it.
    /// </summary>
    private static Keeper Asleep(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var keeper = go.AddComponent<Keeper>();
        keeper.Persistent = false;
        go.SetActive(true);
        return keeper;
    }

    [Fact]
    public void Duplicate_singletons_keep_the_first_and_warn_once()
    {
        // Non-persistent instances register nothing when they wake; the first lookup finds both.
        var first = Asleep("first");
        var second = Asleep("second");
        Assert.Same(first, Keeper.Instance);
        Host.Step();
        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Single(Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("There is more than one instance"));
    }

    [Fact]
    public void A_templated_singleton_is_made_from_its_template_and_a_missing_one_is_an_error()
    {
        var template = GameObject.CreateTemplate("KeeperTemplate");
        template.AddComponent<TemplatedKeeper>().Setting = 42;
        Resources.Register("KeeperTemplate", template);

        var keeper = TemplatedKeeper.Instance;
        // A component added from scratch would have 0 here, so 42 proves the template was copied.
        Assert.Equal(42, keeper.Setting);
        Assert.Equal("KeeperTemplate", keeper.GameObject.Name);
        Assert.False(keeper.GameObject.IsTemplate);

        var error = Assert.Throws<InvalidOperationException>(() => MissingKeeper.Instance);
        Assert.Equal("Could not find Prefab \"Missing\" on Resources for Singleton of type \"MissingKeeper\".", error.Message);
    }

    [Fact]
    public void A_destroyed_singleton_is_found_again_and_none_is_made_while_quitting()
    {
        // With no keeper in the scene, the lookup creates one.
        var first = Keeper.Instance;
        EngineObject.Destroy(first.GameObject);
        // The frame completes the destruction, so the next lookup has to make a new keeper.
        Host.Step();
        var second = Keeper.Instance;
        Assert.NotSame(first, second);

        Host.Loop.Shutdown();
        Assert.False(second.IsAlive);
        // After shutdown the lookup returns null where it would otherwise create an object in an
        // engine that is going away.
        Assert.Null(Keeper.Instance);
    }
}
