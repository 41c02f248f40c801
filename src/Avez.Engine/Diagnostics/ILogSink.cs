namespace Avez.Engine;

/// <summary>Receives platform log entries (stderr, a file, a test's memory).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
