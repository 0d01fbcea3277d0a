using BenchmarkDotNet.Attributes;
using Duettia.Engine.Hosting;

namespace Duettia.Benchmarks;

/// <summary>What the script commands that read the whole tree cost: the dump and the search behind click-text, on 2,000 nodes.</summary>
[MemoryDiagnoser]
public class ScriptBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Scenes.NewHost();
        Scenes.Panels(_host.Scene, 2000, 49);
        _host.Frame();
    }

    [Benchmark(Description = "dump: 2,000 nodes")]
    public int Dump() => Targets.Dump(_host.Scene).Length;

    [Benchmark(Description = "click-text search: 2,000 nodes")]
    public int ClickTextSearch() => Targets.ButtonsShowing(_host.Scene, "no such caption").Count;
}
