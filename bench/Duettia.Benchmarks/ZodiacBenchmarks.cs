using BenchmarkDotNet.Attributes;
using Duettia.Engine.Hosting;

namespace Duettia.Benchmarks;

/// <summary>The zodiac test open on his picker: a frame of the whole app, and a rebuild of the twelve sign buttons with the frame that removes the old ones.</summary>
[MemoryDiagnoser]
public class ZodiacBenchmarks
{
    private HeadlessHost _host = null!;
    private GoroscopePanel _panel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Scenes.NewHost();
        AppScene.Build(_host.Scene);
        _host.UseOnThisThread();
        _host.Frame();
        GameManager.Instance!.MainPanel!.Hide();
        GameManager.Instance.onGoroscopeTestStart();
        for (var i = 0; i < 60; i++) _host.Frame();
        _panel = _host.Scene.FindComponent<GoroscopePanel>()!;
        if (!_panel.Node.ActiveInTree || _panel.manSignController!.buttonNormals.Count != 12)
            throw new InvalidOperationException("The zodiac test did not open on his picker.");
    }

    [Benchmark(Baseline = true, Description = "app frame on his picker")]
    public void Frame() => _host.Frame(1f / 60f);

    [Benchmark(Description = "rebuild the 12 sign buttons + frame")]
    public void Rebuild()
    {
        _panel.manSignController!.StartAnimation(true, _panel.goroscopeSigns);
        _host.Frame(1f / 60f);
    }
}
