/*
 * Checks the geometry of the shared heart polygon, its box, tip, dip and triangles, and then that
 * the polygon images in a started app use that very instance.
 */
using Duettia.Engine;

namespace Duettia.Tests;

public class ShapesTests
{
    [Fact]
    public void The_heart_fills_its_box_point_down_and_is_cut_into_triangles_that_cover_it()
    {
        var pts = Shapes.Heart.Points.ToArray();
        Assert.Equal(Shapes.HeartPoints, pts.Length);
        Assert.Equal(-0.5f, pts.Min(p => p.X), 3);
        Assert.Equal(0.5f, pts.Max(p => p.X), 3);
        Assert.Equal(-0.5f, pts.Min(p => p.Y), 3);
        Assert.Equal(0.5f, pts.Max(p => p.Y), 2);
        // The point is at the bottom centre; the dip between the lobes is on the centre line, below the top.
        var bottom = pts.MinBy(p => p.Y);
        Assert.Equal(0, bottom.X, 3);
        // Both the tip and the dip lie on the centre line, so the higher of the two is taken.
        var dip = pts.Where(p => MathF.Abs(p.X) < 1e-3f).MaxBy(p => p.Y);
        Assert.InRange(dip.Y, 0.1f, 0.45f);

        var tris = Shapes.Heart.Triangles.ToArray();
        // Unsigned areas are summed, so winding does not matter: a gap makes the sum smaller than
        // the outline's area, an overlap makes it larger.
        var covered = 0f;
        for (var i = 0; i < tris.Length; i += 3)
            covered += MathF.Abs(Polygon.SignedArea([pts[tris[i]], pts[tris[i + 1]], pts[tris[i + 2]]]));
        Assert.Equal(MathF.Abs(Polygon.SignedArea(pts)), covered, 4);
    }

    [Fact]
    public void Every_heart_the_app_draws_is_its_own_heart()
    {
        var app = AppHost.Start();
        var polygons = app.Scene.Root.Walk().Select(n => n.Get<Image>()).Where(i => i is { Shape: ImageShape.Polygon }).ToList();
        Assert.NotEmpty(polygons);
        Assert.All(polygons, i => Assert.Same(Shapes.Heart, i!.Polygon));
    }
}
