/*
 * Checks how `Polygon` cuts an outline into triangles and quads, which outlines it refuses, how it
 * thins one for small drawings and how an `Image` draws it. Shared tables of outlines feed the
 * theories, and coverage is judged by area: the pieces must add up to the area of the whole.
 * Expected values come from `polygon.Points` rather than the input array, because the constructor
 * may drop points.
 */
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
        // An outline of n points splits into n - 2 triangles of three indices each: the star's 10
        // points give 8 triangles, so 24 indices.
        Assert.Equal((pts.Length - 2) * 3, tris.Length);
        var turn = MathF.Sign(Polygon.SignedArea(pts));
        var covered = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var area = Polygon.SignedArea([pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]]);
            // Zero passes, because a triangle over the point on the straight edge may be flat.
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

    /// <summary>
    /// Each row fails for its own cause: too few points, too few left once repeats are gone, three
    /// points on one line, and a NaN coordinate.
    /// </summary>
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

    /// <summary>
    /// The second node has the polygon shape but no polygon, so `Assert.Single` below also shows
    /// that it drew nothing.
    /// </summary>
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
        // The rectangle is given by its corner and is not turned: 40 minus half of 300 is -110, 0
        // minus half of 200 is -100. The rotation arrives as a separate value.
        Assert.Equal(new Rect(40 - 150, -100, 300, 200), rect);
        Assert.Equal(30, rotation);
        // Neither a shadow nor an outline: those follow rounded rectangles and ellipses only.
        Assert.Equal(0, r.OtherCalls);
        Assert.Empty(r.Outlines);
    }

    public static TheoryData<string, Vector2[]> Curves() => new()
    {
        { "a circle of 400 points", Enumerable.Range(0, 400).Select(i => 0.5f * new Vector2(MathF.Cos(i * MathF.Tau / 400), MathF.Sin(i * MathF.Tau / 400))).ToArray() },
        { "a star with rounded-off arms", Enumerable.Range(0, 360).Select(i => (0.35f + 0.15f * MathF.Cos(5 * i * MathF.Tau / 360)) * new Vector2(MathF.Cos(i * MathF.Tau / 360), MathF.Sin(i * MathF.Tau / 360))).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void A_small_drawing_uses_a_simpler_outline_that_stays_within_a_tenth_of_a_pixel(string name, Vector2[] points)
    {
        var polygon = new Polygon(points);
        var full = polygon.Points.ToArray();
        var previous = 0;
        // The sizes must rise, because `previous` carries the last point count forward and the
        // count may not fall.
        foreach (var size in new[] { 20f, 60f, 200f, 900f })
        {
            var simpler = polygon.ForSize(size);
            var kept = simpler.Points.ToArray();
            Assert.Same(simpler, polygon.ForSize(size));
            Assert.True(kept.Length >= previous, $"{name}: {kept.Length} points at {size} px, {previous} at a smaller size");
            previous = kept.Length;
            // The points kept are some of the outline's own, in order.
            var at = 0;
            // `at` moves forward only and is not reset between kept points, so a point out of
            // order runs the scan off the end of `full` and fails.
            foreach (var p in kept)
            {
                while (at < full.Length && full[at] != p) at++;
                Assert.True(at < full.Length, $"{name}: a point at {size} px is not one of the outline's, in order");
            }
            // No point left out lies farther from the simpler outline than a tenth of a pixel at that size.
            foreach (var p in full)
            {
                // The modulo adds the closing segment from the last kept point back to the first.
                var nearest = Enumerable.Range(0, kept.Length).Min(i => DistanceToSegment(p, kept[i], kept[(i + 1) % kept.Length]));
                // Distances are in outline units, so `* size` turns them into pixels; 1e-3 allows
                // for float rounding.
                Assert.True(nearest * size <= Polygon.DetailTolerancePx + 1e-3f, $"{name}: {nearest * size:F3} px off at {size} px");
            }
            TrianglesAndQuadsCoverTheOutline(simpler);
        }
        Assert.True(polygon.ForSize(20).Points.Length < full.Length / 3, $"{name}: {polygon.ForSize(20).Points.Length} points at 20 px");
        // At this size the polygon hands back itself. For the circle, leaving out a single point
        // would already move the outline by 0.5 * (1 - cos(2π / 400)) * 5000, about 0.31 px, which
        // is more than a tenth.
        Assert.Same(polygon, polygon.ForSize(5000));
    }

    /// <summary>
    /// Quads are a packed form of the triangles: corners a, b, c, d stand for a-b-c and a-c-d, and
    /// a lone triangle repeats its third corner as the fourth. Unpacking them must give `Triangles`
    /// back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outlines))]
    public void The_quads_hold_the_same_triangles_in_the_same_order(string name, Vector2[] points)
    {
        var polygon = new Polygon(points);
        var tris = polygon.Triangles.ToArray();
        var quads = polygon.Quads.ToArray();
        Assert.Equal(0, quads.Length % 4);
        var fromQuads = new List<int[]>();
        for (var q = 0; q < quads.Length; q += 4)
        {
            fromQuads.Add([quads[q], quads[q + 1], quads[q + 2]]);
            if (quads[q + 3] != quads[q + 2]) fromQuads.Add([quads[q], quads[q + 2], quads[q + 3]]);
        }
        Assert.Equal(tris.Length / 3, fromQuads.Count);
        for (var t = 0; t < fromQuads.Count; t++)
        {
            // The same corners in the same turning order, starting anywhere.
            var want = tris.AsSpan(t * 3, 3).ToArray();
            var got = fromQuads[t];
            // Tries the three rotations: a wanted (0, 1, 2) accepts (1, 2, 0) at r = 2 but refuses
            // (0, 2, 1), which turns the other way.
            var same = Enumerable.Range(0, 3).Any(r => want[0] == got[r] && want[1] == got[(r + 1) % 3] && want[2] == got[(r + 2) % 3]);
            Assert.True(same, $"{name}: triangle {t} is ({string.Join(", ", want)}), the quads give ({string.Join(", ", got)})");
        }
        TrianglesAndQuadsCoverTheOutline(polygon);
    }

    /// <summary>
    /// Works from the quads alone. One whose last corner is repeated counts as its triangle,
    /// because the edge from a point to itself adds no area.
    /// </summary>
    private static void TrianglesAndQuadsCoverTheOutline(Polygon polygon)
    {
        var pts = polygon.Points.ToArray();
        var quads = polygon.Quads.ToArray();
        var covered = 0f;
        for (var q = 0; q < quads.Length; q += 4)
            covered += MathF.Abs(Polygon.SignedArea([pts[quads[q]], pts[quads[q + 1]], pts[quads[q + 2]], pts[quads[q + 3]]]));
        Assert.Equal(MathF.Abs(Polygon.SignedArea(pts)), covered, 4);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Projects p onto the segment and clamps to its ends. A segment of no length takes t = 0,
        // which avoids 0 / 0 and a NaN distance.
        var t = ab.LengthSquared() <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Makes two points per arm, tips at radius 0.5 and notches at 0.2, each π / arms further
    /// round: five arms give ten points 36 degrees apart.
    /// </summary>
    private static Vector2[] Star(int arms) => Enumerable.Range(0, arms * 2)
        .Select(i => (i % 2 == 0 ? 0.5f : 0.2f) * new Vector2(MathF.Cos(i * MathF.PI / arms), MathF.Sin(i * MathF.PI / arms)))
        .ToArray();
}
