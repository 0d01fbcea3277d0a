using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Drops obstacles at one of two spawn points above the field and coins near a third, at random
/// intervals, as a chain: each drop picks one entry of <see cref="objects"/> by its chance (or
/// nothing, when the chances leave room), schedules the next drop after a delay drawn from
/// [<see cref="minSpawnRate"/>, <see cref="maxSpawnRate"/>] seconds and, three times in ten, a coin
/// after twice that delay.
/// </summary>
/// <remarks>
/// <para>Random draws of one drop, in order: the choice and the coin (both in [0, 1]), then for a
/// dropped entry the spawn point (above 0.5 = right) and the bar's width in [<see cref="minBarWidth"/>, <see cref="maxBarWidth"/>] world units,
/// then the delay. A coin's draw is its sideways offset in [-<see cref="coinSpread"/>, <see cref="coinSpread"/>] world units.</para>
/// <para>Drops that leave the field go back to a pool per template and come down again as new ones
/// (<see cref="TemplatePool"/>): a run that keeps dropping allocates nothing once the pools hold
/// as many copies as are on the field at once.</para>
/// <para>The schedule runs on the run's clock: it stands still while the run is paused, and
/// <see cref="StopGame"/> cancels every pending drop and coin at once.</para>
/// </remarks>
public sealed class Spawner : Component
{
    /// <summary>One kind of drop and its chance.</summary>
    [Serializable]
    public sealed class SpawnableObject
    {
        public Template? prefab;
        /// <summary>The share of drops that pick this entry, 0 to 1.</summary>
        public float spawnChance;
        /// <summary>The template carries a <see cref="SmartObstacle"/>, which is given the spawn points.</summary>
        public bool isSmart;
    }

    public SpawnableObject[] objects = [];
    public required Template bonus;
    public required Node rPoint;
    public required Node lPoint;
    public required Node bonusPoint;
    public float minSpawnRate = 1;
    public float maxSpawnRate = 2;
    /// <summary>The narrowest and the widest bar, in world units.</summary>
    public float minBarWidth = 2, maxBarWidth = 3.3f;
    /// <summary>How far to either side of the coin point a coin may appear, in world units.</summary>
    public float coinSpread = 1.2f;
    /// <summary>Where the copies are made (the play field).</summary>
    public required Node container;

    private const int MaxPendingCoins = 16;
    private float nextDrop = -1;
    private readonly float[] pendingCoins = new float[MaxPendingCoins];
    private int pendingCoinCount;
    private readonly Dictionary<Template, TemplatePool> pools = new();

    /// <summary>Whether a drop is scheduled.</summary>
    public bool IsRunning => nextDrop >= 0;
    /// <summary>Seconds until the next drop, or -1.</summary>
    internal float NextDropIn => nextDrop;
    internal int PendingCoins => pendingCoinCount;
    /// <summary>Bars and coins dropped since the spawner was made.</summary>
    internal int Dropped { get; private set; }

    protected override void OnCreated()
    {
        foreach (var entry in objects)
            if (entry.prefab != null) PoolOf(entry.prefab);
        PoolOf(bonus);
    }

    /// <summary>The pool of a template's copies on the field (made on first use, for a table changed after creation).</summary>
    private TemplatePool PoolOf(Template template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(template, container);
            pools.Add(template, pool);
        }
        return pool;
    }

    /// <summary>A drop of <paramref name="template"/> on the field, new or taken again from its pool.</summary>
    private Node Take(Template template)
    {
        var pool = PoolOf(template);
        var copy = pool.Take();
        Dropped++;
        if (copy.Get<FallingObject>() is { } falling)
        {
            falling.Pool = pool;
            falling.BeginLife();
        }
        return copy;
    }

    /// <summary>
    /// Copies of each drop made ready when a run starts: more than the field holds at once at the
    /// start's speed (a fall of about 2.3 s, a drop every 1 to 2 s), so a run makes none while it plays.
    /// </summary>
    internal const int ReadyCopies = 4;

    public void StartGame()
    {
        foreach (var pool in pools.Values) pool.Reserve(ReadyCopies);
        nextDrop = Devices.Random.Range(minSpawnRate, maxSpawnRate);
    }

    public void StopGame()
    {
        nextDrop = -1;
        pendingCoinCount = 0;
    }

    protected override void OnFrame()
    {
        if (nextDrop < 0 && pendingCoinCount == 0) return;
        if (GameLogicScript.Instance is { IsPaused: true }) return;
        Step(Scene.Time.DeltaTime);
    }

    /// <summary>Moves the schedule on by <paramref name="dt"/> seconds of the run: drops and coins that fall due are made.</summary>
    internal void Step(float dt)
    {
        for (var i = 0; i < pendingCoinCount; i++)
        {
            pendingCoins[i] -= dt;
            if (pendingCoins[i] > 0) continue;
            pendingCoins[i] = pendingCoins[--pendingCoinCount];
            i--;
            BonusSpawn();
        }
        if (nextDrop < 0) return;
        nextDrop -= dt;
        if (nextDrop <= 0) Spawn();
    }

    /// <summary>One drop: maybe an obstacle, then the next drop and maybe a coin are scheduled.</summary>
    public void Spawn()
    {
        var random = Devices.Random;
        var r = random.Value();
        var b = random.Value();
        foreach (var entry in objects)
        {
            if (r < entry.spawnChance)
            {
                Drop(entry, random);
                break;
            }
            r -= entry.spawnChance;
        }
        var d = random.Range(minSpawnRate, maxSpawnRate);
        if (b <= 0.3f && pendingCoinCount < MaxPendingCoins) pendingCoins[pendingCoinCount++] = 2 * d;
        nextDrop = d;
    }

    private void Drop(SpawnableObject entry, IRandom random)
    {
        if (entry.prefab == null) { Scene.Log.Once("spawner-no-prefab", LogLevel.Error, "A drop of the minigame has no template; nothing is dropped."); return; }
        var copy = Take(entry.prefab);
        var point = random.Value() > 0.5f ? rPoint : lPoint;
        if (entry.isSmart) copy.Get<SmartObstacle>()?.Init(rPoint, lPoint);
        copy.LocalScale = new Vector3(random.Range(minBarWidth, maxBarWidth), 0.2f, 1);
        World.MoveBy(copy, World.Position(point));
    }

    /// <summary>One coin near the coin point, up to <see cref="coinSpread"/> world units to either side.</summary>
    public void BonusSpawn()
    {
        var copy = Take(bonus);
        var o = Devices.Random.Range(-coinSpread, coinSpread);
        World.MoveBy(copy, World.Position(bonusPoint) + new Vector2(o, 0));
    }
}
