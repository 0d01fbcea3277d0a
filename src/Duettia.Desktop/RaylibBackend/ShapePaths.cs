using System.Numerics;
using System.Runtime.InteropServices;
using Duettia.Engine;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Outlines of the drawn shapes as closed point lists in pixels (y down), one winding, no repeated
/// end point. The renderer fills the rounded rectangles and ellipses as convex shapes.
/// </summary>
public static class ShapePaths
{
    /// <summary>A rectangle with round corners of <paramref name="radius"/> pixels (clamped to half the short side).</summary>
    public static void RoundedRect(List<Vector2> pts, Vector2 center, Vector2 size, float radius, int? segmentsPerCorner = null)
    {
        pts.Clear();
        float hw = size.X / 2, hh = size.Y / 2;
        var r = Math.Clamp(radius, 0, MathF.Min(hw, hh));
        if (r < 0.5f)
        {
            pts.Add(center + new Vector2(-hw, -hh));
            pts.Add(center + new Vector2(hw, -hh));
            pts.Add(center + new Vector2(hw, hh));
            pts.Add(center + new Vector2(-hw, hh));
            return;
        }
        var seg = segmentsPerCorner ?? CornerSegments(r);
        // Corner centres, clockwise on screen from the top-left; each arc turns 90°.
        Span<Vector2> corners =
        [
            new(-hw + r, -hh + r), new(hw - r, -hh + r), new(hw - r, hh - r), new(-hw + r, hh - r),
        ];
        for (var c = 0; c < 4; c++)
        {
            var start = MathF.PI + c * MathF.PI / 2;
            for (var i = 0; i <= seg; i++)
            {
                var a = start + i * (MathF.PI / 2) / seg;
                pts.Add(center + corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
    }

    /// <summary>Segments per quarter circle so that the arc stays within a fraction of a pixel.</summary>
    public static int CornerSegments(float radiusPx) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radiusPx) * 1.6f), 2, 32);

    public static void Ellipse(List<Vector2> pts, Vector2 center, Vector2 size)
    {
        pts.Clear();
        var rx = size.X / 2;
        var ry = size.Y / 2;
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(rx, ry)) * 6.4f), 12, 160);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            pts.Add(center + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
    }

    /// <summary>Rotates points about <paramref name="pivot"/> by degrees counter-clockwise as seen on screen.</summary>
    public static void Rotate(List<Vector2> pts, Vector2 pivot, float degrees)
    {
        if (degrees == 0) return;
        var a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        for (var i = 0; i < pts.Count; i++)
        {
            var d = pts[i] - pivot;
            pts[i] = pivot + new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
        }
    }

    public static Vector2 Rotate(Vector2 p, Vector2 pivot, float degrees)
    {
        if (degrees == 0) return p;
        var a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var d = p - pivot;
        return pivot + new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
    }

    /// <summary>Twice the signed area (positive = clockwise on screen, where y points down).</summary>
    public static float SignedArea2(List<Vector2> pts) => Polygon.SignedArea(CollectionsMarshal.AsSpan(pts));
}
