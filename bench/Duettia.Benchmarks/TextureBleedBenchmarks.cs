/*
 * Times the bleed on decoded pixels alone, with file reading and PNG decoding done once at set-up.
 * The decoded pictures stay untouched as masters; each iteration copies them over same-sized work
 * buffers, and the measured pass writes only to those buffers.
 */
using BenchmarkDotNet.Attributes;
using Duettia.Desktop;
using Duettia.Desktop.RaylibBackend;
using Raylib_cs;

namespace Duettia.Benchmarks;

/// <summary>
/// Spreading the edge colours of every picture of the content into its transparent pixels, as the
/// texture cache does when a picture first loads (the start's first frame loads the menu's).
/// </summary>
[MemoryDiagnoser]
public class TextureBleedBenchmarks
{
    private (int Width, int Height, byte[] Rgba)[] _pictures = null!;
    private byte[][] _work = null!;

    [GlobalSetup]
    public void Setup()
    {
        _pictures = Directory.GetFiles(Path.Combine(ResourceRoot.Path, "images"), "*.png").Order(StringComparer.Ordinal).Select(Decode).ToArray();
        _work = _pictures.Select(p => new byte[p.Rgba.Length]).ToArray();
    }

    private static (int, int, byte[]) Decode(string file)
    {
        // The image lives in native memory, so the finally block frees it even if reading a pixel
        // throws.
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(file));
        try
        {
            var rgba = new byte[image.Width * image.Height * 4];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Four bytes a pixel, row by row: in a picture 10 wide, x 3, y 2 starts at
                    // byte 92.
                    var p = (y * image.Width + x) * 4;
                    (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (c.R, c.G, c.B, c.A);
                }
            return (image.Width, image.Height, rgba);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Without this copy, later iterations would get pixels already bled.
    /// </summary>
    [IterationSetup]
    public void Fresh()
    {
        for (var i = 0; i < _pictures.Length; i++) _pictures[i].Rgba.CopyTo(_work[i], 0);
    }

    [Benchmark(Description = "bleed: every picture of the content, two pixels deep")]
    public void Bleed()
    {
        for (var i = 0; i < _pictures.Length; i++) TextureCache.BleedIntoTransparent(_work[i], _pictures[i].Width, _pictures[i].Height);
    }
}
