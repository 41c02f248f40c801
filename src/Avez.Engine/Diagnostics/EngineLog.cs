namespace Avez.Engine;

/// <summary>The platform log of one engine loop: fans entries out to its sinks.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>Entries below this level are dropped before they reach any sink.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public bool RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
            return;
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception ex)
            {
                // A failing sink must never take the game down with it.
                System.Diagnostics.Trace.WriteLine($"log sink failed: {ex.Message}");
            }
        }
    }
}
