/*
 * Puts machines into a state that waits on the player's gun, then checks that the awaited event
 * moves them on and that the listener goes when the state ends. Waiting builds the machine; a
 * GunRange supplies the host, the player and the gun. Shot waits register on the gun itself, in
 * GunShotEventCaller, while the empty and reload waits listen on the player message channel. The
 * host must step after a machine is built, since the wait starts listening once its state runs.
 */
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Game.Tests.Guns;
using Player;
using QuarlFramework.Core.Messaging;

namespace Avez.Game.Tests.Enemies;

/// <summary>Drone machines waiting on the player's gun: the shot wait, and the empty and reload waits, which never outlive their state.</summary>
public sealed class GunWaitTests
{
    /// <summary>A machine waiting in "Wait" with <paramref name="wait"/>; "Leave" goes to "Elsewhere"; the wait's event goes to "Heard".</summary>
    private static Fsm Waiting(FsmAction wait, string heard)
    {
        var fsm = new GameObject("Drone").AddComponent<Fsm>();
        // The event name varies: shot waits send "Shot", channel waits send an event that is
        // itself called "Heard". Both lead to the state "Heard".
        fsm.AddState("Wait").With(wait).On(heard, "Heard").On("Leave", "Elsewhere");
        fsm.AddState("Elsewhere").On("Back", "Wait");
        fsm.AddState("Heard");
        return fsm;
    }

    [Fact]
    public void The_shot_wait_times_out_after_a_second_while_the_player_holds_no_gun()
    {
        using var range = new GunRange();
        var wait = new WaitForGunToShot { m_ShotFiredEvent = "Shot" };
        var fsm = Waiting(wait, "Shot");
        // The checks at 0.9 s and 1.1 s bracket the one second limit.
        range.Host.StepSeconds(0.9f);
        Assert.False(wait.IsFinished);
        range.Host.StepSeconds(0.2f);
        Assert.True(wait.IsFinished);
        // Timing out finishes the action without sending the shot event, so the machine hasn't
        // moved.
        Assert.Equal("Wait", fsm.ActiveStateName);
    }

    [Fact]
    public void The_shot_wait_hears_the_players_shot_and_is_withdrawn_from_that_gun_when_its_state_ends()
    {
        using var range = new GunRange();
        // The gun is drawn before the machine starts, so the wait finds one to register on.
        var gun = range.Draw();
        var fsm = Waiting(new WaitForGunToShot { m_ShotFiredEvent = "Shot" }, "Shot");
        range.Host.Step(2);
        Assert.Single(gun.GunShotEventCaller);
        range.Click();
        range.Host.Step();
        Assert.Equal("Heard", fsm.ActiveStateName);
        Assert.Empty(gun.GunShotEventCaller);
    }

    [Fact]
    public void The_shot_wait_is_withdrawn_from_the_gun_it_was_given_even_after_the_player_put_it_away()
    {
        using var range = new GunRange();
        var gun = range.Draw();
        var fsm = Waiting(new WaitForGunToShot { m_ShotFiredEvent = "Shot" }, "Shot");
        range.Host.Step(2);
        Assert.Single(gun.GunShotEventCaller);
        // Once the gun is put away it can't be found by asking for the player's current gun. The
        // wait must remember the gun it registered on, or its listener would stay there after
        // "Leave".
        range.Player.SetState(PlayerManager.PlayerState.SelfMode);
        range.Host.Step();
        fsm.SendEvent("Leave");
        Assert.Empty(gun.GunShotEventCaller);
    }

    [Fact]
    public void A_shot_listener_whose_machine_is_gone_does_not_keep_the_next_one_from_hearing_the_shot()
    {
        using var range = new GunRange();
        var gun = range.Draw();
        var gone = Waiting(new WaitForGunToShot { m_ShotFiredEvent = "Shot" }, "Shot");
        range.Host.Step(2);
        // Built second and stepped separately, so its listener joins after the one whose machine
        // is about to go.
        var next = Waiting(new WaitForGunToShot { m_ShotFiredEvent = "Shot" }, "Shot");
        range.Host.Step(2);
        Assert.Equal(2, gun.GunShotEventCaller.Count);
        // Destroying the object sends no "Leave". Whatever that machine left on the gun must not
        // break the round of calls before the second listener is reached.
        EngineObject.Destroy(gone.GameObject);
        range.Host.Step();
        range.Click();
        range.Host.Step(2);
        Assert.Equal("Heard", next.ActiveStateName);
    }

    public static TheoryData<string, string> PlayerChannelWaits => new()
    {
        { nameof(WaitForGunEmpty), PlayerMessageEvent.EVENT_GUN_EMPTY },
        { nameof(WaitForGunReload), PlayerMessageEvent.EVENT_GUN_RELOAD },
    };

    /// <summary>
    /// Builds a new action per call, so two machines in one test don't share an instance.
    /// </summary>
    private static FsmAction ChannelWait(string kind) =>
        kind == nameof(WaitForGunEmpty) ? new WaitForGunEmpty { m_EmptyEvent = "Heard" } : new WaitForGunReload { m_ReloadEvent = "Heard" };

    /// <summary>
    /// Listeners are called during the dispatch, which is why the test can check states right after
    /// posting.
    /// </summary>
    private static void Post(string eventId) =>
        MessagingManager.Instance.DispatchEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, eventId, null);

    [Theory]
    [MemberData(nameof(PlayerChannelWaits))]
    public void A_gun_event_wait_sends_its_event_once_and_no_wait_left_behind_answers(string kind, string eventId)
    {
        using var range = new GunRange();
        var heard = Waiting(ChannelWait(kind), "Heard");
        var left = Waiting(ChannelWait(kind), "Heard");
        // Both machines must be listening before one leaves; otherwise the silence of the second
        // would prove nothing.
        range.Host.Step();
        left.SendEvent("Leave");
        Post(eventId);
        // This transition also ends the wait in the first machine, so its listener should be gone
        // by the final count.
        Assert.Equal("Heard", heard.ActiveStateName);
        Assert.Equal("Elsewhere", left.ActiveStateName);

        // A machine that went with its scene hears nothing either, and its listener goes.
        var destroyed = Waiting(ChannelWait(kind), "Heard");
        range.Host.Step();
        EngineObject.Destroy(destroyed.GameObject);
        range.Host.Step();
        Post(eventId);
        Assert.Empty(range.Host.LogSink.Errors);
        var channel = MessagingManager.Instance.GetChannel(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL);
        // The channel files its listeners under the hash of the event id, so the lookup has to
        // hash it as well.
        var listeners = channel.EventList()[MessagingManager.Hash(eventId)];
        // Only the range's own recorder is left.
        Assert.Single(listeners);
    }
}
