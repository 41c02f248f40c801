/*
 * Moves scripted remotes through ScriptedXR and checks what the player's GearVRController reports:
 * pose, buttons, and the angle in which the pointing point travels on screen. A change to the
 * scripted device is seen only after the host steps, so each move or click is followed by a Step
 * before the controller is read. CalculateDirectionAngle compares with the point of its previous
 * call, so the sequence of calls matters as well.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.XR;
using Avez.Game.Tests.SceneFlow;
using Player.ControllerHandler;

namespace Avez.Game.Tests.Input;

public sealed class ControllerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly ScriptedXR _xr;

    public ControllerTests()
    {
        _world.AddScene("S");
        _world.Load("S");
        _xr = ScriptedXR.Attach();
    }

    public void Dispose() => _world.Dispose();

    private GearVRController Controller => _world.Player.Controller!;

    /// <summary>Pixels per world unit, on screen, one unit in front of the head.</summary>
    private float PixelsPerUnit()
    {
        var camera = _world.Player.Camera!.Camera!;
        var head = _world.Player.Camera.CameraTransform;
        var centre = head.Position + head.Forward;
        return (camera.WorldToScreenPoint(centre + head.Right) - camera.WorldToScreenPoint(centre)).X;
    }

    /// <summary>
    /// Each move is a direction and a length in pixels, with one expected angle per move. Moves of
    /// 8 and 9.5 pixels keep the last angle and one of 11 changes it. Short moves don't add up: D8
    /// then R8 ends 11.3 pixels from where it began, yet the angle stays 270.
    /// </summary>
    public static TheoryData<string, string> Moves => new()
    {
        { "R20", "90" },
        { "D20", "180" },
        { "L20", "270" },
        { "U20", "0" },
        { "R20 U8", "90 90" },
        { "L20 D8 R8 D20", "270 270 270 180" },
        { "U20 R11 D9.5", "0 90 90" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_pointing_point_moving_on_screen_gives_its_direction_clockwise_from_up(string moves, string angles)
    {
        _xr.Connect(XRController.RTrackedRemote);
        _world.Host.Step();
        var unit = PixelsPerUnit();
        var hand = Vector3.Zero;
        // Sets the starting point for the first move; its result is not used.
        Controller.CalculateDirectionAngle();
        var results = new List<string>();
        foreach (var move in moves.Split(' '))
        {
            var pixels = float.Parse(move[1..], System.Globalization.CultureInfo.InvariantCulture) / unit;
            // The hand position adds up over the moves, since the device takes a position and not
            // a step. Any letter other than R, L or U counts as down.
            hand += move[0] switch
            {
                'R' => new Vector3(pixels, 0, 0),
                'L' => new Vector3(-pixels, 0, 0),
                'U' => new Vector3(0, pixels, 0),
                _ => new Vector3(0, -pixels, 0),
            };
            _xr.Move(XRController.RTrackedRemote, position: hand);
            _world.Host.Step();
            // Rounded and written in the invariant culture, so that it can be compared as text on
            // any machine.
            results.Add(MathF.Round(Controller.CalculateDirectionAngle(), 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(angles, string.Join(" ", results));
    }

    [Fact]
    public void A_controller_pointing_away_from_the_view_keeps_the_last_angle()
    {
        _xr.Connect(XRController.RTrackedRemote);
        _world.Host.Step();
        var unit = PixelsPerUnit();
        Controller.CalculateDirectionAngle();
        _xr.Move(XRController.RTrackedRemote, position: new Vector3(0, 30 / unit, 0));
        _world.Host.Step();
        Assert.Equal(0f, Controller.CalculateDirectionAngle(), 2);

        // 40 pixels to the right would give 90 if the remote still faced forward. Turned by 90
        // degrees it points out of the view, so the 0 from the upward move must stand.
        _xr.Move(XRController.RTrackedRemote, position: new Vector3(40 / unit, 0, 0), rotation: Rotations.Euler(0, 90, 0));
        _world.Host.Step();
        Assert.Equal(0f, Controller.CalculateDirectionAngle(), 2);
    }

    [Fact]
    public void Without_a_controller_the_hand_is_virtual_and_points_nowhere()
    {
        var head = _world.Player.Camera!.CameraTransform;
        // A turned head shows that the virtual hand follows the head's rotation and not just its
        // position.
        head.Rotation = Rotations.Euler(0, 90, 0);
        Controller.m_DefaultHandRotation = new Vector3(0, 0, 30);
        _world.Host.Step();

        Assert.False(Controller.ControllerConnected);
        Assert.Equal(Vector3.Zero, Controller.ControllerForward);
        var expected = head.Position + Vector3.Transform(Controller.m_DefaultHandPosition, head.Rotation);
        Assert.True(Vector3.Distance(expected, Controller.ControllerPosition) < 1e-4f);
        // The same point in plain numbers, because the check above uses the controller's own
        // default offset and would not notice if that changed.
        Assert.True(Vector3.Distance(new Vector3(0.3f, 1.4f, -0.2f), Controller.ControllerPosition) < 1e-4f);
        // The order matters: the default rotation is applied in the head's frame, so the 30
        // degrees are a roll about the direction of view.
        Assert.True(Rotations.Angle(head.Rotation * Rotations.Euler(0, 0, 30), Controller.ControllerRotation) < 0.01f);
        // With no remote there is nothing to measure, so the stored angle comes back untouched.
        Controller.m_LastDirectionAngle = 123f;
        Assert.Equal(123f, Controller.CalculateDirectionAngle());
    }

    [Fact]
    public void The_left_remote_counts_before_the_right_and_its_buttons_read_for_one_frame()
    {
        _xr.Connect(XRController.RTrackedRemote);
        _xr.Move(XRController.RTrackedRemote, position: new Vector3(0.3f, 0, 0), rotation: Rotations.Euler(0, 90, 0));
        _world.Host.Step();
        Assert.True(Controller.ControllerConnected);
        var rig = _world.Player.Camera!.Transform.Position;
        // Tracked positions are relative to the rig, so its position is added to get the world
        // position.
        Assert.True(Vector3.Distance(rig + new Vector3(0.3f, 0, 0), Controller.ControllerPosition) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Controller.ControllerForward) < 1e-4f);

        // The right remote stays connected with its own pose, so the values below can come only
        // from the left taking precedence.
        _xr.Connect(XRController.LTrackedRemote);
        _xr.Move(XRController.LTrackedRemote, position: new Vector3(-0.3f, 0, 0));
        _world.Host.Step();
        Assert.True(Vector3.Distance(rig + new Vector3(-0.3f, 0, 0), Controller.ControllerPosition) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Controller.ControllerForward) < 1e-4f);

        _xr.Click(XRButton.PrimaryIndexTrigger, XRController.LTrackedRemote);
        _xr.Click(XRButton.PrimaryTouchpad, XRController.LTrackedRemote);
        _world.Host.Step();
        // The last value stays false: a touchpad click on a remote is not taken for one on the
        // headset.
        Assert.Equal((true, true, false), (Controller.TriggerDown(), Controller.ControllerTouchedPad(), Controller.GearTouchedPad()));
        // No new click is made, so one more frame must clear both buttons.
        _world.Host.Step();
        Assert.Equal((false, false), (Controller.TriggerDown(), Controller.ControllerTouchedPad()));

        _xr.Disconnect(XRController.LTrackedRemote);
        _xr.Disconnect(XRController.RTrackedRemote);
        _world.Host.Step();
        Assert.False(Controller.ControllerConnected);
    }

    [Fact]
    public void A_controller_model_shows_while_its_controller_is_connected_and_the_modes_hide_the_controllers()
    {
        var holder = new GameObject("RightController");
        var model = new GameObject("Model");
        model.Transform.SetParent(holder.Transform, false);
        var watcher = holder.AddComponent<OVRGearVrController>();
        watcher.m_controller = XRController.RTrackedRemote;
        watcher.m_model = model;
        // ShowController and the player's modes act on the objects in this list, while the watcher
        // itself switches only the model below its holder.
        Controller.m_Controllers = [watcher];

        _world.Host.Step();
        Assert.False(model.ActiveSelf);
        _xr.Connect(XRController.RTrackedRemote);
        _world.Host.Step();
        Assert.True(model.ActiveSelf);
        _xr.Disconnect(XRController.RTrackedRemote);
        _world.Host.Step();
        Assert.False(model.ActiveSelf);

        Controller.ShowController();
        Assert.True(holder.ActiveSelf);
        // Entering the mode must switch off the whole holder, which ShowController has just been
        // seen to leave on.
        _world.Player.SetState(Player.PlayerManager.PlayerState.DuelMode);
        Assert.False(holder.ActiveSelf);
    }
}
