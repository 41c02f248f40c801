/*
 * Checks the player's modes and what hangs on them: camera height, cockpit, weapons, the hittable
 * that takes damage, the berserk sequence and the score multiplier. The constructor loads an empty
 * scene, so each test starts with a ready player and drives it through SetState or a direct call.
 * Timed effects are checked by advancing the host's clock and looking just before and just after
 * the expected moment.
 */
using Avez.Engine;
using Gun;
using Player;
using Player.States;
using QuarlFramework.Core.Messaging;
using SceneFlow;
using UI;
using static Player.PlayerManager;

namespace Avez.Game.Tests.SceneFlow;

public sealed class PlayerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public PlayerTests()
    {
        _world.AddScene("S");
        _world.Load("S");
    }

    public void Dispose() => _world.Dispose();

    private PlayerManager Player => _world.Player;

    /// <summary>
    /// Folds the visible results of a mode into one line, so a table row can state them all as
    /// text. The state and the gun appear by runtime type name, and a missing gun reads "none".
    /// </summary>
    private string Describe()
    {
        var p = Player;
        var cockpit = p.Cockpit!;
        return string.Join(" ",
            p.GetCurrentState()!.GetType().Name,
            $"height={p.Camera!.Transform.LocalPosition.Y:0.0}",
            $"cockpit={(cockpit.GameObject.ActiveSelf ? "shown" : "hidden")}",
            $"gun={p.CurrentGun?.GetType().Name ?? "none"}",
            $"sword={(p.CurrentSword != null ? "yes" : "no")}");
    }

    /// <summary>
    /// Each row holds the mode to start from, the mode to change to and the text Describe must then
    /// return.
    /// </summary>
    public static TheoryData<PlayerState, PlayerState, string> Changes => new()
    {
        { PlayerState.SelfMode, PlayerState.SelfGunMode, "SelfGunMode height=1.7 cockpit=hidden gun=GunController sword=no" },
        { PlayerState.SelfGunMode, PlayerState.SelfMode, "SelfMode height=1.7 cockpit=hidden gun=none sword=no" },
        { PlayerState.SelfMode, PlayerState.AutoMode, "AutoMode height=2.0 cockpit=shown gun=none sword=no" },
        { PlayerState.AutoMode, PlayerState.AutoGunMode, "AutoGunMode height=2.0 cockpit=shown gun=AutoGunController sword=no" },
        { PlayerState.AutoGunMode, PlayerState.AutoMode, "AutoMode height=2.0 cockpit=shown gun=none sword=no" },
        { PlayerState.AutoGunMode, PlayerState.AutoGunMode, "AutoGunMode height=2.0 cockpit=shown gun=AutoGunController sword=no" },
        { PlayerState.SelfGunMode, PlayerState.AutoGunMode, "AutoGunMode height=2.0 cockpit=shown gun=AutoGunController sword=no" },
        { PlayerState.AutoMode, PlayerState.AutoMenuMode, "AutoMenuMode height=2.0 cockpit=shown gun=none sword=no" },
        { PlayerState.AutoMode, PlayerState.SelfMode, "SelfMode height=1.7 cockpit=hidden gun=none sword=no" },
        { PlayerState.SelfMode, PlayerState.DuelMode, "DuelMode height=2.0 cockpit=shown gun=none sword=yes" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_mode_change_sets_height_cockpit_and_weapon(PlayerState from, PlayerState to, string expected)
    {
        Player.SetState(from);
        var gunBefore = Player.CurrentGun;
        Player.SetState(to);

        Assert.Equal(expected, Describe());
        // Describe shows only the gun's type, so a replacement of the same type would go
        // unnoticed; comparing references proves that the instance was kept.
        if (from == to && to is PlayerState.AutoGunMode)
            Assert.Same(gunBefore, Player.CurrentGun); // the same gun mode keeps the gun
        if (to == PlayerState.AutoMenuMode)
            Assert.Equal(10f, Player.Cockpit!.MaxAngleRotation);
    }

    [Fact]
    public void A_dropped_gun_holsters_then_goes_back_to_its_pool_and_the_duel_sword_goes_1_5_s_after_the_duel()
    {
        Player.SetState(PlayerState.SelfGunMode);
        // The reference is taken now because CurrentGun is already null after the change to
        // SelfMode, while the object itself stays active until it has been holstered.
        var gun = Player.CurrentGun!;
        Player.SetState(PlayerState.SelfMode);
        Assert.True(gun.GameObject.ActiveSelf);
        _world.Host.StepSeconds(2.8f);
        Assert.False(gun.GameObject.ActiveSelf);

        Player.SetState(PlayerState.DuelMode);
        var sword = Player.CurrentSword!;
        Assert.True(sword.ArmShown);
        Player.SetState(PlayerState.AutoMode);
        // The arm disappears at once, but the sword object lingers. The checks at 1.4 s and 1.6 s
        // after the duel bracket the 1.5 s delay.
        Assert.False(sword.ArmShown);
        _world.Host.StepSeconds(1.4f);
        Assert.True(sword.GameObject.ActiveSelf);
        _world.Host.StepSeconds(0.2f);
        Assert.False(sword.GameObject.ActiveSelf);
        Assert.Null(Player.CurrentSword);
    }

    [Fact]
    public void CurrentHittable_is_the_players_own_on_foot_and_the_cockpits_in_the_vehicle()
    {
        Player.SetState(PlayerState.AutoMode);
        Assert.Same(Player.Cockpit!.CockpitHittable, Player.CurrentHittable);
        Player.SetState(PlayerState.SelfMode);
        Assert.Same(Player.GetComponent<Hittable>(), Player.CurrentHittable);
    }

    /// <summary>
    /// Damage comes first, then starting health. 100 - 30 leaves 70, shown as "70%"; 100 - 250
    /// would be -150, is held at 0 and shows "0%".
    /// </summary>
    [Theory]
    [InlineData(30, 100, "70%")]
    [InlineData(250, 100, "0%")]
    public void The_berserk_sequence_lowers_robot_health_shows_it_after_two_seconds_and_ends_ten_seconds_later(int damage, int start, string shown)
    {
        Player.m_RobotHealth = start;
        Player.SetState(PlayerState.AutoGunMode);
        var events = new List<string>();
        // Both handlers are registered before the sequence starts, so the list records the order
        // of the events from the very beginning.
        MessagingManager.Instance.RegisterEvent("PlayerChannel", "PlayerEventRestoreDamage", _ => events.Add("restore"));
        MessagingManager.Instance.RegisterEvent("PlayerChannel", "PlayerEventBerserkModeOff", _ => events.Add("off"));
        var started = false;
        var finished = false;

        Player.BerserkModeStart(damage, () => started = true, () => finished = true);

        Assert.IsType<AutoMode>(Player.GetCurrentState()); // the gun is holstered at once
        Assert.Equal(Math.Max(start - damage, 0), Player.Save.RobotHealth);
        _world.Host.StepSeconds(1.1f); // the cockpit fades to black over one second
        Assert.True(started);
        Assert.Equal(["restore"], events);
        var ui = Player.GetUIManager!;
        Assert.Null(ui.CurrentNotification);
        // The steps add up: this check falls 3.1 s after the start and the last one at 11.1 s. The
        // notification must be absent at 1.1 s, present here and gone again at the end.
        _world.Host.StepSeconds(2.0f);
        Assert.Equal(shown, ui.CurrentNotification!.CurrentText);
        Assert.False(finished);
        _world.Host.StepSeconds(8.0f);
        Assert.True(finished);
        Assert.Equal(["restore", "off"], events);
        Assert.Null(ui.CurrentNotification);
    }

    [Fact]
    public void The_score_multiplier_grows_every_third_kill_and_falls_back_on_a_hit()
    {
        var enemy = new GameObject("Enemy");
        var target = enemy.AddComponent<Hittable>();
        // The same target has to survive its own death so that it can be killed repeatedly.
        target.m_DestroyOnDie = false;
        enemy.AddComponent<global::Player.Score.Scorable>().m_Points = 10f;
        var score = Player.Score;
        for (var i = 0; i < 5; i++)
            target.Die();
        // The third kill still scores at the old multiplier and raises it afterwards: 3 x 10 + 2 x
        // 20 = 70. The two kills since the raise leave the count at 2.
        Assert.Equal(70f, score.ScoreValue);
        Assert.Equal((2, 2), (score.m_Multiplier, score.m_MultiplierScoreCount));

        var own = Player.GetComponent<Hittable>()!;
        // The component goes on the player's own object, next to the Hittable that is about to be
        // hit.
        Player.GameObject.AddComponent<global::Player.Score.ResetScoreMultiplier>();
        own.Hit(new Hittable.TimedHit(0f, 1f, false, default, default, null));
        Assert.Equal((1, 0), (score.m_Multiplier, score.m_MultiplierScoreCount));
        target.Die();
        // The hit resets the multiplier and its count but not the score, so the next kill adds a
        // plain 10 to the 70.
        Assert.Equal(80f, score.ScoreValue);
    }

    [Theory]
    [InlineData(PlayerState.AutoGunMode)]
    [InlineData(PlayerState.SelfGunMode)]
    public void After_a_scene_reset_the_berserk_sequence_holsters_by_the_current_mode_not_the_last_requested_one(PlayerState before)
    {
        Player.SetState(before);
        // From here the current state and the last requested mode disagree, which is the situation
        // under test.
        Player.ResetSystem(); // a new scene found this player: neutral state, the last requested mode stays recorded

        Player.BerserkModeStart(10, null, null);

        // Going by the recorded request would have switched modes, as a start from AutoGunMode
        // does when it lands in AutoMode. Staying in DefaultState shows that the current state
        // decides. The null callbacks are accepted as well.
        Assert.IsType<DefaultState>(Player.GetCurrentState());
    }
}
