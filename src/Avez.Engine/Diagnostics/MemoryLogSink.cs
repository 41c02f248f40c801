namespace Avez.Engine;

/// <summary>Keeps log entries in memory so tests and the pause overlay can read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Warnings, errors and exceptions, in the order they were written.</summary>
    public IEnumerable<LogEntry> Problems => _entries.Where(e => e.Level != LogLevel.Info);

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception);

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}
