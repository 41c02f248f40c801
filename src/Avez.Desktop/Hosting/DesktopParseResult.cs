namespace Avez.Desktop;

/// <summary>What the command line asked for: options to run with, or a message (help text or the errors) and no options.</summary>
public sealed record DesktopParseResult(DesktopOptions? Options, string Message)
{
    public bool Failed => Options is null;
}
