/*
 * Checks how TextureCache spreads colour into the transparent pixels around a picture, and how it
 * decodes pictures ahead of their first draw. Pictures are byte arrays with four bytes per pixel,
 * R, G, B, A, row by row, and the bleed changes them in place. Two tests use tiny strips worked
 * out by hand; two more compare the bleed with a slow reference on random pictures and on the
 * program's own images. The last test compares prepared images with ones decoded and bled here.
 * Helpers read pixels through raylib's image functions, which work in main memory, so no window is
 * needed.
 */
using Duettia.Desktop.RaylibBackend;
using Raylib_cs;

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
        // Pixel 2 got its colour from pixel 1 in the second pass; pixel 3 would need a third, and
        // the default stops at two.
        Assert.Equal((0, 0, 0, 0), At(3));
        Assert.Equal((0, 0, 0, 0), At(4));
    }

    [Fact]
    public void A_transparent_pixel_between_two_colours_takes_their_mean_and_an_empty_picture_stays_as_it_is()
    {
        // The neighbours have alpha 255 and 128 yet count equally: (200+100)/2 = 150, (0+200)/2 =
        // 100, (100+0)/2 = 50. Weighting by alpha would give other numbers.
        byte[] between = [200, 0, 100, 255, 0, 0, 0, 0, 100, 200, 0, 128];
        TextureCache.BleedIntoTransparent(between, 3, 1);
        Assert.Equal([150, 100, 50, 0], between[4..8]);

        // With no coloured pixel anywhere there is nothing to spread, so all 64 bytes must stay
        // zero.
        var empty = new byte[4 * 4 * 4];
        TextureCache.BleedIntoTransparent(empty, 4, 4);
        Assert.All(empty, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// The bleed as first written: every pass looks at every pixel. The picture it gives is the one
    /// to keep; the bleed that runs now only looks at fewer pixels.
    /// </summary>
    private static void BleedEveryPixelEveryPass(byte[] rgba, int width, int height, int passes)
    {
        // Kept apart from alpha, because a filled pixel keeps alpha 0 and yet has to act as a
        // source in the next pass.
        var coloured = new bool[width * height];
        for (var i = 0; i < coloured.Length; i++) coloured[i] = rgba[i * 4 + 3] > 0;
        // Pixels filled in the current pass wait here until the scan is over. Marked at once, they
        // would pass their colour on to pixels scanned later, and it could run along a whole row
        // in one pass.
        var next = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var i = y * width + x;
                    if (coloured[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    // A neighbour beyond the edge becomes -1, so the end of one row is not taken
                    // as next to the start of another.
                    foreach (var j in new[] { x > 0 ? i - 1 : -1, x < width - 1 ? i + 1 : -1, y > 0 ? i - width : -1, y < height - 1 ? i + width : -1 })
                    {
                        if (j < 0 || !coloured[j]) continue;
                        // The sums are ints, since four channels of 255 make 1020, too much for a
                        // byte.
                        r += rgba[j * 4];
                        g += rgba[j * 4 + 1];
                        b += rgba[j * 4 + 2];
                        n++;
                    }
                    // A pixel with no coloured neighbour is left for a later pass. The others take
                    // a mean rounded down by integer division, and the tested bleed must round the
                    // same way to match byte for byte.
                    if (n == 0) continue;
                    (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n));
                    next.Add(i);
                }
            foreach (var i in next) coloured[i] = true;
        }
    }

    /// <summary>
    /// The rows cover the extremes: no coloured pixel at all, nothing but coloured ones, pictures
    /// one pixel wide or high, and a sparse one with six passes, where the spreading patches have
    /// room to grow.
    /// </summary>
    [Theory]
    // width, height, share of coloured pixels (percent), passes, seed
    [InlineData(1, 1, 0, 2, 1)]
    [InlineData(7, 1, 20, 2, 2)]
    [InlineData(1, 9, 30, 3, 3)]
    [InlineData(64, 48, 2, 2, 4)]
    [InlineData(64, 48, 50, 2, 5)]
    [InlineData(33, 65, 98, 4, 6)]
    [InlineData(120, 90, 1, 6, 7)]
    [InlineData(16, 16, 100, 2, 8)]
    public void Every_pixel_comes_out_as_a_pass_over_every_pixel_would_make_it(int width, int height, int colouredPercent, int passes, int seed)
    {
        var random = new Random(seed);
        var picture = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            // Colour channels are random everywhere: a transparent pixel's own colour must be replaced or kept, never mixed in.
            random.NextBytes(picture.AsSpan(i * 4, 3));
            // Next(100) gives 0 to 99, so 0 percent colours no pixel and 100 percent colours all
            // of them. A coloured pixel gets alpha 1 to 255, never 0.
            picture[i * 4 + 3] = random.Next(100) < colouredPercent ? (byte)random.Next(1, 256) : (byte)0;
        }
        // Both versions write into the array they are given, so each needs its own copy of the
        // same start.
        var expected = (byte[])picture.Clone();
        BleedEveryPixelEveryPass(expected, width, height, passes);
        TextureCache.BleedIntoTransparent(picture, width, height, passes);
        Assert.Equal(expected, picture);
    }

    [Fact]
    public void Every_picture_of_the_content_bleeds_as_a_pass_over_every_pixel_would_make_it()
    {
        var files = Directory.GetFiles(Path.Combine(ResourceRoot.Path, "images"), "*.png");
        // Without this an empty folder would pass with nothing compared.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var (w, h, pixels) = DecodeRgba(file);
            var expected = (byte[])pixels.Clone();
            // The two passes here must equal the default that the call below relies on.
            BleedEveryPixelEveryPass(expected, w, h, 2);
            TextureCache.BleedIntoTransparent(pixels, w, h);
            Assert.True(expected.AsSpan().SequenceEqual(pixels), $"{Path.GetFileName(file)} bleeds differently");
        }
    }

    [Fact]
    public async Task Pictures_decoded_ahead_come_out_as_a_first_draw_decodes_them_and_unreadable_ones_are_left_to_it()
    {
        var images = Path.Combine(ResourceRoot.Path, "images");
        // Ordinal order picks the same pictures whatever the machine's culture or the order of its
        // file system.
        var good = Directory.GetFiles(images, "*.png").Order(StringComparer.Ordinal).Take(3).ToList();
        var dir = Directory.CreateTempSubdirectory("duettia-prepare-").FullName;
        try
        {
            var damaged = Path.Combine(dir, "damaged.png");
            // The first four bytes of a PNG signature, then bytes that do not continue it, so the
            // name and start look right but decoding fails.
            File.WriteAllBytes(damaged, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
            var missing = Path.Combine(dir, "missing.png");
            // The first good file is listed twice and must still come back under a single key.
            var prepared = await TextureCache.Prepare([.. good, damaged, missing, good[0]]);
            try
            {
                // What cannot be read is not there: the first draw reads it and says why.
                Assert.Equal(good.Order(StringComparer.Ordinal), prepared.Keys.Order(StringComparer.Ordinal));
                foreach (var file in good)
                {
                    var (w, h, expected) = DecodeRgba(file);
                    TextureCache.BleedIntoTransparent(expected, w, h);
                    var image = prepared[file];
                    Assert.Equal((w, h, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
                    Assert.True(expected.AsSpan().SequenceEqual(Pixels(image)), $"{Path.GetFileName(file)} is decoded differently ahead");
                }
            }
            finally
            {
                // Prepared images hold native memory that the garbage collector does not free, so
                // whoever receives them unloads them.
                foreach (var image in prepared.Values) Raylib.UnloadImage(image);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static byte[] Pixels(Image image)
    {
        var rgba = new byte[image.Width * image.Height * 4];
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                // GetImageColor converts from the image's own format, so a PNG decoded without an
                // alpha channel also yields four bytes per pixel.
                var c = Raylib.GetImageColor(image, x, y);
                var p = (y * image.Width + x) * 4;
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (c.R, c.G, c.B, c.A);
            }
        return rgba;
    }

    private static (int Width, int Height, byte[] Rgba) DecodeRgba(string file)
    {
        // The pixels are copied into a managed array before the native image is unloaded, so
        // callers have nothing to release.
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(file));
        Assert.True(Raylib.IsImageValid(image), $"{file} is not a picture raylib can decode");
        try { return (image.Width, image.Height, Pixels(image)); }
        finally { Raylib.UnloadImage(image); }
    }
}
