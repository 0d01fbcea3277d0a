using BenchmarkDotNet.Attributes;
using Duettia.Engine;

namespace Duettia.Benchmarks;

/// <summary>The tween phase of one frame with 10,000 running tweens.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = Scenes.NewHost().Scene;
        var nodes = Scenes.Panels(_scene, 10_000, 0);
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var t = (i % 3) switch
            {
                0 => n.MoveXBy(100, 1f),
                1 => n.ScaleTo(1.2f, 0.8f),
                _ => n.Get<Image>()!.FadeTo(0.2f, 1.3f),
            };
            t.SetLoops(-1, LoopType.Yoyo);
        }
        _scene.Tweens.Update(0);
    }

    [Benchmark(Description = "10,000 tweens, one frame")]
    public void Update() => _scene.Tweens.Update(1f / 60f);
}
