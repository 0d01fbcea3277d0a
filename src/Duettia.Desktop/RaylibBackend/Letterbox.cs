using System.Numerics;
using Duettia.Engine;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Where the 9:16 canvas sits in a frame of a given pixel size: as large as fits, centred, the rest
/// left to bars. Maps canvas units (centre origin, y up) to pixels (top-left origin, y down) and back.
/// </summary>
public readonly record struct Letterbox
{
    public Letterbox(int frameWidth, int frameHeight)
    {
        FrameWidth = Math.Max(1, frameWidth);
        FrameHeight = Math.Max(1, frameHeight);
        Scale = MathF.Min(FrameWidth / Scene.CanvasWidth, FrameHeight / Scene.CanvasHeight);
        var w = (int)MathF.Round(Scene.CanvasWidth * Scale);
        var h = (int)MathF.Round(Scene.CanvasHeight * Scale);
        // Whole-pixel offsets keep text and edges on the pixel grid.
        Content = new PixelRect((FrameWidth - w) / 2, (FrameHeight - h) / 2, w, h);
    }

    public int FrameWidth { get; }
    public int FrameHeight { get; }
    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }
    /// <summary>The canvas area in pixels; outside it are the bars.</summary>
    public PixelRect Content { get; }

    public Vector2 CanvasToPixel(Vector2 canvas) => new(
        Content.X + (canvas.X + Scene.CanvasWidth / 2) * Scale,
        Content.Y + (Scene.CanvasHeight / 2 - canvas.Y) * Scale);

    public Vector2 PixelToCanvas(Vector2 pixel) => new(
        (pixel.X - Content.X) / Scale - Scene.CanvasWidth / 2,
        Scene.CanvasHeight / 2 - (pixel.Y - Content.Y) / Scale);

    /// <summary>A canvas rectangle in pixels (x, y = top-left corner).</summary>
    public (float X, float Y, float W, float H) RectToPixels(Rect r)
    {
        var tl = CanvasToPixel(new Vector2(r.Left, r.Top));
        return (tl.X, tl.Y, r.Width * Scale, r.Height * Scale);
    }
}

/// <summary>A rectangle of whole pixels, top-left origin.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public PixelRect Intersect(PixelRect o)
    {
        int l = Math.Max(X, o.X), t = Math.Max(Y, o.Y), r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new PixelRect(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }
}
