namespace Avez.Desktop;

/// <summary>Process exit codes of vovov-avez, so scripts can tell a bad command line from a missing display.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;
}
