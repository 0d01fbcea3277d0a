/*
 * Derives edges, hit tests and overlaps from a corner plus a size; the struct is immutable, so
 * each operation returns a new value.
 */
using System.Numerics;

namespace Duettia.Engine;

/// <summary>An axis-aligned rectangle on the canvas: (X, Y) is the lower-left corner, y grows upwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Right => X + Width;
    public float Bottom => Y;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public Rect Intersect(Rect o)
    {
        var l = MathF.Max(Left, o.Left);
        var b = MathF.Max(Bottom, o.Bottom);
        var r = MathF.Min(Right, o.Right);
        var t = MathF.Min(Top, o.Top);
        // Disjoint inputs give a zero size, not a negative one: spans 0 to 10 and 20 to 30 yield l
        // = 20, r = 10, width 0.
        return new Rect(l, b, MathF.Max(0, r - l), MathF.Max(0, t - b));
    }

    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
}
