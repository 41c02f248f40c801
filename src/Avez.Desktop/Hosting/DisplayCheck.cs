using System.Runtime.InteropServices;

namespace Avez.Desktop;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: its InitWindow takes the process down when there
/// is no display, so we ask X ourselves first.
/// </summary>
/// <remarks>
/// The connection made to ask stays open until the window has its own (dispose this after opening the window). An X
/// server with no clients left resets itself (Xvfb under xvfb-run does, with the game as its only client), and a
/// connection made during that reset fails: closing ours first made GLFW fail to open the display now and then,
/// and raylib then crashed inside InitWindow.
/// </remarks>
internal sealed partial class DisplayCheck : IDisposable
{
    private IntPtr _connection;

    private DisplayCheck(string? problem, IntPtr connection)
    {
        Problem = problem;
        _connection = connection;
    }

    /// <summary>Null when a display is reachable, else a message saying why not.</summary>
    public string? Problem { get; }

    /// <summary>Asks for the display and keeps the connection until disposed.</summary>
    public static DisplayCheck Open()
    {
        if (!OperatingSystem.IsLinux())
            return new DisplayCheck(null, IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new DisplayCheck(string.IsNullOrEmpty(wayland)
                ? "No display found (DISPLAY is not set). Run the game on a desktop, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" ..."
                : null, IntPtr.Zero);
        }
        try
        {
            var handle = XOpenDisplay(null);
            return handle == IntPtr.Zero
                ? new DisplayCheck($"The display '{display}' cannot be opened. Check that the X server is running and that this user may use it.", IntPtr.Zero)
                : new DisplayCheck(null, handle);
        }
        catch (DllNotFoundException)
        {
            return new DisplayCheck("The X11 client library (libX11.so.6) is missing; install libx11-6.", IntPtr.Zero);
        }
        catch (EntryPointNotFoundException)
        {
            return new DisplayCheck(null, IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero)
            return;
        XCloseDisplay(_connection);
        _connection = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
