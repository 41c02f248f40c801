using System.Runtime.InteropServices;

namespace Avez.Desktop.Tests;

/// <summary>Signals to a process, as Ctrl+C, a system shutdown or a crash send them.</summary>
public static partial class Posix
{
    public const int SigInt = 2;
    public const int SigKill = 9;
    public const int SigTerm = 15;

    /// <summary>False when there is no such process (any more).</summary>
    public static bool Send(int pid, int signal) => kill(pid, signal) == 0;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
