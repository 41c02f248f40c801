/*
 * Plays the shipped game without a display and follows a gun from the player's mode switch to its
 * effects on a crate, the reload window, the cockpit panel and the analytics. The constructor
 * loads the hangar and lets it run for 1.5 s. Tests then set a gun mode and, where they need a
 * ready gun, wait at least 2.1 s for the intro before sending input. Crate turns the head towards
 * a target and must come before a shot that has to hit.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.XR;
using Avez.Game.Tests.SceneFlow;
using Gun;
using Gun.States;
using Player;
using SceneFlow;
using UI;

namespace Avez.Game.Tests.Guns;

/// <summary>The shipped hangar with the player switched to a gun mode: the gun is drawn, fires where the reticle is, runs dry and reloads.</summary>
public sealed class HangarGunTests : IDisposable
{
    /// <summary>
    /// Owns the run: the host and headset below are taken from it, and it alone is disposed.
    /// </summary>
    private readonly ShippedGame _game = new();
    private readonly HeadlessHost _host;
    private readonly ScriptedXR _headset;

    public HangarGunTests()
    {
        _host = _game.Host;
        _headset = _game.Headset;
        // Stops here if the scene can't be loaded, before a test can fail on a missing player.
        Assert.True(Scenes.Load("Scene_00"));
        _host.StepSeconds(1.5f);
    }

    public void Dispose() => _game.Dispose();

    private PlayerManager Player => SceneManager.Instance!.Player!;

    private void Click()
    {
        _host.Input.TapButton(VRInteraction.VRInput.FIRE_BUTTON);
        _host.Step(2);
        _host.StepSeconds(0.4f); // past the fire-rate wait and the double-click time
    }

    /// <summary>A crate of the hangar to shoot at, given health so the shots show.</summary>
    private Hittable Crate()
    {
        var crate = GameObject.Find("Hangar/CrateA")!;
        // Adds a new Hittable on each call, so call this once in a test.
        var target = crate.AddComponent<Hittable>();
        target.m_Immortal = false;
        target.SetHealth(1000f);
        var head = Player.Camera!.CameraTransform;
        // The headset takes a pose relative to the head's parent, so the world direction to the
        // crate is turned back by the parent's rotation. If the parent is turned 90 degrees and
        // the crate lies straight ahead of it, the local rotation is the identity.
        var local = Quaternion.Inverse(head.Parent!.Rotation) * Rotations.LookRotation(Vector3.Normalize(crate.Transform.Position - head.Position));
        _headset.SetHeadPose(head.LocalPosition, local);
        _host.StepSeconds(1f);
        return target;
    }

    [Fact]
    public void On_foot_with_the_hand_gun_clicks_shoot_the_crate_until_the_magazine_is_empty_and_a_swipe_reloads_it()
    {
        Player.SetState(PlayerManager.PlayerState.SelfGunMode);
        _host.StepSeconds(2.1f);
        var gun = Player.CurrentGun!;
        // The gun in hand is a copy whose name may end in "(Clone)"; without the suffix it can be
        // compared with the template's name.
        Assert.Equal("HandGun", gun.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.IsType<GunIdle>(gun.GetCurrentState());
        var crate = Crate();
        // Checks the aim first, so a failure in the damage check below isn't simply a miss.
        Assert.Same(crate.Transform, Player.Reticle!.CurrentHit.Transform);

        Click();
        Assert.Equal(gun.m_Ammo - 1, gun.CurrentAmmo);
        // The count drops with the shot, but the damage waits for the bullet to arrive.
        _host.StepSeconds(0.5f);
        Assert.Equal(1000f - gun.m_Damage, crate.HealthCurrent);
        Assert.Equal(1, AnalyticsManager.Instance!.m_CombatStats.m_TotalShots);

        var reloads = 0;
        var empties = 0;
        var messaging = QuarlFramework.Core.Messaging.MessagingManager.Instance;
        messaging.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_GUN_RELOAD, _ => reloads++);
        messaging.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_GUN_EMPTY, _ => empties++);
        // Starts at 1 because one round is already gone; the remaining m_Ammo - 1 clicks empty the
        // magazine without a dry fire.
        for (var i = 1; i < gun.m_Ammo; i++)
            Click();
        _host.StepSeconds(2f);
        // Emptied, the hand gun waits for the player's reload (the range's tutorial waits for this very moment).
        Assert.IsType<GunEmpty>(gun.GetCurrentState());
        Assert.Equal((1, 0, 0), (empties, reloads, gun.CurrentAmmo));
        Swipe();
        Assert.Equal(1, reloads);
        Assert.Equal(gun.m_Ammo, gun.CurrentAmmo);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void An_emptied_gun_shows_the_reload_window_on_a_dry_fire_and_a_swipe_reloads_it()
    {
        Player.SetState(PlayerManager.PlayerState.SelfGunMode);
        _host.StepSeconds(2.1f);
        var gun = Player.CurrentGun!;
        // Empties the gun without firing, so the one click below is a dry fire. The window must
        // still be hidden after this: running out alone doesn't open it.
        gun.SetAmmoComplete(0);
        var window = SceneManager.Instance!.UIManager!.GetWindow(UIManager.UIWindowType.Reload)!.m_Window!;
        Assert.False(window.IsShown);
        Click();
        Assert.True(window.IsShown);
        // No input is sent in these 3 s, so the window has to close by itself.
        _host.StepSeconds(3f);
        Assert.False(window.IsShown);

        Swipe();
        Assert.IsType<GunReloading>(gun.GetCurrentState());
        Assert.Equal(gun.m_Ammo, gun.CurrentAmmo);
        Assert.Empty(_host.LogSink.Errors);
    }

    /// <summary>A drag across the touchpad; the desktop's arrow keys arrive as the same strokes.</summary>
    private void Swipe()
    {
        // This stroke is vertical, 150 units, while the shooting range's is horizontal; the gun
        // reloads on both.
        _host.Input.PressPointer(0, new Vector2(400f, 300f));
        _host.Step();
        _host.Input.ReleasePointer(0, new Vector2(400f, 150f));
        _host.Step();
    }

    [Fact]
    public void Both_gun_modes_find_their_gun_in_the_hangar()
    {
        Player.SetState(PlayerManager.PlayerState.SelfGunMode);
        _host.Step();
        Assert.IsType<GunController>(Player.CurrentGun);
        // Goes straight from one gun mode to the other; a single frame must be enough to replace
        // the current gun.
        Player.SetState(PlayerManager.PlayerState.AutoGunMode);
        _host.Step();
        Assert.IsType<AutoGunController>(Player.CurrentGun);
        // Searches the logged problems as well, since a missing template or pool is reported there
        // by message.
        Assert.DoesNotContain(_host.LogSink.Problems, p => p.Message.Contains("no gun template", StringComparison.Ordinal) || p.Message.Contains("no object pool", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_vehicle_the_cockpit_panel_shows_the_auto_guns_ammunition_shot_by_shot()
    {
        Player.SetState(PlayerManager.PlayerState.AutoGunMode);
        _host.StepSeconds(2.1f);
        var gun = Assert.IsType<AutoGunController>(Player.CurrentGun);
        var panel = Player.Cockpit!;
        // The panel holds text, so the count is formatted with the invariant culture to match on
        // any machine.
        Assert.Equal(gun.CurrentAmmo.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.m_Ammo!.Value);
        Assert.Equal("30", panel.m_AmmoTotal!.Value);

        // Called only to aim; the crate's health plays no part here.
        Crate();
        Click();
        Assert.Equal("29", panel.m_Ammo.Value);
    }

    [Fact]
    public void A_steady_frame_with_the_hand_gun_out_allocates_nothing()
    {
        Player.SetState(PlayerManager.PlayerState.SelfGunMode);
        _host.StepSeconds(10f); // past the intro and the welcome notices
        Assert.IsType<GunIdle>(Player.CurrentGun!.GetCurrentState());

        // Measures 200 frames together, so even a small allocation repeated on each frame adds up
        // and shows.
        Assert.Equal(0, SteadyAllocations.Least(() => _host.Step(200)));
    }
}
