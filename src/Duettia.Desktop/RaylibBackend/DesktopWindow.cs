using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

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

    /// <summary>
    /// Opens the window (at <paramref name="position"/> when given and on a screen; in step with the
    /// display's refresh where it can, unless <paramref name="vsync"/> is off), or returns null with the reason.
    /// </summary>
    public static DesktopWindow? Open(int width, int height, string title, out string? error, (int X, int Y)? position = null, bool vsync = true)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            error = DisplayCheck.NoDisplayMessage;
            return null;
        }
        IconProblem = SetIcon(Path.Combine(ResourceRoot.Path, "images", IconFile));
        // Escape belongs to the app (it acts as the settings button), not to raylib's quit key.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(CommandLine.MinSide, CommandLine.MinSide);
        if (position is { } p && OnSomeMonitor(p.X, p.Y, width, height)) RL.SetWindowPosition(p.X, p.Y);
        error = null;
        var w = new DesktopWindow { _open = true };
        w.RememberWindowed();
        w.UpdateSize();
        return w;
    }

    /// <summary>The app's icon under the content's images, shown by the window and the task bar.</summary>
    public const string IconFile = "app_icon.png";

    /// <summary>Why the window shows no icon of the app's (its picture is missing or unreadable), for the log; null when it does.</summary>
    public static string? IconProblem { get; private set; }

    private static unsafe string? SetIcon(string file)
    {
        var bytes = MemoryFiles.Read(file, out var error);
        if (bytes == null) return $"The window's icon could not be read from {file}: {error}";
        var image = MemoryFiles.LoadImage(file, bytes);
        if (image.Data == null) return $"The window's icon {file} is not a picture raylib can decode.";
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
        return null;
    }

    /// <summary>Whether a window at this position would show at least a corner of itself on a monitor.</summary>
    private static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        var count = RL.GetMonitorCount();
        for (var m = 0; m < count; m++)
        {
            var pos = RL.GetMonitorPosition(m);
            int mw = RL.GetMonitorWidth(m), mh = RL.GetMonitorHeight(m);
            if (x + Math.Min(width, 100) > pos.X && x < pos.X + mw - 50 && y >= pos.Y - 10 && y < pos.Y + mh - 50) return true;
        }
        return false;
    }

    /// <summary>Whether the window fills its monitor, borderless, the canvas letterboxed in the middle.</summary>
    public bool Fullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size and position of the window the last time it was not fullscreen (window coordinates).</summary>
    public (int Width, int Height, int X, int Y) Windowed { get; private set; }

    /// <summary>Switches between a window and borderless fullscreen; the windowed size and place come back.</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen) RememberWindowed();
        RL.ToggleBorderlessWindowed();
        if (!Fullscreen)
        {
            // Back in a window: put it where it was, whatever the window manager did meanwhile.
            RL.SetWindowSize(Windowed.Width, Windowed.Height);
            RL.SetWindowPosition(Windowed.X, Windowed.Y);
        }
        UpdateSize();
    }

    private void RememberWindowed()
    {
        if (Fullscreen) return;
        var pos = RL.GetWindowPosition();
        Windowed = (Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()), (int)pos.X, (int)pos.Y);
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
        RememberWindowed();
        int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
        if (Box.FrameWidth != w || Box.FrameHeight != h) Box = new Letterbox(w, h);
    }

    /// <summary>Starts drawing the frame into the back buffer, bars cleared (unless <paramref name="clear"/> is false: the renderer covers every pixel itself).</summary>
    public void BeginFrame(bool clear = true)
    {
        RL.BeginDrawing();
        if (clear) RL.ClearBackground(BarColor);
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
