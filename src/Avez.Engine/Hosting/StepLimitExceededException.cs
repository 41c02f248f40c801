namespace Avez.Engine;

/// <summary>A headless run waited for a condition longer than its frame limit.</summary>
public sealed class StepLimitExceededException : EngineException
{
    public StepLimitExceededException(string message) : base(message) { }
}
