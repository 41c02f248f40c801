using System.Runtime.InteropServices;
using Raylib_cs;

namespace Avez.Desktop.Audio;

/// <summary>
/// Opens the sound device without the sound libraries' chatter: on a machine without sound ALSA prints some
/// thirty lines through its error handler and raylib adds its own warning, where one line of ours says it all.
/// ALSA's handler is replaced only while the device opens (libasound is looked up at run time: it may be absent),
/// and raylib's log is held to errors for that time.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private delegate int SetHandler(nint handler);

    public static void OpenDevice(Action open)
    {
        var setHandler = FindSetHandler(out var library);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            setHandler?.Invoke((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore);
            open();
        }
        finally
        {
            // Back to ALSA's own handler: a problem later in the run is worth seeing.
            setHandler?.Invoke(0);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (library != 0)
                NativeLibrary.Free(library);
        }
    }

    private static SetHandler? FindSetHandler(out nint library)
    {
        library = 0;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out library))
            return null;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var address))
            return Marshal.GetDelegateForFunctionPointer<SetHandler>(address);
        NativeLibrary.Free(library);
        library = 0;
        return null;
    }

    /// <summary>ALSA's handler is variadic; the extra arguments are the caller's to clean up, so ignoring them is safe.</summary>
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
