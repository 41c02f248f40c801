namespace Avez.Desktop.Replay;

/// <summary>The devices of a headless run given no input: a focused window of the given size, nothing held, nothing moved.</summary>
internal sealed class IdleDeviceReader(int width, int height) : IDeviceReader
{
    public void Read(DeviceSnapshot snapshot, float deltaSeconds)
    {
        snapshot.DeltaSeconds = deltaSeconds;
        snapshot.WindowWidth = width;
        snapshot.WindowHeight = height;
        snapshot.WindowFocused = true;
    }

    public void SetCursorCaptured(bool captured)
    {
    }
}
