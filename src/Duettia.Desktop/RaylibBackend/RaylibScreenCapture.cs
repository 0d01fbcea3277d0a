using Duettia.Engine;
using Duettia.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Reads the frame the window shows, at the window's pixel size, as a 24-bit RGB PNG. While the
/// frame is being drawn (an end-of-frame wait) it reads the back buffer after flushing what is
/// queued; once the frame has been shown, it draws the scene as it stands again into a render
/// texture and reads that, which gives the same picture.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    private DesktopWindow? _window;

    public RaylibScreenCapture(DesktopWindow? window = null) => _window = window;

    /// <summary>The window whose frames are read; set once it is open, before the first frame.</summary>
    public DesktopWindow Window
    {
        get => _window ?? throw new InvalidOperationException("The screen is read before the window is open.");
        set => _window = value;
    }

    /// <summary>Draws the current frame into the current target (the renderer's frame, without the bars' clear).</summary>
    public Action? Redraw { get; set; }

    /// <summary>The picture of the frame last shown, when the renderer kept it (else a capture after the frame draws the scene again).</summary>
    public Func<RenderTexture2D?>? Shown { get; set; }

    /// <summary>Sends what the renderer has queued of the frame being drawn, so that the back buffer holds it.</summary>
    public Action? Flush { get; set; }

    public byte[] CapturePng()
    {
        var (w, h, rgb) = CaptureRgb();
        return PngEncoder.EncodeRgb(rgb, w, h);
    }

    /// <summary>The frame's pixels, top row first, 3 bytes a pixel.</summary>
    public (int Width, int Height, byte[] Rgb) CaptureRgb()
    {
        if (Window.Drawing)
        {
            Flush?.Invoke();
            Rlgl.DrawRenderBatchActive();
            // raylib reads the back buffer top row first.
            return ToRgb(RL.LoadImageFromScreen(), flip: false);
        }
        // The window's kept picture is the frame as it was shown.
        if (Shown?.Invoke() is { } shown) return ToRgb(RL.LoadImageFromTexture(shown.Texture), flip: true);
        var rt = Window.CaptureTarget();
        RL.BeginTextureMode(rt);
        RL.ClearBackground(DesktopWindow.BarColor);
        Redraw?.Invoke();
        RL.EndTextureMode();
        // GPU textures keep their bottom row first.
        return ToRgb(RL.LoadImageFromTexture(rt.Texture), flip: true);
    }

    private static unsafe (int, int, byte[]) ToRgb(Raylib_cs.Image image, bool flip)
    {
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var rgb = new byte[w * h * 3];
            var src = (byte*)image.Data;
            for (var y = 0; y < h; y++)
            {
                var row = src + (long)(flip ? h - 1 - y : y) * w * 4;
                var o = y * w * 3;
                for (var x = 0; x < w; x++)
                {
                    rgb[o + x * 3] = row[x * 4];
                    rgb[o + x * 3 + 1] = row[x * 4 + 1];
                    rgb[o + x * 3 + 2] = row[x * 4 + 2];
                }
            }
            return (w, h, rgb);
        }
        finally { RL.UnloadImage(image); }
    }
}
