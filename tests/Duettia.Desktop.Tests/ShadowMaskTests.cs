using Duettia.Desktop.RaylibBackend;

namespace Duettia.Desktop.Tests;

public class ShadowMaskTests
{
    [Theory]
    [InlineData(0, 8)]
    [InlineData(28, 8)]
    [InlineData(12, 16)]
    [InlineData(60, 3)]
    public void A_nine_slice_mask_is_full_inside_clear_at_its_rim_and_fades_evenly(int radius, int soft)
    {
        var side = ShadowMasks.SliceSide(radius, soft);
        var m = ShadowMasks.Slice(radius, soft);
        Assert.Equal(side * side, m.Length);
        byte At(int x, int y) => m[y * side + x];
        var mid = side / 2;
        Assert.Equal(255, At(mid, mid));
        // The rim and the corners beyond the round are clear, so stretched slices show no edge.
        Assert.True(At(0, mid) == 0 && At(mid, 0) == 0 && At(0, 0) == 0 && At(side - 1, side - 1) == 0);
        // From the middle outwards along a row the shadow only gets lighter, the same on both sides and on both axes.
        for (var x = mid; x < side - 1; x++) Assert.True(At(x + 1, mid) <= At(x, mid));
        for (var x = 0; x < side; x++)
        {
            Assert.Equal(At(x, mid), At(side - 1 - x, mid));
            Assert.Equal(At(x, mid), At(mid, x));
        }
        // The middle rows are all alike: that is what is stretched.
        for (var x = 0; x < side; x++) Assert.Equal(At(x, mid - 1), At(x, mid));
    }

    [Fact]
    public void An_ellipse_mask_follows_the_ellipse()
    {
        const int w = 120, h = 40, soft = 8;
        var m = ShadowMasks.Ellipse(w, h, soft);
        int tw = w + 2 * soft, th = h + 2 * soft;
        byte At(int x, int y) => m[y * tw + x];
        Assert.Equal(255, At(tw / 2, th / 2));
        // Just inside the ends of both axes it is dark; just past them it has faded; the box's corner is clear.
        Assert.True(At(soft + 2, th / 2) > 150 && At(tw / 2, soft + 2) > 150);
        Assert.True(At(1, th / 2) < 40 && At(tw / 2, 1) < 40);
        Assert.Equal(0, At(0, 0));
        // The point of the box just off the ellipse's diagonal is lighter than the same distance along an axis.
        Assert.True(At(soft + 10, soft + 4) < At(soft + 4, th / 2));
    }
}
