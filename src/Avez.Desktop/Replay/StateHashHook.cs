using System.Globalization;
using Avez.Engine;

namespace Avez.Desktop.Replay;

/// <summary>
/// Takes the game's <see cref="StateHash"/> every <see cref="Interval"/> frames. While recording it writes each
/// one, and the last at the end of the run, into the recording; while replaying it compares each with the one
/// recorded at that frame and stops the run at the first that differs, with <see cref="ExitCodes.ReplayDiverged"/>.
/// </summary>
internal sealed class StateHashHook : IFrameHook
{
    public const int Interval = 60;

    private readonly EngineLoop _loop;
    private readonly RecordingWriter? _writer;
    private readonly Recording? _replayed;
    private readonly TextWriter _output;

    public StateHashHook(EngineLoop loop, RecordingWriter? writer, Recording? replayed, TextWriter output)
    {
        _loop = loop;
        _writer = writer;
        _replayed = replayed;
        _output = output;
    }

    /// <summary>The last hash taken, or null before the first.</summary>
    public StateHash? Last { get; private set; }

    /// <summary>The message of the frame the replay left the recording at, or null.</summary>
    public string? Divergence { get; private set; }

    public void AfterFrame(FrameDriver driver)
    {
        var frames = driver.Frames + 1;
        var last = _replayed is { } r && frames == r.FrameCount;
        if (frames % Interval != 0 && !last)
            return;
        var hash = StateHash.Of(_loop);
        Last = hash;
        _writer?.AddHash(frames, hash);
        if (_replayed is null)
            return;
        if (_replayed.Hashes.TryGetValue(frames, out var recorded) && recorded.Value != hash.Value)
        {
            Divergence = string.Create(CultureInfo.InvariantCulture,
                $"the replay left the recording at frame {frames}: {StateHash.Difference(recorded.Summary, hash.Summary)}");
            _output.WriteLine($"vovov-avez: {Divergence}");
            driver.Stop(ExitCodes.ReplayDiverged);
            return;
        }
        if (last)
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vovov-avez: replayed {frames} frames to the end of the recording; state hash {hash.Hex}"));
    }

    public void AtExit(FrameDriver driver)
    {
        if (_writer is null)
            return;
        var hash = StateHash.Of(_loop);
        Last = hash;
        // A run that ends on a whole second has had its last hash taken already.
        if (driver.Frames % Interval != 0)
            _writer.AddHash(driver.Frames, hash);
        _writer.End();
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vovov-avez: recorded {driver.Frames} frames to {_writer.Path}; state hash {hash.Hex}"));
    }
}
