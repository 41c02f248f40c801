namespace Avez.Engine;

/// <summary>A button's state for this frame: held, went down this frame, went up this frame.</summary>
public struct ButtonState
{
    public bool Held;
    public bool Down;
    public bool Up;

    internal void Press()
    {
        if (!Held)
            Down = true;
        Held = true;
    }

    internal void Release()
    {
        if (Held)
            Up = true;
        Held = false;
    }

    internal void ClearEdges()
    {
        Down = false;
        Up = false;
    }
}
