using BenchmarkDotNet.Attributes;
using Duettia.Engine;
using Duettia.Engine.Hosting;

namespace Duettia.Benchmarks;

/// <summary>The questionnaire: opening it (the table read, parsed and shuffled afresh, every page reset) and a frame with a question on screen.</summary>
[MemoryDiagnoser]
public class QuestionnaireBenchmarks
{
    private HeadlessHost _host = null!;
    private Node _panel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new Engine.Platform.Devices { Random = new SeededRandom(1) });
        AppScene.Build(_host.Scene);
        _host.UseOnThisThread();
        _host.Advance(1.1f);
        // A fresh store shows the daily bonus over the menu, and it would take the typing.
        GameManager.Instance!.dailyAwards?.Node.Hide();
        GameManager.Instance.onFullTestStart();
        _host.Advance(1.1f);
        var panel = _host.Scene.FindComponent<FullTestPanel>()!;
        _panel = panel.Node;
        _host.Type(panel.inputFemale, "Anna");
        _host.Click(panel.nextButton);
        _host.Advance(1.1f);
        _host.Type(panel.inputMale, "Ivan");
        _host.Click(panel.nextButton);
        // Let the question page arrive and every buffer reach its working size.
        _host.Advance(3f);
    }

    /// <summary>One frame runs after each opening, so the tweens it starts end as they would on screen.</summary>
    [Benchmark(Description = "questionnaire: open (read, parse, shuffle ten questions; reset the pages) and one frame")]
    public void Open()
    {
        _panel.Hide();
        _panel.Show();
        _host.Frame(1f / 60f);
    }

    [Benchmark(Description = "questionnaire: frame with a question on screen")]
    public void QuestionFrame() => _host.Frame(1f / 60f);
}
