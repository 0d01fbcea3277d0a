using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Duettia.Engine;

namespace Duettia.Benchmarks;

/// <summary>
/// Destroying 2,000 tiles one by one (each with an image and a tween of its own), as the roulette
/// clears its strip, while 10,000 tweens run on other nodes.
/// </summary>
[MemoryDiagnoser]
// One destroy pass per iteration (the strip is rebuilt between them); enough warm-up iterations for
// the code to reach its optimised tier, as it does in a running app.
[SimpleJob(RunStrategy.Monitoring, invocationCount: 1, iterationCount: 30, warmupCount: 20)]
public class DestroyBenchmarks
{
    public const int Tiles = 2_000;
    private Scene _scene = null!;
    private readonly List<Node> _tiles = new(Tiles);

    [GlobalSetup]
    public void Setup()
    {
        _scene = Scenes.NewHost().Scene;
        Scenes.Panels(_scene, 10_000, 10_000);
        _scene.Tweens.Update(0);
    }

    [IterationSetup]
    public void BuildStrip()
    {
        _tiles.Clear();
        var strip = Scenes.Strip(_scene, Tiles);
        foreach (var tile in strip.Children)
        {
            tile.ScaleTo(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            _tiles.Add(tile);
        }
        _scene.Tweens.Update(1f / 60f);
    }

    [Benchmark(Description = "destroy 2,000 tiles beside 10,000 tweens")]
    public void DestroyTiles()
    {
        foreach (var tile in _tiles) tile.Destroy();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // The strip itself, now empty, and the stopped tweens leaving the running list.
        _scene.Root.Children[^1].Destroy();
        _scene.Tweens.Update(1f / 60f);
    }
}
