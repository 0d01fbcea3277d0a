using System.Numerics;
using Duettia.Engine;
using Raylib_cs;
using EColor = Duettia.Engine.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Draws the canvas with raylib into the current render target. Shapes are tessellated here and
/// filled with a one-pixel soft edge, so rounded rectangles, ellipses and polygons look smooth without
/// multisampling. Everything is clipped to the letterboxed canvas area and to the pushed clips.
/// Shapes are filled with a shader that only passes the vertex colour on (raylib's own samples a
/// white texture for every pixel, which software GL pays for); textures switch back to raylib's.
/// Call <see cref="BeginFrame"/> and <see cref="EndFrame"/> around the scene's draw.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const float Feather = 1f;

    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly ShadowCache _shadows;
    private readonly DrawList _draws;
    private readonly List<PixelRect> _clips = new();
    private readonly List<Vector2> _path = new();
    private readonly List<Vector2> _inner = new();
    private Letterbox _box = new(1, 1);
    private Vector2 _offset;
    private Shader? _flat, _shape;
    private bool _shadersTried;
    private DrawPass _shaderOn = DrawPass.Textured;

    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // Rounded rectangles and circles as one quad each: the texture coordinates carry the pixel's
    // place from the shape's centre (in pixels, before turning); the vertex's z its corner radius,
    // since a 2D draw needs no depth; the normal the direction of (half width, half height,
    // DrawList.NormalScale): raylib makes normals unit length, so the half sizes are read
    // back from the direction. The edge is soft over one pixel, from full at half a pixel inside to
    // clear at half a pixel outside.
    private static readonly string ShapeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vec3(NORMAL_SCALE * vertexNormal.xy / vertexNormal.z, vertexPosition.z);
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """.Replace("NORMAL_SCALE", DrawList.NormalScale.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private const string ShapeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShape;
        out vec4 finalColor;
        void main()
        {
            float r = fragShape.z;
            vec2 q = abs(fragTexCoord) - fragShape.xy + r;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    public RaylibRenderer(FontSet fonts, TextureCache textures, ShadowCache shadows)
    {
        _fonts = fonts;
        _textures = textures;
        _shadows = shadows;
        _draws = new DrawList(UseShader);
        // A texture that goes away mid-frame must first be drawn wherever it is queued.
        _fonts.BeforeUnload = Submit;
        _textures.BeforeUnload = Submit;
    }

    /// <summary>Sends what is queued of the frame so far to the GL batch and draws the batch (before reading the back buffer or deleting a texture).</summary>
    public void Submit()
    {
        _draws.Submit();
        Rlgl.DrawRenderBatchActive();
    }

    public Letterbox Letterbox => _box;

    /// <summary>Starts drawing a frame of the given letterbox into the current target.</summary>
    public void BeginFrame(Letterbox box)
    {
        _box = box;
        _offset = Vector2.Zero;
        _clips.Clear();
        _clips.Add(box.Content);
        // Straight alpha for colour, "over" for alpha, so the target stays opaque where the canvas is.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        ApplyClip();
        if (!_shadersTried)
        {
            _shadersTried = true;
            // The shape shader also fills triangles (as a shape too large to have an edge), so shapes
            // and outlines share runs; the flat one fills opaque backdrops, most of the screen, at
            // the least cost a pixel. Without the shape shader, shapes keep their soft edges as
            // triangles, filled by the flat shader.
            _shape = LoadShader(ShapeVertex, ShapeFragment);
            _flat = LoadShader(null, FlatFragment);
        }
    }

    /// <summary>The pass of triangles filled with their vertex colours: the shape shader's where it is there.</summary>
    private DrawPass FlatPass => _shape != null ? DrawPass.Shape : DrawPass.Flat;

    /// <summary>What the shape shader is told of triangles: no edge anywhere near them.</summary>
    private static readonly Vector2 NoShape = new(1e6f);

    /// <summary>Starts triangles filled with their vertex colours (see <see cref="FlatPass"/>).</summary>
    private void BeginFlat(DrawPass pass)
    {
        _draws.BeginQuads(pass);
        _draws.Shape(NoShape, 0);
    }

    private static Shader? LoadShader(string? vertex, string fragment)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Where GLSL 3.30 is not there, raylib hands back its default shader: keep drawing with it.
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() ? shader : null;
    }

    /// <summary>
    /// The shader of a pass: the shape one (shapes as single quads, and triangles), the flat one
    /// (backdrops, and triangles where the shape one is missing) or raylib's (textures). A switch
    /// flushes the batch; the draw list calls this as it sends its runs.
    /// </summary>
    private void UseShader(DrawPass pass)
    {
        if (pass == DrawPass.Opaque) pass = DrawPass.Flat;
        if (pass == _shaderOn) return;
        var shader = pass switch { DrawPass.Flat => _flat, DrawPass.Shape => _shape, _ => null };
        if (_shaderOn != DrawPass.Textured) RL.EndShaderMode();
        if (shader is { } s) RL.BeginShaderMode(s);
        _shaderOn = shader == null ? DrawPass.Textured : pass;
    }

    public void EndFrame()
    {
        _draws.Submit();
        UseShader(DrawPass.Textured);
        RL.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
        _clips.Clear();
    }

    public void SetCanvasOffset(Vector2 offset) => _offset = offset;

    private Vector2 Px(Vector2 canvas) => _box.CanvasToPixel(canvas + _offset);
    private Vector2 CenterPx(Rect r) => Px(r.Center);
    private Vector2 SizePx(Rect r) => new(r.Width * _box.Scale, r.Height * _box.Scale);

    private static RColor C(EColor c) => new(c.R, c.G, c.B, c.A);

    public void FillRect(Rect rect, EColor color, float cornerRadius, float rotation)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var center = CenterPx(rect);
        if (color.A == 255 && rotation == 0 && cornerRadius * _box.Scale < 0.5f && CoversClip(center, SizePx(rect)))
        {
            FillOpaqueRect(center, SizePx(rect), C(color), C(color));
            return;
        }
        if (_shape != null)
        {
            FillShapeQuad(center, SizePx(rect), cornerRadius * _box.Scale, rotation, C(color), C(color));
            return;
        }
        ShapePaths.RoundedRect(_path, center, SizePx(rect), cornerRadius * _box.Scale);
        ShapePaths.Rotate(_path, center, rotation);
        FillFan(center, C(color), C(color), 0, 0, convex: true);
    }

    public void FillGradient(Rect rect, EColor top, EColor bottom, float cornerRadius)
    {
        if ((top.A == 0 && bottom.A == 0) || rect.Width <= 0 || rect.Height <= 0) return;
        var center = CenterPx(rect);
        var size = SizePx(rect);
        if (top.A == 255 && bottom.A == 255 && cornerRadius * _box.Scale < 0.5f && CoversClip(center, size))
        {
            FillOpaqueRect(center, size, C(top), C(bottom));
            return;
        }
        if (_shape != null)
        {
            FillShapeQuad(center, size, cornerRadius * _box.Scale, 0, C(top), C(bottom));
            return;
        }
        ShapePaths.RoundedRect(_path, center, size, cornerRadius * _box.Scale);
        FillFan(center, C(top), C(bottom), center.Y - size.Y / 2, size.Y, convex: true);
    }

    public void FillEllipse(Rect rect, EColor color, float rotation)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var center = CenterPx(rect);
        var size = SizePx(rect);
        // A circle is a rounded square; other ellipses keep their outline.
        if (_shape != null && MathF.Abs(size.X - size.Y) < 0.5f)
        {
            FillShapeQuad(center, size, size.X / 2, rotation, C(color), C(color));
            return;
        }
        ShapePaths.Ellipse(_path, center, size);
        ShapePaths.Rotate(_path, center, rotation);
        FillFan(center, C(color), C(color), 0, 0, convex: true);
    }

    public void FillPolygon(Polygon polygon, Rect rect, EColor color, float rotation)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var center = CenterPx(rect);
        var size = SizePx(rect);
        // Only as many points as this size shows.
        var outline = polygon.ForSize(MathF.Max(size.X, size.Y));
        _path.Clear();
        // Normalised points (y up) onto the rectangle in pixels (y down).
        foreach (var p in outline.Points) _path.Add(center + new Vector2(p.X * size.X, -p.Y * size.Y));
        ShapePaths.Rotate(_path, center, rotation);
        FillFan(center, C(color), C(color), 0, 0, quads: outline.Quads);
    }

    public void DrawOutline(Rect rect, EColor color, float thickness, float cornerRadius)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var center = CenterPx(rect);
        var size = SizePx(rect);
        var t = MathF.Min(thickness * _box.Scale, MathF.Min(size.X, size.Y) / 2);
        var r = Math.Clamp(cornerRadius * _box.Scale, 0, MathF.Min(size.X, size.Y) / 2);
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
        FillRing(_inner, _path, C(color));
    }

    public void FillShadow(Rect rect, float cornerRadius, bool ellipse, float softness, float rotation, EColor color, Rect? coveredBy = null)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // Only an upright shape straight above its shadow hides a band of the shadow's middle.
        float? coverTop = coveredBy is { } cover && !ellipse && rotation == 0 && cover.X == rect.X && cover.Width == rect.Width
            && cover.Height == rect.Height ? Px(new Vector2(cover.Left, cover.Top)).Y : null;
        // raylib turns clockwise on screen; the canvas turns counter-clockwise.
        _shadows.Draw(_draws, CenterPx(rect), SizePx(rect), cornerRadius * _box.Scale, ellipse, softness * _box.Scale, -rotation, C(color), coverTop);
    }

    public void DrawSprite(Sprite sprite, Rect rect, float rotation, EColor tint)
    {
        if (tint.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var tex = _textures.Get(sprite);
        if (tex is not { } t) return;
        var center = CenterPx(rect);
        var size = SizePx(rect);
        var src = new Rectangle(0, 0, t.Width, t.Height);
        var dst = new Rectangle(center.X, center.Y, size.X, size.Y);
        // raylib turns clockwise on screen; the canvas turns counter-clockwise.
        _draws.TexturePro(t, src, dst, size / 2, -rotation, C(tint));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, EColor color, float restFontSize = 0)
    {
        if (color.A == 0 || text.IsEmpty) return;
        var px = fontSize * _box.Scale;
        if (px < 1) return;
        _fonts.DrawLine(_draws, text, Px(topLeft), px, C(color), restFontSize * _box.Scale);
    }

    public void PushClip(Rect rect)
    {
        var tl = Px(new Vector2(rect.Left, rect.Top));
        var br = Px(new Vector2(rect.Right, rect.Bottom));
        var pr = new PixelRect((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y),
            (int)MathF.Ceiling(br.X) - (int)MathF.Floor(tl.X), (int)MathF.Ceiling(br.Y) - (int)MathF.Floor(tl.Y));
        _clips.Add(_clips[^1].Intersect(pr));
        ApplyClip();
    }

    public void PopClip()
    {
        // The letterbox area at the bottom of the stack is never popped.
        if (_clips.Count > 1) _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        // The queue sets the scissor as it sends each run.
        _draws.SetClip(_clips[^1]);
    }

    private void CopyPath(List<Vector2> into)
    {
        into.Clear();
        into.AddRange(_path);
    }

    /// <summary>
    /// Fills <see cref="_path"/> with a soft edge one pixel wide. Colours run from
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

    /// <summary>Whether a rectangle of this centre and size in pixels covers the whole current clip.</summary>
    private bool CoversClip(Vector2 center, Vector2 size)
    {
        var c = _clips[^1];
        return center.X - size.X / 2 <= c.X && center.Y - size.Y / 2 <= c.Y
            && center.X + size.X / 2 >= c.Right && center.Y + size.Y / 2 >= c.Bottom;
    }

    /// <summary>
    /// An opaque upright rectangle (a backdrop, usually the whole canvas): one quad, colours from
    /// top to bottom, with blending off. Its pixels are simply written, so software GL neither reads
    /// what lies below nor keeps the earlier work in the tiles it covers. It covers the clip, so its
    /// edges are never seen and need no soft edge.
    /// </summary>
    private void FillOpaqueRect(Vector2 center, Vector2 size, RColor top, RColor bottom)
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
