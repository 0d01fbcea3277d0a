using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Benchmarks;

/// <summary>
/// A frame of a minigame run in the whole app, headless: the runner running into the border and
/// 30 falling objects (20 plain bars, 5 sliding bars waiting for the runner, 5 coins), all falling
/// so slowly that none leaves the field while the benchmark runs, with no new drop. A steady
/// frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MinigameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new Devices { Random = new SeededRandom(1), Store = new MemoryKeyValueStore() });
        AppScene.Build(_host.Scene);
        _host.UseOnThisThread();
        _host.Frame();
        var gm = GameManager.Instance!;
        gm.dailyAwards?.Node.Hide();
        gm.womanName = "Anna";
        gm.manName = "Ivan";
        var game = GameLogicScript.Instance!;
        game.initialGameSpeed = 1e-6f;
        game.gameSpeedIncrease = 0;
        var spawner = game.spawner!;
        spawner.minSpawnRate = spawner.maxSpawnRate = 1e9f;
        gm.MinigamePanel!.Show();
        game.Node.Show();
        game.Init();
        var falling = spawner.container!;
        for (var i = 0; i < 30; i++)
        {
            var template = i < 20 ? spawner.objects[0].prefab! : i < 25 ? spawner.objects[1].prefab! : spawner.bonus!;
            var n = template.Create(falling);
            if (i < 25) n.LocalScale = new Vector3(2, 0.2f, 1);
            World.Place(n, new Vector2(-2 + (i % 5), 4.5f - (i / 5) * 0.7f));
            if (n.Get<SmartObstacle>() is { } smart)
            {
                smart.Init(spawner.rPoint, spawner.lPoint);
                smart.thresholdDistance = 0;
            }
        }
        for (var i = 0; i < 120; i++) _host.Frame();
    }

    [Benchmark(Description = "minigame frame: the runner and 30 falling objects")]
    public void RunFrame() => _host.Frame(1f / 60f);
}
