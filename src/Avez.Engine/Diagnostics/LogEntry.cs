namespace Avez.Engine;

/// <summary>One line of the platform log. <see cref="Context"/> is the object the entry is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null, object? Context = null)
{
    public override string ToString()
    {
        var text = Exception is null ? Message : $"{Message}: {Exception}";
        return $"[{Level}] {text}";
    }
}
