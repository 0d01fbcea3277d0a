using System.Runtime.InteropServices;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Whether a window can be shown, asked before the window library starts (which crashes the
/// process when there is no display): on Linux the X display named by <c>DISPLAY</c> is opened
/// through the system's X library and its size is read; the connection is then closed, or kept
/// (<see cref="Result.Connection"/>) for the pointer-button reader, which would otherwise open
/// one of its own before the first frame. Other systems always have a display.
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
        /// <summary>The open connection the check made, when asked to keep it; null otherwise.</summary>
        public Connection? Connection { get; init; }
    }

    /// <param name="environment">Reads an environment variable; the process environment by default.</param>
    /// <param name="keepConnection">Keep the connection open in <see cref="Result.Connection"/> (the caller disposes it).</param>
    public static Result Probe(Func<string, string?>? environment = null, bool keepConnection = false)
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
            var kept = keepConnection ? new Connection(display, close, x11) : null;
            try
            {
                if (screen == null || width == null || height == null) return new Result(null, 0, 0) { Connection = kept };
                var s = screen(display);
                return new Result(null, width(display, s), height(display, s)) { Connection = kept };
            }
            finally
            {
                if (kept == null) close(display);
            }
        }
        finally
        {
            // The window library keeps its own handle; this one only balances the load above
            // (a kept connection holds the library until it is closed).
            if (!keepConnection) NativeLibrary.Free(x11);
        }
    }

    /// <summary>
    /// A connection to the X display the check opened and kept: <see cref="Take"/> hands it to a new
    /// owner, else disposing closes it.
    /// </summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr _display;
        private IntPtr _library;
        private readonly XCloseDisplayFn _close;

        internal Connection(IntPtr display, Delegate close, IntPtr library)
        {
            _display = display;
            _close = (XCloseDisplayFn)close;
            _library = library;
        }

        /// <summary>
        /// The open display (Xlib's <c>Display*</c>) for a new owner, who closes it, or zero when it was
        /// taken already. The X library stays loaded for the rest of the run, as the owner uses it.
        /// </summary>
        public IntPtr Take()
        {
            var d = _display;
            _display = IntPtr.Zero;
            _library = IntPtr.Zero;
            return d;
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) _close(_display);
            _display = IntPtr.Zero;
            if (_library != IntPtr.Zero) NativeLibrary.Free(_library);
            _library = IntPtr.Zero;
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
