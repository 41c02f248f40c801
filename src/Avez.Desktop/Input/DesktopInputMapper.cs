using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// Turns what the desktop devices did (<see cref="DeviceSnapshot"/>) into the input the game reads: keys, the
/// "Fire1" and "Cancel" buttons, pointer buttons with the pointer's position, the mouse axes, and the state of the
/// virtual headset and hand controller. Pure code: no window, no raylib.
/// <para>
/// The headset touchpad is pointer button 0 (and "Fire1"): a left click is a tap at the centre of the view, a left
/// drag moves the finger by the mouse motion, the arrow keys and the d-pad play a whole swipe over two frames.
/// With the cursor captured the mouse turns the head; while the hand controller is connected it points the
/// controller instead, the left button is its trigger, the right button its touchpad click, and a right drag
/// turns the head. The first click into the window only captures the cursor.
/// </para>
/// </summary>
public sealed class DesktopInputMapper
{
    public const string Fire1 = "Fire1";
    public const string Cancel = "Cancel";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Head turn per pixel of mouse motion at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.1f;

    /// <summary>Head turn of a stick pushed all the way, at sensitivity 1.</summary>
    public const float StickDegreesPerSecond = 120f;

    /// <summary>Pointer speed of the right stick in controller mode: fast enough that a snap of the stick is a full swing.</summary>
    public const float PointerStickDegreesPerSecond = 540f;

    /// <summary>Length of a keyboard or d-pad swipe; the touchpad counts 25 px or more as a swipe.</summary>
    public const float StrokePixels = 100f;

    public const float StickDeadZone = 0.15f;

    public const float TriggerThreshold = 0.5f;

    private const int MaxQueuedStrokes = 4;

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly bool[] _previousKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly Queue<TouchpadStroke> _strokes = new();
    private GamepadButtons _previousPad;
    private bool _previousLeft;
    private bool _swallowLeft;
    private CursorLockMode _reportedLock;
    private Touch _touch;
    private TouchpadStroke _stroke;
    private Vector2 _dragOffset;

    public DesktopInputMapper(DesktopSettings settings) => Settings = settings;

    public DesktopSettings Settings { get; set; }

    public VirtualHeadset Headset { get; } = new();

    public VirtualHandController Controller { get; } = new();

    /// <summary>The cursor is captured: hidden, held in the window, its motion turns the head or points the controller.</summary>
    public bool CursorCaptured { get; private set; }

    /// <summary>Frees the cursor (pause, lost focus); the next click into the window captures it again.</summary>
    public void ReleaseCursor() => CursorCaptured = false;

    public void CaptureCursor() => CursorCaptured = true;

    private enum Touch
    {
        None,
        Mouse,
        Pad,
        Stroke,
    }

    /// <summary>Maps one frame of device readings into <paramref name="input"/> and the virtual headset and controller.</summary>
    public void Map(DeviceSnapshot d, InputState input)
    {
        Headset.BeginFrame();
        Controller.BeginFrame();
        ApplyGameCursorRequest(input);
        if (!d.WindowFocused)
            CursorCaptured = false;

        var leftPressed = d.LeftButton && !_previousLeft;
        if (leftPressed && !CursorCaptured && d.WindowFocused)
        {
            CursorCaptured = true;
            _swallowLeft = true;
        }
        if (!d.LeftButton)
            _swallowLeft = false;
        var left = d.LeftButton && !_swallowLeft && CursorCaptured;

        MapKeys(d, input);
        MapActions(d);
        var sensitivity = Settings.MouseSensitivity;
        var look = Settings.InvertLook ? -1f : 1f;
        var mouse = CursorCaptured ? d.MouseDelta : Vector2.Zero;
        var mouseTurn = new Vector2(mouse.X, mouse.Y * look) * (DegreesPerPixel * sensitivity);
        var leftStick = DeadZone(d.GamepadConnected ? d.LeftStick : Vector2.Zero);
        var rightStick = DeadZone(d.GamepadConnected ? d.RightStick : Vector2.Zero);
        var stickRate = StickDegreesPerSecond * sensitivity * d.DeltaSeconds;
        // Sticks are y-up; pushing forward looks up, which is negative pitch.
        Vector2 StickTurn(Vector2 stick, float rate) => new Vector2(stick.X, -stick.Y * look) * rate;

        if (Controller.Connected)
        {
            var headTurn = StickTurn(leftStick, stickRate);
            var point = StickTurn(rightStick, PointerStickDegreesPerSecond * sensitivity * d.DeltaSeconds);
            if (d.RightButton)
                headTurn += mouseTurn;
            else
                point += mouseTurn;
            Headset.Turn(headTurn.X, headTurn.Y);
            Controller.Point(point.X, point.Y, d.DeltaSeconds);
            Controller.SetButtons(
                trigger: left || d.Gamepad(GamepadButtons.A) || (d.GamepadConnected && d.RightTrigger >= TriggerThreshold),
                touchpad: (CursorCaptured && d.RightButton) || d.Gamepad(GamepadButtons.X));
        }
        else
        {
            var headTurn = StickTurn(leftStick + rightStick, stickRate);
            if (_touch != Touch.Mouse)
                headTurn += mouseTurn;
            Headset.Turn(headTurn.X, headTurn.Y);
            Controller.SetButtons(false, false);
        }

        MapTouchpad(d, input, left && !Controller.Connected, mouse);

        input.SetAxis(MouseX, d.MouseDelta.X * DegreesPerPixel * sensitivity);
        input.SetAxis(MouseY, -d.MouseDelta.Y * DegreesPerPixel * sensitivity);
        input.Scroll = d.Wheel;
        input.SetAxis(Horizontal, leftStick.X);
        input.SetAxis(Vertical, leftStick.Y);
        SetPointer(input, 1, d.RightButton);
        SetPointer(input, 2, d.MiddleButton);

        input.CursorLock = CursorCaptured ? CursorLockMode.Locked : CursorLockMode.None;
        _reportedLock = input.CursorLock;
        _previousLeft = d.LeftButton;
        _previousPad = d.GamepadConnected ? d.GamepadButtons : GamepadButtons.None;
    }

    private void ApplyGameCursorRequest(InputState input)
    {
        // The game may lock or free the cursor itself; a change since our last report is its request.
        if (input.CursorLock == _reportedLock)
            return;
        CursorCaptured = input.CursorLock == CursorLockMode.Locked;
    }

    private void MapKeys(DeviceSnapshot d, InputState input)
    {
        var back = Settings.KeyFor(DesktopAction.Back);
        foreach (var key in s_keys)
        {
            // The game's Escape is the headset's back button: the bound key or B, never Escape itself unless it is
            // bound there (by default Escape opens the pause menu).
            var held = key == Key.Escape ? d.Key(back) || d.Gamepad(GamepadButtons.B) : d.Key(key);
            if (held)
                input.PressKey(key);
            else
                input.ReleaseKey(key);
        }
        // Unity-style "Cancel" rides on the back button.
        if (input.Key(Key.Escape).Held)
            input.PressButton(Cancel);
        else
            input.ReleaseButton(Cancel);
    }

    private void MapActions(DeviceSnapshot d)
    {
        if (Pressed(d, DesktopAction.Recentre) || PadPressed(d, GamepadButtons.LeftBumper))
        {
            Headset.Recentre();
            Controller.Recentre();
        }
        if (Pressed(d, DesktopAction.TakeOffHeadset) || PadPressed(d, GamepadButtons.Back))
            Headset.ToggleMounted();
        if (Pressed(d, DesktopAction.ToggleController) || PadPressed(d, GamepadButtons.Y))
            Controller.ToggleConnected();
        QueueStroke(Pressed(d, DesktopAction.SwipeUp) || PadPressed(d, GamepadButtons.DpadUp), TouchpadStroke.Up);
        QueueStroke(Pressed(d, DesktopAction.SwipeDown) || PadPressed(d, GamepadButtons.DpadDown), TouchpadStroke.Down);
        QueueStroke(Pressed(d, DesktopAction.SwipeLeft) || PadPressed(d, GamepadButtons.DpadLeft), TouchpadStroke.Left);
        QueueStroke(Pressed(d, DesktopAction.SwipeRight) || PadPressed(d, GamepadButtons.DpadRight), TouchpadStroke.Right);
        foreach (var key in s_keys)
            _previousKeys[(int)key] = d.Key(key);
    }

    private void QueueStroke(bool pressed, TouchpadStroke stroke)
    {
        if (pressed && _strokes.Count < MaxQueuedStrokes)
            _strokes.Enqueue(stroke);
    }

    private void MapTouchpad(DeviceSnapshot d, InputState input, bool mouseTouch, Vector2 mouseDelta)
    {
        var centre = new Vector2(d.WindowWidth * 0.5f, d.WindowHeight * 0.5f);
        var padTouch = !Controller.Connected
            && (d.Gamepad(GamepadButtons.A) || (d.GamepadConnected && d.RightTrigger >= TriggerThreshold));
        switch (_touch)
        {
            case Touch.None:
                if (mouseTouch)
                {
                    _touch = Touch.Mouse;
                    _dragOffset = Vector2.Zero;
                }
                else if (padTouch)
                {
                    _touch = Touch.Pad;
                }
                else if (_strokes.Count > 0)
                {
                    _touch = Touch.Stroke;
                    _stroke = _strokes.Dequeue();
                }
                if (_touch != Touch.None)
                {
                    input.PointerPosition = centre;
                    Press(input, true);
                    return;
                }
                break;
            case Touch.Mouse:
                _dragOffset += new Vector2(mouseDelta.X, -mouseDelta.Y);
                input.PointerPosition = centre + _dragOffset;
                if (mouseTouch)
                    return;
                Press(input, false);
                _touch = Touch.None;
                return;
            case Touch.Pad:
                input.PointerPosition = centre;
                if (padTouch)
                    return;
                Press(input, false);
                _touch = Touch.None;
                return;
            case Touch.Stroke:
                input.PointerPosition = centre + TouchpadStrokes.Direction(_stroke) * StrokePixels;
                Press(input, false);
                _touch = Touch.None;
                return;
        }
        // No finger on the pad: the pointer is the cursor when it is free, the view's centre when captured.
        input.PointerPosition = CursorCaptured
            ? centre
            : new Vector2(d.MousePosition.X, d.WindowHeight - d.MousePosition.Y);
    }

    private static void Press(InputState input, bool held)
    {
        SetPointer(input, 0, held);
        if (held)
            input.PressButton(Fire1);
        else
            input.ReleaseButton(Fire1);
    }

    private static void SetPointer(InputState input, int button, bool held)
    {
        if (held)
            input.PressPointer(button);
        else
            input.ReleasePointer(button);
    }

    private bool Pressed(DeviceSnapshot d, DesktopAction action)
    {
        var key = Settings.KeyFor(action);
        return d.Key(key) && !_previousKeys[(int)key];
    }

    private bool PadPressed(DeviceSnapshot d, GamepadButtons button) =>
        d.Gamepad(button) && (_previousPad & button) == 0;

    private static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= StickDeadZone)
            return Vector2.Zero;
        // Rescale so motion starts from zero at the dead zone's edge instead of jumping.
        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }
}
