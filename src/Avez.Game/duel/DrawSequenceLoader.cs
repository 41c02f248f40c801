namespace Duel;

/// <summary>One running duel sequence. Its strokes arrive with the duel work.</summary>
public class DrawSequenceLoader
{
    public enum SequenceStatus
    {
        Incomplete = 0,
        CompleteSuccess = 1,
        CompleteFail = 2,
    }
}
