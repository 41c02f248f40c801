namespace Avez.Engine;

/// <summary>Resumes a coroutine once this many seconds of scaled game time have passed (at least one frame later).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}
