namespace Avez.Engine.Content;

/// <summary>Content could not be loaded. Carries every error found, each with its file and JSON path.</summary>
public sealed class ContentException : EngineException
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    private static string Describe(IReadOnlyList<ContentError> errors) =>
        errors.Count == 1
            ? errors[0].ToString()
            : $"{errors.Count} content errors:{Environment.NewLine}" + string.Join(Environment.NewLine, errors);
}
