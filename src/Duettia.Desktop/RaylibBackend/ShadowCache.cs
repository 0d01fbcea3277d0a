using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Soft drop shadows drawn as one textured quad each. A rounded rectangle's shadow is a small
/// mask made once per corner radius and softness (in pixels) and stretched nine-sliced to any
/// size; an ellipse that is not a circle gets a mask of its own size (rounded to 4 pixels).
/// Call from the window's thread only.
/// </summary>
public sealed class ShadowCache : IDisposable
{
    private readonly Dictionary<(int Radius, int Soft), Texture2D> _slices = new();
    private readonly Dictionary<(int W, int H, int Soft), Texture2D> _ellipses = new();

    public int Count => _slices.Count + _ellipses.Count;

    /// <summary>
    /// Draws the shadow of a rounded rectangle (or an ellipse) of <paramref name="size"/> pixels
    /// about <paramref name="center"/>: <paramref name="color"/> under the shape, fading out over
    /// <paramref name="softPx"/> pixels beyond its edge. <paramref name="rotation"/> is in degrees
    /// clockwise on screen.
    /// </summary>
    /// <param name="coverTop">
    /// When not null: the shape itself, opaque and upright, is drawn over this shadow next, with its
    /// top edge at this y (pixels) and the shadow's left and right edges; the middle of the shadow
    /// that it hides is then left out (nothing that shows changes, fewer pixels are blended).
    /// </param>
    public void Draw(DrawList draws, Vector2 center, Vector2 size, float radiusPx, bool ellipse, float softPx, float rotation, RColor color, float? coverTop = null)
    {
        if (color.A == 0 || size.X <= 0 || size.Y <= 0) return;
        var soft = Math.Clamp((int)MathF.Round(softPx), 1, 256);
        var outer = size + new Vector2(2 * soft);
        var dest = new Rectangle(center.X, center.Y, outer.X, outer.Y);
        if (ellipse && MathF.Abs(size.X - size.Y) >= 1)
        {
            int w = Quantize(size.X), h = Quantize(size.Y);
            var key = (w, h, soft);
            if (!_ellipses.TryGetValue(key, out var tex))
                _ellipses[key] = tex = Upload(ShadowMasks.Ellipse(w, h, soft), w + 2 * soft, h + 2 * soft);
            draws.TexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, outer / 2, rotation, color);
            return;
        }
        var r = ellipse ? MathF.Min(size.X, size.Y) / 2 : Math.Clamp(radiusPx, 0, MathF.Min(size.X, size.Y) / 2);
        var radius = Math.Clamp((int)MathF.Round(r), 0, 1024);
        var sliceKey = (radius, soft);
        if (!_slices.TryGetValue(sliceKey, out var slice))
        {
            var side = ShadowMasks.SliceSide(radius, soft);
            _slices[sliceKey] = slice = Upload(ShadowMasks.Slice(radius, soft), side, side);
        }
        var border = ShadowMasks.SliceBorder(radius, soft);
        if (coverTop is { } top && rotation == 0 && DrawUncovered(draws, slice, border, dest.X - outer.X / 2, dest.Y - outer.Y / 2, outer,
                top, top + size.Y, color))
            return;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, slice.Width, slice.Height),
            Left = border, Top = border, Right = border, Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        draws.NPatch(slice, info, dest, outer / 2, rotation, color);
    }

    /// <summary>
    /// Draws an upright nine-sliced shadow as raylib's nine-patch drawing does (the same corners,
    /// the same texture coordinates), leaving out the part of its middle column between
    /// <paramref name="coverTop"/> and <paramref name="coverBottom"/> less a margin for the shape's
    /// soft edge: there the opaque shape drawn next covers every pixel. Returns false, drawing
    /// nothing, when the shadow is too small for a middle column.
    /// </summary>
    private static bool DrawUncovered(DrawList draws, Texture2D slice, int border, float x0, float y0, Vector2 outer, float coverTop, float coverBottom, RColor color)
    {
        float w = outer.X, h = outer.Y, b = border, side = slice.Width;
        if (w <= 2 * b || h <= 2 * b) return false;
        // A pixel whose centre is a pixel and a half inside the shape's straight top or bottom edge
        // is beyond its soft edge.
        var hideFrom = MathF.Ceiling(coverTop + CoverMargin);
        var hideTo = MathF.Floor(coverBottom - CoverMargin);
        // Patch edges and texture coordinates, worked out as raylib works them out.
        float[] xs = [x0, x0 + b, x0 + (w - b), x0 + w];
        float[] ys = [y0, y0 + b, y0 + (h - b), y0 + h];
        float[] us = [0, b / side, (side - b) / side, 1];
        var vs = us;
        hideFrom = MathF.Max(hideFrom, ys[0]);
        hideTo = MathF.Min(hideTo, ys[3]);
        draws.BeginQuads(DrawPass.Textured, slice.Id);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                float top = ys[row], bottom = ys[row + 1];
                if (col != 1 || hideTo <= hideFrom || hideTo <= top || hideFrom >= bottom)
                {
                    Patch(draws, color, xs[col], xs[col + 1], top, bottom, us[col], us[col + 1], vs[row], vs[row + 1]);
                    continue;
                }
                // The middle column: only what lies above and below the covered span.
                if (hideFrom > top) Patch(draws, color, xs[1], xs[2], top, hideFrom, us[1], us[2], vs[row], Lerp(vs[row], vs[row + 1], (hideFrom - top) / (bottom - top)));
                if (hideTo < bottom) Patch(draws, color, xs[1], xs[2], hideTo, bottom, us[1], us[2], Lerp(vs[row], vs[row + 1], (hideTo - top) / (bottom - top)), vs[row + 1]);
            }
        draws.EndQuads();
        return true;
    }

    private const float CoverMargin = 1.5f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>One textured quad, its corners in raylib's nine-patch order (bottom-left, bottom-right, top-right, top-left).</summary>
    private static void Patch(DrawList draws, RColor color, float left, float right, float top, float bottom, float u0, float u1, float v0, float v1)
    {
        draws.TexCoord(u0, v1); draws.Vertex(new Vector2(left, bottom), color);
        draws.TexCoord(u1, v1); draws.Vertex(new Vector2(right, bottom), color);
        draws.TexCoord(u1, v0); draws.Vertex(new Vector2(right, top), color);
        draws.TexCoord(u0, v0); draws.Vertex(new Vector2(left, top), color);
    }

    private static int Quantize(float px) => Math.Max(4, (int)MathF.Round(px / 4) * 4);

    private static unsafe Texture2D Upload(byte[] alpha, int width, int height)
    {
        // White with the mask as alpha: the draw's tint gives the colour.
        var pixels = new byte[alpha.Length * 2];
        for (var i = 0; i < alpha.Length; i++) { pixels[2 * i] = 255; pixels[2 * i + 1] = alpha[i]; }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var t in _slices.Values) RL.UnloadTexture(t);
        foreach (var t in _ellipses.Values) RL.UnloadTexture(t);
        _slices.Clear();
        _ellipses.Clear();
    }
}

/// <summary>The alpha masks of soft shadows (0-255, one byte a pixel, rows top to bottom).</summary>
public static class ShadowMasks
{
    /// <summary>How far a nine-slice mask's corner reaches in from its rim: the soft edge and the round.</summary>
    public static int SliceBorder(int radius, int soft) => radius + soft;

    /// <summary>The side of a nine-slice mask: a corner on each side and two pixels between.</summary>
    public static int SliceSide(int radius, int soft) => 2 * SliceBorder(radius, soft) + 2;

    /// <summary>
    /// A rounded square whose corners have <paramref name="radius"/> pixels, with a soft edge of
    /// <paramref name="soft"/> pixels around it; its middle rows and columns are all alike, so it
    /// stretches nine-sliced to any rounded rectangle of that corner radius.
    /// </summary>
    public static byte[] Slice(int radius, int soft)
    {
        var side = SliceSide(radius, soft);
        var half = side / 2f - soft;
        var mask = new byte[side * side];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var p = new Vector2(x + 0.5f - side / 2f, y + 0.5f - side / 2f);
                mask[y * side + x] = Falloff(RoundedBoxDistance(p, new Vector2(half), radius), soft);
            }
        return mask;
    }

    /// <summary>The soft shadow of a <paramref name="width"/> × <paramref name="height"/> ellipse, <paramref name="soft"/> pixels of edge around it.</summary>
    public static byte[] Ellipse(int width, int height, int soft)
    {
        int w = width + 2 * soft, h = height + 2 * soft;
        var ab = new Vector2(width / 2f, height / 2f);
        var mask = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w / 2f, y + 0.5f - h / 2f);
                // Distance to the ellipse to first order: (f − 1) / |∇f| with f = |p / ab|.
                var q = p / ab;
                var f = q.Length();
                var grad = (p / (ab * ab)).Length() / MathF.Max(f, 1e-6f);
                var d = f < 1e-6f ? -MathF.Min(ab.X, ab.Y) : (f - 1) / MathF.Max(grad, 1e-6f);
                mask[y * w + x] = Falloff(d, soft);
            }
        return mask;
    }

    /// <summary>Signed distance from <paramref name="p"/> to a box of half size <paramref name="half"/> with round corners.</summary>
    private static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Full inside the shape, easing to nothing over the <paramref name="soft"/> pixels beyond its edge.</summary>
    private static byte Falloff(float distance, int soft)
    {
        // Full up to the shape's edge (what shows is the part below the shape); a pixel whose outer
        // side touches the rim is clear.
        var t = Math.Clamp((distance + 0.5f) / soft, 0, 1);
        var s = t * t * (3 - 2 * t);
        return (byte)MathF.Round(255 * (1 - s));
    }
}
