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

/// <summary>
/// What a new tween costs while others run: it takes its property over from the running one by
/// looking the property up, not by going through the running tweens.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(10_000)]
public class TweenTakeOverBenchmarks
{
    private Scene _scene = null!;
    private Node _node = null!;
    private Node _panel = null!;
    private float _x;

    [Params(100, 10_000)]
    public int Running { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = Scenes.NewHost().Scene;
        var nodes = Scenes.Panels(_scene, Running, 0);
        foreach (var n in nodes) n.MoveXBy(100, 1f).SetLoops(-1, LoopType.Yoyo);
        _node = nodes[^1];
        _panel = _node.Parent!;
        _scene.Tweens.Update(0);
    }

    // Finished tweens leave the running list in the tween phase.
    [IterationCleanup]
    public void Cleanup() => _scene.Tweens.Update(0);

    [Benchmark(Description = "a new tween claims its property and completes")]
    public void TakeOver() => _node.MoveX(_x = -_x + 1, 1f).Complete();

    [Benchmark(Description = "StopTweens on a panel of 20 and its children")]
    public int StopPanel() => _panel.StopTweens(includeChildren: true);
}
