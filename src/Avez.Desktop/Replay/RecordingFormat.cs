namespace Avez.Desktop.Replay;

/// <summary>
/// The layout of a recording file. After an 8-byte mark and the format version (16 bits) comes a row of blocks,
/// each <c>kind (1 byte), payload length (32 bits), payload, CRC-32 of the three before it</c>, all little-endian:
/// one header, then frame batches and state hashes as the run goes, then an end block. Each block reaches the
/// disk whole, so a run that is killed leaves every block written before it intact.
/// </summary>
internal static class RecordingFormat
{
    /// <summary>Raised whenever the layout of a block changes; a file of another version is refused.</summary>
    public const ushort Version = 1;

    public static ReadOnlySpan<byte> Mark => "VAVZREC\n"u8;

    /// <summary>No block of ours comes near it; a length over it is damage, not data.</summary>
    public const int MaxBlockBytes = 64 * 1024 * 1024;

    /// <summary>Frames go to the file in batches of this many (a second at 60 frames a second).</summary>
    public const int FramesPerBatch = 60;

    /// <summary>A starting data file larger than this is not a save or preferences file.</summary>
    public const int MaxStartingFileBytes = 1024 * 1024;
}

/// <summary>What a block of a recording holds.</summary>
internal enum RecordingBlock : byte
{
    Header = 1,
    Frames = 2,
    StateHash = 3,
    End = 4,
}
