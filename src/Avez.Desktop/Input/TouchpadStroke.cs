using System.Numerics;

namespace Avez.Desktop;

/// <summary>
/// A swipe on the headset touchpad as the game measures it: the direction the finger moves, in the engine's pixel
/// convention (x right, y up), so that an "up" swipe releases above where it pressed.
/// </summary>
public enum TouchpadStroke
{
    Up,
    Down,
    Left,
    Right,
}

public static class TouchpadStrokes
{
    /// <summary>Unit motion of the finger for a stroke, in pixels with y up.</summary>
    public static Vector2 Direction(TouchpadStroke stroke) => stroke switch
    {
        TouchpadStroke.Up => new Vector2(0f, 1f),
        TouchpadStroke.Down => new Vector2(0f, -1f),
        TouchpadStroke.Left => new Vector2(-1f, 0f),
        _ => new Vector2(1f, 0f),
    };
}
