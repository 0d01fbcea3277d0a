/*
 * Pins the mapping between canvas points and world units in both directions: the origin is shared,
 * and 192 canvas units make one world unit on both axes.
 */
using System.Numerics;

namespace Duettia.Engine.Tests.Physics;

public class CameraTests
{
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(192, 384, 1, 2)]
    [InlineData(-540, -960, -2.8125, -5)]   // bottom-left corner of the screen
    [InlineData(540, 960, 2.8125, 5)]       // top-right corner
    public void Maps_canvas_points_to_world_units(float cx, float cy, float wx, float wy)
    {
        // Exact equality works because the expected values, such as 540 / 192 = 2.8125, have exact
        // binary forms.
        Assert.Equal(new Vector2(wx, wy), Scene.CanvasToWorld(new Vector2(cx, cy)));
        Assert.Equal(new Vector2(cx, cy), Scene.WorldToCanvas(new Vector2(wx, wy)));
    }

    [Fact]
    public void The_screen_shows_ten_world_units_from_bottom_to_top()
    {
        var bottom = Scene.CanvasToWorld(new Vector2(0, -Scene.CanvasHeight / 2)).Y;
        var top = Scene.CanvasToWorld(new Vector2(0, Scene.CanvasHeight / 2)).Y;
        Assert.Equal(-5, bottom);
        Assert.Equal(10, top - bottom);
    }
}
