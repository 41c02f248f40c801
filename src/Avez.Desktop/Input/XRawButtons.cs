using System.Runtime.InteropServices;

namespace Avez.Desktop;

/// <summary>
/// The X server's raw mouse-button presses, over a connection of our own (XInput 2 raw events on the root window,
/// which every client may select). They let the reader see a click that went down and up between two frames, which
/// raylib loses. Null where there is no X display or no XInput 2; then only what raylib reports counts.
/// </summary>
internal sealed partial class XRawButtons : IDisposable
{
    public const int Buttons = 3; // X numbers them 1 left, 2 middle, 3 right

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int EventSize = 192; // an XEvent is a union of 24 longs

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    private XRawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public static XRawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return null;
            int major = 2, minor = 2; // from 2.1 raw events also arrive while another client grabs the pointer, as a captured cursor does
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            unsafe
            {
                var bits = stackalloc byte[4];
                bits[XIRawButtonPress >> 3] = (byte)(1 << (XIRawButtonPress & 7));
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            }
            XFlush(display);
            return new XRawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the presses of buttons 1 to 3 since the last call into <paramref name="presses"/> (index 0 is button 1).</summary>
    public void Drain(Span<int> presses)
    {
        if (_display == IntPtr.Zero)
            return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode || Marshal.ReadInt32(_event, 36) != XIRawButtonPress)
                continue;
            if (XGetEventData(_display, _event) == 0)
                continue;
            var data = Marshal.ReadIntPtr(_event, 48);
            var button = Marshal.ReadInt32(data, 56); // XIRawEvent.detail
            if (button >= 1 && button <= presses.Length)
                presses[button - 1]++;
            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
