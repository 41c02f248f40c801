using System.Runtime.InteropServices;

namespace Avez.Desktop;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: its InitWindow takes the process down when there
/// is no display, so we ask X ourselves first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a display is reachable, else a message saying why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "No display found (DISPLAY is not set). Run the game on a desktop, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" ..."
                : null;
        }
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
                return $"The display '{display}' cannot be opened. Check that the X server is running and that this user may use it.";
            XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library (libX11.so.6) is missing; install libx11-6.";
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
