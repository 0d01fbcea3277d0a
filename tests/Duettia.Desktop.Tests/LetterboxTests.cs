/*
 * Checks how a window of some size is mapped to the 9:16 canvas and back. One test pins the
 * content rectangle in whole pixels, the next ties the canvas corners to it, and the others check
 * the inverse mapping and the direction of the axes.
 */
using System.Numerics;
using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// For 900 × 700 the height limits: 700 × 9 / 16 = 393.75, rounded to 394, leaving (900 - 394)
    /// / 2 = 253 on the left. For 540 × 1200 the width limits: 540 × 16 / 9 = 960, leaving 120
    /// above.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 700, 253, 0, 394, 700)]    // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    public void Canvas_keeps_9_16_centred(int w, int h, int x, int y, int cw, int ch)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(new PixelRect(x, y, cw, ch), box.Content);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(900, 700)]
    [InlineData(540, 1200)]
    public void Canvas_corners_land_on_the_content_corners(int w, int h)
    {
        var box = new Letterbox(w, h);
        var c = box.Content;
        AssertNear(new Vector2(c.X, c.Y), box.CanvasToPixel(new Vector2(-Scene.CanvasWidth / 2, Scene.CanvasHeight / 2)));
        // The tolerance is wider here because the content is in whole pixels, such as 394 for
        // 393.75.
        AssertNear(new Vector2(c.Right, c.Bottom), box.CanvasToPixel(new Vector2(Scene.CanvasWidth / 2, -Scene.CanvasHeight / 2)), 1.5f);
        AssertNear(new Vector2(c.X + c.Width / 2f, c.Y + c.Height / 2f), box.CanvasToPixel(Vector2.Zero), 1f);
    }

    [Theory]
    [InlineData(540, 960, 10, 20)]
    [InlineData(900, 700, 300, 650)]
    [InlineData(540, 1200, 539, 1)]
    public void Pointer_maps_back_through_the_same_letterbox(int w, int h, float px, float py)
    {
        var box = new Letterbox(w, h);
        var canvas = box.PixelToCanvas(new Vector2(px, py));
        AssertNear(new Vector2(px, py), box.CanvasToPixel(canvas));
    }

    [Fact]
    public void Upper_half_of_the_window_is_positive_y()
    {
        // The window's centre is (270, 480), so the first point lies above it and the second to
        // its left.
        var box = new Letterbox(540, 960);
        Assert.True(box.PixelToCanvas(new Vector2(270, 100)).Y > 0);
        Assert.True(box.PixelToCanvas(new Vector2(100, 480)).X < 0);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
