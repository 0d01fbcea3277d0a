using BenchmarkDotNet.Attributes;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Benchmarks;

/// <summary>One frame of the app's menu left alone, with the house adverts' banner on top: the frame the program draws for hours.</summary>
[MemoryDiagnoser]
public class IdleMenuBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var ads = new HouseAds(HouseAdsMode.Timed);
        _host = new HeadlessHost(new Devices { Store = new MemoryKeyValueStore(), Advertising = ads });
        AppScene.Build(_host.Scene);
        _host.UseOnThisThread();
        for (var i = 0; i < 900; i++) _host.Frame();
    }

    [Benchmark(Description = "frame: the idle menu with the advert banner")]
    public void Frame() => _host.Frame(1f / 60f);
}
