using System.Numerics;

namespace Duettia.Engine.Tests;

public class PolygonTests
{
    public static TheoryData<string, Vector2[]> Outlines() => new()
    {
        { "square, counter-clockwise", [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)] },
        { "square, clockwise", [new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f), new(-0.5f, -0.5f)] },
        { "an L, concave", [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0), new(0, 0), new(0, 0.5f), new(-0.5f, 0.5f)] },
        { "a star, concave all round", Star(5) },
        { "a point on a straight edge", [new(-0.5f, -0.5f), new(0, -0.5f), new(0.5f, -0.5f), new(0, 0.5f)] },
        { "repeated points and a closing point", [new(-0.5f, -0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f), new(-0.5f, -0.5f)] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void The_triangles_cover_the_outline_exactly_once(string name, Vector2[] points)
    {
        var polygon = new Polygon(points);
        var pts = polygon.Points.ToArray();
        var tris = polygon.Triangles.ToArray();

        Assert.Equal(0, tris.Length % 3);
        Assert.Equal((pts.Length - 2) * 3, tris.Length);
        var turn = MathF.Sign(Polygon.SignedArea(pts));
        var covered = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var area = Polygon.SignedArea([pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]]);
            Assert.True(area * turn >= 0, $"{name}: triangle {i / 3} turns against the outline");
            covered += MathF.Abs(area);
        }
        // Triangles that all turn the outline's way and add up to its area neither overlap nor leave a gap.
        Assert.Equal(MathF.Abs(Polygon.SignedArea(pts)), covered, 4);
    }

    [Fact]
    public void Repeated_points_are_dropped()
    {
        var polygon = new Polygon([new(-0.5f, -0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0, 0.5f), new(-0.5f, -0.5f)]);
        Assert.Equal(3, polygon.Points.Length);
    }

    public static TheoryData<string, Vector2[]> Refused() => new()
    {
        { "two points", [new(0, 0), new(0.5f, 0.5f)] },
        { "one point three times", [new(0, 0), new(0, 0), new(0, 0)] },
        { "no area", [new(-0.5f, 0), new(0, 0), new(0.5f, 0)] },
        { "not a number", [new(0, 0), new(float.NaN, 0.5f), new(0.5f, 0)] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_outline_that_encloses_nothing_is_refused_with_a_reason(string name, Vector2[] points)
    {
        var e = Assert.Throws<ArgumentException>(() => new Polygon(points));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
    }

    [Fact]
    public void An_image_fills_its_polygon_over_its_rectangle_and_nothing_without_one()
    {
        var polygon = new Polygon(Star(5));
        var host = Kit.Host(s =>
        {
            var n = s.CreateNode("Star");
            n.Size = new Vector2(300, 200);
            n.LocalPosition = new Vector3(40, 0, 0);
            n.Rotation = 30;
            n.Add(new Image { Shape = ImageShape.Polygon, Polygon = polygon, Shadow = true, OutlineThickness = 4 });
            var empty = s.CreateNode("Empty");
            empty.Size = new Vector2(100, 100);
            empty.Add(new Image { Shape = ImageShape.Polygon });
        });
        var r = new OutlineRecorder();
        host.Scene.RunFrame(1 / 60f, r);

        var (p, rect, rotation) = Assert.Single(r.Polygons);
        Assert.Same(polygon, p);
        Assert.Equal(new Rect(40 - 150, -100, 300, 200), rect);
        Assert.Equal(30, rotation);
        // Neither a shadow nor an outline: those follow rounded rectangles and ellipses only.
        Assert.Equal(0, r.OtherCalls);
        Assert.Empty(r.Outlines);
    }

    private static Vector2[] Star(int arms) => Enumerable.Range(0, arms * 2)
        .Select(i => (i % 2 == 0 ? 0.5f : 0.2f) * new Vector2(MathF.Cos(i * MathF.PI / arms), MathF.Sin(i * MathF.PI / arms)))
        .ToArray();
}
