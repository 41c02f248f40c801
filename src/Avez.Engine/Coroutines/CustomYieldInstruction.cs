namespace Avez.Engine;

/// <summary>A wait decided by code: the coroutine resumes in the first frame in which <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
