using Duettia.Desktop.RaylibBackend;

namespace Duettia.Desktop.Tests;

public class TextureBleedTests
{
    [Fact]
    public void Transparent_pixels_beside_a_picture_take_its_colour_so_a_filtered_edge_shows_no_dark_fringe()
    {
        // A 5 x 1 strip: one rose pixel, then four transparent black ones.
        byte[] rgba = [224, 69, 123, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        TextureCache.BleedIntoTransparent(rgba, 5, 1);
        (byte, byte, byte, byte) At(int x) => (rgba[x * 4], rgba[x * 4 + 1], rgba[x * 4 + 2], rgba[x * 4 + 3]);
        Assert.Equal((224, 69, 123, 255), At(0));
        // Two pixels deep the colour spreads, still fully transparent; beyond that nothing changes.
        Assert.Equal((224, 69, 123, 0), At(1));
        Assert.Equal((224, 69, 123, 0), At(2));
        Assert.Equal((0, 0, 0, 0), At(3));
        Assert.Equal((0, 0, 0, 0), At(4));
    }

    [Fact]
    public void A_transparent_pixel_between_two_colours_takes_their_mean_and_an_empty_picture_stays_as_it_is()
    {
        byte[] between = [200, 0, 100, 255, 0, 0, 0, 0, 100, 200, 0, 128];
        TextureCache.BleedIntoTransparent(between, 3, 1);
        Assert.Equal([150, 100, 50, 0], between[4..8]);

        var empty = new byte[4 * 4 * 4];
        TextureCache.BleedIntoTransparent(empty, 4, 4);
        Assert.All(empty, b => Assert.Equal(0, b));
    }
}
