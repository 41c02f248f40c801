namespace Avez.Engine.Content;

/// <summary>Where a <see cref="ContentSceneCheck"/> reports problems: at the entry that made an object.</summary>
public interface IContentSceneProblems
{
    /// <param name="at">The object the problem is about; it is reported at the entry that made it (or its nearest parent's).</param>
    /// <param name="message">What was found and what was expected.</param>
    void Report(GameObject at, string message);
}
