/*
 * Two benchmarks drive the scene's physics directly, without timing whole frames. The first shifts
 * a tile row and casts one ray per call; the second moves a crowd of triggers and runs one physics
 * step. Both move nodes before asking physics for anything, so the cost of taking in changed
 * positions is part of the result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Duettia.Engine;

namespace Duettia.Benchmarks;

/// <summary>The roulette's query: move the strip, then cast up from the marker.</summary>
[MemoryDiagnoser]
public class RayCastBenchmarks
{
    private Scene _scene = null!;
    private Node _strip = null!;
    /// <summary>
    /// Filled in Setup so that no random numbers are drawn while timing. The length must stay a
    /// power of two to suit the mask in RayCastUp.
    /// </summary>
    private readonly float[] _offsets = new float[64];
    private int _i;

    [Params(400, 10_000)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = Scenes.NewHost();
        _scene = host.Scene;
        Scenes.Panels(_scene, 200, 0);
        _strip = Scenes.Strip(_scene, Tiles);
        host.Frame();
        var rnd = new Random(9);
        // Tiles sit 180 apart, so for 400 tiles the offsets lie between -72,000 and 0, and a
        // different stretch of the row comes over x 0 each time.
        for (var i = 0; i < _offsets.Length; i++) _offsets[i] = -(float)rnd.NextDouble() * Tiles * 180;
    }

    [Benchmark(Description = "ray cast up over a tile row (strip moved first)")]
    public Collider? RayCastUp()
    {
        // The mask cycles through indexes 0 to 63 and stays in range even after the counter
        // overflows to negative: -1 & 63 is 63.
        _strip.X = _offsets[_i++ & 63];
        return _scene.Physics.RayCastUp(new Vector2(0, 100));
    }
}

/// <summary>The physics phase alone: a long row of trigger tiles and 1,000 triggers that move every step.</summary>
[MemoryDiagnoser]
public class ContactBenchmarks
{
    private Scene _scene = null!;
    private List<Node> _movers = null!;
    private int _frame;

    [Params(2_000, 10_000)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var host = Scenes.NewHost();
        _scene = host.Scene;
        Scenes.Strip(_scene, Tiles);
        var rnd = new Random(4);
        _movers = new List<Node>();
        var field = _scene.CreateNode("field");
        for (var i = 0; i < 1000; i++)
        {
            var n = _scene.CreateNode("mover " + i, field);
            // The heights run from 0 to 599 around the strip's y of 300, so some movers overlap
            // tiles and others do not.
            n.LocalPosition = new Vector3(rnd.Next(0, Tiles * 180), rnd.Next(0, 600), 0);
            n.Size = new Vector2(50, 50);
            n.Add<Collider>();
            _movers.Add(n);
        }
        // Calls the benchmark method itself, so _frame has already advanced when measuring begins.
        for (var i = 0; i < 200; i++) Step();
    }

    [Benchmark(Description = "contact step: tile row + 1,000 moving triggers")]
    public void Step()
    {
        // Bit 64 of the counter flips every 64 steps: 64 steps up by 7, a rise of 448, then 64
        // down. The movers are back where they began after 128 steps and never drift away from the
        // row.
        var dy = (_frame++ & 64) == 0 ? 7f : -7f;
        for (var i = 0; i < _movers.Count; i++) _movers[i].Y += dy;
        _scene.Physics.Step();
    }
}
