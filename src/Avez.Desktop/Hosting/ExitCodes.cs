namespace Avez.Desktop;

/// <summary>Process exit codes of vovov-avez, so scripts can tell a bad command line from a missing display.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadCommandLine = 2;
    public const int NoDisplay = 3;

    /// <summary>The display (the X server) went away while the game ran; what it held was saved first.</summary>
    public const int DisplayLost = 4;
}
