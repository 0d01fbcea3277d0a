using System.Runtime.InteropServices;
using Duettia.Engine;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// The X server's stream of pointer-button events, read on a connection of our own (XInput 2 raw
/// events on the root window, which any client may select). Every press and every release arrives,
/// in order, even when both fall between two frames. Where there is no X server or no XInput 2
/// (Wayland, another system), <see cref="Working"/> is false and the window library's button states are used.
/// </summary>
public sealed class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int XEventSize = 192;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);
    private bool _held;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    public bool Working => _display != IntPtr.Zero;

    /// <summary>
    /// Connects to the X display of the window (through <paramref name="connection"/>, the display
    /// check's own, when given: it is then this reader's to close), or returns null (with the reason
    /// in the log) when that cannot be done.
    /// </summary>
    public static X11ButtonEvents? TryOpen(Log log, DisplayCheck.Connection? connection = null)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = connection?.Take() ?? IntPtr.Zero;
            if (display == IntPtr.Zero) display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { log.Debug("Pointer events: the X display cannot be opened; button states are used."); return null; }
            int major = 2, minor = 2; // from 2.1 on, raw events arrive even while another client holds a grab (as during every press)
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                log.Debug("Pointer events: the X server has no XInput 2; button states are used.");
                return null;
            }
            var mask = Marshal.AllocHGlobal(4);
            try
            {
                // Bits 15 and 16 of the event mask: raw button press and raw button release.
                Marshal.WriteInt32(mask, (1 << XIRawButtonPress) | (1 << XIRawButtonRelease));
                var m = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
                _ = XISelectEvents(display, XDefaultRootWindow(display), ref m, 1);
                _ = XFlush(display);
            }
            finally { Marshal.FreeHGlobal(mask); }
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Debug($"Pointer events: {e.Message}; button states are used.");
            return null;
        }
    }

    /// <summary>
    /// Feeds the left button's presses and releases since the last frame into <paramref name="input"/>.
    /// Presses count only while the pointer is over the window; a release always counts once pressed.
    /// </summary>
    public void ReadLeftButton(InputState input, bool pointerOverWindow)
    {
        if (!Working) return;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                var evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                if (data == IntPtr.Zero) continue;
                var detail = Marshal.ReadInt32(data, 56);
                if (detail != LeftButton) continue;
                if (evtype == XIRawButtonPress && pointerOverWindow && !_held)
                {
                    _held = true;
                    input.PressPointer();
                }
                else if (evtype == XIRawButtonRelease && _held)
                {
                    _held = false;
                    input.ReleasePointer();
                }
            }
            finally { XFreeEventData(_display, _event); }
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
