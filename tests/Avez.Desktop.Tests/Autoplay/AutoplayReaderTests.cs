/*
 * Tests when AutoplayReader lets the bot play and when it yields to the player. A test changes the
 * scripted devices, runs frames through Read, and looks at Playing and at the snapshot that comes
 * out. The scene shows one marker off to the side, so a playing bot betrays itself by turning the
 * mouse. Idle time is counted in frames of a sixtieth of a second.
 */
using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>The bot's device reader on its own: when it plays, and how any real input takes the game back at once.</summary>
public sealed class AutoplayReaderTests
{
    private sealed class Rig
    {
        public Rig(bool playAtOnce, float? idleSeconds, bool captured = true)
        {
            Reader = new AutoplayReader(Devices, View, new AutoplayBrain(new DesktopSettings()), playAtOnce, idleSeconds);
            View.Scene = s => View.Show(s, "Ahead", SightKind.Waypoint, 20f);
            // Capturing is optional so that one test can watch the moment of capture itself.
            if (captured)
                Reader.SetCursorCaptured(true);
        }

        public ScriptedDevices Devices { get; } = new();

        public ScriptedView View { get; } = new();

        public AutoplayReader Reader { get; }

        public DeviceSnapshot Out { get; } = new();

        /// <summary>
        /// The input action runs before each of the frames, not once. What it sets on keys and
        /// buttons stays in Next after the call, until a test clears it.
        /// </summary>
        public void Frames(int count, Action<DeviceSnapshot>? input = null)
        {
            for (var i = 0; i < count; i++)
            {
                input?.Invoke(Devices.Next);
                Reader.Read(Out, 1f / 60f);
            }
        }
    }

    private static readonly Dictionary<string, Action<DeviceSnapshot>> s_inputs = new()
    {
        ["a key"] = d => d.SetKey(Key.W, true),
        ["the left button"] = d => d.LeftButton = true,
        ["the right button"] = d => d.RightButton = true,
        ["mouse motion"] = d => d.MouseDelta = new Vector2(0f, 12f),
        ["the wheel"] = d => d.Wheel = new Vector2(0f, 1f),
        ["a gamepad button"] = d => (d.GamepadConnected, d.GamepadButtons) = (true, GamepadButtons.A),
        ["a gamepad stick"] = d => (d.GamepadConnected, d.LeftStick) = (true, new Vector2(0.6f, 0f)),
        ["a gamepad trigger"] = d => (d.GamepadConnected, d.RightTrigger) = (true, 0.9f),
    };

    public static TheoryData<string> PlayerInputs => new(s_inputs.Keys);

    [Theory]
    [MemberData(nameof(PlayerInputs))]
    public void Any_real_input_hands_the_game_back_on_the_frame_it_comes(string what)
    {
        var input = s_inputs[what];
        var rig = new Rig(playAtOnce: true, idleSeconds: null);
        var handedBack = 0;
        rig.Reader.HandedBack += _ => handedBack++;
        // Two seconds, so that the bot is turning and its own mouse motion would show if it leaked
        // into the player's frame.
        rig.Frames(120); // past the moment it gives the scene's notice
        Assert.True(rig.Reader.Playing);
        Assert.True(rig.Out.MouseDelta != Vector2.Zero, "the bot turns towards the marker");

        rig.Frames(1, input);

        Assert.False(rig.Reader.Playing, what);
        Assert.Equal(1, handedBack);
        // The same action fills a blank snapshot, which gives the player's input with nothing of
        // the bot's mixed in.
        var expected = new DeviceSnapshot();
        input(expected);
        // This very frame's input is the player's, whole.
        Assert.Equal(expected.MouseDelta, rig.Out.MouseDelta);
        Assert.Equal(expected.LeftButton, rig.Out.LeftButton);
        Assert.Equal(expected.Key(Key.W), rig.Out.Key(Key.W));
        Assert.Equal(expected.GamepadButtons, rig.Out.GamepadButtons);
        Assert.Equal(expected.LeftStick, rig.Out.LeftStick);
        // Let go, and the bot stays off: the player has the game now.
        rig.Devices.Next.ClearKeys();
        rig.Devices.Next.LeftButton = rig.Devices.Next.RightButton = false;
        rig.Devices.Next.GamepadButtons = GamepadButtons.None;
        rig.Devices.Next.LeftStick = Vector2.Zero;
        rig.Devices.Next.RightTrigger = 0f;
        // The view counts how often it is looked at. An unchanged count after ten seconds shows
        // that the bot is not even consulted, rather than consulted and ignored.
        var looks = rig.View.Looks;
        rig.Frames(600);
        Assert.False(rig.Reader.Playing);
        Assert.Equal(looks, rig.View.Looks);
        Assert.Equal(Vector2.Zero, rig.Out.MouseDelta);
    }

    /// <summary>
    /// (2, 1) is a motion of about 2.2 and (5, 0) one of 5, so the limit lies between them. The
    /// motion repeats for five frames, about 11 in total, so small shakes must be judged frame by
    /// frame and not added up.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(5f, 0f, true)]
    public void Only_mouse_motion_beyond_a_small_shake_counts_as_the_player(float x, float y, bool takesOver)
    {
        var rig = new Rig(playAtOnce: true, idleSeconds: null);
        rig.Frames(10);

        rig.Frames(5, d => d.MouseDelta = new Vector2(x, y));

        Assert.Equal(!takesOver, rig.Reader.Playing);
    }

    [Fact]
    public void The_jump_of_the_cursor_at_the_start_and_when_it_is_captured_is_not_taken_for_the_player()
    {
        var rig = new Rig(playAtOnce: true, idleSeconds: null, captured: false);
        // The very first motion is ignored however large it is.
        rig.Frames(1, d => d.MouseDelta = new Vector2(640f, 360f)); // from the window's corner to where the pointer is
        rig.Frames(10);
        Assert.True(rig.Reader.Playing);
        rig.Reader.SetCursorCaptured(true);
        rig.Frames(10);
        rig.Reader.SetCursorCaptured(false);
        // A jump while the cursor is free, then one on the first frame after it is captured again;
        // neither may end the bot's play.
        rig.Frames(1, d => d.MouseDelta = new Vector2(300f, -200f));
        rig.Reader.SetCursorCaptured(true);
        rig.Frames(1, d => d.MouseDelta = new Vector2(-300f, 200f));

        Assert.True(rig.Reader.Playing);
        rig.Frames(5);
        // Five quiet frames after the capture, a motion of 30 counts in full. This shows that the
        // allowance ends.
        rig.Frames(1, d => d.MouseDelta = new Vector2(30f, 0f));
        Assert.False(rig.Reader.Playing, "later motion is the player's");
    }

    [Fact]
    public void With_a_wait_set_the_bot_plays_after_that_long_without_input_and_again_after_each_takeover()
    {
        var rig = new Rig(playAtOnce: false, idleSeconds: 2f);
        // 118 frames, two short of the 2 seconds; three more make 121, one past it. The margin
        // absorbs rounding in the sum of sixtieths.
        rig.Frames(60 * 2 - 2);
        Assert.False(rig.Reader.Playing);
        Assert.Equal(0, rig.View.Looks);
        rig.Frames(3);
        Assert.True(rig.Reader.Playing);

        // Space stays down in Next after this frame. The three seconds that follow are longer than
        // the wait, so a reader that counted only new presses would start the bot here.
        rig.Frames(1, d => d.SetKey(Key.Space, true));
        Assert.False(rig.Reader.Playing);
        // Held keys are input too: the wait starts when they are let go.
        rig.Frames(60 * 3);
        Assert.False(rig.Reader.Playing);
        rig.Devices.Next.SetKey(Key.Space, false);
        // The same margin again, now counted from the release.
        rig.Frames(60 * 2 - 2);
        Assert.False(rig.Reader.Playing);
        rig.Frames(3);
        Assert.True(rig.Reader.Playing);
    }
}
