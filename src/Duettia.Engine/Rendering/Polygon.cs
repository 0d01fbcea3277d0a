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
    /// <summary>How far, in pixels, a simpler outline of <see cref="ForSize"/> may stray from the full one.</summary>
    public const float DetailTolerancePx = 0.1f;

    // Simpler outlines are kept for sizes of 16, 32, ... 2048 pixels across.
    private const int SmallestLevelPx = 16, LevelCount = 8;

    private readonly Vector2[] _points;
    private readonly int[] _triangles;
    private readonly int[] _quads;
    private readonly Polygon?[]? _levels;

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
        _quads = PairUp(_triangles);
        _levels = new Polygon?[LevelCount];
    }

    /// <summary>A simpler outline made from some of <paramref name="points"/> (it has no simpler ones itself).</summary>
    private Polygon(Vector2[] points)
    {
        _points = points;
        _triangles = Triangulate(points);
        _quads = PairUp(_triangles);
    }

    /// <summary>
    /// The outline with only the points that a drawing <paramref name="sizePx"/> pixels across (its
    /// longer side) needs: a subset of <see cref="Points"/>, in order, from which no left-out point
    /// lies more than <see cref="DetailTolerancePx"/> of a pixel away at that size. Each is made once,
    /// for the next power of two at or above the size, and kept; at large sizes, or when nothing
    /// can be left out, it is this outline itself.
    /// </summary>
    public Polygon ForSize(float sizePx)
    {
        if (_levels == null || !(sizePx > 0)) return this;
        var level = 0;
        var levelPx = (float)SmallestLevelPx;
        while (levelPx < sizePx && level < LevelCount)
        {
            level++;
            levelPx *= 2;
        }
        if (level == LevelCount) return this;
        var made = Volatile.Read(ref _levels[level]);
        if (made != null) return made;
        var kept = Simplify(_points, DetailTolerancePx / levelPx);
        // A simpler outline that lost its area (a tiny star, say) would draw wrong: keep the full one.
        made = kept.Length == _points.Length || kept.Length < 3
            || MathF.Abs(SignedArea(kept)) < MathF.Abs(SignedArea(_points)) / 2 ? this : new Polygon(kept);
        return Interlocked.CompareExchange(ref _levels[level], made, null) ?? made;
    }

    /// <summary>
    /// Leaves out the points that lie within <paramref name="tolerance"/> of the line through their
    /// neighbours kept (Douglas–Peucker on the closed outline, cut at its first point and the point
    /// farthest from it).
    /// </summary>
    private static Vector2[] Simplify(Vector2[] pts, float tolerance)
    {
        var n = pts.Length;
        var far = 0;
        for (var i = 1; i < n; i++)
        {
            if (Vector2.DistanceSquared(pts[i], pts[0]) > Vector2.DistanceSquared(pts[far], pts[0])) far = i;
        }
        var keep = new bool[n];
        keep[0] = keep[far] = true;
        var spans = new Stack<(int From, int To)>();
        spans.Push((0, far));
        spans.Push((far, n));
        while (spans.Count > 0)
        {
            var (from, to) = spans.Pop();
            Vector2 a = pts[from], b = pts[to % n];
            var worst = -1;
            var worstDistance = tolerance;
            for (var i = from + 1; i < to; i++)
            {
                var d = DistanceToSegment(pts[i], a, b);
                if (d > worstDistance)
                {
                    worst = i;
                    worstDistance = d;
                }
            }
            if (worst < 0) continue;
            keep[worst] = true;
            spans.Push((from, worst));
            spans.Push((worst, to));
        }
        var kept = new List<Vector2>(n);
        for (var i = 0; i < n; i++)
        {
            if (keep[i]) kept.Add(pts[i]);
        }
        return kept.ToArray();
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length2 = ab.LengthSquared();
        var t = length2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The outline's points, in order.</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    /// <summary>The inside as triangles: each three entries are indexes into <see cref="Points"/>.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>
    /// The same triangles as <see cref="Triangles"/>, in the same order, two at a time where two in a
    /// row share an edge: each four entries (a, b, c, d) stand for the triangles (a, b, c) and
    /// (a, c, d); when c and d are the same point the four stand for (a, b, c) alone.
    /// </summary>
    public ReadOnlySpan<int> Quads => _quads;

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

    /// <summary>
    /// Joins each triangle with the next one where they share an edge (the triangles all turn the same
    /// way, so the shared edge runs opposite ways in the two): (x, y, z) and (z, x, w) in some
    /// rotation become the quad (x, y, z, w).
    /// </summary>
    private static int[] PairUp(int[] tris)
    {
        var quads = new List<int>(tris.Length / 3 * 4);
        var t = 0;
        while (t + 2 < tris.Length)
        {
            if (t + 5 < tris.Length && TryJoin(tris.AsSpan(t, 3), tris.AsSpan(t + 3, 3), quads))
            {
                t += 6;
                continue;
            }
            quads.Add(tris[t]); quads.Add(tris[t + 1]); quads.Add(tris[t + 2]); quads.Add(tris[t + 2]);
            t += 3;
        }
        return quads.ToArray();
    }

    private static bool TryJoin(ReadOnlySpan<int> first, ReadOnlySpan<int> second, List<int> quads)
    {
        for (var r = 0; r < 3; r++)
        {
            // first rotated to (x, y, z); the edge z → x is shared when second holds x → z.
            int x = first[r], y = first[(r + 1) % 3], z = first[(r + 2) % 3];
            for (var k = 0; k < 3; k++)
            {
                if (second[k] != x || second[(k + 1) % 3] != z) continue;
                quads.Add(x); quads.Add(y); quads.Add(z); quads.Add(second[(k + 2) % 3]);
                return true;
            }
        }
        return false;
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
