namespace Avez.Desktop.Replay;

/// <summary>
/// Writes a recording as the run goes: the header at once, frames in batches of
/// <see cref="RecordingFormat.FramesPerBatch"/>, state hashes as they are taken, and the end block when disposed.
/// Each block is flushed to the file whole, so a run that is killed leaves a file whose blocks up to the last
/// second are intact. A disk that refuses a write mid-run ends the recording there (one error in the log); the game
/// plays on.
/// </summary>
internal sealed class RecordingWriter : IDisposable
{
    private readonly FileStream _file;
    private readonly SnapshotCodec _codec = new();
    private readonly MemoryStream _batch = new();
    private readonly BinaryWriter _batchWriter;
    private readonly MemoryStream _block = new();
    private int _batchFirst;
    private int _batchCount;
    private bool _ended;
    private bool _failed;

    public RecordingWriter(string path, RecordingHeader header)
    {
        Path = path;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024);
        _batchWriter = new BinaryWriter(_batch);
        _file.Write(RecordingFormat.Mark);
        _file.Write(BitConverter.GetBytes(RecordingFormat.Version));
        WriteBlock(RecordingBlock.Header, header.Write);
    }

    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    public void AddFrame(DeviceSnapshot snapshot)
    {
        if (_ended)
            return;
        _codec.Write(_batchWriter, snapshot);
        _batchCount++;
        Frames++;
        if (_batchCount >= RecordingFormat.FramesPerBatch)
            FlushFrames();
    }

    /// <summary>The state hash after <paramref name="frame"/> frames, with the state it was taken of.</summary>
    public void AddHash(int frame, StateHash hash)
    {
        if (_ended)
            return;
        FlushFrames();
        WriteBlock(RecordingBlock.StateHash, w =>
        {
            w.Write(frame);
            w.Write(hash.Value);
            w.Write(hash.Summary);
        });
    }

    /// <summary>Writes the last frames and the end block; the file is complete after it.</summary>
    public void End()
    {
        if (_ended)
            return;
        FlushFrames();
        WriteBlock(RecordingBlock.End, w => w.Write(Frames));
        _ended = true;
        if (_failed)
            return;
        try
        {
            _file.Flush(flushToDisk: true);
        }
        catch (IOException ex)
        {
            Avez.Engine.Log.Error($"Cannot finish the recording {Path} ({ex.Message}).");
        }
    }

    public void Dispose()
    {
        try
        {
            End();
        }
        finally
        {
            _file.Dispose();
        }
    }

    private void FlushFrames()
    {
        if (_batchCount == 0)
            return;
        _batchWriter.Flush();
        var frames = _batch.ToArray();
        WriteBlock(RecordingBlock.Frames, w =>
        {
            w.Write(_batchFirst);
            w.Write(_batchCount);
            w.Write(frames);
        });
        _batchFirst += _batchCount;
        _batchCount = 0;
        _batch.SetLength(0);
    }

    private void WriteBlock(RecordingBlock kind, Action<BinaryWriter> payload)
    {
        _block.SetLength(0);
        using (var w = new BinaryWriter(_block, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)kind);
            w.Write(0);
            payload(w);
        }
        var bytes = _block.GetBuffer().AsSpan(0, (int)_block.Length);
        BitConverter.TryWriteBytes(bytes[1..5], bytes.Length - 5);
        if (_failed)
            return;
        try
        {
            _file.Write(bytes);
            _file.Write(BitConverter.GetBytes(Crc32.Compute(bytes)));
            _file.Flush();
        }
        catch (IOException ex)
        {
            _failed = true;
            Avez.Engine.Log.Error($"Cannot write the recording {Path} ({ex.Message}); it ends after {_batchFirst} frames, and the game plays on.");
        }
    }
}
