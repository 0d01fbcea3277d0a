using System.Numerics;
using Duettia.Engine;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Canvas units to the frame's pixels for one frame: the letterbox, the canvas shake's offset and
/// the stack of clips (pixel rectangles, each inside the one below it; the canvas area at the bottom,
/// never popped). Needs no window.
/// </summary>
public sealed class CanvasMapping
{
    private readonly List<PixelRect> _clips = new();
    private Letterbox _box = new(1, 1);
    private Vector2 _offset;

    public Letterbox Letterbox => _box;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale => _box.Scale;

    /// <summary>The clip draws are cut to now.</summary>
    public PixelRect Clip => _clips.Count > 0 ? _clips[^1] : _box.Content;

    /// <summary>Starts a frame of this letterbox: no offset, the canvas area as the only clip.</summary>
    public void Begin(Letterbox box)
    {
        _box = box;
        _offset = Vector2.Zero;
        _clips.Clear();
        _clips.Add(box.Content);
    }

    public void End() => _clips.Clear();

    /// <summary>Moves everything drawn from now on by this many canvas units (the canvas shake).</summary>
    public void SetOffset(Vector2 offset) => _offset = offset;

    public Vector2 Px(Vector2 canvas) => _box.CanvasToPixel(canvas + _offset);
    public Vector2 CenterPx(Rect r) => Px(r.Center);
    public Vector2 SizePx(Rect r) => new(r.Width * _box.Scale, r.Height * _box.Scale);

    /// <summary>Clips to a canvas rectangle (whole pixels, grown outwards) inside the current clip; returns the new clip.</summary>
    public PixelRect PushClip(Rect rect)
    {
        var tl = Px(new Vector2(rect.Left, rect.Top));
        var br = Px(new Vector2(rect.Right, rect.Bottom));
        var pr = new PixelRect((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y),
            (int)MathF.Ceiling(br.X) - (int)MathF.Floor(tl.X), (int)MathF.Ceiling(br.Y) - (int)MathF.Floor(tl.Y));
        _clips.Add(Clip.Intersect(pr));
        return Clip;
    }

    /// <summary>Goes back to the clip before the last push; returns it. The canvas area is never popped.</summary>
    public PixelRect PopClip()
    {
        if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1);
        return Clip;
    }

    /// <summary>Whether a rectangle of this centre and size in pixels, with no clip pushed, covers the whole canvas area.</summary>
    public bool HidesCanvas(Vector2 center, Vector2 size)
    {
        var c = _box.Content;
        return center.X - size.X / 2 <= c.X && center.Y - size.Y / 2 <= c.Y
            && center.X + size.X / 2 >= c.Right && center.Y + size.Y / 2 >= c.Bottom;
    }

    /// <summary>Whether a rectangle of this centre and size in pixels covers the whole current clip.</summary>
    public bool CoversClip(Vector2 center, Vector2 size)
    {
        var c = Clip;
        return center.X - size.X / 2 <= c.X && center.Y - size.Y / 2 <= c.Y
            && center.X + size.X / 2 >= c.Right && center.Y + size.Y / 2 >= c.Bottom;
    }
}
