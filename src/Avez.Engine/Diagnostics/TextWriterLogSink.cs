namespace Avez.Engine;

/// <summary>Writes log entries as lines of text (stderr, a log file).</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter _writer;

    public TextWriterLogSink(TextWriter writer) => _writer = writer;

    public void Write(in LogEntry entry)
    {
        _writer.WriteLine(entry.ToString());
        if (entry.Level >= LogLevel.Error)
            _writer.Flush();
    }
}
