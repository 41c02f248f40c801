/*
 * Turns a recording file into checked, in-memory data for a replay. Load reads the bytes, Parse
 * walks the blocks and joins the frame batches, and CheckFrames decodes the joined frames before
 * the object is handed out. After the mark and a two-byte version, each block is one byte of kind,
 * four of length, the payload and a four-byte checksum. Mismatch is a separate question that Load
 * does not ask, so the caller has to put it before replaying.
 */
using System.Globalization;

namespace Avez.Desktop.Replay;

/// <summary>
/// A recording read whole and checked before anything runs: its mark, format version, every block's length and
/// checksum, the header, every frame and the end block. <see cref="Load"/> refuses anything else with
/// <see cref="RecordingRefusedException"/> and one message naming what is wrong.
/// </summary>
internal sealed class Recording
{
    private Recording(RecordingHeader header, byte[] frames, int frameCount, IReadOnlyDictionary<int, RecordedHash> hashes)
    {
        Header = header;
        FrameBytes = frames;
        FrameCount = frameCount;
        Hashes = hashes;
    }

    public RecordingHeader Header { get; }

    /// <summary>Every frame batch's frames, one after the other, as <see cref="SnapshotCodec"/> reads them.</summary>
    public byte[] FrameBytes { get; }

    /// <summary>
    /// Summed from the batches and confirmed by the end block, so it tells how many frames to
    /// decode from FrameBytes.
    /// </summary>
    public int FrameCount { get; }

    /// <summary>The state hashes the recorded run took, by the number of frames run when each was taken.</summary>
    public IReadOnlyDictionary<int, RecordedHash> Hashes { get; }

    /// <summary>
    /// File errors are turned into RecordingRefusedException, so a caller handles an unreadable
    /// file and a damaged one the same way.
    /// </summary>
    public static Recording Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new RecordingRefusedException($"{path} does not exist");
            // The limit, 1,073,741,823 bytes, keeps the int offsets in Parse far from overflow.
            // This exception and the one above pass the catch below, whose filter does not match
            // their type.
            if (info.Length > int.MaxValue / 2)
                throw new RecordingRefusedException($"{path} is {info.Length} bytes, too large to be a recording");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingRefusedException($"{path} cannot be read ({ex.Message})");
        }
        return Parse(bytes, path);
    }

    /// <summary>
    /// The name is used only in messages; the bytes need not come from a file.
    /// </summary>
    public static Recording Parse(byte[] bytes, string name)
    {
        var mark = RecordingFormat.Mark;
        // The length is tested first so that slicing the mark and reading the two version bytes
        // stay in range.
        if (bytes.Length < mark.Length + 2 || !bytes.AsSpan(0, mark.Length).SequenceEqual(mark))
            throw new RecordingRefusedException($"{name} is not a recording of this game");
        var version = BitConverter.ToUInt16(bytes, mark.Length);
        if (version != RecordingFormat.Version)
            throw new RecordingRefusedException($"{name} is a recording of format version {version}; this game reads format version {RecordingFormat.Version}");

        RecordingHeader? header = null;
        var frames = new MemoryStream();
        var frameCount = 0;
        var hashes = new Dictionary<int, RecordedHash>();
        // Stays null until the end block is read, which is how the loop notices bytes after the
        // end and the code below notices a missing one.
        int? end = null;
        var at = mark.Length + 2;
        while (at < bytes.Length)
        {
            if (end is not null)
                throw Damaged(name, $"there is more after its end, at byte {at}");
            // Nine bytes are the smallest block: one of kind, four of length, no payload and four
            // of checksum.
            if (bytes.Length - at < 9)
                throw Truncated(name, frameCount, at);
            var kind = (RecordingBlock)bytes[at];
            var length = BitConverter.ToInt32(bytes, at + 1);
            if (length is < 0 or > RecordingFormat.MaxBlockBytes)
                throw Damaged(name, $"a block at byte {at} claims {length} bytes");
            // The length is compared with what remains instead of being added to the offset. With
            // 40 bytes left, a payload may take 31; a claim of 32 means the file is cut short.
            if (bytes.Length - at - 5 - 4 < length)
                throw Truncated(name, frameCount, at);
            // The checksum covers the kind and length as well as the payload, so a changed kind
            // byte is caught too.
            var block = bytes.AsSpan(at, 5 + length);
            var crc = BitConverter.ToUInt32(bytes, at + 5 + length);
            if (Crc32.Compute(block) != crc)
                throw Damaged(name, $"the checksum of the block at byte {at} does not match its bytes");
            // The reader sees this payload alone, so reading too far throws instead of running
            // into the checksum or the next block.
            using var reader = new BinaryReader(new MemoryStream(bytes, at + 5, length, writable: false));
            try
            {
                if (header is null && kind != RecordingBlock.Header)
                    throw new InvalidDataException("it does not begin with its header");
                switch (kind)
                {
                    // A second header fails this guard and falls through to the default case,
                    // which refuses it.
                    case RecordingBlock.Header when header is null:
                        header = RecordingHeader.Read(reader);
                        break;
                    case RecordingBlock.Frames:
                        var first = reader.ReadInt32();
                        var count = reader.ReadInt32();
                        // Batches must join without a gap or overlap: after 60 frames the next
                        // batch has to start at 60, and 59 or 61 is refused. An empty batch is
                        // refused as well.
                        if (first != frameCount || count <= 0)
                            throw new InvalidDataException($"frames {first}..{first + count} follow frame {frameCount}");
                        frameCount += count;
                        // The frames are copied undecoded, which also takes the reader to the end
                        // of the payload. A batch whose count does not fit its bytes is therefore
                        // left for CheckFrames to find.
                        reader.BaseStream.CopyTo(frames);
                        break;
                    case RecordingBlock.StateHash:
                        var frame = reader.ReadInt32();
                        // Frame number, hash and summary are read in the order they are stored. A
                        // later hash for the same frame number replaces the earlier one.
                        hashes[frame] = new RecordedHash(reader.ReadUInt64(), reader.ReadString());
                        break;
                    case RecordingBlock.End:
                        end = reader.ReadInt32();
                        if (end != frameCount)
                            throw new InvalidDataException($"its end counts {end} frames, but it holds {frameCount}");
                        break;
                    default:
                        throw new InvalidDataException($"a block of kind {(int)kind} at byte {at}");
                }
                // Reading too little is an error as well: a payload must be used up exactly.
                if (reader.BaseStream.Position != reader.BaseStream.Length)
                    throw new InvalidDataException($"the block at byte {at} holds more than its kind has");
            }
            catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or FormatException or ArgumentException)
            {
                // Bad content inside a block whose checksum matched ends up here, so the caller
                // still gets one exception type with the file's name.
                throw Damaged(name, ex.Message);
            }
            at += 5 + length + 4;
        }
        // Reached when nothing follows the version, since a first block of another kind is refused
        // in the loop.
        if (header is null)
            throw Truncated(name, 0, at);
        // A file cut exactly between two blocks passes each check in the loop; only the missing
        // end block gives it away.
        if (end is null)
            throw Truncated(name, frameCount, at);
        var recording = new Recording(header, frames.ToArray(), frameCount, hashes);
        recording.CheckFrames(name);
        return recording;
    }

    /// <summary>Reads every frame once, so a damaged one is found before the replay starts rather than halfway.</summary>
    private void CheckFrames(string name)
    {
        // One codec and one snapshot serve the whole pass, with frames read in order from the
        // first.
        var codec = new SnapshotCodec();
        var snapshot = new DeviceSnapshot();
        using var reader = new BinaryReader(new MemoryStream(FrameBytes, writable: false));
        for (var i = 0; i < FrameCount; i++)
        {
            try
            {
                codec.Read(reader, snapshot);
            }
            catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
            {
                throw Damaged(name, $"frame {i}: {ex.Message}");
            }
        }
        // Bytes left over mean the batches counted fewer frames than they hold.
        if (reader.BaseStream.Position != reader.BaseStream.Length)
            throw Damaged(name, "its frames hold more bytes than they read");
    }

    /// <summary>Why this build and content cannot replay the recording ("recorded with version ..."), or null when they can.</summary>
    public string? Mismatch(string gameVersion, string contentFingerprint)
    {
        // The version is compared first, so it is the reason given when both differ. Both
        // comparisons are exact.
        if (Header.GameVersion != gameVersion)
            return $"recorded with version {Header.GameVersion}, this is {gameVersion}";
        if (Header.ContentFingerprint != contentFingerprint)
            return $"recorded with other content (fingerprint {Short(Header.ContentFingerprint)}, this content is {Short(contentFingerprint)})";
        return null;
    }

    /// <summary>
    /// Twelve characters are enough for a message. The minimum keeps a shorter fingerprint from a
    /// header from throwing, so one of 5 characters is shown whole.
    /// </summary>
    private static string Short(string fingerprint) => fingerprint[..Math.Min(12, fingerprint.Length)];

    private static RecordingRefusedException Damaged(string name, string why) =>
        new($"{name} is damaged: {why}");

    /// <summary>
    /// The frame count covers only batches accepted before the cut; frames in the incomplete block
    /// are not included.
    /// </summary>
    private static RecordingRefusedException Truncated(string name, int frames, int at) =>
        new(string.Create(CultureInfo.InvariantCulture,
            $"{name} is cut short at byte {at}, after {frames} whole frames, without its end (the recording run was killed or the copy is incomplete)"));
}

/// <summary>A state hash the recorded run took, and the state it was taken of.</summary>
internal sealed record RecordedHash(ulong Value, string Summary);

/// <summary>A recording that cannot be replayed; the message says why.</summary>
internal sealed class RecordingRefusedException(string message) : Exception(message);
