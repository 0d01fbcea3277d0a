using Duettia.Engine;
using Duettia.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Reads the frame the window shows (its render texture, at the window's pixel size) as a 24-bit
/// RGB PNG. Called from an end-of-frame wait or after the frame, it first flushes what is queued.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    private readonly Func<RenderTexture2D?> _target;

    public RaylibScreenCapture(Func<RenderTexture2D?> target) => _target = target;

    public byte[] CapturePng()
    {
        var (w, h, rgb) = CaptureRgb();
        return PngEncoder.EncodeRgb(rgb, w, h);
    }

    /// <summary>The frame's pixels, top row first, 3 bytes a pixel.</summary>
    public unsafe (int Width, int Height, byte[] Rgb) CaptureRgb()
    {
        if (_target() is not { } rt) return (1, 1, new byte[3]);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var rgb = new byte[w * h * 3];
            var src = (byte*)image.Data;
            // GPU textures keep their bottom row first.
            for (var y = 0; y < h; y++)
            {
                var row = src + (long)(h - 1 - y) * w * 4;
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
