/*
 * Feeds scripted buttons, keys, pointer strokes and controller triggers to a VRInput and checks
 * which events it raises and in what order. The constructor has each event write a word to a
 * shared log, and Log returns the words and clears them, so a check covers what came since the
 * last one. ReleaseAfter and Stroke wrap the frame stepping that clicks and swipes need. The host
 * starts at 0.25 s a frame, so two steps outrun the double-click window of 0.3 s.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.XR;
using VRInteraction;

namespace Avez.Game.Tests.Input;

public sealed class VRInputTests : HeadlessTest
{
    private readonly VRInput _input;
    private readonly List<string> _log = new();

    public VRInputTests() : base(frameDelta: 0.25f)
    {
        _input = new GameObject("Rig").AddComponent<VRInput>();
        _input.OnDown += () => _log.Add("down");
        _input.OnUp += () => _log.Add("up");
        _input.OnClick += () => _log.Add("click");
        _input.OnDoubleClick += () => _log.Add("double");
        _input.OnCancel += () => _log.Add("cancel");
        _input.OnBackPressed += () => _log.Add("back");
        _input.OnTriggerPressed += () => _log.Add("held");
        _input.OnTriggerDown += () => _log.Add("trigger-down");
        _input.OnTriggerUp += () => _log.Add("trigger-up");
        _input.OnSwipe += d => _log.Add("swipe " + d);
    }

    private string Log()
    {
        var text = string.Join(" ", _log);
        _log.Clear();
        return text;
    }

    /// <summary>One frame <paramref name="seconds"/> long in which "Fire1" goes down and comes up again.</summary>
    private void ReleaseAfter(float seconds)
    {
        // The queued input takes effect in the step below, so the length of that frame is the gap
        // since the previous release when nothing is stepped in between.
        Host.FrameDelta = seconds;
        Host.Input.PressButton("Fire1");
        Host.Input.ReleaseButton("Fire1");
        Host.Step();
    }

    private void Stroke(Vector2 from, Vector2 to)
    {
        Host.Input.PressPointer(0, from);
        Host.Step();
        Host.Input.ReleasePointer(0, to);
        Host.Step();
    }

    // Frames of 0.25 s keep the clock exact in binary: the first release lands at 0.5 s, and 0.5 + 0.3 is 0.3
    // apart in float as well, so the 0.3 row checks the boundary itself.
    [Theory]
    [InlineData(new[] { 0.2f }, "up click | up double")]
    [InlineData(new[] { 0.29f }, "up click | up double")]
    [InlineData(new[] { 0.3f }, "up click | up click")]
    [InlineData(new[] { 0.1f, 0.1f }, "up click | up double | up double")]
    [InlineData(new[] { 0.2f, 0.3f }, "up click | up double | up click")]
    public void Releases_of_Fire1_are_clicks_or_double_clicks_by_the_time_since_the_last_release(float[] gaps, string expected)
    {
        Host.Step();
        var frames = new List<string>();
        ReleaseAfter(0.25f);
        frames.Add(Log());
        // Each gap is measured from the release just before, double click or not: gaps of 0.1 and
        // 0.1 give two doubles, and 0.3 is already too long.
        foreach (var gap in gaps)
        {
            ReleaseAfter(gap);
            frames.Add(Log());
        }

        // Each release comes with its own "down" in the same frame, left out here to keep the rows
        // short.
        Assert.Equal(expected, string.Join(" | ", frames).Replace("down ", ""));
    }

    [Fact]
    public void The_double_click_window_is_measured_in_game_time()
    {
        Host.Step(2);
        ReleaseAfter(0.25f);
        Time.TimeScale = 0.1f;
        ReleaseAfter(0.25f); // 0.025 s of game time
        Assert.Equal("down up click down up double", Log());
    }

    [Fact]
    public void Locked_input_raises_nothing_but_swipes_still_arrive()
    {
        var xr = ScriptedXR.Attach();
        xr.Connect(XRController.RTrackedRemote);
        Host.Step(4);
        // From here the button, keys and controller trigger are silent. The stroke below also
        // presses the pointer, yet just its swipe is logged.
        _input.m_LockInput = true;

        Host.Input.TapButton("Fire1");
        Host.Input.TapButton("Cancel");
        Host.Input.Tap(Key.Escape);
        xr.Click(XRButton.PrimaryIndexTrigger);
        Host.Step(3);
        Assert.Equal("", Log());

        Stroke(new Vector2(300, 300), new Vector2(200, 300));
        Assert.Equal("swipe LEFT", Log());

        _input.m_LockInput = false;
        Host.Input.TapButton("Cancel");
        Host.Input.Tap(Key.Escape);
        Host.Step();
        Assert.Equal("cancel back", Log());
    }

    /// <summary>
    /// The length of the whole stroke is what counts: 20 by 20 is about 28.3 pixels and passes,
    /// although neither axis reaches 25. The larger axis then picks the direction, and a tie goes
    /// to up or down by the sign of y, which grows upwards.
    /// </summary>
    public static TheoryData<Vector2, Vector2, string> Strokes => new()
    {
        { new(100, 100), new(124, 100), "" },
        { new(100, 100), new(125, 100), "swipe RIGHT" },
        { new(100, 100), new(75, 100), "swipe LEFT" },
        { new(100, 100), new(100, 125), "swipe UP" },
        { new(100, 100), new(100, 76), "" },
        { new(100, 100), new(100, 75), "swipe DOWN" },
        // 45 degrees counts as vertical.
        { new(100, 100), new(120, 120), "swipe UP" },
        { new(100, 100), new(80, 80), "swipe DOWN" },
        // Mostly sideways only when x is strictly larger.
        { new(100, 100), new(119, 120), "swipe UP" },
        { new(100, 100), new(121, 120), "swipe RIGHT" },
        { new(100, 100), new(82, 80), "swipe DOWN" },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Touchpad_strokes_become_swipes_from_25_pixels_by_press_minus_release(Vector2 press, Vector2 release, string expected)
    {
        Host.Step();
        Stroke(press, release);
        // The stroke also raises trigger events, which are filtered out here.
        var swipes = string.Join(" ", _log.Where(e => e.StartsWith("swipe", StringComparison.Ordinal)));
        Assert.Equal(expected, swipes);
    }

    [Fact]
    public void The_classifier_reports_a_short_stroke_as_a_tap_and_keeps_the_stroke_vector()
    {
        var reports = new List<(object? Sender, OVRTouchpad.TouchEvent Touch)>();
        void Handler(object? sender, OVRTouchpad.TouchArgs args) => reports.Add((sender, args.TouchType));
        // The event belongs to the type, not to an object, so the handler is taken off again
        // below.
        OVRTouchpad.TouchHandler += Handler;
        Host.Step();

        Host.Input.PressPointer(0, new Vector2(50, 60));
        Host.Step();
        Assert.Equal(OVRTouchpad.TouchState.Down, OVRTouchpad.touchState);
        // While the pointer is down the vector holds the press position.
        Assert.Equal(new Vector3(50, 60, 0), OVRTouchpad.moveAmountMouse);
        Host.Input.ReleasePointer(0, new Vector2(60, 40));
        Host.Step();

        Assert.Equal(OVRTouchpad.TouchState.Init, OVRTouchpad.touchState);
        // Press minus release: (50 - 60, 60 - 40). Its length of about 22.4 is under 25, so a tap
        // is reported.
        Assert.Equal(new Vector3(-10, 20, 0), OVRTouchpad.moveAmountMouse);
        Assert.Equal([(null, OVRTouchpad.TouchEvent.SingleTap)], reports);
        Assert.NotNull(GameObject.Find("OVRTouchpadHelper"));

        OVRTouchpad.TouchHandler -= Handler;
        Stroke(new Vector2(0, 0), new Vector2(0, 100));
        Assert.Single(reports);
    }

    [Fact]
    public void A_touchpad_tap_is_a_trigger_press_and_release_and_no_swipe()
    {
        Host.Step();
        Host.Input.PressPointer(0, new Vector2(640, 360));
        Host.Step();
        // Held is raised in the press frame too, ahead of trigger-down, and again in the next
        // frame while the pointer stays down.
        Assert.Equal("held trigger-down", Log());
        Host.Step();
        Assert.Equal("held", Log());
        Host.Input.ReleasePointer(0, new Vector2(642, 361));
        Host.Step();
        Assert.Equal("trigger-up", Log());
    }

    [Fact]
    public void A_trigger_pressed_and_released_within_one_frame_raises_up_before_down()
    {
        Host.Step();
        Host.Input.PressPointer(0, new Vector2(10, 10));
        Host.Input.ReleasePointer(0, new Vector2(10, 10));
        Host.Step();
        // No "held" is raised for a press that does not outlast its frame.
        Assert.Equal("trigger-up trigger-down", Log());
    }

    [Fact]
    public void The_controller_trigger_raises_down_held_and_up()
    {
        var xr = ScriptedXR.Attach();
        xr.Connect(XRController.LTrackedRemote);
        Host.Step();
        // Gives the same sequence as the touchpad: held and down together, held alone, then up.
        xr.Press(XRButton.PrimaryIndexTrigger);
        Host.Step();
        Assert.Equal("held trigger-down", Log());
        Host.Step();
        Assert.Equal("held", Log());
        xr.Release(XRButton.PrimaryIndexTrigger);
        Host.Step();
        Assert.Equal("trigger-up", Log());
    }

    /// <summary>
    /// Each instance is a separate callback target, which lets the test tell removing its own
    /// method from removing another object's.
    /// </summary>
    private sealed class Listener
    {
        public int Clicks;

        public void OnClick() => Clicks++;
    }

    [Fact]
    public void A_listener_leaves_with_a_fresh_callback_of_its_own_method_and_a_disabled_input_hears_no_swipes()
    {
        var listener = new Listener();
        _input.OnClick += listener.OnClick;
        _input.OnClick += listener.OnClick;
        // Delegates compare by target and method, so a new Action matches and takes off one of the
        // two registrations, leaving one click to count.
        _input.OnClick -= new Action(listener.OnClick);
        _input.OnClick -= new Action(new Listener().OnClick); // not registered: nothing changes
        Host.Step(3);
        ReleaseAfter(0.25f);
        Assert.Equal(1, listener.Clicks);

        _input.Enabled = false;
        // At 100 pixels to the right this is long enough for a swipe, so its absence comes from
        // the disabled input.
        Stroke(new Vector2(0, 0), new Vector2(100, 0));
        Assert.DoesNotContain("swipe RIGHT", _log);
    }
}
