namespace Avez.Engine.Content;

/// <summary>
/// A content type that checks itself once its fields are bound (a state machine whose transitions name unknown
/// states, an animator controller without a default state). Each problem is reported with the path of the field
/// inside the object, relative to where the object was read.
/// </summary>
public interface IContentValidated
{
    void ValidateContent(IContentProblems problems);
}

/// <summary>Where <see cref="IContentValidated"/> reports problems.</summary>
public interface IContentProblems
{
    /// <param name="relativePath">The path inside the object, such as "States[2].Transitions[0].ToState".</param>
    /// <param name="message">What was found and what was expected.</param>
    void Report(string relativePath, string message);
}
