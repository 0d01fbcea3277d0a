using System.Numerics;
using Duettia.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// The portrait window: resizable and HiDPI aware. Each frame is drawn straight into the window's
/// back buffer (the canvas letterboxed inside it, bars around) and then shown; a render texture
/// of the window's pixel size is made only when a screen capture asks for a finished frame.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    /// <summary>The colour of the bars beside or above the 9:16 canvas.</summary>
    public static readonly RColor BarColor = new(74, 35, 64, 255);

    private RenderTexture2D? _capture;
    private bool _open;

    private DesktopWindow() { }

    /// <summary>Opens the window (in step with the display's refresh where it can, unless <paramref name="vsync"/> is off), or returns null with the reason.</summary>
    public static DesktopWindow? Open(int width, int height, string title, out string? error, bool vsync = true)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            error = "Cannot open a window (no display?). On a machine without a screen run it under 'xvfb-run -a'.";
            return null;
        }
        // Escape belongs to the app (it acts as the settings button), not to raylib's quit key.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(CommandLine.MinSide, CommandLine.MinSide);
        error = null;
        var w = new DesktopWindow { _open = true };
        w.UpdateSize();
        return w;
    }

    /// <summary>The refresh rate of the display the window is on; 0 when it does not say.</summary>
    public static int RefreshRate()
    {
        if (!RL.IsWindowReady()) return 0;
        return Math.Max(0, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
    }

    public Letterbox Box { get; private set; } = new(1, 1);
    /// <summary>True between <see cref="BeginFrame"/> and <see cref="Present"/>: the back buffer holds the frame being drawn.</summary>
    public bool Drawing { get; private set; }

    /// <summary>Render pixels per window coordinate (the mouse is reported in window coordinates).</summary>
    public Vector2 PixelsPerScreenUnit
    {
        get
        {
            var sw = Math.Max(1, RL.GetScreenWidth());
            var sh = Math.Max(1, RL.GetScreenHeight());
            return new Vector2(RL.GetRenderWidth() / (float)sw, RL.GetRenderHeight() / (float)sh);
        }
    }

    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Follows the window's current pixel size.</summary>
    public void UpdateSize()
    {
        int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
        if (Box.FrameWidth != w || Box.FrameHeight != h) Box = new Letterbox(w, h);
    }

    /// <summary>Starts drawing the frame into the back buffer, bars cleared.</summary>
    public void BeginFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(BarColor);
        Drawing = true;
    }

    /// <summary>Shows the finished frame. raylib polls input and waits for the frame-rate target here.</summary>
    public void Present()
    {
        Drawing = false;
        RL.EndDrawing();
    }

    /// <summary>
    /// A render texture of the window's pixel size for drawing a frame again off screen (kept for
    /// the next capture while the size stays).
    /// </summary>
    public RenderTexture2D CaptureTarget()
    {
        var (w, h) = (Box.FrameWidth, Box.FrameHeight);
        if (_capture is { } t && t.Texture.Width == w && t.Texture.Height == h) return t;
        if (_capture is { } old) RL.UnloadRenderTexture(old);
        var rt = RL.LoadRenderTexture(w, h);
        _capture = rt;
        return rt;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (_capture is { } t) RL.UnloadRenderTexture(t);
        _capture = null;
        RL.CloseWindow();
    }
}
