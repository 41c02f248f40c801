using System.Text;

namespace Avez.Engine;

/// <summary>
/// The log file in the data folder. It never follows a link: a link (or anything else) at its name is removed and a
/// new regular file created in its place, so a planted link cannot make the game truncate another file. A disk that
/// fills up, or fails, stops the log file, never the game: the first failure is reported once and later lines are
/// dropped.
/// </summary>
public sealed class LogFile : ILogSink, IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly Stream _stream;
    private readonly Action<string>? _onFailure;
    private bool _failed;

    internal LogFile(Stream stream, Action<string>? onFailure)
    {
        _stream = stream;
        _onFailure = onFailure;
    }

    /// <summary>The file's path, or null for a stream handed in.</summary>
    public string? Path { get; private init; }

    /// <summary>Whether a link stood at the file's name and was replaced by a regular file.</summary>
    public bool ReplacedLink { get; private init; }

    /// <summary>
    /// Starts a new log file at <paramref name="path"/>, replacing what is there. <paramref name="onFailure"/> hears
    /// once about a write that failed. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the file cannot be created.
    /// </summary>
    public static LogFile Create(string path, Action<string>? onFailure = null)
    {
        var replacedLink = new FileInfo(path).LinkTarget is not null;
        // Delete removes a link itself, not its target; CreateNew then refuses anything that appears in between.
        File.Delete(path);
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
        return new LogFile(stream, onFailure) { Path = path, ReplacedLink = replacedLink };
    }

    public void Write(in LogEntry entry) => WriteLine(entry.ToString());

    /// <summary>Writes one line as it stands (a host that stamps its lines formats them itself).</summary>
    public void WriteLine(string line)
    {
        if (_failed)
            return;
        try
        {
            // Unbuffered: every line is on disk as it is logged, and nothing is left to fail at exit.
            _stream.Write(s_utf8.GetBytes(line + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            _failed = true;
            _onFailure?.Invoke($"the log file {Path} could not be written ({ex.Message}); no more lines go to it");
        }
    }

    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Closing a file on a full disk: nothing is lost that was not lost already.
        }
    }
}
