/*
 * Two benchmarks time a full HeadlessHost frame over scenes put together from the Scenes helpers.
 * Each Setup builds its scene and runs frames unmeasured, so the benchmark method meets a scene
 * already in motion. The looping tweens and the components' own motion carry on from one measured
 * frame to the next, and nothing is rebuilt between them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duettia.Engine;
using Duettia.Engine.Hosting;

namespace Duettia.Benchmarks;

/// <summary>One whole headless frame: 2,000 nodes with images, 50 looping tweens (one moves the strip) and a 400-tile collider row.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Scenes.NewHost();
        var scene = _host.Scene;
        // These 49 tweens and the one on the strip below make up the 50 in the benchmark's
        // description.
        Scenes.Panels(scene, 2000, 49);
        var strip = Scenes.Strip(scene, 400);
        strip.MoveXBy(-40_000, 3f).SetLoops(-1, LoopType.Yoyo);
        for (var i = 0; i < 120; i++) _host.Frame();
    }

    [Benchmark(Description = "frame: 2,000 nodes, 50 tweens, 400-tile row")]
    public void Frame() => _host.Frame(1f / 60f);
}

/// <summary>A steady minigame-and-roulette frame: a runner sliding between walls, 200 falling triggers, a 400-tile row cast at every frame.</summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Scenes.NewHost();
        var scene = _host.Scene;
        Scenes.Panels(scene, 1000, 20);
        var strip = Scenes.Strip(scene, 400);
        // The row of 400 tiles at 180 apart is about 72,000 long, so a slide of 40,000 keeps part
        // of it above x 0 throughout.
        strip.MoveXBy(-40_000, 3f).SetLoops(-1, LoopType.Yoyo);
        var marker = scene.CreateNode("marker");
        // The strip lies at y 300, so a ray cast up from 100 heads towards the row.
        marker.Y = 100;
        marker.Add<Scenes.Marker>();

        var field = scene.CreateNode("field");
        foreach (var x in new[] { -500f, 500f })
        {
            var wall = scene.CreateNode("wall", field);
            wall.LocalPosition = new Vector3(x, 0, 0);
            wall.Size = new Vector2(40, 2000);
            // Unlike the coins, the walls are made solid: Runner turns round when its mover
            // reports no sideways movement.
            wall.Add<Collider>().IsTrigger = false;
        }
        var runner = scene.CreateNode("runner", field);
        runner.Y = -700;
        runner.Size = new Vector2(100, 100);
        runner.Add<Collider>();
        runner.Add<CharacterMover>();
        runner.Add<Scenes.Runner>();
        var rnd = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var coin = scene.CreateNode("coin " + i, field);
            // The y range matches the one Faller wraps within, from -1000 to 1000, so the coins
            // start spread over the whole fall and keep passing the runner at -700.
            coin.LocalPosition = new Vector3(rnd.Next(-450, 450), rnd.Next(-1000, 1000), 0);
            coin.Size = new Vector2(60, 60);
            coin.Tag = "Bonus";
            coin.Add<Collider>();
            coin.Add<Image>();
            coin.Add<Scenes.Faller>();
        }
        // Let every list, set and buffer reach its working size.
        for (var i = 0; i < 600; i++) _host.Frame();
    }

    [Benchmark(Description = "steady frame: mover, 200 falling triggers, ray cast per frame")]
    public void SteadyFrame() => _host.Frame(1f / 60f);
}
