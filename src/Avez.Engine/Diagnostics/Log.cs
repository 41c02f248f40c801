namespace Avez.Engine;

/// <summary>
/// The engine's platform log. Entries go to the log of the engine loop running on this thread,
/// or to <see cref="Fallback"/> (stderr by default) when no loop runs.
/// </summary>
public static class Log
{
    /// <summary>Where entries go when no engine loop runs on the calling thread.</summary>
    public static EngineLog Fallback { get; } = CreateFallback();

    private static EngineLog Target => EngineLoop.CurrentOrNull?.Log ?? Fallback;

    public static void Info(string message, object? context = null) =>
        Target.Write(new LogEntry(LogLevel.Info, message, null, context));

    public static void Warning(string message, object? context = null) =>
        Target.Write(new LogEntry(LogLevel.Warning, message, null, context));

    public static void Error(string message, object? context = null) =>
        Target.Write(new LogEntry(LogLevel.Error, message, null, context));

    public static void Exception(Exception exception, object? context = null) =>
        Target.Write(new LogEntry(LogLevel.Exception, exception.Message, exception, context));

    private static EngineLog CreateFallback()
    {
        var log = new EngineLog { MinimumLevel = LogLevel.Warning };
        log.AddSink(new TextWriterLogSink(Console.Error));
        return log;
    }
}
