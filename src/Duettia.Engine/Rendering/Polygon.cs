using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// A closed outline that an <see cref="Image"/> fills (<see cref="ImageShape.Polygon"/>), in
/// normalised coordinates of the rectangle it fills: (0, 0) is its centre, x runs from −0.5 (left
/// edge) to 0.5 (right edge) and y from −0.5 (bottom) to 0.5 (top). Curves are flattened into
/// points by whoever makes the outline. The outline is cut into triangles once, when it is made;
/// stretching and turning the rectangle keeps them right, so one outline serves every size.
/// </summary>
/// <remarks>
/// The outline must be simple (its edges do not cross); it may be concave and wind either way.
/// A repeated end point and points repeated in a row are dropped. The points are not moved, so an
/// outline that leaves the unit square draws outside its rectangle.
/// </remarks>
public sealed class Polygon
{
    private readonly Vector2[] _points;
    private readonly int[] _triangles;

    public Polygon(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var list = new List<Vector2>();
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException("An outline's points must be finite numbers.", nameof(points));
            if (list.Count == 0 || list[^1] != p) list.Add(p);
        }
        while (list.Count > 1 && list[^1] == list[0]) list.RemoveAt(list.Count - 1);
        if (list.Count < 3) throw new ArgumentException("An outline needs at least three different points.", nameof(points));
        _points = list.ToArray();
        if (MathF.Abs(SignedArea(_points)) < 1e-9f) throw new ArgumentException("An outline must enclose an area.", nameof(points));
        _triangles = Triangulate(_points);
    }

    /// <summary>The outline's points, in order.</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    /// <summary>The inside as triangles: each three entries are indexes into <see cref="Points"/>.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Twice the signed area: positive when the points run counter-clockwise (y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }

    /// <summary>
    /// Ear clipping: cut off, again and again, a corner that turns the outline's way and holds no
    /// other point, until one triangle is left. An outline that offers no such corner (one whose
    /// edges cross) is finished as a fan, so that it still draws.
    /// </summary>
    private static int[] Triangulate(Vector2[] pts)
    {
        var n = pts.Length;
        var turn = SignedArea(pts) > 0 ? 1f : -1f;
        var left = new List<int>(n);
        for (var i = 0; i < n; i++) left.Add(i);
        var tris = new List<int>((n - 2) * 3);
        var guard = 0;
        var k = 0;
        while (left.Count > 3)
        {
            var m = left.Count;
            int ia = left[(k + m - 1) % m], ib = left[k % m], ic = left[(k + 1) % m];
            if (IsEar(pts, left, ia, ib, ic, turn))
            {
                tris.Add(ia); tris.Add(ib); tris.Add(ic);
                left.RemoveAt(k % m);
                guard = 0;
                continue;
            }
            k = (k + 1) % m;
            if (++guard > m)
            {
                for (var j = 1; j < left.Count - 1; j++) { tris.Add(left[0]); tris.Add(left[j]); tris.Add(left[j + 1]); }
                return tris.ToArray();
            }
        }
        tris.Add(left[0]); tris.Add(left[1]); tris.Add(left[2]);
        return tris.ToArray();
    }

    private static bool IsEar(Vector2[] pts, List<int> left, int ia, int ib, int ic, float turn)
    {
        Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
        if (Cross(a, b, c) * turn <= 0) return false;
        foreach (var i in left)
        {
            if (i == ia || i == ib || i == ic) continue;
            var p = pts[i];
            if (p == a || p == b || p == c) continue;
            if (Cross(a, b, p) * turn >= 0 && Cross(b, c, p) * turn >= 0 && Cross(c, a, p) * turn >= 0) return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
