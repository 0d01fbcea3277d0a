using System.Numerics;
using Duettia.Engine;
using RColor = Raylib_cs.Color;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Cuts shapes in pixels into the quads of a <see cref="DrawList"/>, with a one-pixel soft edge, so
/// rounded rectangles, ellipses and polygons look smooth without multisampling. With the shape
/// shader (<see cref="ShapeShader"/>) a rounded rectangle or a circle is one quad that the shader
/// works out per pixel; without it, the outline's points and a feathered rim. Needs no window: a
/// test reads what it queued from the draw list.
/// </summary>
public sealed class ShapeTessellator(DrawList draws)
{
    private const float Feather = 1f;

    private readonly DrawList _draws = draws;
    private readonly List<Vector2> _path = new();
    private readonly List<Vector2> _inner = new();

    /// <summary>Whether the shape shader is there to fill shapes and triangles (else the flat shader fills triangles).</summary>
    public bool ShapeShader { get; set; }

    /// <summary>The pass of triangles filled with their vertex colours: the shape shader's where it is there.</summary>
    private DrawPass FlatPass => ShapeShader ? DrawPass.Shape : DrawPass.Flat;

    /// <summary>What the shape shader is told of triangles: no edge anywhere near them.</summary>
    private static readonly Vector2 NoShape = new(1e6f);

    /// <summary>Starts triangles filled with their vertex colours (see <see cref="FlatPass"/>).</summary>
    private void BeginFlat(DrawPass pass)
    {
        _draws.BeginQuads(pass);
        _draws.Shape(NoShape, 0);
    }

    /// <summary>
    /// A rounded rectangle (pixels; <paramref name="rotation"/> in degrees counter-clockwise about its
    /// centre), its colours running from <paramref name="top"/> to <paramref name="bottom"/>.
    /// </summary>
    public void RoundedRect(Vector2 center, Vector2 size, float radius, float rotation, RColor top, RColor bottom)
    {
        if (ShapeShader)
        {
            FillShapeQuad(center, size, radius, rotation, top, bottom);
            return;
        }
        ShapePaths.RoundedRect(_path, center, size, radius);
        ShapePaths.Rotate(_path, center, rotation);
        var even = top.Equals(bottom);
        FillFan(center, top, bottom, even ? 0 : center.Y - size.Y / 2, even ? 0 : size.Y, convex: true);
    }

    /// <summary>An ellipse (pixels); a circle is a rounded square for the shape shader.</summary>
    public void Ellipse(Vector2 center, Vector2 size, float rotation, RColor color)
    {
        if (ShapeShader && MathF.Abs(size.X - size.Y) < 0.5f)
        {
            FillShapeQuad(center, size, size.X / 2, rotation, color, color);
            return;
        }
        ShapePaths.Ellipse(_path, center, size);
        ShapePaths.Rotate(_path, center, rotation);
        FillFan(center, color, color, 0, 0, convex: true);
    }

    /// <summary>A polygon's outline (normalised points, y up) onto a rectangle in pixels, with only as many points as this size shows.</summary>
    public void Polygon(Polygon polygon, Vector2 center, Vector2 size, float rotation, RColor color)
    {
        var outline = polygon.ForSize(MathF.Max(size.X, size.Y));
        _path.Clear();
        // Normalised points (y up) onto the rectangle in pixels (y down).
        foreach (var p in outline.Points) _path.Add(center + new Vector2(p.X * size.X, -p.Y * size.Y));
        ShapePaths.Rotate(_path, center, rotation);
        FillFan(center, color, color, 0, 0, quads: outline.Quads);
    }

    /// <summary>The band of <paramref name="thickness"/> pixels inside a rounded rectangle's edge.</summary>
    public void Outline(Vector2 center, Vector2 size, float thickness, float cornerRadius, RColor color)
    {
        var t = MathF.Min(thickness, MathF.Min(size.X, size.Y) / 2);
        var r = Math.Clamp(cornerRadius, 0, MathF.Min(size.X, size.Y) / 2);
        var seg = ShapePaths.CornerSegments(MathF.Max(r, 1));
        ShapePaths.RoundedRect(_path, center, size, r, seg);
        CopyPath(_inner);
        ShapePaths.RoundedRect(_path, center, size - new Vector2(2 * t), MathF.Max(0, r - t), seg);
        // Both outlines must have the same number of points to be joined as a ring.
        if (_path.Count != _inner.Count)
        {
            ShapePaths.RoundedRect(_path, center, size - new Vector2(2 * t), MathF.Max(0.5f, r - t), seg);
            if (_path.Count != _inner.Count) return;
        }
        FillRing(_inner, _path, color);
    }

    private void CopyPath(List<Vector2> into)
    {
        into.Clear();
        into.AddRange(_path);
    }

    /// <summary>
    /// Fills the path with a soft edge one pixel wide. Colours run from
    /// <paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at
    /// y0 + <paramref name="height"/> (height 0 = one colour). A convex outline's inside is cut
    /// into bands across the shape (a rounded rectangle's middle is then one quad), which software
    /// GL fills faster than a fan of slivers; an outline with its own <paramref name="quads"/>
    /// (see <see cref="Polygon.Quads"/>) is filled with those; others as a fan from <paramref name="center"/>.
    /// Everything goes out as quads, which the batch sends as four vertices each (two triangles).
    /// </summary>
    private void FillFan(Vector2 center, RColor top, RColor bottom, float y0, float height, bool convex = false, ReadOnlySpan<int> quads = default)
    {
        var pts = _path;
        var n = pts.Count;
        if (n < 3) return;
        var sign = ShapePaths.SignedArea2(pts) >= 0 ? 1f : -1f;
        BeginFlat(FlatPass);
        RColor At(Vector2 p) => height <= 0 ? top : Lerp(top, bottom, (p.Y - y0) / height);
        void Corner(Vector2 p) => Vertex(p, At(p));
        _inner.Clear();
        for (var i = 0; i < n; i++) _inner.Add(pts[i] - Normal(pts, i, sign) * (Feather / 2));
        if (!quads.IsEmpty)
        {
            for (var q = 0; q + 3 < quads.Length; q += 4)
            {
                Corner(_inner[quads[q]]); Corner(_inner[quads[q + 1]]); Corner(_inner[quads[q + 2]]); Corner(_inner[quads[q + 3]]);
            }
        }
        else if (convex)
        {
            // Bands from point 0 round both ways to the far side: the triangles (0, 1, n−1),
            // (1, n−2, n−1), (1, 2, n−2), ..., two at a time as the quads (n−1, 0, 1, n−2), ...
            int lo = 0, hi = n - 1;
            while (hi - lo >= 2)
            {
                int b = lo + 1, d = hi - 1;
                Corner(_inner[hi]); Corner(_inner[lo]); Corner(_inner[b]);
                if (b == d)
                {
                    // One triangle is left: its quad's last corner repeats the third.
                    Corner(_inner[b]);
                    break;
                }
                Corner(_inner[d]);
                lo = b;
                hi = d;
            }
        }
        else
        {
            var cc = At(center);
            for (var i = 0; i < n; i++)
            {
                Vector2 ai = _inner[i], bi = _inner[(i + 1) % n];
                Vertex(center, cc); Corner(ai); Corner(bi); Corner(bi);
            }
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Vector2 a = pts[i], b = pts[j], ai = _inner[i], bi = _inner[j];
            var ao = a + (a - ai); var bo = b + (b - bi);
            var ca = At(a); var cb = At(b);
            // The soft edge: from full colour inside to transparent outside.
            Vertex(ai, ca); Vertex(ao, ca with { A = 0 }); Vertex(bo, cb with { A = 0 }); Vertex(bi, cb);
        }
        _draws.EndQuads();
    }

    /// <summary>
    /// A rounded rectangle (<paramref name="radiusPx"/> clamped to half the short side; a circle with
    /// the whole of it) as one quad for the shape shader, reaching a pixel past the edge for its
    /// soft rim. Colours run from <paramref name="top"/> at the quad's top to <paramref name="bottom"/>
    /// at its bottom; <paramref name="rotation"/> turns it about its centre, in degrees counter-clockwise.
    /// </summary>
    private void FillShapeQuad(Vector2 center, Vector2 size, float radiusPx, float rotation, RColor top, RColor bottom)
    {
        var half = size / 2;
        var radius = Math.Clamp(radiusPx, 0, MathF.Min(half.X, half.Y));
        var reach = half + new Vector2(Feather);
        _draws.BeginQuads(DrawPass.Shape);
        _draws.Shape(half, radius);
        // The colours run from the quad's top to its bottom, a pixel beyond the shape each way.
        Corner(-reach.X, -reach.Y, top);
        Corner(reach.X, -reach.Y, top);
        Corner(reach.X, reach.Y, bottom);
        Corner(-reach.X, reach.Y, bottom);
        _draws.EndQuads();

        void Corner(float x, float y, RColor c)
        {
            _draws.TexCoord(x, y);
            Vertex(ShapePaths.Rotate(center + new Vector2(x, y), center, rotation), c);
        }
    }

    /// <summary>
    /// An opaque upright rectangle (a backdrop, usually the whole canvas): one quad, colours from
    /// top to bottom, with blending off. Its pixels are simply written, so software GL neither reads
    /// what lies below nor keeps the earlier work in the tiles it covers. It covers the clip, so its
    /// edges are never seen and need no soft edge.
    /// </summary>
    public void FillOpaqueRect(Vector2 center, Vector2 size, RColor top, RColor bottom)
    {
        float l = center.X - size.X / 2, r = center.X + size.X / 2, t = center.Y - size.Y / 2, b = center.Y + size.Y / 2;
        BeginFlat(DrawPass.Opaque);
        Quad(new Vector2(l, t), new Vector2(r, t), new Vector2(r, b), new Vector2(l, b), top, top, bottom, bottom);
        _draws.EndQuads();
    }

    /// <summary>Fills the band between two outlines of equal length, soft on both edges.</summary>
    private void FillRing(List<Vector2> outer, List<Vector2> inner, RColor color)
    {
        var n = outer.Count;
        if (n < 3) return;
        var sign = ShapePaths.SignedArea2(outer) >= 0 ? 1f : -1f;
        var clear = color with { A = 0 };
        BeginFlat(FlatPass);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var no = Normal(outer, i, sign) * (Feather / 2);
            var no2 = Normal(outer, j, sign) * (Feather / 2);
            var ni = Normal(inner, i, sign) * (Feather / 2);
            var ni2 = Normal(inner, j, sign) * (Feather / 2);
            Vector2 oa = outer[i] - no, ob = outer[j] - no2, ia = inner[i] + ni, ib = inner[j] + ni2;
            Quad(oa, ob, ib, ia, color, color, color, color);
            Quad(outer[i] + no, outer[j] + no2, ob, oa, clear, clear, color, color);
            Quad(ia, ib, inner[j] - ni2, inner[i] - ni, color, color, clear, clear);
        }
        _draws.EndQuads();
    }

    /// <summary>One quad inside Begin(quads): the triangles (a, b, c) and (a, c, d).</summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor ca, RColor cb, RColor cc, RColor cd)
    {
        Vertex(a, ca); Vertex(b, cb); Vertex(c, cc); Vertex(d, cd);
    }

    /// <summary>The outward unit normal at point i (the mean of its two edges' normals).</summary>
    private static Vector2 Normal(List<Vector2> pts, int i, float sign)
    {
        var n = pts.Count;
        var prev = pts[(i - 1 + n) % n];
        var cur = pts[i];
        var next = pts[(i + 1) % n];
        var e1 = Vector2.Normalize(NonZero(cur - prev));
        var e2 = Vector2.Normalize(NonZero(next - cur));
        // For a clockwise outline on a y-down screen, the left-hand normal (y, −x) points outwards.
        var n1 = new Vector2(e1.Y, -e1.X) * sign;
        var n2 = new Vector2(e2.Y, -e2.X) * sign;
        var m = n1 + n2;
        return m.LengthSquared() < 1e-6f ? n1 : Vector2.Normalize(m);
    }

    private static Vector2 NonZero(Vector2 v) => v.LengthSquared() < 1e-12f ? new Vector2(1e-6f, 0) : v;

    private void Vertex(Vector2 p, RColor c) => _draws.Vertex(p, c);

    private static RColor Lerp(RColor a, RColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new RColor(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }
}
