using BenchmarkDotNet.Attributes;
using Duettia.Engine;

namespace Duettia.Benchmarks;

/// <summary>Encoding the shared screenshot: the PNG of a whole window, at the default and the full canvas size.</summary>
[MemoryDiagnoser]
public class ShareBenchmarks
{
    private byte[] _rgb = [];

    [Params(540, 1080)]
    public int Width { get; set; }

    private int Height => Width * 16 / 9;

    [GlobalSetup]
    public void Setup()
    {
        // A soft vertical gradient with a few hard-edged shapes, like a result page.
        _rgb = new byte[Width * Height * 3];
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 3;
                var inHeart = (x - Width / 2) * (x - Width / 2) + (y - Height / 4) * (y - Height / 4) < Width * Width / 16;
                _rgb[i] = inHeart ? (byte)224 : (byte)(255 - y * 23 / Height);
                _rgb[i + 1] = inHeart ? (byte)69 : (byte)(214 - y * 1 / Height);
                _rgb[i + 2] = inHeart ? (byte)123 : (byte)(224 + y * 31 / Height);
            }
    }

    [Benchmark]
    public int EncodeWindowPng() => PngEncoder.EncodeRgb(_rgb, Width, Height).Length;
}
