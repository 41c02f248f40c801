namespace Avez.Desktop.Replay;

/// <summary>
/// Plays a recording's frames back as the devices' readings, one a frame, each with the time step it was recorded
/// with (<see cref="NextDeltaSeconds"/>, which the frame driver steps by instead of the clock). The cursor is
/// never touched.
/// </summary>
internal sealed class ReplayDeviceReader : IDeviceReader
{
    private readonly SnapshotCodec _codec = new();
    private readonly BinaryReader _frames;
    private readonly DeviceSnapshot _next = new();

    public ReplayDeviceReader(Recording recording)
    {
        FrameCount = recording.FrameCount;
        _frames = new BinaryReader(new MemoryStream(recording.FrameBytes, writable: false));
        if (FrameCount > 0)
            _codec.Read(_frames, _next);
    }

    public int FrameCount { get; }

    /// <summary>Frames played back so far.</summary>
    public int Played { get; private set; }

    public bool Finished => Played >= FrameCount;

    /// <summary>The recorded window size of the frame about to be read.</summary>
    public (int Width, int Height) NextWindowSize => (_next.WindowWidth, _next.WindowHeight);

    /// <summary>The recorded time step of the frame about to be read.</summary>
    public float NextDeltaSeconds => Finished ? 0f : _next.DeltaSeconds;

    public void Read(DeviceSnapshot snapshot, float deltaSeconds)
    {
        if (Finished)
            throw new InvalidOperationException("The replay has no frames left.");
        _next.CopyTo(snapshot);
        Played++;
        if (!Finished)
            _codec.Read(_frames, _next);
    }

    public void SetCursorCaptured(bool captured)
    {
    }
}
