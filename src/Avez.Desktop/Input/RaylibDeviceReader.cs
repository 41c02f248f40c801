using System.Numerics;
using Avez.Engine;
using Raylib_cs;

namespace Avez.Desktop;

/// <summary>
/// Reads keyboard, mouse and gamepad from raylib. The gamepad is the first one available this frame, so a pad
/// plugged in during play is picked up at once, and one pulled out reads as nothing held.
/// </summary>
internal sealed class RaylibDeviceReader : IDeviceReader
{
    private const int MaxGamepads = 4;

    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyTable();

    private static readonly (GamepadButtons Ours, GamepadButton Raylib)[] s_pad =
    [
        (GamepadButtons.A, GamepadButton.RightFaceDown),
        (GamepadButtons.B, GamepadButton.RightFaceRight),
        (GamepadButtons.X, GamepadButton.RightFaceLeft),
        (GamepadButtons.Y, GamepadButton.RightFaceUp),
        (GamepadButtons.LeftBumper, GamepadButton.LeftTrigger1),
        (GamepadButtons.RightBumper, GamepadButton.RightTrigger1),
        (GamepadButtons.Back, GamepadButton.MiddleLeft),
        (GamepadButtons.Start, GamepadButton.MiddleRight),
        (GamepadButtons.DpadUp, GamepadButton.LeftFaceUp),
        (GamepadButtons.DpadDown, GamepadButton.LeftFaceDown),
        (GamepadButtons.DpadLeft, GamepadButton.LeftFaceLeft),
        (GamepadButtons.DpadRight, GamepadButton.LeftFaceRight),
        (GamepadButtons.LeftStick, GamepadButton.LeftThumb),
        (GamepadButtons.RightStick, GamepadButton.RightThumb),
    ];

    private readonly bool[] _queued = new bool[Enum.GetValues<Key>().Length];
    private readonly PressLatch[] _keyLatches = new PressLatch[Enum.GetValues<Key>().Length];
    private readonly MouseButton[] _mouseButtons = [MouseButton.Left, MouseButton.Middle, MouseButton.Right];
    private readonly PressLatch[] _mouseLatches = new PressLatch[XRawButtons.Buttons];
    private readonly MissedClickDetector[] _missedClicks = new MissedClickDetector[XRawButtons.Buttons];
    private readonly int[] _rawPresses = new int[XRawButtons.Buttons];
    private XRawButtons? _raw;
    private bool _rawOpened;
    private int _pad = -1;
    private bool _skipDelta = true;

    public void Read(DeviceSnapshot d, float deltaSeconds)
    {
        d.DeltaSeconds = deltaSeconds;
        d.WindowWidth = Raylib.GetScreenWidth();
        d.WindowHeight = Raylib.GetScreenHeight();
        d.WindowFocused = Raylib.IsWindowFocused();
        // raylib queues every key that went down this frame, also one already let go again: a tap shorter than a
        // frame still counts.
        Array.Clear(_queued);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = FromRaylib((KeyboardKey)code);
            if (key != Key.None)
                _queued[(int)key] = true;
        }
        foreach (var (key, rl) in s_keys)
            d.SetKey(key, _keyLatches[(int)key].Read(Raylib.IsKeyDown(rl), _queued[(int)key]));

        d.MousePosition = Raylib.GetMousePosition();
        // The first reading after the cursor is captured or freed is the jump to or from the window's centre.
        d.MouseDelta = _skipDelta ? Vector2.Zero : Raylib.GetMouseDelta();
        _skipDelta = false;
        ReadMouseButtons(d);
        d.Wheel = Raylib.GetMouseWheelMoveV();

        ReadGamepad(d);
    }

    // raylib keeps no queue of mouse presses: a click let go before the frame reads it is lost there, so the X
    // server's raw presses are matched against what raylib saw, and one raylib missed reads as a one-frame click.
    private void ReadMouseButtons(DeviceSnapshot d)
    {
        if (!_rawOpened)
        {
            _rawOpened = true;
            _raw = XRawButtons.Open();
        }
        Array.Clear(_rawPresses);
        _raw?.Drain(_rawPresses);
        // Raw presses come from the whole screen: only those made on our focused window count.
        var ours = d.WindowFocused && (Raylib.IsCursorHidden() || Raylib.IsCursorOnScreen());
        for (var i = 0; i < _mouseButtons.Length; i++)
        {
            var button = _mouseButtons[i];
            var missed = _missedClicks[i].Step(ours ? _rawPresses[i] : 0, Raylib.IsMouseButtonPressed(button));
            var held = _mouseLatches[i].Read(Raylib.IsMouseButtonDown(button), Raylib.IsMouseButtonPressed(button) || missed);
            switch (i)
            {
                case 0: d.LeftButton = held; break;
                case 1: d.MiddleButton = held; break;
                default: d.RightButton = held; break;
            }
        }
    }

    public void SetCursorCaptured(bool captured)
    {
        if (captured == Raylib.IsCursorHidden())
            return;
        if (captured)
            Raylib.DisableCursor();
        else
            Raylib.EnableCursor();
        _skipDelta = true;
    }

    private void ReadGamepad(DeviceSnapshot d)
    {
        var pad = -1;
        for (var i = 0; i < MaxGamepads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
        }
        if (pad != _pad)
        {
            if (pad >= 0)
                Log.Info($"Gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}.");
            else
                Log.Info("The gamepad was disconnected.");
            _pad = pad;
        }
        d.GamepadConnected = pad >= 0;
        if (pad < 0)
        {
            d.GamepadButtons = GamepadButtons.None;
            d.LeftStick = d.RightStick = Vector2.Zero;
            d.LeftTrigger = d.RightTrigger = 0f;
            return;
        }
        var buttons = GamepadButtons.None;
        foreach (var (ours, rl) in s_pad)
        {
            if (Raylib.IsGamepadButtonDown(pad, rl))
                buttons |= ours;
        }
        d.GamepadButtons = buttons;
        // raylib's sticks are y down; ours are y up.
        d.LeftStick = new Vector2(Axis(pad, GamepadAxis.LeftX), -Axis(pad, GamepadAxis.LeftY));
        d.RightStick = new Vector2(Axis(pad, GamepadAxis.RightX), -Axis(pad, GamepadAxis.RightY));
        d.LeftTrigger = Trigger(pad, GamepadAxis.LeftTrigger);
        d.RightTrigger = Trigger(pad, GamepadAxis.RightTrigger);
    }

    private static float Axis(int pad, GamepadAxis axis)
    {
        var v = Raylib.GetGamepadAxisMovement(pad, axis);
        return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    }

    /// <summary>raylib reads a trigger from -1 (released) to 1 (pulled).</summary>
    private static float Trigger(int pad, GamepadAxis axis) => (Axis(pad, axis) + 1f) * 0.5f;

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
            table.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
        {
            table.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
            table.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 12; i++)
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Quote, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.BackQuote, KeyboardKey.Grave), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        ]);
        return table.ToArray();
    }

    private static Key FromRaylib(KeyboardKey raylib)
    {
        foreach (var (k, rl) in s_keys)
        {
            if (rl == raylib)
                return k;
        }
        return Key.None;
    }

    /// <summary>The raylib key a game key is read from, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, rl) in s_keys)
        {
            if (k == key)
                return rl;
        }
        return KeyboardKey.Null;
    }
}
