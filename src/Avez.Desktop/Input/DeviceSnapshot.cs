using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop;

/// <summary>
/// What the desktop devices read this frame, before any meaning is given to it. The raylib back end fills one
/// every frame; tests fill it by hand, so the whole mapping to game input runs without a window.
/// </summary>
public sealed class DeviceSnapshot
{
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Real seconds since the previous snapshot.</summary>
    public float DeltaSeconds { get; set; } = 1f / 60f;

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public bool WindowFocused { get; set; } = true;

    /// <summary>Mouse position in window pixels, origin at the top left, y down (the window system's way).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse motion since the previous snapshot, in pixels, y down.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Scroll wheel motion this frame (y: away from the player is positive).</summary>
    public Vector2 Wheel { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    public bool MiddleButton { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Sticks with y up (pushed forward is +1), dead zone not yet applied.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    /// <summary>Triggers from 0 (released) to 1 (fully pulled).</summary>
    public float LeftTrigger { get; set; }

    public float RightTrigger { get; set; }

    public GamepadButtons GamepadButtons { get; set; }

    public bool Key(Key key) => _keys[(int)key];

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public bool Gamepad(GamepadButtons button) => GamepadConnected && (GamepadButtons & button) != 0;

    public void ClearKeys() => Array.Clear(_keys);

    /// <summary>Copies every reading into <paramref name="to"/>, the time step included.</summary>
    public void CopyTo(DeviceSnapshot to)
    {
        CopyReadingsTo(to);
        to.DeltaSeconds = DeltaSeconds;
    }

    /// <summary>Copies every reading but the time step into <paramref name="to"/>.</summary>
    public void CopyReadingsTo(DeviceSnapshot to)
    {
        to.WindowWidth = WindowWidth;
        to.WindowHeight = WindowHeight;
        to.WindowFocused = WindowFocused;
        to.MousePosition = MousePosition;
        to.MouseDelta = MouseDelta;
        to.Wheel = Wheel;
        to.LeftButton = LeftButton;
        to.RightButton = RightButton;
        to.MiddleButton = MiddleButton;
        to.GamepadConnected = GamepadConnected;
        to.GamepadButtons = GamepadButtons;
        to.LeftStick = LeftStick;
        to.RightStick = RightStick;
        to.LeftTrigger = LeftTrigger;
        to.RightTrigger = RightTrigger;
        Array.Copy(_keys, to._keys, _keys.Length);
    }
}
