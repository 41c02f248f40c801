namespace Avez.Engine;

/// <summary>Severity of a platform log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
