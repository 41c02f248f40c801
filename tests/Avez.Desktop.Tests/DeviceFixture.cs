using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop.Tests;

/// <summary>
/// Drives <see cref="DesktopInputMapper"/> a frame at a time from hand-made device readings and records where
/// pointer button 0 went down and up, so strokes can be read back as the game would measure them.
/// </summary>
internal sealed class MapperRig
{
    public MapperRig(DesktopSettings? settings = null, bool captured = true)
    {
        Mapper = new DesktopInputMapper(settings ?? new DesktopSettings());
        if (captured)
            Mapper.CaptureCursor();
    }

    public DesktopInputMapper Mapper { get; }

    public DeviceSnapshot Device { get; } = new();

    public InputState Input { get; } = new();

    public Vector2? PressedAt { get; private set; }

    public Vector2? ReleasedAt { get; private set; }

    public int Fire1Downs { get; private set; }

    public Vector2 Centre => new(Device.WindowWidth / 2f, Device.WindowHeight / 2f);

    /// <summary>The finger's travel from press to release, engine pixels (y up); null until both happened.</summary>
    public Vector2? Travel => PressedAt is { } p && ReleasedAt is { } r ? r - p : null;

    /// <summary>Runs one frame: <paramref name="change"/> sets this frame's readings; mouse motion lasts one frame.</summary>
    public void Frame(Action<DeviceSnapshot>? change = null)
    {
        Device.MouseDelta = Vector2.Zero;
        change?.Invoke(Device);
        Input.BeginFrame();
        Mapper.Map(Device, Input);
        var pointer = Input.Pointer(0);
        if (pointer.Down)
            PressedAt = Input.PointerPosition;
        if (pointer.Up)
            ReleasedAt = Input.PointerPosition;
        if (Input.Button(DesktopInputMapper.Fire1).Down)
            Fire1Downs++;
    }

    public void Frames(int count, Action<DeviceSnapshot>? change = null)
    {
        for (var i = 0; i < count; i++)
            Frame(change);
    }

    /// <summary>Holds a key for one frame, then lets it go and runs two more frames.</summary>
    public void TapKey(Key key)
    {
        Frame(d => d.SetKey(key, true));
        Frames(3, d => d.SetKey(key, false));
    }

    public void TapPad(GamepadButtons button)
    {
        Device.GamepadConnected = true;
        Frame(d => d.GamepadButtons |= button);
        Frames(3, d => d.GamepadButtons &= ~button);
    }

    /// <summary>Presses the left button, moves the mouse by each step on successive frames, and lets go.</summary>
    public void Drag(params Vector2[] steps)
    {
        Frame(d => d.LeftButton = true);
        foreach (var step in steps)
            Frame(d => d.MouseDelta = step);
        Frame(d => d.LeftButton = false);
        Frame();
    }
}

/// <summary>A device reader that hands over whatever the test put in <see cref="Next"/>.</summary>
internal sealed class ScriptedDevices : IDeviceReader
{
    public DeviceSnapshot Next { get; } = new();

    public bool? CursorCaptured { get; private set; }

    public void Read(DeviceSnapshot snapshot, float deltaSeconds)
    {
        snapshot.DeltaSeconds = deltaSeconds;
        snapshot.WindowWidth = Next.WindowWidth;
        snapshot.WindowHeight = Next.WindowHeight;
        snapshot.WindowFocused = Next.WindowFocused;
        snapshot.MousePosition = Next.MousePosition;
        snapshot.MouseDelta = Next.MouseDelta;
        snapshot.Wheel = Next.Wheel;
        snapshot.LeftButton = Next.LeftButton;
        snapshot.RightButton = Next.RightButton;
        snapshot.MiddleButton = Next.MiddleButton;
        snapshot.GamepadConnected = Next.GamepadConnected;
        snapshot.GamepadButtons = Next.GamepadButtons;
        snapshot.LeftStick = Next.LeftStick;
        snapshot.RightStick = Next.RightStick;
        snapshot.LeftTrigger = Next.LeftTrigger;
        snapshot.RightTrigger = Next.RightTrigger;
        foreach (var key in Enum.GetValues<Key>())
            snapshot.SetKey(key, Next.Key(key));
        // Motion is what happened since the last reading: it is used up by being read.
        Next.MouseDelta = Vector2.Zero;
        Next.Wheel = Vector2.Zero;
    }

    public void SetCursorCaptured(bool captured) => CursorCaptured = captured;
}
