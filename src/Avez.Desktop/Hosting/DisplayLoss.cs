using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Avez.Desktop;

/// <summary>
/// When the X server goes away mid-run, Xlib calls its IO error handler and then ends the process with code 1,
/// which reads as a content error and loses what was not yet written. Ours saves what the game holds and exits
/// with <see cref="ExitCodes.DisplayLost"/>; it never returns, as Xlib would exit after it.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    private static Action? s_flush;

    /// <summary>Installs the handler; call once the window is open (the window's libraries set up Xlib first).</summary>
    public static void Install(Action flush)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        s_flush = flush;
        try
        {
            XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnLost);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: the window is not an X window, and this cannot happen.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLost(IntPtr display)
    {
        try
        {
            s_flush?.Invoke();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"vovov-avez: saving after the display went away failed: {ex.Message}");
        }
        Console.Out.Flush();
        Console.Error.Flush();
        // Not Environment.Exit: its shutdown may reach into the window libraries, whose connection is gone.
        _exit(ExitCodes.DisplayLost);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport("libc")]
    private static partial void _exit(int status);
}
