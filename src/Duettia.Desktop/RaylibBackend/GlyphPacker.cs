namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Places glyph bitmaps in one atlas texture, each with a clear border of <c>padding</c> pixels, by
/// shelves: the tallest first, left to right, a new shelf under the last when a row is full. The
/// atlas is sized for what it must hold: the narrowest power-of-two width from which everything
/// fits within <see cref="MaxSide"/> on both sides, and only as tall as its shelves. Every glyph is
/// placed, or none is (the caller then knows exactly which set could not be packed).
/// </summary>
public static class GlyphPacker
{
    /// <summary>The largest atlas side: every GL 3.3 driver takes textures of this size.</summary>
    public const int MaxSide = 8192;
    private const int MinWidth = 64;

    /// <summary>Where each glyph's bitmap goes (its top-left, inside its border), and the atlas size.</summary>
    public readonly record struct Layout(int Width, int Height, (int X, int Y)[] Places);

    /// <summary>
    /// Packs bitmaps of the given sizes (in the given order of <paramref name="sizes"/>; the result's
    /// places are in the same order); null when they cannot all fit in a <see cref="MaxSide"/>-square
    /// atlas or a size is negative.
    /// </summary>
    public static Layout? Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxSide = MaxSide)
    {
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            if (w < 0 || h < 0) return null;
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var width = MinWidth;
        while (width < widest || (long)width * width < area) width *= 2;
        for (; width <= maxSide; width *= 2)
        {
            var places = new (int X, int Y)[sizes.Count];
            int x = 0, y = 0, shelf = 0;
            foreach (var i in order)
            {
                var (w, h) = (sizes[i].Width + 2 * padding, sizes[i].Height + 2 * padding);
                if (x + w > width) { x = 0; y += shelf; shelf = 0; }
                places[i] = (x + padding, y + padding);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            // Both sides powers of two, so that every texture coordinate is exact.
            var height = 1;
            while (height < y + shelf) height *= 2;
            if (height <= maxSide) return new Layout(width, height, places);
        }
        return null;
    }
}
