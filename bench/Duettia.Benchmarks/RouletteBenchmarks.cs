using BenchmarkDotNet.Attributes;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Benchmarks;

/// <summary>
/// One frame of the whole app with the roulette spinning, its strip holding 200, 2,000 or 20,000
/// tiles (one to a hundred rolls): the cost should not grow with the tiles, since only those near
/// the marker are active, drawn and hit-tested.
/// </summary>
[MemoryDiagnoser]
public class RouletteBenchmarks
{
    private HeadlessHost _host = null!;
    private RulletePanel _panel = null!;

    [Params(200, 2_000, 20_000)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Money", 1_000_000);
        _host = new HeadlessHost(new Devices { Random = new SeededRandom(1), Store = store, Folders = new TempFolders() });
        AppScene.Build(_host.Scene);
        _host.UseOnThisThread();
        for (var i = 0; i < 70; i++) _host.Frame();
        GameManager.Instance!.rulletePanel!.Show();
        for (var i = 0; i < 40; i++) _host.Frame();
        _panel = _host.Scene.FindComponent<RulletePanel>()!;
        while (_panel.TileCount < Tiles) _panel.Roll();
        for (var i = 0; i < 60; i++) Frame();
    }

    [Benchmark(Description = "roulette frame while spinning")]
    public void Frame()
    {
        // Keep the strip at speed over its first tiles, however long the benchmark runs.
        _panel.scrollSpeed = -40;
        var strip = _panel.scrollPanel!;
        if (strip.X < -150 * RulleteScene.TileStep) strip.X = 0;
        _host.Frame(1f / 60f);
    }
}

/// <summary>Saving and loading a collection of 1,000 entries through the data folder, and the bytes alone.</summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    private SaveData _data = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new Devices { Random = new SeededRandom(1), Folders = new TempFolders() });
        host.UseOnThisThread();
        _data = new SaveData();
        for (var i = 0; i < 1000; i++) _data.saveCaseItems.Add(new SaveCaseItem("Предмет коллекции №" + i, (DataManager.Rank)(i % 5)));
        _bytes = SaveFileFormat.Write(_data);
        SerializationManager.Save("bench", _data);
    }

    [Benchmark(Description = "Save 1,000 entries (temp file, flush, rename)")]
    public bool Save() => SerializationManager.Save("bench", _data);

    [Benchmark(Description = "Load 1,000 entries")]
    public object? Load() => SerializationManager.Load("bench");

    [Benchmark(Description = "write 1,000 entries to bytes")]
    public byte[] Write() => SaveFileFormat.Write(_data);

    [Benchmark(Description = "read 1,000 entries from bytes")]
    public int Read() => SaveFileFormat.Read(new MemoryStream(_bytes)).saveCaseItems.Count;
}
