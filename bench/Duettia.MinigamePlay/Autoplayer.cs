using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.MinigamePlay;

/// <summary>How a simulated player plays: how fast it reacts, and whether it turns at all.</summary>
/// <param name="Reaction">Seconds from seeing something to the turn it causes (0: the next frame).</param>
/// <param name="Jitter">Each reaction is drawn evenly from <paramref name="Reaction"/> ± this.</param>
/// <param name="Turns">False: the player never turns.</param>
/// <param name="ReadsCues">Whether it heeds a sliding bar's warning before the bar moves.</param>
public sealed record PlayStyle(string Name, float Reaction, float Jitter, bool Turns = true, bool ReadsCues = true)
{
    /// <summary>A person who pays attention: 250 ms ± 50 ms.</summary>
    public static PlayStyle Person { get; } = new("person (250 ± 50 ms)", 0.25f, 0.05f);
    /// <summary>Turns in the frame after it sees a reason to.</summary>
    public static PlayStyle Perfect { get; } = new("perfect reaction", 0, 0);
    /// <summary>Never turns: the runner runs into the border and stands there.</summary>
    public static PlayStyle NeverTurns { get; } = new("never turns", 0, 0, Turns: false);
}

/// <summary>One run of a simulated player: how long it lasted and the coins it caught.</summary>
public readonly record struct RunOutcome(float Seconds, int Coins, bool Lost);

/// <summary>
/// Plays the minigame in the whole app, headless, like a person: it looks at the field each frame
/// (the runner, the falling bars and coins, a bar sliding or warning that it will), and when the
/// way it runs meets a bar before long and turning would meet it later or not at all, it turns,
/// after its reaction time. With no bar to fear it turns towards a coin it can reach. It decides
/// again only once its last turn has happened.
/// </summary>
public sealed class Autoplayer
{
    private const float Dt = 1f / 60f;
    /// <summary>How far ahead the player looks, in seconds.</summary>
    private const float Horizon = 2.5f;
    private const float Step = 1f / 60f;
    /// <summary>The room the player leaves between the runner and a bar, in world units.</summary>
    private const float Margin = 0.05f;

    private readonly HeadlessHost _host;
    private readonly PlayStyle _style;
    private readonly Random _own;
    private readonly GameLogicScript _game;
    private readonly Dictionary<Node, float> _lastX = new();
    private float _turnAt = -1;
    private float _clock;

    private Autoplayer(HeadlessHost host, PlayStyle style, int seed, GameLogicScript game)
    {
        _host = host;
        _style = style;
        _own = new Random(seed * 7919 + 17);
        _game = game;
    }

    /// <summary>Plays one run from the hub's start button, drawn from <paramref name="seed"/>, up to <paramref name="limit"/> seconds.</summary>
    public static RunOutcome Play(PlayStyle style, int seed, float limit = 600)
    {
        var host = new HeadlessHost(new Devices { Random = new SeededRandom(seed), Store = new MemoryKeyValueStore() });
        AppScene.Build(host.Scene);
        using (host.Enter())
        {
            host.Frame();
            var gm = GameManager.Instance!;
            gm.dailyAwards?.Node.Hide();
            gm.womanName = "Anna";
            gm.manName = "Ivan";
            gm.MinigamePanel!.Show();
            host.Advance(0.6f);
            host.Click(gm.MinigamePanel.Get<MinigamePanel>()!.gameStartButton);
            var player = new Autoplayer(host, style, seed, GameLogicScript.Instance!);
            return player.Run(limit);
        }
    }

    private RunOutcome Run(float limit)
    {
        // The run's own clock starts after the lead-in before it.
        var guard = 0;
        while ((!_game.IsPlaying || _game.IsCountingDown) && guard++ < 600) _host.Frame(Dt);
        while (_game.IsPlaying && _game.currentScore < limit)
        {
            if (_style.Turns) Think();
            _host.Frame(Dt);
            _clock += Dt;
        }
        return new RunOutcome(_game.currentScore, _game.currentMoney, _game.isGameEnd);
    }

    private void Think()
    {
        if (_turnAt >= 0)
        {
            if (_clock + 1e-4f < _turnAt) return;
            _turnAt = -1;
            _host.Scene.Input.PressKey(Key.Space);
            _host.Frame(Dt);
            _clock += Dt;
            _host.Scene.Input.ReleaseKey(Key.Space);
            return;
        }
        var field = See();
        var delay = Math.Max(Dt, _style.Reaction + (float)(_own.NextDouble() * 2 - 1) * _style.Jitter);
        var keep = Judge(field, []);
        if (keep.Hit > Horizon && keep.Coins > 0) return;
        var best = keep;
        var bestTurnNow = false;
        foreach (var plan in Plans(delay))
        {
            var j = Judge(field, plan);
            if (Better(j, best))
            {
                best = j;
                bestTurnNow = plan[0] <= delay + 1e-4f;
            }
        }
        if (bestTurnNow) _turnAt = _clock + delay;
    }

    private static IEnumerable<float[]> Plans(float delay)
    {
        yield return [delay];
        for (var k = 1; k <= 4; k++) yield return [delay, delay + k * 0.3f];
        // Waiting and turning later: when that is best, nothing is done now.
        for (var k = 1; k <= 4; k++) yield return [delay + k * 0.3f];
    }

    private static bool Better(Judgement a, Judgement b)
    {
        var ha = MathF.Min(a.Hit, Horizon + 1);
        var hb = MathF.Min(b.Hit, Horizon + 1);
        if (MathF.Abs(ha - hb) > 0.05f) return ha > hb;
        return a.Coins > b.Coins;
    }

    private readonly record struct Judgement(float Hit, int Coins);

    private readonly record struct Thing(float X, float Y, float HalfW, float HalfH, float Vx, float SlideFrom, float TargetX, bool Coin);

    private readonly record struct Field(float RunnerX, float RunnerY, float HalfW, float HalfH, float Dir, float Speed, float MinX, float MaxX, float Fall, List<Thing> Things);

    /// <summary>What the player sees now: the runner, the bars and the coins, and which way the bars move.</summary>
    private Field See()
    {
        var scene = _host.Scene;
        var runner = _game.player.Node.Get<Collider>()!.Bounds;
        var things = new List<Thing>();
        var seen = new HashSet<Node>();
        var targets = (R: World.Position(_game.spawner.rPoint).X, L: World.Position(_game.spawner.lPoint).X);
        foreach (var node in _game.spawner.container.Children)
        {
            if (node.IsDestroyed || !node.ActiveSelf || node.Get<Collider>() is not { } c) continue;
            var b = c.Bounds;
            var center = b.Center / World.Unit;
            seen.Add(node);
            var vx = 0f;
            if (_lastX.TryGetValue(node, out var last)) vx = (center.X - last) / Dt;
            _lastX[node] = center.X;
            var slideFrom = float.PositiveInfinity;
            var targetX = center.X;
            if (node.Get<SmartObstacle>() is { } smart)
            {
                var goesLeft = center.X > 0;
                targetX = goesLeft ? targets.L : targets.R;
                if (MathF.Abs(vx) > 0.01f) slideFrom = 0;
                else if (_style.ReadsCues && smart.WarningLeft is { } left) slideFrom = left;
                vx = 0;
            }
            else vx = 0;
            things.Add(new Thing(center.X, center.Y, b.Width / 2 / World.Unit, b.Height / 2 / World.Unit, vx, slideFrom, targetX, node.Tag == Player.BonusTag));
        }
        foreach (var gone in _lastX.Keys.Where(n => !seen.Contains(n)).ToList()) _lastX.Remove(gone);
        var smartSpeed = 0f;
        if (_game.spawner.objects.FirstOrDefault(o => o.isSmart)?.prefab is { } t) smartSpeed = SmartSpeed(t);
        var rc = runner.Center / World.Unit;
        var half = new Vector2(runner.Width, runner.Height) / 2 / World.Unit;
        var (minX, maxX) = Borders(half.X);
        _smartSpeed = smartSpeed;
        return new Field(rc.X, rc.Y, half.X, half.Y, _game.player.Direction.X, _game.player.speed, minX, maxX, _game.gameSpeed, things);
    }

    private float _smartSpeed;

    private float? _smartSpeedKnown;

    private float SmartSpeed(Template t)
    {
        if (_smartSpeedKnown is { } known) return known;
        var probe = t.Create(_host.Scene.Root);
        var s = probe.Get<SmartObstacle>()!.speed;
        probe.Destroy();
        _smartSpeedKnown = s;
        return s;
    }

    private (float Min, float Max) Borders(float half)
    {
        var min = float.NegativeInfinity;
        var max = float.PositiveInfinity;
        foreach (var n in _game.gameElements.Children)
        {
            if (n.Get<Collider>() is not { IsTrigger: false } c) continue;
            var b = c.Bounds;
            if (b.Center.X < 0) min = MathF.Max(min, b.Right / World.Unit + half);
            else max = MathF.Min(max, b.Left / World.Unit - half);
        }
        return (min, max);
    }

    /// <summary>Follows the runner on a plan of turns (seconds from now) and says when it first meets a bar, and how many coins it meets before.</summary>
    private Judgement Judge(Field f, float[] turns)
    {
        var x = f.RunnerX;
        var dir = f.Dir;
        var next = 0;
        var caught = 0;
        var coins = new bool[f.Things.Count];
        var slide = _smartSpeed * f.Fall;
        for (var k = 1; k * Step <= Horizon; k++)
        {
            var t = k * Step;
            while (next < turns.Length && turns[next] <= t + 1e-4f) { dir = -dir; next++; }
            x = Math.Clamp(x + dir * f.Speed * Step, f.MinX, f.MaxX);
            for (var i = 0; i < f.Things.Count; i++)
            {
                var th = f.Things[i];
                var y = th.Y - f.Fall * t;
                if (MathF.Abs(y - f.RunnerY) > th.HalfH + f.HalfH + Margin) continue;
                var tx = th.X;
                if (t > th.SlideFrom)
                {
                    var moved = slide * (t - th.SlideFrom);
                    tx = th.TargetX > th.X ? MathF.Min(th.X + moved, th.TargetX) : MathF.Max(th.X - moved, th.TargetX);
                }
                if (MathF.Abs(tx - x) > th.HalfW + f.HalfW + (th.Coin ? 0 : Margin)) continue;
                if (th.Coin)
                {
                    if (!coins[i]) { coins[i] = true; caught++; }
                }
                else return new Judgement(t, caught);
            }
        }
        return new Judgement(float.PositiveInfinity, caught);
    }
}
