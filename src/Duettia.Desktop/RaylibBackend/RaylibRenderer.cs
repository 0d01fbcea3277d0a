using System.Numerics;
using Duettia.Engine;
using Raylib_cs;
using EColor = Duettia.Engine.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Draws the canvas with raylib into the current render target. Canvas units become pixels through
/// <see cref="CanvasMapping"/> (the letterbox, the shake, the clips), shapes become quads through
/// <see cref="ShapeTessellator"/>, and everything is queued in a <see cref="DrawList"/> that sends it
/// with the <see cref="ShapeShaders"/> at the end of the frame. Everything is clipped to the
/// letterboxed canvas area and to the pushed clips.
/// Call <see cref="BeginFrame"/> and <see cref="EndFrame"/> around the scene's draw.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly ShadowCache _shadows;
    private readonly DrawList _draws;
    private readonly CanvasMapping _map = new();
    private readonly ShapeTessellator _shapes;
    private readonly ShapeShaders _shaders;

    /// <param name="shaders">False: draw without the shaders of ours (what a GL without GLSL 3.30 gets).</param>
    public RaylibRenderer(FontSet fonts, TextureCache textures, ShadowCache shadows, bool shaders = true)
    {
        _fonts = fonts;
        _textures = textures;
        _shadows = shadows;
        _shaders = new ShapeShaders(shaders);
        _draws = new DrawList(_shaders.Use);
        _shapes = new ShapeTessellator(_draws);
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

    public Letterbox Letterbox => _map.Letterbox;

    /// <summary>Starts drawing a frame of the given letterbox into the current target.</summary>
    public void BeginFrame(Letterbox box)
    {
        _map.Begin(box);
        // Straight alpha for colour, "over" for alpha, so the target stays opaque where the canvas is.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        _draws.SetClip(_map.Clip);
        _shaders.Load();
        _shapes.ShapeShader = _shaders.HasShape;
    }

    public void EndFrame()
    {
        _draws.Submit();
        _shaders.Use(DrawPass.Textured);
        RL.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
        _map.End();
    }

    public void SetCanvasOffset(Vector2 offset) => _map.SetOffset(offset);

    private float Scale => _map.Scale;

    private static RColor C(EColor c) => new(c.R, c.G, c.B, c.A);

    public void FillRect(Rect rect, EColor color, float cornerRadius, float rotation)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var center = _map.CenterPx(rect);
        var size = _map.SizePx(rect);
        if (color.A == 255 && rotation == 0 && cornerRadius * Scale < 0.5f && _map.CoversClip(center, size))
        {
            _shapes.FillOpaqueRect(center, size, C(color), C(color));
            return;
        }
        _shapes.RoundedRect(center, size, cornerRadius * Scale, rotation, C(color), C(color));
    }

    public void FillGradient(Rect rect, EColor top, EColor bottom, float cornerRadius)
    {
        if ((top.A == 0 && bottom.A == 0) || rect.Width <= 0 || rect.Height <= 0) return;
        var center = _map.CenterPx(rect);
        var size = _map.SizePx(rect);
        if (top.A == 255 && bottom.A == 255 && cornerRadius * Scale < 0.5f && _map.CoversClip(center, size))
        {
            _shapes.FillOpaqueRect(center, size, C(top), C(bottom));
            return;
        }
        _shapes.RoundedRect(center, size, cornerRadius * Scale, 0, C(top), C(bottom));
    }

    public void FillEllipse(Rect rect, EColor color, float rotation)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        _shapes.Ellipse(_map.CenterPx(rect), _map.SizePx(rect), rotation, C(color));
    }

    public void FillPolygon(Polygon polygon, Rect rect, EColor color, float rotation)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        _shapes.Polygon(polygon, _map.CenterPx(rect), _map.SizePx(rect), rotation, C(color));
    }

    public void DrawOutline(Rect rect, EColor color, float thickness, float cornerRadius)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        _shapes.Outline(_map.CenterPx(rect), _map.SizePx(rect), thickness * Scale, cornerRadius * Scale, C(color));
    }

    public void FillShadow(Rect rect, float cornerRadius, bool ellipse, float softness, float rotation, EColor color, Rect? coveredBy = null)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        // Only an upright shape straight above its shadow hides a band of the shadow's middle.
        float? coverTop = coveredBy is { } cover && !ellipse && rotation == 0 && cover.X == rect.X && cover.Width == rect.Width
            && cover.Height == rect.Height ? _map.Px(new Vector2(cover.Left, cover.Top)).Y : null;
        // raylib turns clockwise on screen; the canvas turns counter-clockwise.
        _shadows.Draw(_draws, _map.CenterPx(rect), _map.SizePx(rect), cornerRadius * Scale, ellipse, softness * Scale, -rotation, C(color), coverTop);
    }

    public void DrawSprite(Sprite sprite, Rect rect, float rotation, EColor tint)
    {
        if (tint.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var tex = _textures.Get(sprite);
        if (tex is not { } t) return;
        var center = _map.CenterPx(rect);
        var size = _map.SizePx(rect);
        var src = new Rectangle(0, 0, t.Width, t.Height);
        var dst = new Rectangle(center.X, center.Y, size.X, size.Y);
        // raylib turns clockwise on screen; the canvas turns counter-clockwise.
        _draws.TexturePro(t, src, dst, size / 2, -rotation, C(tint));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, EColor color, float restFontSize = 0)
    {
        if (color.A == 0 || text.IsEmpty) return;
        var px = fontSize * Scale;
        if (px < 1) return;
        _fonts.DrawLine(_draws, text, _map.Px(topLeft), px, C(color), restFontSize * Scale);
    }

    /// <summary>Whether an opaque fill of this rectangle would be the backdrop that covers the canvas area (the clip when none is pushed).</summary>
    public bool HidesCanvas(Rect rect) => _map.HidesCanvas(_map.CenterPx(rect), _map.SizePx(rect));

    public void PushClip(Rect rect) => _draws.SetClip(_map.PushClip(rect));

    // The queue sets the scissor as it sends each run.
    public void PopClip() => _draws.SetClip(_map.PopClip());
}
