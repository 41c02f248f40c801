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

    /// <summary>A recording was refused before anything ran: another game version, other content, another format, cut short or damaged.</summary>
    public const int RecordingRefused = 5;

    /// <summary>A replay's state left the recording's (a state hash differed); the message names the frame.</summary>
    public const int ReplayDiverged = 6;
}
