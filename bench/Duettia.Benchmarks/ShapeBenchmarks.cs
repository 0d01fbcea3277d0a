using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duettia.Engine;

namespace Duettia.Benchmarks;

/// <summary>Cutting an outline into triangles, which happens once per outline when it is made: the app's heart, and a star of as many points.</summary>
[MemoryDiagnoser]
public class ShapeBenchmarks
{
    private Vector2[] _heart = null!;
    private Vector2[] _star = null!;

    [GlobalSetup]
    public void Setup()
    {
        _heart = Shapes.Heart.Points.ToArray();
        var n = _heart.Length;
        // Every other point pulled in: an outline concave at half its corners.
        _star = Enumerable.Range(0, n)
            .Select(i => (i % 2 == 0 ? 0.5f : 0.3f) * new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n)))
            .ToArray();
    }

    [Benchmark(Description = "polygon: the heart's 200 points cut into triangles")]
    public Polygon Heart() => new(_heart);

    [Benchmark(Description = "polygon: a 200-point star cut into triangles")]
    public Polygon Star() => new(_star);
}
