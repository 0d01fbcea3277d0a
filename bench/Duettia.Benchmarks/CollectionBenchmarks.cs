using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Duettia.Benchmarks;

/// <summary>
/// A frame of the whole app with the collection view open over the roulette, holding 24, 2,000 or
/// 20,000 entries: the cost should not grow with the entries, since tiles are made for the rows in
/// view only. The headless host's renderer counts the draws that reach it (written to the log once
/// at set-up), so a frame that draws more than it shows is seen too.
/// </summary>
[MemoryDiagnoser]
public class CollectionBenchmarks
{
    private HeadlessHost _host = null!;
    private ScrollView _scroll = null!;
    private int _frame;

    [Params(24, 2_000, 20_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new Devices { Random = new SeededRandom(1), Store = new MemoryKeyValueStore(), Folders = new TempFolders() });
        AppScene.Build(_host.Scene);
        _host.UseOnThisThread();
        var cases = DataManager.Instance!.cases;
        for (var i = 0; i < Entries; i++) SaveData.Instance!.saveCaseItems.Add(new SaveCaseItem(cases[i % cases.Count].name_ru, (DataManager.Rank)(i % 5)));
        for (var i = 0; i < 70; i++) _host.Frame();
        GameManager.Instance!.dailyAwards?.Node.Hide();
        GameManager.Instance!.rulletePanel!.Show();
        for (var i = 0; i < 40; i++) _host.Frame();
        var view = _host.Scene.FindComponent<CollectionPanel>()!;
        view.Node.Show();
        for (var i = 0; i < 60; i++) _host.Frame();
        _scroll = view.scrollRect;
        var before = _host.Renderer.Calls;
        _host.Frame();
        Console.WriteLine($"// {Entries} entries: {_host.Renderer.Calls - before} draws a frame, {view.gridTransform.Children.Count} tiles made");
    }

    [Benchmark(Description = "collection frame, scrolled a little every frame")]
    public void Frame()
    {
        // Up and down over the first rows: now and then a row of tiles is given other places.
        _frame++;
        _scroll.VerticalNormalizedPosition = 1 - (_frame % 120) / 120f * MathF.Min(1, 1_500 / MathF.Max(1, _scroll.Range));
        _host.Frame(1f / 60f);
    }
}

/// <summary>A looping burst of about 130 particles in flight, as a result page shows it: a steady frame allocates nothing.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = Scenes.NewHost();
        _host.UseOnThisThread();
        var scene = _host.Scene;
        using (scene.Build())
        {
            var canvas = scene.CreateNode("canvas");
            canvas.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
            var emitter = scene.CreateNode("burst", canvas);
            emitter.Add(new UIParticleSystem
            {
                Looping = true, Lifetime = 2, EmissionsPerSecond = 60, Speed = 300, Gravity = -2, Rotation = 90,
                SizeOverLifetime = Curve.Constant(0.5f),
            });
        }
        for (var i = 0; i < 240; i++) _host.Frame();
    }

    [Benchmark(Description = "particle burst frame, about 130 in flight")]
    public void Frame() => _host.Frame(1f / 60f);
}

/// <summary>
/// Queueing a frame's draws (three screens, each an opaque backdrop, 60 rounded shapes and 300
/// glyphs): the draws under the last backdrop are dropped as they are covered. Nothing is sent (no window).
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private static readonly PixelRect Screen = new(0, 0, 540, 960);
    private readonly DrawList _list = new(_ => { });
    private ShapeTessellator _shapes = null!;
    private readonly Texture2D _atlas = new() { Id = 7, Width = 512, Height = 512 };

    [GlobalSetup]
    public void Setup() => _shapes = new ShapeTessellator(_list) { ShapeShader = true };

    [Benchmark(Description = "draw list: three stacked screens queued")]
    public int Queue()
    {
        _list.SetClip(Screen);
        var white = new RColor(255, 255, 255, 255);
        for (var screen = 0; screen < 3; screen++)
        {
            _shapes.FillOpaqueRect(new Vector2(270, 480), new Vector2(540, 960), white, new RColor(255, 230, 240, 255));
            for (var i = 0; i < 60; i++)
                _shapes.RoundedRect(new Vector2(60 + i % 4 * 130, 80 + i / 4 * 58), new Vector2(120, 50), 20, 0, new RColor(230, 60, 120, 255), new RColor(230, 60, 120, 255));
            for (var i = 0; i < 300; i++)
                _list.TexturePro(_atlas, new Rectangle(i % 32 * 16, 0, 16, 20), new Rectangle(20 + i % 30 * 17, 60 + i / 30 * 90, 16, 20), Vector2.Zero, 0, white);
        }
        var runs = _list.RunCount;
        _list.Clear();
        return runs;
    }
}

/// <summary>
/// Comparing a frame with the one before (a backdrop, 60 rounded shapes and 300 glyphs each): the
/// same frame again (drift 0), and the frame with six of its shapes moved a little, the way the
/// menu's hearts drift. Both frames are queued once; only the comparison is measured.
/// </summary>
[MemoryDiagnoser]
public class FrameDamageBenchmarks
{
    private static readonly PixelRect Screen = new(0, 0, 540, 960);
    private readonly DrawList _list = new(_ => { });
    private readonly FrameDamage _damage = new();
    private readonly Texture2D _atlas = new() { Id = 7, Width = 512, Height = 512 };

    [Params(0f, 0.3f)]
    public float Drift { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var shapes = new ShapeTessellator(_list) { ShapeShader = true };
        QueueFrame(shapes, 0);
        _list.Finish(keep: true);
        QueueFrame(shapes, Drift);
    }

    private void QueueFrame(ShapeTessellator shapes, float drift)
    {
        _list.SetClip(Screen);
        var white = new RColor(255, 255, 255, 255);
        shapes.FillOpaqueRect(new Vector2(270, 480), new Vector2(540, 960), white, new RColor(255, 230, 240, 255));
        for (var i = 0; i < 60; i++)
        {
            var y = 80 + i / 4 * 58 + (i % 10 == 0 ? drift : 0);
            shapes.RoundedRect(new Vector2(60 + i % 4 * 130, y), new Vector2(120, 50), 20, 0, new RColor(230, 60, 120, 255), new RColor(230, 60, 120, 255));
        }
        for (var i = 0; i < 300; i++)
            _list.TexturePro(_atlas, new Rectangle(i % 32 * 16, 0, 16, 20), new Rectangle(20 + i % 30 * 17, 60 + i / 30 * 90, 16, 20), Vector2.Zero, 0, white);
    }

    [Benchmark(Description = "kept frame: a frame compared with the one before")]
    public long Compare()
    {
        _list.Damage(_damage);
        return _damage.Area;
    }
}
