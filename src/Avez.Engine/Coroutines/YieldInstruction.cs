namespace Avez.Engine;

/// <summary>Base of the engine's built-in things a coroutine can yield. Instances hold no per-wait state and can be reused.</summary>
public abstract class YieldInstruction
{
}
