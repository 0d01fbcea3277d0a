using System.Numerics;
using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using RColor = Raylib_cs.Color;

namespace Duettia.Desktop.Tests;

/// <summary>
/// What shapes are cut into, with and without the shape shader, read back from the draw list
/// (no window): one quad for the shader, or an outline with a soft rim that never reaches more
/// than a pixel past the shape.
/// </summary>
public class TessellationTests
{
    private static readonly PixelRect Screen = new(0, 0, 540, 960);
    private static readonly RColor Pink = new(230, 60, 120, 255);

    private static (List<(Vector2 Position, byte Alpha)> Vertices, List<DrawPass> Passes) Cut(bool shader, Action<ShapeTessellator> draw)
    {
        var list = new DrawList(_ => throw new InvalidOperationException("nothing is sent in these checks"));
        list.SetClip(Screen);
        var shapes = new ShapeTessellator(list) { ShapeShader = shader };
        draw(shapes);
        var vertices = new List<(Vector2, byte)>();
        var passes = new List<DrawPass>();
        list.CopyQueued(vertices, passes);
        return (vertices, passes);
    }

    public static TheoryData<string, Action<ShapeTessellator>, Vector2, Vector2, bool> Shapes => new()
    {
        { "a rounded button", t => t.RoundedRect(new(270, 200), new(400, 90), 45, 0, Pink, Pink), new(270, 200), new(400, 90), true },
        { "a card with a gradient", t => t.RoundedRect(new(270, 500), new(300, 300), 24, 0, Pink, RColor.White), new(270, 500), new(300, 300), true },
        { "a circle", t => t.Ellipse(new(100, 100), new(60, 60), 0, Pink), new(100, 100), new(60, 60), true },
        { "an ellipse", t => t.Ellipse(new(300, 700), new(200, 80), 0, Pink), new(300, 700), new(200, 80), false },
        { "a ring", t => t.Outline(new(270, 400), new(320, 120), 6, 30, Pink), new(270, 400), new(320, 120), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_stays_within_a_pixel_of_its_box_one_quad_for_the_shader_else_an_outline_with_a_clear_rim(
        string name, Action<ShapeTessellator> draw, Vector2 center, Vector2 size, bool oneQuad)
    {
        foreach (var shader in new[] { true, false })
        {
            var (vertices, passes) = Cut(shader, draw);
            Assert.True(vertices.Count >= 4 && vertices.Count % 4 == 0, $"{name}: {vertices.Count} vertices");
            foreach (var (p, _) in vertices)
            {
                Assert.True(MathF.Abs(p.X - center.X) <= size.X / 2 + 1.01f && MathF.Abs(p.Y - center.Y) <= size.Y / 2 + 1.01f,
                    $"{name} (shader {shader}): {p} is more than a pixel outside its box");
            }
            Assert.Single(passes);
            if (shader)
            {
                Assert.Equal(DrawPass.Shape, passes[0]);
                if (oneQuad) Assert.Equal(4, vertices.Count);
            }
            else
            {
                Assert.Equal(DrawPass.Flat, passes[0]);
                Assert.True(vertices.Count > 16, $"{name}: only {vertices.Count} vertices without the shader");
                // The soft rim: vertices on the outside are clear, those inside are opaque.
                Assert.Contains(vertices, v => v.Alpha == 0);
                Assert.Contains(vertices, v => v.Alpha == 255);
            }
        }
    }

    [Fact]
    public void An_opaque_backdrop_is_one_quad_without_blending_whichever_shader_is_there()
    {
        foreach (var shader in new[] { true, false })
        {
            var (vertices, passes) = Cut(shader, t => t.FillOpaqueRect(new(270, 480), new(540, 960), Pink, RColor.White));
            Assert.Equal(4, vertices.Count);
            Assert.Equal([DrawPass.Opaque], passes);
            Assert.All(vertices, v => Assert.Equal(255, v.Alpha));
        }
    }

    [Fact]
    public void The_mapping_letterboxes_the_canvas_and_each_clip_stays_inside_the_one_below()
    {
        var map = new CanvasMapping();
        map.Begin(new Letterbox(600, 960));
        // 540 × 960 of canvas in a 600-pixel-wide frame: bars of 30 pixels on either side.
        Assert.Equal(new PixelRect(30, 0, 540, 960), map.Clip);
        Assert.Equal(new Vector2(300, 480), map.Px(Vector2.Zero));
        var top = map.PushClip(new Rect(-540, 0, 1080, 960));
        Assert.Equal(new PixelRect(30, 0, 540, 480), top);
        // A clip reaching past the one below is cut to it; popping goes back; the canvas is never popped.
        Assert.Equal(new PixelRect(30, 0, 270, 240), map.PushClip(new Rect(-2000, 480, 2000, 2000)));
        Assert.Equal(top, map.PopClip());
        Assert.Equal(new PixelRect(30, 0, 540, 960), map.PopClip());
        Assert.Equal(new PixelRect(30, 0, 540, 960), map.PopClip());
        Assert.True(map.CoversClip(new Vector2(300, 480), new Vector2(540, 960)));
        Assert.False(map.CoversClip(new Vector2(300, 480), new Vector2(500, 960)));
        // The shake moves what is drawn, not the clips already pushed.
        map.SetOffset(new Vector2(10, 0));
        Assert.Equal(new Vector2(305, 480), map.Px(Vector2.Zero));
    }
}
