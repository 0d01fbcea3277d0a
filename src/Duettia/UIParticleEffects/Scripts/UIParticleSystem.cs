using System.Collections;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// A small particle emitter made of interface images. It keeps a fixed pool of hidden "Particle"
/// images under its own node and, while playing, starts them one after another: each flies from the
/// emitter in a randomly spread direction, falls, spins, and changes size, speed and colour along
/// the curves by its relative age (age / <see cref="Lifetime"/>). Positions are canvas units.
/// </summary>
/// <remarks>
/// Everything is driven by frame routines of this component on the main thread: one per emission
/// and one that flies every particle in the air, so a steady burst allocates nothing. The pool is made
/// once, when the component is created; no nodes are made while playing, and when every particle
/// is still flying an emission is skipped. Hiding the emitter stops its routines at once: particles
/// in flight keep their last position, size and colour. When the emitter is shown again those
/// stranded particles are hidden, so the whole pool is free for the next burst.
/// A particle's rectangle is 100 × 100 canvas units before <see cref="Size"/> and the size curve.
/// </remarks>
public class UIParticleSystem : Component
{
    /// <summary>The side of a particle's rectangle before scaling, in canvas units.</summary>
    public const float ParticleBaseSize = 100;

    public Sprite? Particle;
    public float Duration = 5f;
    public bool Looping = true;
    public float Lifetime = 5f;
    public float Speed = 5f;
    public float Size = 1f;
    public float Rotation;
    public bool PlayOnAwake = true;
    public float Gravity = -9.81f;
    public float EmissionsPerSecond = 10f;
    public Vector2 EmissionDirection = new(0, 1);
    public float EmissionAngle = 90f;
    public Gradient ColorOverLifetime = Gradient.Constant(Color.White);
    public Curve SizeOverLifetime = Curve.Constant(1f);
    public Curve SpeedOverLifetime = Curve.Constant(1f);

    /// <summary>Whether the emitter is emitting.</summary>
    public bool IsPlaying { get; private set; }

    protected float Playtime;
    protected Image[]? ParticlePool;
    protected int ParticlePoolPointer;

    private bool playWhenShown;
    /// <summary>The particles in flight, by their place in the pool, in the order they were launched.</summary>
    private readonly List<int> flights = new();
    private float[] ages = [];
    private Vector3[] directions = [];
    private long[] launchFrames = [];
    private Routine? flying;

    protected override void OnCreated()
    {
        if (ParticlePool == null) BuildPool();
        // The created hook runs before the node is first shown; the first burst starts with it.
        playWhenShown = PlayOnAwake;
    }

    protected override void OnShown()
    {
        if (ParticlePool != null)
            foreach (var p in ParticlePool)
                if (p.Node.ActiveSelf) p.Node.Hide();
        flights.Clear();
        if (playWhenShown)
        {
            playWhenShown = false;
            Play();
        }
    }

    protected override void OnHidden() => IsPlaying = false;

    /// <summary>Starts emitting: each call starts a further emission routine sharing the pool. A hidden emitter does not start.</summary>
    public void Play()
    {
        if (!Node.ActiveInTree)
        {
            if (Scene.Log.IsEnabled(LogLevel.Debug)) Scene.Log.Debug($"Particles of '{Node.Path}' were asked to play while hidden; nothing starts.");
            return;
        }
        IsPlaying = true;
        StartRoutine(Emission());
    }

    private void BuildPool()
    {
        ParticlePoolPointer = 0;
        var size = (int)(Lifetime * EmissionsPerSecond * 1.1f + 1);
        ParticlePool = new Image[Math.Max(1, size)];
        ages = new float[ParticlePool.Length];
        directions = new Vector3[ParticlePool.Length];
        launchFrames = new long[ParticlePool.Length];
        for (var i = 0; i < ParticlePool.Length; i++)
        {
            var node = Node.AddChild("Particle");
            node.Hide();
            node.Size = new Vector2(ParticleBaseSize, ParticleBaseSize);
            var image = node.Add<Image>();
            image.RaycastTarget = false;
            ParticlePool[i] = image;
            node.Rotation = 0;
            node.LocalPosition = Vector3.Zero;
            image.Sprite = Particle;
        }
    }

    private IEnumerator Emission()
    {
        var pool = ParticlePool!;
        Playtime = 0;
        var t = 0f;
        while (IsPlaying && (Playtime < Duration || Looping))
        {
            var dt = Scene.Time.DeltaTime;
            Playtime += dt;
            t += dt;
            var interval = 1f / EmissionsPerSecond;
            // A rate of zero or below emits nothing (and must not loop for ever).
            while (interval > 0 && t > interval)
            {
                t -= interval;
                ParticlePoolPointer = (ParticlePoolPointer + 1) % pool.Length;
                var particle = pool[pool.Length - 1 - ParticlePoolPointer];
                if (!particle.Node.ActiveSelf) Launch(pool.Length - 1 - ParticlePoolPointer);
            }
            yield return null;
        }
        IsPlaying = false;
    }

    /// <summary>Sends a particle off from the emitter and moves it through its first frame at once.</summary>
    private void Launch(int index)
    {
        var node = ParticlePool![index].Node;
        node.Show();
        node.LocalPosition = Vector3.Zero;
        if (Lifetime <= 0)
        {
            node.Hide();
            return;
        }
        ages[index] = 0;
        directions[index] = Direction(Devices.Random.Range(-EmissionAngle / 2, EmissionAngle / 2));
        launchFrames[index] = Scene.Time.FrameCount;
        flights.Add(index);
        Fly(index);
        if (flying is not { IsRunning: true }) flying = StartRoutine(Flights());
    }

    /// <summary>Every frame, each particle launched before it flies on; one whose life is over is hidden.</summary>
    private IEnumerator Flights()
    {
        while (flights.Count > 0)
        {
            yield return null;
            var frame = Scene.Time.FrameCount;
            var kept = 0;
            for (var i = 0; i < flights.Count; i++)
            {
                var index = flights[i];
                if (launchFrames[index] != frame)
                {
                    if (ages[index] >= Lifetime)
                    {
                        ParticlePool![index].Node.Hide();
                        continue;
                    }
                    Fly(index);
                }
                flights[kept++] = index;
            }
            flights.RemoveRange(kept, flights.Count - kept);
        }
    }

    /// <summary>One frame of a particle's flight.</summary>
    private void Fly(int index)
    {
        var particle = ParticlePool![index];
        var node = particle.Node;
        var dt = Scene.Time.DeltaTime;
        var age = ages[index] += dt;
        var r = age / Lifetime;
        // The pull is added once per frame and grows with the age, as the burst was tuned.
        node.LocalPosition += Vector3.UnitY * Gravity * age + directions[index] * SpeedOverLifetime.Evaluate(r) * Speed * dt;
        node.LocalScale = Vector3.One * SizeOverLifetime.Evaluate(r) * Size;
        node.Rotation = Rotation * age;
        particle.Color = ColorOverLifetime.Evaluate(r);
    }

    private Vector3 Direction(float degrees)
    {
        var rad = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        var x = EmissionDirection.X;
        var y = EmissionDirection.Y;
        var d = new Vector3(x * cos - y * sin, x * sin + y * cos, 0);
        var length = d.Length();
        return length < 0.00001f ? Vector3.Zero : d / length;
    }
}
