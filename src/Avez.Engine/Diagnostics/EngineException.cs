namespace Avez.Engine;

/// <summary>An engine call was used wrongly (a destroyed object, no running loop, an unknown tag).</summary>
public class EngineException : Exception
{
    public EngineException(string message) : base(message) { }

    public EngineException(string message, Exception inner) : base(message, inner) { }
}
