/*
 * Feeds scripted device frames through a MapperRig and checks what comes out the other side:
 * touchpad strokes, head turns, controller swings and button states. Most tests act through the
 * rig's Drag, TapKey and TapPad, or set raw device fields inside Frame, then read the rig's input,
 * its mapper or its stroke record. Order matters throughout, because Down and Up are read right
 * after the frame that causes them. Stroke tests share Classify, which names a stroke from its
 * travel.
 */
using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>The desktop's stand-ins for the headset touchpad and the hand controller, as the game reads them.</summary>
public sealed class InputMappingTests
{
    /// <summary>
    /// The theory below looks gestures up by these exact strings, so a renamed key must change in
    /// its InlineData too or the lookup throws. Mouse y grows downwards, hence -40 for a drag up.
    /// Each vector is one frame's movement: two of 12 px add up to 24, still a tap, and two of -13
    /// to 26 px left, a swipe.
    /// </summary>
    private static readonly Dictionary<string, Action<MapperRig>> s_gestures = new()
    {
        ["click"] = r => r.Drag(),
        ["drag 24 px right"] = r => r.Drag(new Vector2(12, 0), new Vector2(12, 0)),
        ["drag 30 px right"] = r => r.Drag(new Vector2(30, 0)),
        ["drag 26 px left over two frames"] = r => r.Drag(new Vector2(-13, 0), new Vector2(-13, 0)),
        ["drag 40 px up"] = r => r.Drag(new Vector2(0, -40)),
        ["drag 60 px down"] = r => r.Drag(new Vector2(0, 60)),
        ["drag mostly right, a little up"] = r => r.Drag(new Vector2(40, -10)),
        ["up arrow"] = r => r.TapKey(Key.Up),
        ["down arrow"] = r => r.TapKey(Key.Down),
        ["left arrow"] = r => r.TapKey(Key.Left),
        ["right arrow"] = r => r.TapKey(Key.Right),
        ["gamepad A"] = r => r.TapPad(GamepadButtons.A),
        ["d-pad up"] = r => r.TapPad(GamepadButtons.DpadUp),
        ["d-pad down"] = r => r.TapPad(GamepadButtons.DpadDown),
        ["d-pad left"] = r => r.TapPad(GamepadButtons.DpadLeft),
        ["d-pad right"] = r => r.TapPad(GamepadButtons.DpadRight),
        ["right trigger"] = r =>
        {
            // The trigger is an analogue value, so it is written to the device directly, with the
            // pad marked as connected first.
            r.Device.GamepadConnected = true;
            // Pulled for one frame and then released for two, so the stroke has ended by the time
            // the test checks that nothing is held.
            r.Frame(d => d.RightTrigger = 0.9f);
            r.Frames(2, d => d.RightTrigger = 0f);
        },
    };

    /// <summary>How the game reads a touch: under 25 px of travel is a tap, else a swipe along the longer axis (y up).</summary>
    private static string Classify(Vector2 travel)
    {
        // Exactly 25 px already counts as a swipe; the gestures test both sides with 24 and 26.
        if (travel.Length() < 25f)
            return "tap";
        // Equal axes go to the horizontal. A drag of (40, -10) is about 41 px long and 40 beats
        // 10, so it is a swipe right.
        if (MathF.Abs(travel.X) >= MathF.Abs(travel.Y))
            return travel.X > 0 ? "swipe right" : "swipe left";
        return travel.Y > 0 ? "swipe up" : "swipe down";
    }

    [Theory]
    [InlineData("click", "tap")]
    [InlineData("drag 24 px right", "tap")]
    [InlineData("drag 30 px right", "swipe right")]
    [InlineData("drag 26 px left over two frames", "swipe left")]
    [InlineData("drag 40 px up", "swipe up")]
    [InlineData("drag 60 px down", "swipe down")]
    [InlineData("drag mostly right, a little up", "swipe right")]
    [InlineData("up arrow", "swipe up")]
    [InlineData("down arrow", "swipe down")]
    [InlineData("left arrow", "swipe left")]
    [InlineData("right arrow", "swipe right")]
    [InlineData("gamepad A", "tap")]
    [InlineData("d-pad up", "swipe up")]
    [InlineData("d-pad down", "swipe down")]
    [InlineData("d-pad left", "swipe left")]
    [InlineData("d-pad right", "swipe right")]
    [InlineData("right trigger", "tap")]
    public void Gestures_become_touchpad_strokes_that_start_at_the_centre_of_the_view(string gesture, string expected)
    {
        var rig = new MapperRig();
        // An idle frame first, so the gesture starts with nothing pressed.
        rig.Frame();
        s_gestures[gesture](rig);

        Assert.Equal(rig.Centre, rig.PressedAt);
        Assert.NotNull(rig.Travel);
        Assert.Equal(expected, Classify(rig.Travel!.Value));
        // One gesture must give a single Fire1 press, and both the pointer and Fire1 must be up
        // again at the end, or the next gesture would start from a held touch.
        Assert.Equal(1, rig.Fire1Downs);
        Assert.False(rig.Input.Pointer(0).Held);
        Assert.False(rig.Input.Button(DesktopInputMapper.Fire1).Held);
    }

    [Fact]
    public void Arrow_keys_pressed_together_play_one_swipe_after_the_other()
    {
        var rig = new MapperRig();
        var travels = new List<string>();
        // Both keys go down in the same frame, though the single pointer can draw only one stroke
        // at a time.
        rig.Frame(d =>
        {
            d.SetKey(Key.Left, true);
            d.SetKey(Key.Up, true);
        });
        // The keys are already up from the first of these frames, so the second swipe has to be
        // remembered rather than read from a held key. Six frames leave room for both strokes to
        // finish.
        for (var i = 0; i < 6; i++)
        {
            rig.Frame(d =>
            {
                d.SetKey(Key.Left, false);
                d.SetKey(Key.Up, false);
            });
            // Travel is read only in a frame where the pointer goes up, which gives one entry for
            // each finished stroke.
            if (rig.Input.Pointer(0).Up)
                travels.Add(Classify(rig.Travel!.Value));
        }
        Assert.Equal(2, rig.Fire1Downs);
        Assert.Equal(2, travels.Count);
    }

    [Fact]
    public void The_first_click_into_the_window_only_takes_the_mouse()
    {
        // Starts with the mouse free: the first click captures it without pressing Fire1, and the
        // same click repeated then counts.
        var rig = new MapperRig(captured: false);
        rig.Frame();
        rig.Drag();
        Assert.True(rig.Mapper.CursorCaptured);
        Assert.Equal(0, rig.Fire1Downs);
        Assert.Equal(CursorLockMode.Locked, rig.Input.CursorLock);

        rig.Drag();
        Assert.Equal(1, rig.Fire1Downs);
    }

    [Fact]
    public void Losing_focus_frees_the_mouse_and_a_free_mouse_does_not_turn_the_head()
    {
        var rig = new MapperRig();
        rig.Frame(d => d.WindowFocused = false);
        Assert.False(rig.Mapper.CursorCaptured);
        // Focus returning does not capture the mouse again, so these 50 px, worth 5 degrees at
        // sensitivity 1, must leave the yaw at zero.
        rig.Frame(d =>
        {
            d.WindowFocused = true;
            d.MouseDelta = new Vector2(50, 0);
        });
        Assert.Equal(0f, rig.Mapper.Headset.Yaw);
    }

    /// <summary>
    /// A pixel turns the head 0.1 degrees times the sensitivity: 100 px at 2.5 gives 25. Inverting
    /// flips the pitch, so 20 px down gives -2 instead of 2. The last row would reach -200 degrees
    /// and is stopped at the pitch limit.
    /// </summary>
    [Theory]
    // pixels moved, sensitivity, invert look, expected yaw, expected pitch (degrees; pitch grows looking down)
    [InlineData(100f, 0f, 1f, false, 10f, 0f)]
    [InlineData(-50f, 20f, 1f, false, -5f, 2f)]
    [InlineData(0f, 20f, 1f, true, 0f, -2f)]
    [InlineData(100f, 0f, 2.5f, false, 25f, 0f)]
    [InlineData(0f, -2000f, 1f, false, 0f, -VirtualHeadset.PitchLimit)]
    public void The_mouse_turns_the_head_by_the_sensitivity_and_look_settings(float dx, float dy, float sensitivity, bool invert,
        float yaw, float pitch)
    {
        var rig = new MapperRig(new DesktopSettings { MouseSensitivity = sensitivity, InvertLook = invert });
        rig.Frame(d => d.MouseDelta = new Vector2(dx, dy));
        Assert.Equal(yaw, rig.Mapper.Headset.Yaw, 3);
        Assert.Equal(pitch, rig.Mapper.Headset.Pitch, 3);
    }

    [Fact]
    public void Dragging_on_the_touchpad_does_not_turn_the_head()
    {
        var rig = new MapperRig();
        // With the button held, movement belongs to the stroke and not to the head.
        rig.Drag(new Vector2(40, 0));
        Assert.Equal(0f, rig.Mapper.Headset.Yaw);
    }

    [Theory]
    // pixels the mouse moves in one 1/60 s frame; whether the swing counts as full strength (15)
    [InlineData(2f, false)]
    [InlineData(10f, false)]
    [InlineData(30f, false)]
    [InlineData(100f, true)]
    [InlineData(-160f, true)]
    public void A_fast_flick_of_the_mouse_is_a_full_strength_swing_and_a_slow_move_is_not(float pixels, bool full)
    {
        var rig = new MapperRig();
        rig.TapKey(Key.C);
        Assert.True(rig.Mapper.Controller.Connected);

        rig.Frame(d => d.MouseDelta = new Vector2(pixels, 0));
        var peak = rig.Mapper.Controller.Acceleration.Length();

        if (full)
        {
            Assert.True(peak >= VirtualHandController.FullStrength, $"a {pixels} px flick read {peak}");
        }
        else
        {
            // Slow moves must stay under 60% of full strength, 9 of 15, which keeps a clear gap
            // between a move and a swing.
            Assert.True(peak < VirtualHandController.FullStrength * 0.6f, $"a {pixels} px move read {peak}");
            // A slow move held for a while never builds up to a swing either.
            rig.Frames(20, d => d.MouseDelta = new Vector2(pixels / 4f, 0));
            Assert.True(rig.Mapper.Controller.Acceleration.Length() < VirtualHandController.FullStrength * 0.6f);
        }
        Assert.Equal(MathF.Sign(pixels), MathF.Sign(rig.Mapper.Controller.Acceleration.X));
    }

    [Theory]
    // right stick x held for one frame; full strength?
    [InlineData(1f, true)]
    [InlineData(0.3f, false)]
    [InlineData(0.1f, false)]
    public void The_right_stick_points_the_controller_and_a_snap_of_it_is_a_full_swing(float stick, bool full)
    {
        var rig = new MapperRig();
        rig.TapPad(GamepadButtons.Y);
        Assert.True(rig.Mapper.Controller.Connected);

        rig.Frame(d => d.RightStick = new Vector2(stick, 0));
        var peak = rig.Mapper.Controller.Acceleration.Length();
        Assert.Equal(full, peak >= VirtualHandController.FullStrength);
        // At or inside the dead zone the yaw must be exactly zero; beyond it, a push to the right
        // turns the controller to positive yaw.
        if (stick <= DesktopInputMapper.StickDeadZone)
            Assert.Equal(0f, rig.Mapper.Controller.Yaw);
        else
            Assert.True(rig.Mapper.Controller.Yaw > 0f);
    }

    [Fact]
    public void With_the_controller_connected_the_buttons_are_its_trigger_and_touchpad_not_the_headset_touchpad()
    {
        var rig = new MapperRig();
        rig.TapKey(Key.C);
        rig.Frame(d => d.LeftButton = true);
        Assert.True(rig.Mapper.Controller.Trigger.Down);
        // Both buttons change in one frame, so the trigger's release and the touchpad's press must
        // be reported together.
        rig.Frame(d =>
        {
            d.LeftButton = false;
            d.RightButton = true;
        });
        Assert.True(rig.Mapper.Controller.Trigger.Up);
        Assert.True(rig.Mapper.Controller.Touchpad.Down);
        Assert.Equal(0, rig.Fire1Downs);

        // The right button is let go before C disconnects the controller, so the drag that follows
        // starts with no button down and its one Fire1 press is its own.
        rig.Frame(d => d.RightButton = false);
        rig.TapKey(Key.C);
        Assert.False(rig.Mapper.Controller.Connected);
        rig.Drag();
        Assert.Equal(1, rig.Fire1Downs);
    }

    [Fact]
    public void Backspace_and_gamepad_B_are_the_back_button_and_Cancel_and_Escape_is_not()
    {
        var rig = new MapperRig();
        // The game reads back as its own Escape key, so the physical Escape must not reach it
        // under that name; Backspace and B produce it instead.
        rig.Frame(d => d.SetKey(Key.Escape, true));
        Assert.False(rig.Input.Key(Key.Escape).Held);
        Assert.False(rig.Input.Button(DesktopInputMapper.Cancel).Held);
        // Released first, so the Down checked next can come only from Backspace.
        rig.Frame(d => d.SetKey(Key.Escape, false));

        rig.Frame(d => d.SetKey(Key.Backspace, true));
        Assert.True(rig.Input.Key(Key.Escape).Down);
        Assert.True(rig.Input.Button(DesktopInputMapper.Cancel).Down);
        rig.Frame(d => d.SetKey(Key.Backspace, false));
        Assert.True(rig.Input.Button(DesktopInputMapper.Cancel).Up);

        rig.Device.GamepadConnected = true;
        rig.Frame(d => d.GamepadButtons = GamepadButtons.B);
        Assert.True(rig.Input.Key(Key.Escape).Down);
        Assert.True(rig.Input.Button(DesktopInputMapper.Cancel).Down);
    }

    [Fact]
    public void Actions_follow_the_key_bindings_in_the_settings()
    {
        // Bindings are changed before the rig is built from these settings. A new key replaces the
        // default, so C and H must then do nothing.
        var settings = new DesktopSettings();
        settings.KeyBindings[DesktopAction.ToggleController] = Key.G;
        settings.KeyBindings[DesktopAction.TakeOffHeadset] = Key.F5;
        settings.KeyBindings[DesktopAction.SwipeUp] = Key.I;
        var rig = new MapperRig(settings);

        rig.TapKey(Key.C);
        rig.TapKey(Key.H);
        Assert.False(rig.Mapper.Controller.Connected);
        Assert.True(rig.Mapper.Headset.Mounted);

        rig.TapKey(Key.G);
        rig.TapKey(Key.F5);
        Assert.True(rig.Mapper.Controller.Connected);
        Assert.False(rig.Mapper.Headset.Mounted);

        // The second G disconnects the controller again, so the swipe key draws a stroke on the
        // headset touchpad, which is where Travel comes from.
        rig.TapKey(Key.G);
        rig.TapKey(Key.I);
        Assert.Equal("swipe up", Classify(rig.Travel!.Value));
    }

    [Fact]
    public void The_wheel_scrolls()
    {
        var rig = new MapperRig();
        rig.Frame(d => d.Wheel = new Vector2(0, 2));
        Assert.Equal(new Vector2(0, 2), rig.Input.Scroll);
        // Scroll holds only the current frame's wheel movement and does not add up.
        rig.Frame(d => d.Wheel = Vector2.Zero);
        Assert.Equal(Vector2.Zero, rig.Input.Scroll);
    }
}
