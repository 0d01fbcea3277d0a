using System.Numerics;
using Duettia.Desktop.RaylibBackend;

namespace Duettia.Desktop.Tests;

/// <summary>The outlines are filled as fans from a centre: they must stay in their box and be star-shaped about it.</summary>
public class ShapePathTests
{
    public static TheoryData<string, float, float> Shapes => new()
    {
        { "rounded", 300, 120 }, { "rounded", 60, 60 },
        { "square", 200, 50 }, { "ellipse", 500, 90 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Outline_fills_its_box_and_is_star_shaped_about_the_fan_centre(string shape, float w, float h)
    {
        var pts = new List<Vector2>();
        var center = new Vector2(400, 300);
        var size = new Vector2(w, h);
        var fan = shape switch
        {
            "ellipse" => Ellipse(pts, center, size),
            "square" => Rounded(pts, center, size, 0),
            _ => Rounded(pts, center, size, MathF.Min(w, h) * 0.4f),
        };
        var minX = pts.Min(p => p.X); var maxX = pts.Max(p => p.X);
        var minY = pts.Min(p => p.Y); var maxY = pts.Max(p => p.Y);
        Assert.InRange(minX, center.X - w / 2 - 0.01f, center.X - w / 2 + 0.02f * w);
        Assert.InRange(maxX, center.X + w / 2 - 0.02f * w, center.X + w / 2 + 0.01f);
        Assert.InRange(minY, center.Y - h / 2 - 0.01f, center.Y - h / 2 + 0.02f * h);
        Assert.InRange(maxY, center.Y + h / 2 - 0.02f * h, center.Y + h / 2 + 0.01f);
        // Star-shaped: the angle seen from the fan centre turns one way only, once around.
        var total = 0.0;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i] - fan;
            var b = pts[(i + 1) % pts.Count] - fan;
            var turn = Math.Atan2(a.X * b.Y - a.Y * b.X, a.X * b.X + a.Y * b.Y);
            Assert.True(turn >= -1e-6, $"{shape}: the outline turns back at point {i}");
            total += turn;
        }
        Assert.Equal(2 * Math.PI, total, 3);
    }

    [Fact]
    public void Rotating_by_90_degrees_turns_counter_clockwise_on_screen()
    {
        // On a y-down screen, counter-clockwise takes a point to the right of the pivot to above it.
        var p = ShapePaths.Rotate(new Vector2(110, 100), new Vector2(100, 100), 90);
        Assert.True(Vector2.Distance(new Vector2(100, 90), p) < 1e-4f, p.ToString());
    }

    private static Vector2 Ellipse(List<Vector2> pts, Vector2 c, Vector2 s) { ShapePaths.Ellipse(pts, c, s); return c; }
    private static Vector2 Rounded(List<Vector2> pts, Vector2 c, Vector2 s, float r) { ShapePaths.RoundedRect(pts, c, s, r); return c; }
}
