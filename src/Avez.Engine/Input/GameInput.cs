using System.Numerics;

namespace Avez.Engine;

/// <summary>Input as the game reads it: fixed for the whole frame at its start.</summary>
public static class GameInput
{
    private static InputState State => EngineLoop.Current.Input;

    public static bool GetKey(Key key) => State.Key(key).Held;

    public static bool GetKeyDown(Key key) => State.Key(key).Down;

    public static bool GetKeyUp(Key key) => State.Key(key).Up;

    /// <summary>A named virtual button ("Fire1", "Cancel") held.</summary>
    public static bool GetButton(string name) => State.Button(name).Held;

    public static bool GetButtonDown(string name) => State.Button(name).Down;

    public static bool GetButtonUp(string name) => State.Button(name).Up;

    /// <summary>Pointer button 0 (primary), 1 (secondary) or 2 (middle) held.</summary>
    public static bool GetMouseButton(int button) => State.Pointer(button).Held;

    public static bool GetMouseButtonDown(int button) => State.Pointer(button).Down;

    public static bool GetMouseButtonUp(int button) => State.Pointer(button).Up;

    /// <summary>The pointer in pixels, origin at the bottom left of the view.</summary>
    public static Vector2 MousePosition => State.PointerPosition;

    /// <summary>A named axis this frame ("Mouse X", "Mouse Y", "Horizontal", ...); 0 if nothing set it.</summary>
    public static float GetAxis(string name) => State.Axis(name);

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static CursorLockMode CursorLock
    {
        get => State.CursorLock;
        set => State.CursorLock = value;
    }

    public static bool CursorVisible
    {
        get => State.CursorVisible;
        set => State.CursorVisible = value;
    }
}
