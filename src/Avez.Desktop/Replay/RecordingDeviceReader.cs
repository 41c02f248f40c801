namespace Avez.Desktop.Replay;

/// <summary>
/// Records whatever another reader reads (the real devices, a replay, a bot): each frame's snapshot, exactly as the
/// game is about to get it, time step included, goes to the recording.
/// </summary>
internal sealed class RecordingDeviceReader(IDeviceReader inner, RecordingWriter writer) : IDeviceReader
{
    public RecordingWriter Writer => writer;

    public void Read(DeviceSnapshot snapshot, float deltaSeconds)
    {
        inner.Read(snapshot, deltaSeconds);
        // The step the loop takes this frame, which a replay steps with again.
        snapshot.DeltaSeconds = deltaSeconds;
        writer.AddFrame(snapshot);
    }

    public void SetCursorCaptured(bool captured) => inner.SetCursorCaptured(captured);
}
