/*
 * Tests the recording file from both sides: frames written through RecordingWriter come back equal
 * through Recording and ReplayDeviceReader, and bad bytes are refused with a message that says
 * why. Most tests write a good file into a temporary folder with RecordingFixture and load it
 * again; the damage test cuts or alters its bytes first, finding its way by the block layout that
 * Blocks walks. The remaining tests cover what ties a recording to a build: the version, the
 * content fingerprint and the names allowed for starting files.
 */
using System.Numerics;
using Avez.Desktop.Replay;
using Avez.Engine;

namespace Avez.Desktop.Tests.Replay;

/// <summary>The recording file: what is written reads back the same, and anything damaged or foreign is refused, saying why.</summary>
public sealed class RecordingFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder and file names can repeat between tests.
    /// </summary>
    private readonly TempFolder _temp = new("avez-recording");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The delta is set before the callback runs, so a callback could still override it. Readings
    /// that the callback leaves alone keep the defaults of a new DeviceSnapshot.
    /// </summary>
    private static DeviceSnapshot Frame(float delta = 1f / 60f, Action<DeviceSnapshot>? set = null)
    {
        var d = new DeviceSnapshot { DeltaSeconds = delta };
        set?.Invoke(d);
        return d;
    }

    /// <summary>Frames that change one group of readings each, then change back, so the codec's "changed since" bits are all used.</summary>
    private static List<DeviceSnapshot> Varied() =>
    [
        Frame(0.016f),
        Frame(0.033f, d => { d.WindowWidth = 800; d.WindowHeight = 600; d.WindowFocused = false; }),
        Frame(0.020f, d => { d.MousePosition = new Vector2(10.5f, 20.25f); d.MouseDelta = new Vector2(-3f, 7f); }),
        Frame(0.016f, d => d.Wheel = new Vector2(0f, -1f)),
        Frame(0.016f, d => { d.LeftButton = true; d.MiddleButton = true; }),
        Frame(0.016f, d => { d.GamepadConnected = true; d.LeftStick = new Vector2(0.5f, -1f); d.RightTrigger = 0.75f; d.GamepadButtons = GamepadButtons.A | GamepadButtons.Start; }),
        Frame(0.016f, d => { d.SetKey(Key.Escape, true); d.SetKey(Key.Left, true); d.SetKey(Key.F12, true); }),
        Frame(0.016f, d => d.SetKey(Key.Left, true)),
        Frame(0.250f),
    ];

    private static void AssertSame(DeviceSnapshot expected, DeviceSnapshot actual, int frame)
    {
        // Both snapshots are turned into text holding each compared reading, so a failure prints
        // the whole frame. A reading missing from this text is not checked: a new one on
        // DeviceSnapshot must be added here too. Key.None is left out as it is no real key.
        string Text(DeviceSnapshot d) =>
            $"{d.DeltaSeconds} {d.WindowWidth}x{d.WindowHeight} {d.WindowFocused} {d.MousePosition} {d.MouseDelta} {d.Wheel} " +
            $"{d.LeftButton}{d.RightButton}{d.MiddleButton} {d.GamepadConnected} {d.LeftStick} {d.RightStick} {d.LeftTrigger} {d.RightTrigger} " +
            $"{d.GamepadButtons} [{string.Join(",", Enum.GetValues<Key>().Where(k => k != Key.None && d.Key(k)))}]";
        Assert.True(Text(expected) == Text(actual), $"frame {frame}: wrote {Text(expected)}, read {Text(actual)}");
    }

    [Fact]
    public void Every_reading_and_time_step_comes_back_as_written_across_batches()
    {
        // More than a batch, so frames cross block boundaries.
        var frames = Enumerable.Range(0, 20).SelectMany(_ => Varied()).ToList();
        var path = _temp["run.rec"];
        RecordingFixture.Write(path, RecordingFixture.Header(files: [new StartingFile("game.save_0", [1, 2, 3])]), frames);

        var recording = Recording.Load(path);
        Assert.Equal(frames.Count, recording.FrameCount);
        Assert.Equal(7, recording.Header.Seed);
        Assert.Equal([1, 2, 3], Assert.Single(recording.Header.StartingFiles).Bytes);
        // The reader hands out frames in order, one for each Read, and counts as finished once the
        // last is taken.
        var reader = new ReplayDeviceReader(recording);
        // One snapshot is reused for all frames, so a reading that the reader failed to reset
        // would linger from the frame before and show up in AssertSame.
        var read = new DeviceSnapshot();
        for (var i = 0; i < frames.Count; i++)
        {
            // Asked before Read, since Read moves on to the next frame. The floats must match
            // exactly, as a rounded time step would let a replay drift.
            Assert.Equal(frames[i].DeltaSeconds, reader.NextDeltaSeconds);
            // The zero must not end up in the snapshot: AssertSame expects the recorded time step
            // there.
            reader.Read(read, 0f);
            AssertSame(frames[i], read, i);
        }
        Assert.True(reader.Finished);
    }

    [Fact]
    public void The_recorder_writes_what_the_reader_it_wraps_read_with_the_frame_s_time_step()
    {
        var path = _temp["wrapped.rec"];
        var script = new Queue<DeviceSnapshot>(Varied());
        var source = new ScriptedReader(script);
        // The block closes the writer before the file is loaded; without that the recording would
        // lack its end and be refused.
        using (var writer = new RecordingWriter(path, RecordingFixture.Header()))
        {
            var recorder = new RecordingDeviceReader(source, writer);
            var snapshot = new DeviceSnapshot();
            // Nine reads for the nine scripted frames; a tenth would throw on the empty queue. The
            // steps run from 0.01 to 0.09, unlike the script's own, to show that the step passed
            // to Read is the one recorded.
            for (var i = 0; i < 9; i++)
                recorder.Read(snapshot, 0.01f * (i + 1));
            recorder.SetCursorCaptured(true);
        }
        Assert.True(source.Captured);
        var recording = Recording.Load(path);
        var reader = new ReplayDeviceReader(recording);
        var expected = Varied();
        var read = new DeviceSnapshot();
        for (var i = 0; i < 9; i++)
        {
            reader.Read(read, 0f);
            // The script's own time step is replaced by the one given to the recorder, worked out
            // by the same expression so that the floats are equal.
            expected[i].DeltaSeconds = 0.01f * (i + 1);
            AssertSame(expected[i], read, i);
        }
    }

    private sealed class ScriptedReader(Queue<DeviceSnapshot> frames) : IDeviceReader
    {
        public bool Captured { get; private set; }

        public void Read(DeviceSnapshot snapshot, float deltaSeconds)
        {
            // The passed time step is ignored and the snapshot keeps the script's, so the recorder
            // has to put in the right one itself.
            var next = frames.Dequeue();
            next.CopyTo(snapshot);
        }

        public void SetCursorCaptured(bool captured) => Captured = captured;
    }

    [Fact]
    public void A_run_killed_while_recording_leaves_every_whole_second_readable_and_is_refused_as_cut_short()
    {
        var path = _temp["killed.rec"];
        var copy = _temp["killed-copy.rec"];
        using (var writer = new RecordingWriter(path, RecordingFixture.Header()))
        {
            // Two full batches and ten frames over. The ten are not yet in the file when it is
            // copied, which is why the copy reports two batches and the closed file all of them.
            for (var i = 0; i < RecordingFormat.FramesPerBatch * 2 + 10; i++)
                writer.AddFrame(Frame());
            // The file as it is on disk while the run goes on: as a kill would leave it.
            File.Copy(path, copy);
        }
        var refused = Assert.Throws<RecordingRefusedException>(() => Recording.Load(copy));
        Assert.Contains($"after {RecordingFormat.FramesPerBatch * 2} whole frames", refused.Message);
        Assert.Contains("cut short", refused.Message);
        Assert.Equal(RecordingFormat.FramesPerBatch * 2 + 10, Recording.Load(path).FrameCount);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "cut in the mark", "is not a recording of this game" },
        { "cut in the header", "cut short" },
        { "cut in the frames", "cut short" },
        { "cut before the end", "cut short" },
        { "byte flipped in the header", "checksum" },
        { "byte flipped in the frames", "checksum" },
        { "byte flipped in the end", "checksum" },
        { "another format version", "format version 9; this game reads format version 1" },
        { "not a recording", "is not a recording of this game" },
        { "a block after the end", "more after its end" },
        { "a starting file named by a path", "no save or preferences file" },
        { "a frame with no time", "time step is NaN" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_recording_is_refused_before_anything_plays_naming_what_is_wrong(string damage, string expected)
    {
        var path = _temp["good.rec"];
        // This case and the NaN time step go in before writing, so the file is well formed with
        // matching checksums and only a check of the contents can refuse it. Both take the last
        // arm of the switch, which leaves the bytes alone.
        var header = damage == "a starting file named by a path"
            ? RecordingFixture.Header(files: [new StartingFile("../settings.json", [1])])
            : RecordingFixture.Header();
        var frames = Enumerable.Range(0, 100).Select(_ => Frame(damage == "a frame with no time" ? float.NaN : 1f / 60f));
        RecordingFixture.Write(path, header, frames);
        var bytes = File.ReadAllBytes(path);
        // The order relied on here is the header first, frames from the second block on, and the
        // end last.
        var blocks = Blocks(bytes);
        var (headerAt, _) = blocks[0];
        var (framesAt, _) = blocks[1];
        var (endAt, endLength) = blocks[^1];
        byte[] Flip(int at)
        {
            var copy = (byte[])bytes.Clone();
            // Turns over a single bit in a copy, so the good bytes stay whole for the other arms.
            copy[at] ^= 0x10;
            return copy;
        }
        // Bytes 0 to 7 are the mark and 8 and 9 the format version, low byte first. The flips land
        // at least five bytes into their block, past its length field, so the checksum is what
        // fails and not the block's size.
        var damaged = damage switch
        {
            "cut in the mark" => bytes[..5],
            "cut in the header" => bytes[..(headerAt + 12)],
            "cut in the frames" => bytes[..(framesAt + 40)],
            "cut before the end" => bytes[..endAt],
            "byte flipped in the header" => Flip(headerAt + 9),
            "byte flipped in the frames" => Flip(framesAt + 30),
            "byte flipped in the end" => Flip(endAt + 5),
            "another format version" => [.. bytes[..8], 9, 0, .. bytes[10..]],
            "not a recording" => "{\"seed\": 7}\n"u8.ToArray(),
            "a block after the end" => [.. bytes, .. bytes[endAt..(endAt + endLength)]],
            _ => bytes,
        };
        var refused = Assert.Throws<RecordingRefusedException>(() => Recording.Parse(damaged, "run.rec"));
        Assert.Contains(expected, refused.Message);
        Assert.StartsWith("run.rec ", refused.Message);
    }

    /// <summary>Where each block starts and how long it is, checksum included.</summary>
    private static List<(int At, int Length)> Blocks(byte[] bytes)
    {
        var blocks = new List<(int, int)>();
        // Blocks begin after the ten bytes of mark and version. The walk trusts the lengths it
        // reads, so it needs undamaged bytes.
        for (var at = 10; at < bytes.Length;)
        {
            // One byte, a four-byte payload length, the payload and a four-byte checksum: a
            // payload of 20 makes a block of 29.
            var length = 5 + BitConverter.ToInt32(bytes, at + 1) + 4;
            blocks.Add((at, length));
            at += length;
        }
        return blocks;
    }

    [Theory]
    [InlineData("0.0.9+0123456789", null, "recorded with version 0.0.9+0123456789, this is ")]
    [InlineData(null, "00000000000000000000", "recorded with other content (fingerprint 000000000000, this content is ")]
    public void A_recording_of_another_build_or_other_content_says_which(string? version, string? fingerprint, string expected)
    {
        var path = _temp["other.rec"];
        RecordingFixture.Write(path, RecordingFixture.Header(version, fingerprint), [Frame()]);
        var mismatch = Recording.Load(path).Mismatch(RecordingHeader.ThisGameVersion, ContentFingerprint.Of(RecordingFixture.ShippedContent));
        Assert.NotNull(mismatch);
        Assert.StartsWith(expected, mismatch);
        // Compared against its own version and fingerprint the same file has no mismatch, so the
        // refusal above came from the one value that differed.
        Assert.Null(Recording.Load(path).Mismatch(version ?? RecordingHeader.ThisGameVersion, fingerprint ?? ContentFingerprint.Of(RecordingFixture.ShippedContent)));
    }

    [Fact]
    public void The_content_fingerprint_changes_with_a_file_s_bytes_or_name_and_not_otherwise()
    {
        var folder = _temp["content"];
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "scenes", "a.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "b.json"), "[]");
        var first = ContentFingerprint.Of(folder);
        Assert.Equal(first, ContentFingerprint.Of(folder));
        // The same JSON value with one more space: the fingerprint goes by bytes, not meaning. The
        // move below then changes a name and leaves the bytes as they are.
        File.WriteAllText(Path.Combine(folder, "b.json"), "[ ]");
        var edited = ContentFingerprint.Of(folder);
        File.Move(Path.Combine(folder, "b.json"), Path.Combine(folder, "c.json"));
        var renamed = ContentFingerprint.Of(folder);
        Assert.Equal(3, new[] { first, edited, renamed }.Distinct().Count());
    }

    /// <summary>
    /// The name with a trailing newline is there because a pattern ending in $ alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", true)]
    [InlineData("game.save_0", true)]
    [InlineData("game.save_12", true)]
    [InlineData("../game.save_0", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("sub/prefs.json", false)]
    [InlineData("settings.json", false)]
    [InlineData("vovov-avez.log", false)]
    [InlineData("game.save_0\n", false)]
    public void Only_save_and_preferences_files_named_plainly_are_starting_files(string name, bool accepted) =>
        Assert.Equal(accepted, StartingFile.IsDataFileName(name));
}
