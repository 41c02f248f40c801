namespace Avez.Engine.Scripting;

/// <summary>A mission-machine variable was asked for by a name it does not have, or given a value of another kind.</summary>
public sealed class FsmVariableException : EngineException
{
    public FsmVariableException(string message) : base(message) { }
}
