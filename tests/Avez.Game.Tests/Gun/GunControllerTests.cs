/*
 * Drives a gun with simulated clicks, swipes, keys and controller buttons, and checks its
 * ammunition, its current state and the events it posts. All tests but the last build their own
 * GunRange, whose callback changes the gun template before the scene is loaded, then take the gun
 * out and step frames. Draw waits out the intro, so tests that look at the intro set the player
 * state themselves. The last test loads a template from text and reads the loader's errors.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using Avez.Engine.XR;
using Gun;
using Gun.States;

namespace Avez.Game.Tests.Guns;

public sealed class GunControllerTests
{
    // Frames of 1/64 s make the fire-rate waits exact: 60/640 s is six frames.
    public static TheoryData<int, int> FireRates => new()
    {
        // rate, frames from one shot to the next with a fresh trigger press every other frame: the wait, the
        // first idle frame, and the next press.
        { 3840, 2 },
        { 640, 8 },
        { 320, 14 },
        { 60, 66 },
    };

    /// <summary>
    /// The gap is the wait of 60 / rate seconds, in frames of 1/64 s, rounded up to the next press
    /// the idle gun can see. At 320 the wait is 60/320 s = 12 frames and the gap 14; at 60 it is 64
    /// frames and the gap 66.
    /// </summary>
    [Theory]
    [MemberData(nameof(FireRates))]
    public void Trigger_presses_fire_no_faster_than_the_fire_rate(int fireRate, int framesBetweenShots)
    {
        // At one shot every two frames, 200 frames use at most 100 rounds, so 1000 keeps reloads
        // and the empty state out of the measurement.
        using var range = new GunRange(g => { g.m_FireRate = fireRate; g.m_Ammo = 1000; }, frameDelta: 1f / 64f);
        range.Xr.Connect(XRController.RTrackedRemote);
        var gun = range.Draw();
        var shotFrames = new List<int>();
        var ammo = gun.CurrentAmmo;
        for (var i = 0; i < 200; i++)
        {
            // A held trigger fires once, so it must be let go on odd frames to give a new press on
            // each even one.
            if (i % 2 == 0)
                range.Xr.Press(XRButton.PrimaryIndexTrigger);
            else
                range.Xr.Release(XRButton.PrimaryIndexTrigger);
            range.Host.Step();
            // A drop in the count after the step marks frame i as the one that fired.
            if (gun.CurrentAmmo < ammo)
                shotFrames.Add(i);
            ammo = gun.CurrentAmmo;
        }
        // Assert.All passes on an empty sequence, so too few shots would otherwise go unnoticed.
        Assert.True(shotFrames.Count >= 3);
        Assert.All(shotFrames.Zip(shotFrames.Skip(1)), pair => Assert.Equal(framesBetweenShots, pair.Second - pair.First));
    }

    [Fact]
    public void Holding_the_trigger_fires_once()
    {
        using var range = new GunRange(g => g.m_Ammo = 100);
        range.Xr.Connect(XRController.RTrackedRemote);
        var gun = range.Draw();
        range.Xr.Press(XRButton.PrimaryIndexTrigger);
        // At the range's 600 rounds a minute the wait is 0.1 s, so a trigger that repeated would
        // use about ten rounds in this second.
        range.Host.StepSeconds(1f);
        Assert.Equal(99, gun.CurrentAmmo);
    }

    [Fact]
    public void The_gun_takes_no_input_during_its_intro()
    {
        using var range = new GunRange();
        // Draw would wait out the intro, so the state is set directly. One step, the click's two
        // frames and 1.8 s make 1.85 s, still inside the intro; another 0.3 s goes past its end.
        range.Player.SetState(Player.PlayerManager.PlayerState.SelfGunMode);
        range.Host.Step();
        var gun = range.Gun;
        Assert.IsType<GunIntro>(gun.GetCurrentState());
        range.Click();
        Assert.Equal(3, gun.CurrentAmmo);
        range.Host.StepSeconds(1.8f);
        Assert.IsType<GunIntro>(gun.GetCurrentState());
        range.Host.StepSeconds(0.3f);
        Assert.IsType<GunIdle>(gun.GetCurrentState());
        range.Click();
        Assert.Equal(2, gun.CurrentAmmo);
    }

    [Theory]
    [InlineData(true, "Reload", 2)]
    [InlineData(false, "Empty", 0)]
    public void The_last_shot_leads_to_a_reload_or_to_an_empty_gun(bool autoReload, string events, int ammoAfter)
    {
        using var range = new GunRange(g => { g.m_Ammo = 2; g.m_AutoReload = autoReload; });
        var gun = range.Draw();
        range.Click();
        // Long enough for the 0.1 s fire-rate wait to end, so the second click is a shot of its
        // own.
        range.Host.StepSeconds(0.4f);
        Assert.Empty(range.Events);
        range.Click();
        range.Host.StepSeconds(0.4f);
        Assert.Equal(events, string.Join(" ", range.Events));
        // With automatic reload the count is back at 2 though the reload has only begun; without
        // it the count stays at 0.
        Assert.Equal(ammoAfter, gun.CurrentAmmo);
    }

    [Fact]
    public void An_empty_gun_dry_fires_on_every_click_and_reloads_on_a_swipe()
    {
        // A magazine of one makes the first click post Empty, and leaves each later click nothing
        // to do but dry fire.
        using var range = new GunRange(g => { g.m_Ammo = 1; g.m_AutoReload = false; });
        var gun = range.Draw();
        range.Click();
        range.Host.StepSeconds(0.4f);
        range.Click();
        range.Host.StepSeconds(0.4f);
        range.Click();
        range.Host.StepSeconds(0.4f);
        Assert.Equal("Empty DryFire DryFire", string.Join(" ", range.Events));
        Assert.Equal(0, gun.CurrentAmmo);

        Swipe(range);
        Assert.Equal("Empty DryFire DryFire Reload", string.Join(" ", range.Events));
        Assert.Equal(1, gun.CurrentAmmo); // full at the start of the reload
        Assert.IsType<GunReloading>(gun.GetCurrentState());
        // A full count does not end the reload: the state holds for 0.9 s more and has given way
        // to idle by 1.05 s.
        range.Host.StepSeconds(0.9f);
        Assert.IsType<GunReloading>(gun.GetCurrentState());
        range.Host.StepSeconds(0.15f);
        Assert.IsType<GunIdle>(gun.GetCurrentState());
    }

    /// <summary>A drag across the touchpad (the pointer), well past the tap distance.</summary>
    private static void Swipe(GunRange range)
    {
        // Press and release fall in separate frames, so the input sees the pointer go down and
        // then come up 200 units to the left. The last step handles the release, which lets
        // callers check the result at once.
        range.Host.Input.PressPointer(0, new Vector2(300f, 200f));
        range.Host.Step();
        range.Host.Input.ReleasePointer(0, new Vector2(100f, 200f));
        range.Host.Step();
    }

    public static TheoryData<string> ReloadRequests => new() { "swipe", "R key" };

    [Theory]
    [MemberData(nameof(ReloadRequests))]
    public void Without_a_controller_a_click_fires_and_a_swipe_or_the_R_key_reloads(string request)
    {
        using var range = new GunRange();
        var gun = range.Draw();
        range.Click();
        Assert.Equal(2, gun.CurrentAmmo);
        range.Host.StepSeconds(0.4f);
        if (request == "swipe")
        {
            Swipe(range);
        }
        else
        {
            range.Host.Input.Tap(Key.R);
            range.Host.Step(2);
        }
        Assert.Equal("Reload", string.Join(" ", range.Events));
        Assert.Equal(3, gun.CurrentAmmo);
    }

    [Fact]
    public void With_a_controller_the_trigger_fires_and_its_touchpad_reloads_while_clicks_and_swipes_do_nothing()
    {
        using var range = new GunRange();
        range.Xr.Connect(XRController.RTrackedRemote);
        var gun = range.Draw();
        // With the controller connected, neither of these may reach the gun: the count must still
        // be 3 and the event list empty.
        range.Click();
        Swipe(range);
        range.Host.StepSeconds(0.4f);
        Assert.Equal(3, gun.CurrentAmmo);
        Assert.Empty(range.Events);

        range.Xr.Click(XRButton.PrimaryIndexTrigger);
        range.Host.StepSeconds(0.4f);
        Assert.Equal(2, gun.CurrentAmmo);
        range.Xr.Click(XRButton.PrimaryTouchpad);
        range.Host.Step(2);
        Assert.Equal("Reload", string.Join(" ", range.Events));
        Assert.Equal(3, gun.CurrentAmmo);
    }

    public static TheoryData<string> States => new() { "intro", "idle", "shooting", "reloading" };

    [Theory]
    [MemberData(nameof(States))]
    public void Setting_the_ammunition_to_zero_empties_the_gun_from_any_state(string from)
    {
        // Six rounds a minute gives a wait of 60/6 = 10 s, which holds the gun in its shooting
        // state until the ammunition is set to zero.
        using var range = new GunRange(g => g.m_FireRate = 6);
        range.Player.SetState(Player.PlayerManager.PlayerState.SelfGunMode);
        range.Host.Step();
        var gun = range.Gun;
        if (from != "intro")
            range.Host.StepSeconds(2.1f);
        if (from == "shooting")
            range.Click();
        if (from == "reloading")
        {
            range.Host.Input.Tap(Key.R);
            range.Host.Step(2);
        }
        // Kept because the reloading case has already posted Reload and must end as "Reload
        // Empty"; in the other cases this is empty and Trim drops the leading space.
        var before = string.Join(" ", range.Events);
        gun.SetAmmoComplete(0);
        Assert.IsType<GunEmpty>(gun.GetCurrentState());
        Assert.Equal((before + " Empty").Trim(), string.Join(" ", range.Events));
        // Holds for the intro case too: emptying the gun there makes it active without waiting for
        // the intro to finish, so the click below can dry fire.
        Assert.True(gun.Active);
        range.Host.StepSeconds(0.5f);
        range.Click();
        Assert.EndsWith("Empty DryFire", string.Join(" ", range.Events), StringComparison.Ordinal);
    }

    [Fact]
    public void Setting_the_ammunition_to_a_count_only_changes_the_count()
    {
        using var range = new GunRange();
        var gun = range.Draw();
        // Seven is above the range's magazine of 3, which shows that the count is not cut to the
        // magazine size.
        gun.SetAmmoComplete(7);
        Assert.Equal(7, gun.CurrentAmmo);
        Assert.IsType<GunIdle>(gun.GetCurrentState());
        Assert.Empty(range.Events);
    }

    [Fact]
    public void Putting_the_gun_away_holsters_it_then_returns_it_to_its_pool_and_stops_listening()
    {
        using var range = new GunRange();
        var gun = range.Draw();
        range.Player.SetState(Player.PlayerManager.PlayerState.SelfMode);
        range.Host.Step();
        Assert.IsType<GunOutro>(gun.GetCurrentState());
        Assert.False(gun.Active);
        // The gun stops being active at once, but its object stays on while it is holstered: still
        // there after 2.6 s, gone by 2.8 s.
        range.Host.StepSeconds(2.6f);
        Assert.True(gun.GameObject.ActiveSelf);
        range.Host.StepSeconds(0.2f);
        Assert.False(gun.GameObject.ActiveSelf);
        Assert.Null(range.Player.CurrentGun);
    }

    /// <summary>A mission state waiting for a shot: it signs up with the gun, and leaves the list when it ends.</summary>
    private sealed class WaitForShot : FsmAction
    {
        public GunController Gun = null!;
        public List<string> Told = null!;
        public Func<int> Frame = null!;
        /// <summary>
        /// One instance for both Add and Remove, so leaving the state takes out the very entry that
        /// entering it put in.
        /// </summary>
        private readonly FsmEventCall m_Call = new();

        public override void OnEnter()
        {
            m_Call.m_Fsm = Fsm;
            m_Call.m_FsmEvent = "Shot";
            Gun.GunShotEventCaller.Add(m_Call);
        }

        public override void OnExit()
        {
            Gun.GunShotEventCaller.Remove(m_Call);
            // Writes entries such as "A@130". The test cuts them at fixed positions, so the
            // machine's name must be a single letter.
            Told.Add(Fsm.FsmName + "@" + Frame());
        }
    }

    [Fact]
    public void Shot_listeners_are_told_one_a_frame_in_the_order_they_signed_up()
    {
        using var range = new GunRange();
        var gun = range.Draw();
        var told = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            var fsm = new GameObject(name).AddComponent<Fsm>();
            fsm.FsmName = name;
            // Frame is a delegate, so the count is read when the state ends and not while the
            // machines are being set up.
            fsm.AddState("Wait").With(new WaitForShot { Gun = gun, Told = told, Frame = () => range.Host.FrameCount }).On("Shot", "Done");
            fsm.AddState("Done");
        }
        // Gives the three machines frames to enter Wait and sign up before the shot; nothing may
        // be told yet.
        range.Host.Step(3);
        Assert.Empty(told);
        range.Click();
        // Adds to the click's own two frames, leaving room for three listeners told on successive
        // frames.
        range.Host.Step(3);
        Assert.Equal(3, told.Count);
        var frames = told.Select(t => int.Parse(t[2..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal("A B C", string.Join(" ", told.Select(t => t[..1])));
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-60, true)]
    [InlineData(1, false)]
    public void A_gun_template_needs_a_fire_rate_above_zero(int fireRate, bool refused)
    {
        using var host = new HeadlessHost();
        var file = "{\"name\": \"Gun\", \"components\": [{\"$type\": \"GunController\", \"m_FireRate\": " + fireRate + "}]}";
        var library = Avez.Engine.Content.ContentLibrary.FromFiles(new Dictionary<string, string> { ["templates/Gun.json"] = file }, GameContent.CreateRegistry());
        var errors = library.LoadAll();
        // Looks only for errors naming m_FireRate, so other complaints about this bare template
        // don't affect the result. A rate of 1 is the lowest whole number accepted.
        Assert.Equal(refused, errors.Any(e => e.ToString().Contains("m_FireRate", StringComparison.Ordinal)));
    }
}
