using System.Runtime.InteropServices;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Whether a window can be shown, asked before the window library starts (which crashes the
/// process when there is no display): on Linux the X display named by <c>DISPLAY</c> is opened
/// through the system's X library and closed again, and its size is read. Other systems always
/// have a display.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Cannot open a window (no display?). On a machine without a screen run it under 'xvfb-run -a'.";

    /// <summary>What the check found: null error when a window can be opened; the screen size when known.</summary>
    public sealed record Result(string? Error, int Width, int Height)
    {
        public bool Usable => Error == null;
        public bool SizeKnown => Width > 0 && Height > 0;
    }

    public static Result Probe(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux()) return new Result(null, 0, 0);
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (string.IsNullOrEmpty(env("DISPLAY")))
            return new Result(NoDisplayMessage + " DISPLAY is not set.", 0, 0);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new Result("Cannot open a window: the X11 library (libX11.so.6) is not installed.", 0, 0);
        try
        {
            var open = Export<XOpenDisplayFn>(x11, "XOpenDisplay");
            var close = Export<XCloseDisplayFn>(x11, "XCloseDisplay");
            var screen = Export<XDefaultScreenFn>(x11, "XDefaultScreen");
            var width = Export<XDisplaySideFn>(x11, "XDisplayWidth");
            var height = Export<XDisplaySideFn>(x11, "XDisplayHeight");
            if (open == null || close == null)
                return new Result("Cannot open a window: the X11 library lacks XOpenDisplay.", 0, 0);
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return new Result(NoDisplayMessage + $" The display '{env("DISPLAY")}' cannot be opened.", 0, 0);
            try
            {
                if (screen == null || width == null || height == null) return new Result(null, 0, 0);
                var s = screen(display);
                return new Result(null, width(display, s), height(display, s));
            }
            finally
            {
                close(display);
            }
        }
        finally
        {
            // The window library keeps its own handle; this one only balances the load above.
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>
    /// The largest window side allowed on a screen side of <paramref name="screenSide"/> pixels: the
    /// screen itself, but never less than the canvas's long side (a virtual screen is often small).
    /// </summary>
    public static int MaxWindowSide(int screenSide) => Math.Max(screenSide, CanvasLongSide);

    public const int CanvasLongSide = 1920;

    private static T? Export<T>(IntPtr lib, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(lib, name, out var p) ? Marshal.GetDelegateForFunctionPointer<T>(p) : null;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplayFn(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplayFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XDefaultScreenFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XDisplaySideFn(IntPtr display, int screen);
}
