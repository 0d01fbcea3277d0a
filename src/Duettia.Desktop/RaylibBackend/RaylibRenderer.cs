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
/// <para>The window's frames can be kept (<c>BeginFrame(box, kept: true)</c>): the picture is then
/// drawn into a texture of the window's size that stays from frame to frame, and each frame redraws
/// only the rectangles where its draws differ from the frame before (<see cref="DrawList.Damage"/>),
/// then copies the texture to the window. A still screen costs one copy of the window a frame, not
/// every layer of it again. A frame that changes much of the window is drawn straight into the
/// window instead, as is a frame sent in parts (a texture going away, a capture in the middle).</para>
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>The share of the canvas a frame may change and still be redrawn in parts.</summary>
    public const float PartialShare = 0.6f;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly ShadowCache _shadows;
    private readonly DrawList _draws;
    private readonly CanvasMapping _map = new();
    private readonly ShapeTessellator _shapes;
    private readonly ShapeShaders _shaders;
    private readonly FrameDamage _damage = new();
    private RenderTexture2D? _kept;
    /// <summary>Whether <see cref="_kept"/> holds the frame last shown.</summary>
    private bool _keptShown;
    /// <summary>This frame goes to the kept picture; false once anything of it was sent straight to the target.</summary>
    private bool _keepFrame;
    private bool _sentInParts;
    /// <summary>A kept frame's target has not been cleared: the window leaves that to the renderer.</summary>
    private bool _clearTarget;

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

    /// <summary>Whether kept frames are switched off by a setting (DUETTIA_FRAME_CACHE=off, 0, false or no): every frame is then drawn whole.</summary>
    public static bool KeptFramesOff(string? setting) => ShapeShaders.SwitchedOff(setting);

    /// <summary>
    /// Sends what is queued of the frame so far to the GL batch and draws the batch (before reading
    /// the back buffer or deleting a texture). The frame then goes straight to the target, and the
    /// next one is drawn whole: what is kept may show a texture that is going away.
    /// </summary>
    public void Submit()
    {
        ClearTargetOnce();
        _draws.Submit();
        Rlgl.DrawRenderBatchActive();
        _sentInParts = true;
        _keptShown = false;
    }

    /// <summary>Whether the window's frames are kept (the main loop's choice; see the remarks of the class).</summary>
    public bool KeepFrames { get; set; }

    /// <summary>The picture of the frame last shown, when that frame was kept and nothing has been sent since.</summary>
    public RenderTexture2D? ShownFrame => _keptShown && !_sentInParts ? _kept : null;

    /// <summary>The window's frames so far: redrawn in parts into the kept picture, drawn whole into it, and drawn straight to the window; and the share of the canvas the parts added up to.</summary>
    public (int InParts, int Whole, int Straight, double PartsShare) KeptCounts => (_inParts, _whole, _straight, _partsShare);

    private int _inParts, _whole, _straight;
    private double _partsShare;

    public Letterbox Letterbox => _map.Letterbox;

    /// <summary>Starts drawing a frame of the given letterbox into the current target.</summary>
    /// <param name="kept">The frame is the window's: kept, and redrawn only where it changes (see the remarks of the class).</param>
    public void BeginFrame(Letterbox box, bool kept = false)
    {
        _keepFrame = kept;
        _clearTarget = kept;
        _sentInParts = false;
        if (!kept)
        {
            // A frame drawn elsewhere (a capture) says nothing of the window's frames.
            _draws.Forget();
        }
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
        if (_keepFrame && !_sentInParts) SendKept();
        else
        {
            ClearTargetOnce();
            _draws.Submit();
            if (_keepFrame) { _keptShown = false; _straight++; }
        }
        _shaders.Use(DrawPass.Textured);
        RL.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
        _map.End();
    }

    /// <summary>Sends the window's frame: the changed rectangles into the kept picture, or all of it, or all straight to the window.</summary>
    private void SendKept()
    {
        var box = _map.Letterbox;
        var content = box.Content;
        var canvasArea = Math.Max(1L, (long)content.Width * content.Height);
        var compared = _draws.Damage(_damage);
        // A frame with none before to compare with (the first, or the one after a frame sent in
        // parts) goes straight as well: the kept picture is made only once frames settle, so the
        // start's first frame does not also pay for the picture and the shader variants that draw
        // into it.
        var calm = compared && _damage.Area <= PartialShare * canvasArea;
        if (!calm)
        {
            // Much of the window changes: drawn straight, as a frame that is not kept.
            ClearTargetOnce();
            _draws.Send();
            _draws.Finish(keep: true);
            _keptShown = false;
            _straight++;
            return;
        }
        var target = KeptTarget(box.FrameWidth, box.FrameHeight);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        // A picture made anew (the window's size changed) holds nothing shown yet.
        if (!_keptShown)
        {
            RL.EndScissorMode();
            RL.ClearBackground(DesktopWindow.BarColor);
            _draws.Send();
            _whole++;
        }
        else
        {
            // By index: a foreach over the list's interface would box its enumerator every frame.
            var rects = _damage.Rects;
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                RL.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
                RL.ClearBackground(DesktopWindow.BarColor);
                _draws.Send(r);
            }
            _inParts++;
            _partsShare += _damage.Area / (double)canvasArea;
        }
        _draws.Finish(keep: true);
        _shaders.Use(DrawPass.Textured);
        RL.EndScissorMode();
        RL.EndTextureMode();
        // Copied to the window as it is, pixel for pixel (software GL copies the memory).
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, target.Texture.Width, target.Texture.Height, 0, 0, target.Texture.Width, target.Texture.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        _keptShown = true;
    }

    /// <summary>Clears the window's back buffer, bars and all, before a kept frame first draws straight into it.</summary>
    private void ClearTargetOnce()
    {
        if (!_clearTarget) return;
        _clearTarget = false;
        RL.EndScissorMode();
        RL.ClearBackground(DesktopWindow.BarColor);
    }

    /// <summary>The kept picture at the window's pixel size, made anew when the size changed.</summary>
    private RenderTexture2D KeptTarget(int width, int height)
    {
        if (_kept is { } k && k.Texture.Width == width && k.Texture.Height == height) return k;
        if (_kept is { } old) RL.UnloadRenderTexture(old);
        var made = RL.LoadRenderTexture(width, height);
        _kept = made;
        _keptShown = false;
        return made;
    }

    // rlgl's copy from the bound read framebuffer to the bound draw framebuffer (the binding's own
    // declaration of it takes no arguments).
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void Dispose()
    {
        if (_kept is { } k) RL.UnloadRenderTexture(k);
        _kept = null;
        _keptShown = false;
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
