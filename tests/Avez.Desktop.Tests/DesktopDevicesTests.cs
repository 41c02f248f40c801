/*
 * Drives the desktop device layer with scripted input and checks what the game's own input and
 * headset queries report. A test sets keys, buttons or motion on the next snapshot and calls Step,
 * which polls the devices and then runs one frame of a headless engine loop. The constructor makes
 * the same DesktopDevices object the back end of both the loop's input and the current XR system,
 * so one poll feeds both.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.XR;

namespace Avez.Desktop.Tests;

/// <summary>The desktop back ends feeding a running engine loop: what the game's input and headset queries see.</summary>
public sealed class DesktopDevicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedDevices _reader = new();
    private readonly DesktopDevices _devices;

    public DesktopDevicesTests()
    {
        // Field initialisers run before this body, so the host already exists when
        // XRSystem.Current is read.
        _devices = new DesktopDevices(_reader, new DesktopInputMapper(new DesktopSettings()), XRSystem.Current);
        _host.Loop.InputBackend = _devices;
        XRSystem.Current.Backend = _devices;
        // Starts with the cursor captured, so that tests can turn the head at once without a first
        // click.
        _devices.Mapper.CaptureCursor();
    }

    public void Dispose() => _host.Dispose();

    private DeviceSnapshot Next => _reader.Next;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Polling comes first so that the frame run next sees the input just set; the other
            // way round every assertion would lag by a frame.
            _devices.Poll(_host.FrameDelta);
            _host.Step();
        }
    }

    /// <summary>
    /// Runs two frames, one with the key down and one with it up. The frame that reports the press
    /// is over when this returns, so tests that check GetDown set the key themselves.
    /// </summary>
    private void Tap(Key key)
    {
        Next.SetKey(key, true);
        Step();
        Next.SetKey(key, false);
        Step();
    }

    /// <summary>
    /// Brings the angle into the range up to 180 degrees, so a turn to the left reads as negative:
    /// 350 becomes -10.
    /// </summary>
    private static float HeadYaw => Rotations.ToEuler(XRHeadset.Pose.Rotation).Y is var y && y > 180f ? y - 360f : y;

    [Fact]
    public void Taking_the_headset_off_and_on_raises_the_headset_events_once_each()
    {
        var events = new List<string>();
        XRHeadset.HeadsetRemoved += () => events.Add("removed");
        XRHeadset.HeadsetMounted += () => events.Add("mounted");
        Step();
        Tap(Key.H);
        Assert.False(XRHeadset.IsMounted);
        // Idle frames with the headset off must not raise the event again.
        Step(3);
        Tap(Key.H);
        Assert.Equal(["removed", "mounted"], events);
    }

    [Fact]
    public void The_mouse_turns_the_tracked_head_and_the_recentre_key_brings_it_back_with_the_event()
    {
        var recentred = 0;
        XRHeadset.Recentered += () => recentred++;
        Next.MouseDelta = new Vector2(300, 0);
        Step();
        // 300 pixels at a tenth of a degree each make 30 degrees. The motion counts for one frame
        // only, or the frames of the next tap would turn the head again.
        Assert.Equal(30f, HeadYaw, 2);

        Tap(Key.R);
        Assert.Equal(1, recentred);
        Assert.Equal(0f, HeadYaw, 2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, XRHeadset.Pose.Forward) < 1e-4f);

        // A recentre the game asked for while turned, then the player's own: the view ends straight ahead either way.
        Next.MouseDelta = new Vector2(-450, 0);
        Step();
        XRHeadset.Recenter();
        Next.MouseDelta = new Vector2(200, 0);
        Step();
        Tap(Key.R);
        Assert.True(Vector3.Distance(Vector3.UnitZ, XRHeadset.Pose.Forward) < 1e-4f);
    }

    [Fact]
    public void C_connects_the_right_remote_whose_buttons_and_flicks_reach_the_game()
    {
        Step();
        Assert.False(XRInput.IsControllerConnected(XRController.RTrackedRemote));
        Tap(Key.C);
        Assert.True(XRInput.IsControllerConnected(XRController.RTrackedRemote));
        Assert.Equal(XRController.RTrackedRemote, XRInput.ActiveController);

        Next.LeftButton = true;
        Step();
        Assert.True(XRInput.GetDown(XRButton.PrimaryIndexTrigger));
        // With the remote connected, a click is its trigger and must not also fire as the ordinary
        // button.
        Assert.False(GameInput.GetButtonDown(DesktopInputMapper.Fire1));
        Next.LeftButton = false;
        Step();
        Assert.True(XRInput.GetUp(XRButton.PrimaryIndexTrigger));

        Next.MouseDelta = new Vector2(120, 0);
        Step();
        // A sideways move of 120 pixels within one frame has to count as a flick of full strength.
        Assert.True(XRInput.GetLocalControllerAcceleration().Length() >= VirtualHandController.FullStrength);
        Assert.True(XRInput.GetLocalControllerRotation() != Quaternion.Identity);

        Next.SetKey(Key.Backspace, true);
        Step();
        Assert.True(XRInput.GetDown(XRButton.Back));
        Next.SetKey(Key.Backspace, false);
        Step();

        Tap(Key.C);
        Assert.False(XRInput.IsControllerConnected(XRController.RTrackedRemote));
        Assert.Equal(XRController.None, XRInput.ActiveController);
        Assert.Equal(Vector3.Zero, XRInput.GetLocalControllerAcceleration(XRController.RTrackedRemote));
    }

    [Fact]
    public void A_gamepad_plugged_in_during_play_works_at_once()
    {
        Step(3);
        Next.GamepadConnected = true;
        Next.GamepadButtons = GamepadButtons.A;
        Step();
        Assert.True(GameInput.GetButtonDown(DesktopInputMapper.Fire1));
        Next.GamepadButtons = GamepadButtons.None;
        Next.LeftStick = new Vector2(1f, 0f);
        Step(30);
        Assert.True(HeadYaw > 30f, $"the stick turned the head {HeadYaw} degrees");

        // Pulled out with the stick still pushed: the head stops.
        Next.GamepadConnected = false;
        Step();
        // Read after the frame that notices the unplugging, so the ten frames that follow are
        // compared with a head already at rest.
        var yaw = HeadYaw;
        Step(10);
        Assert.Equal(yaw, HeadYaw, 3);
    }

    [Fact]
    public void While_suspended_the_game_sees_nothing_and_what_is_still_held_on_resume_stays_hidden_until_let_go()
    {
        Next.SetKey(Key.Space, true);
        Step();
        Assert.True(GameInput.GetKey(Key.Space));

        _devices.Suspended = true;
        Step();
        // Suspending releases the held key for the game although Space is still down in the
        // snapshot. Without that release the game would go on acting on a key it believes held.
        Assert.True(GameInput.GetKeyUp(Key.Space));
        Assert.False(_devices.Mapper.CursorCaptured);
        Assert.False(_reader.CursorCaptured);

        // Backspace reaches the game as Escape, which is why the queries below ask for Escape.
        Next.SetKey(Key.Backspace, true);
        Next.LeftButton = true;
        Step();
        Assert.False(GameInput.GetKey(Key.Escape));
        Assert.False(GameInput.GetMouseButton(0));

        _devices.Suspended = false;
        // Space, Backspace and the left button are all still down here. Several frames are run to
        // show that they stay hidden, not just in the first frame after resuming.
        Step(3);
        Assert.False(GameInput.GetKey(Key.Escape));
        Assert.False(GameInput.GetKey(Key.Space));
        Assert.False(GameInput.GetButton(DesktopInputMapper.Cancel));

        Next.SetKey(Key.Backspace, false);
        Next.LeftButton = false;
        // This frame with the key up is what ends the hiding; without it the next press would look
        // like the same long hold.
        Step();
        Next.SetKey(Key.Backspace, true);
        Step();
        Assert.True(GameInput.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void The_cursor_capture_follows_the_first_click_and_the_games_own_request()
    {
        // Undoes the capture made in the constructor, so that the click has something to change.
        _devices.Mapper.ReleaseCursor();
        Step();
        Assert.False(_reader.CursorCaptured);
        Next.LeftButton = true;
        Step();
        Assert.True(_reader.CursorCaptured);
        Next.LeftButton = false;
        Step();

        // The game's request has to free the cursor even though the click captured it.
        GameInput.CursorLock = CursorLockMode.None;
        Step();
        Assert.False(_reader.CursorCaptured);
    }
}
