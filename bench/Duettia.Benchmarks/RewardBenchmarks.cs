using BenchmarkDotNet.Attributes;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Benchmarks;

/// <summary>
/// The app's own screens headless: a steady menu frame with the coin counter rewriting its label,
/// drawing the name suggestions for a couple, and a start that reads a daily-bonus date written in
/// another language's form (the slowest way the date is read).
/// </summary>
[MemoryDiagnoser]
public class RewardBenchmarks
{
    private HeadlessHost _menu = null!;
    private HeadlessHost _suggestions = null!;

    private static HeadlessHost App(Action<MemoryKeyValueStore>? seed = null)
    {
        var store = new MemoryKeyValueStore();
        seed?.Invoke(store);
        var host = new HeadlessHost(new Devices { Random = new SeededRandom(1), Store = store });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _suggestions = App();
        _menu = App();
        for (var i = 0; i < 120; i++) _menu.Frame();
    }

    [Benchmark(Description = "menu frame with the daily bonus over it and the coin counters")]
    public void MenuFrame() => _menu.Frame(1f / 60f);

    [Benchmark(Description = "name suggestions for a couple (six pairs looked up or stored)")]
    public void Suggestions() => _suggestions.Scene.FindComponent<RewardPanel>()!.Init("Anna", "Ivan");

    [Benchmark(Description = "app start whose daily-bonus date is in another language's form")]
    public void StartWithForeignDate()
    {
        var host = App(s =>
        {
            s.SetInt("currentDay", 3);
            s.SetString("lastDate", "9.03.2026 6:00:00");
        });
        host.Frame();
    }
}
