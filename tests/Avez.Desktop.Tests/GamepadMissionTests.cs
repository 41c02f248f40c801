using System.Numerics;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Scripting;
using Avez.Engine.Storage;
using Avez.Engine.XR;
using Avez.Game;
using Duel;
using Navigation;
using Player.States;
using SceneFlow;
using UI;

namespace Avez.Desktop.Tests;

/// <summary>
/// The shipped mission played headless through the desktop's devices with a gamepad alone: no mouse, no key, the
/// cursor never captured. The sticks look, A and the right trigger tap, the d-pad swipes, Y connects the remote,
/// whose strokes are snaps of the right stick, and Start, the d-pad and B run the pause menu.
/// </summary>
public sealed class GamepadMissionTests : IDisposable
{
    private readonly TempFolder _temp = new("avez-gamepad");
    private readonly HeadlessHost _host = new();
    private readonly ScriptedDevices _reader = new();
    private readonly DesktopDevices _devices;
    private readonly PauseController _pause;

    public GamepadMissionTests()
    {
        DataFolder.Use(_temp["data"]);
        _devices = new DesktopDevices(_reader, new DesktopInputMapper(new DesktopSettings()), XRSystem.Current);
        _host.Loop.InputBackend = _devices;
        XRSystem.Current.Backend = _devices;
        _pause = new PauseController(new PauseMenu(new DesktopSettings()), _devices, _ => true);
        var library = ContentLibrary.Open(Path.Combine(AppContext.BaseDirectory, "content"), GameContent.CreateRegistry());
        Assert.Empty(library.Errors);
        library.Install();
        GameStartup.Configure(new GameStartup.Options { Library = library });
        AnalyticsSystem.Current.Directory = null;
        Pad.GamepadConnected = true;
    }

    public void Dispose()
    {
        _host.Dispose();
        _temp.Dispose();
    }

    private DeviceSnapshot Pad => _reader.Next;

    private static global::Player.PlayerManager Hero => SceneManager.Instance!.Player!;

    private WaypointManager Waypoints => SceneManager.Instance!.WaypointManager!;

    /// <summary>One frame as the desktop runs it: the devices read, the pause menu's turn, then the game's frame.</summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _devices.Poll(_host.FrameDelta);
            _pause.Update();
            _host.Step();
        }
    }

    private void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / _host.FrameDelta));

    private void StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
                return;
            Step();
        }
        Assert.Fail($"never reached {what}");
    }

    private void Press(GamepadButtons button, int frames = 1)
    {
        Pad.GamepadButtons |= button;
        Step(frames);
        Pad.GamepadButtons &= ~button;
        Step(2);
    }

    private void PullRightTrigger()
    {
        Pad.RightTrigger = 1f;
        Step(2);
        Pad.RightTrigger = 0f;
        Step(20); // apart enough not to be a double tap
    }

    private void WaitForScene(string scene)
    {
        StepUntil(() => Scenes.ActiveScene.Name == scene && SceneManager.Instance is { Init: true }, 60 * 30, scene);
        StepSeconds(1.5f);
    }

    // Stick deflection for an angle left to turn: enough past the dead zone to move, full for a long way.
    private static float Deflection(float degrees) =>
        MathF.Abs(degrees) < 0.4f ? 0f : MathF.Sign(degrees) * MathF.Min(1f, 0.2f + MathF.Abs(degrees) / 25f);

    /// <summary>Pushes the left stick until the view's centre lies on <paramref name="worldPoint"/>, then lets it go.</summary>
    private void LookWithTheStick(Vector3 worldPoint)
    {
        var head = Hero.Camera!.CameraTransform;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            var local = Vector3.Transform(Vector3.Normalize(worldPoint - head.Position), Quaternion.Inverse(head.Rotation));
            var yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
            var pitch = -MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * 180f / MathF.PI;
            if (MathF.Abs(yaw) < 0.4f && MathF.Abs(pitch) < 0.4f)
            {
                Pad.LeftStick = Vector2.Zero;
                StepSeconds(1f); // the reticle eases onto the new gaze point
                return;
            }
            // Forward on the stick looks up, which is the pitch going down.
            Pad.LeftStick = new Vector2(Deflection(yaw), -Deflection(pitch));
            Step();
        }
        Assert.Fail($"the stick never brought the view onto {worldPoint}");
    }

    private WaypointBase Item(string name) =>
        Waypoints.Waypoints.TryGetValue(name, out var waypoint) ? waypoint : Waypoints.Interactions[name];

    /// <summary>Looks at the marker with the stick, and A carries the player there.</summary>
    private void GoTo(string name)
    {
        var item = Item(name);
        LookWithTheStick(item.IconHolder!.Position);
        Assert.Equal(WaypointBase.WaypointState.Selected, item.State);
        Press(GamepadButtons.A);
        StepSeconds(1.2f);
    }

    private Fsm Machine(string waypoint) => Waypoints.Waypoints[waypoint].GameObject.GetComponent<Fsm>()!;

    private static GamepadButtons Dpad(DuelManager.DrawType type) => type switch
    {
        DuelManager.DrawType.HorizontalRight => GamepadButtons.DpadRight,
        DuelManager.DrawType.HorizontalLeft => GamepadButtons.DpadLeft,
        DuelManager.DrawType.VerticalUp => GamepadButtons.DpadUp,
        DuelManager.DrawType.VerticalDown => GamepadButtons.DpadDown,
        // A diagonal takes either of its two: the up or down of it here.
        DuelManager.DrawType.DiagonalUpRight or DuelManager.DrawType.DiagonalUpLeft => GamepadButtons.DpadUp,
        _ => GamepadButtons.DpadDown,
    };

    private static Vector2 Snap(DuelManager.DrawType type) => type switch
    {
        DuelManager.DrawType.HorizontalRight => new Vector2(1f, 0f),
        DuelManager.DrawType.HorizontalLeft => new Vector2(-1f, 0f),
        DuelManager.DrawType.VerticalUp => new Vector2(0f, 1f),
        DuelManager.DrawType.VerticalDown => new Vector2(0f, -1f),
        DuelManager.DrawType.DiagonalUpRight => Vector2.Normalize(new Vector2(1f, 1f)),
        DuelManager.DrawType.DiagonalUpLeft => Vector2.Normalize(new Vector2(-1f, 1f)),
        DuelManager.DrawType.DiagonalDownRight => Vector2.Normalize(new Vector2(1f, -1f)),
        _ => Vector2.Normalize(new Vector2(-1f, -1f)),
    };

    /// <summary>
    /// Answers each stroke of the duel as it shows (a third of a second after its arrow), with <paramref name="answer"/>,
    /// until the ring's machine reaches <paramref name="state"/>.
    /// </summary>
    private void Duel(string state, Action<DuelManager.DrawType> answer)
    {
        var duel = SceneManager.Instance!.DuelManager!;
        var ring = Machine("Ring");
        object? answered = null;
        var shownFor = 0;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            if (ring.ActiveStateName == state)
                return;
            Assert.DoesNotContain("Missed", ring.ActiveStateName);
            if (duel.IsSequenceLive && duel.m_SequenceDrawCurrent is { } stroke && !ReferenceEquals(stroke, answered))
            {
                if (++shownFor >= 20)
                {
                    answered = stroke;
                    shownFor = 0;
                    answer(stroke.m_DrawType);
                    continue;
                }
            }
            Step();
        }
        Assert.Fail($"the duel never reached {state}; it is in {ring.ActiveStateName}");
    }

    [Fact]
    public void A_gamepad_alone_picks_waypoints_climbs_in_starts_the_mission_shoots_and_reloads_at_the_range()
    {
        Assert.True(Scenes.Load("Scene_00"));
        WaitForScene("Scene_00");
        GoTo("Bay");
        Assert.True(Vector3.Distance(Waypoints.Waypoints["Bay"].Transform.Position, Hero.Transform.Position) < 0.01f, "carried to the bay");
        GoTo("CockpitEnter"); // the cockpit sign
        Assert.IsType<AutoMenuMode>(Hero.GetCurrentState());
        GoTo("MissionStart"); // a mission sign
        WaitForScene("Scene_01");
        Assert.Equal(1, Hero.Save.CurrentLevel);

        GoTo("Range");
        var range = Machine("Range");
        var ui = SceneManager.Instance!.UIManager!;
        Assert.True(ui.GetTutorial(UIManager.UITutorialType.Gun)!.GameObject.ActiveSelf, "the shooting tutorial is up");
        StepUntil(() => Hero.CurrentGun is { Active: true }, 60 * 5, "the gun drawn");
        LookWithTheStick(new Vector3(-6f, 0.8f, -1f)); // the middle board
        PullRightTrigger();
        StepSeconds(0.5f);
        Assert.Equal("Empty", range.ActiveStateName);
        for (var shot = 0; shot < 40 && Hero.CurrentGun!.CurrentAmmo > 0; shot++)
        {
            Press(GamepadButtons.A, frames: 2);
            Step(20); // taps closer together are double taps, not shots
        }
        Assert.Equal(0, Hero.CurrentGun!.CurrentAmmo);
        StepSeconds(1f);
        Assert.True(ui.GetTutorial(UIManager.UITutorialType.ReloadGun)!.GameObject.ActiveSelf, "the reload tutorial");

        Press(GamepadButtons.DpadLeft); // the touchpad's swipe
        StepSeconds(1f);
        Assert.Equal("Trained", range.ActiveStateName);
        Assert.Equal(Hero.CurrentGun!.m_Ammo, Hero.CurrentGun!.CurrentAmmo);
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void The_sword_tutorials_are_passed_with_the_dpad_and_with_snaps_of_the_right_stick_once_Y_connects_the_remote()
    {
        Assert.True(Scenes.Load("Scene_03"));
        WaitForScene("Scene_03");
        GoTo("Ring");
        Assert.IsType<DuelMode>(Hero.GetCurrentState());

        // Without the remote: each stroke is a swipe, the d-pad's way.
        Duel("Tutorial2Intro", type => Press(Dpad(type)));
        Duel("FightIntro", type => Press(Dpad(type)));

        // Y connects the remote: now each stroke of the fight is a swing, a snap of the right stick the arrow's way,
        // let go at once (the pointer is put back straight with the left bumper in between).
        Press(GamepadButtons.Y);
        Assert.True(XRInput.IsControllerConnected(XRController.RTrackedRemote));
        Duel("Won", type =>
        {
            Press(GamepadButtons.LeftBumper);
            Pad.RightStick = Snap(type);
            Step(2);
            Pad.RightStick = Vector2.Zero;
            Step();
        });
        Assert.Empty(_host.LogSink.Errors);
    }

    [Fact]
    public void Start_opens_the_pause_menu_the_dpad_picks_and_changes_an_item_and_B_closes_it_with_the_game_held_meanwhile()
    {
        Assert.True(Scenes.Load("Scene_00"));
        WaitForScene("Scene_00");
        var menu = _pause.Menu;
        var invert = menu.Settings.InvertLook;

        Press(GamepadButtons.Start);
        Assert.True(menu.IsOpen);
        var frozen = Time.CurrentTime;
        var row = menu.SelectedRow;
        Press(GamepadButtons.DpadDown);
        Assert.Equal(row + 1, menu.SelectedRow);
        while (menu.Selected != PauseItem.InvertLook)
            Press(GamepadButtons.DpadDown);
        Press(GamepadButtons.DpadRight);
        Assert.NotEqual(invert, menu.Settings.InvertLook);
        // A held while the menu is up reaches no waypoint behind it.
        Press(GamepadButtons.A);
        StepSeconds(0.5f);
        Assert.Equal(frozen, Time.CurrentTime);

        Press(GamepadButtons.B);
        Assert.False(menu.IsOpen);
        StepSeconds(0.5f);
        Assert.True(Time.CurrentTime > frozen, "the game runs again");
        // And the pad plays on: a waypoint by stick and A, and the right bumper brings back its notice once it has gone.
        GoTo("Tower");
        Assert.True(Vector3.Distance(Waypoints.Waypoints["Tower"].Transform.Position, Hero.Transform.Position) < 0.01f);
        var ui = SceneManager.Instance!.UIManager!;
        StepUntil(() => !ui.GetNotification(UIManager.UINotificationType.Generic)!.IsShown, 60 * 30, "the tower's notice gone");
        Press(GamepadButtons.RightBumper);
        Assert.True(ui.GetNotification(UIManager.UINotificationType.Generic)!.IsShown, "the notice is back");
        Assert.Empty(_host.LogSink.Errors);
    }
}
