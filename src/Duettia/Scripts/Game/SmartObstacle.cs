using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// An obstacle that falls like a plain one and, once the runner is within
/// <see cref="thresholdDistance"/> world units of it, also slides across the field: from the right
/// half towards the left spawn point's x, from the left half (x 0 included) towards the right one's,
/// at <see cref="speed"/> × the run's speed, stopping within one step of the target.
/// </summary>
/// <remarks>
/// <para>With <see cref="warnSeconds"/> above 0, the bar shows that it is about to slide: once the
/// runner is near enough it flashes in <see cref="warnColor"/> for that long, still falling, and
/// only then moves sideways, so a player can see a slide coming and learn its cue.</para>
/// Hooks: <see cref="Init"/> from the spawner right after the copy is made; first frame (the removal
/// line, the runner, the slide starts watching); every frame (the fall, then a step of the slide,
/// which also runs while the run is paused, standing still). Hiding the bar ends its slide and puts
/// its own colour back. A bar taken again from the spawner's pool starts a new life in its
/// first-frame hook: it waits for the runner again.
/// </remarks>
public sealed class SmartObstacle : FallingObject
{
    public float thresholdDistance = 100;
    public float speed = 5;
    public Node? rPoint;
    public Node? lPoint;
    /// <summary>Seconds the bar warns before it slides, once the runner is near enough (0: it slides at once).</summary>
    public float warnSeconds;
    /// <summary>The colour the bar flashes in while it warns (its own colour in between, five flashes a second).</summary>
    public Color warnColor = new(242, 179, 61);
    private Player? player;
    private float warnLeft = -1;

    private enum Phase { Waiting, Warning, Sliding, Done }
    private Phase phase = Phase.Done;
    /// <summary>The frame of the first step (the first-frame hook), which the every-frame hook does not step again.</summary>
    private long firstStepFrame = -1;
    private Node? target;
    private bool goesLeft;
    private Vector2 targetPos;
    private Image? look;
    private Color own;
    /// <summary>The bar is in its warning colour now (put back when a new life starts).</summary>
    private bool flashed;

    /// <summary>While the bar warns that it is about to slide: the seconds until it moves; otherwise null.</summary>
    public float? WarningLeft => warnLeft >= 0 ? warnLeft : null;
    /// <summary>Whether the bar has started to slide.</summary>
    public bool IsSliding { get; private set; }

    /// <summary>Gives the obstacle the two spawn points it slides between.</summary>
    public void Init(Node? right, Node? left)
    {
        rPoint = right;
        lPoint = left;
    }

    internal override void BeginLife()
    {
        phase = Phase.Done;
        warnLeft = -1;
        IsSliding = false;
        target = null;
        if (flashed && look != null) look.Color = own;
        flashed = false;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // The game knows its runner: a new bar finds it without a walk of the scene.
        player = GameLogicScript.Instance?.player ?? Scene.FindComponent<Player>();
        phase = Phase.Waiting;
        firstStepFrame = Scene.Time.FrameCount;
        StepSlide();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (IsActive && firstStepFrame != Scene.Time.FrameCount) StepSlide();
    }

    /// <summary>Hidden (removed, or the field closed), the bar's slide ends and it is in its own colour again.</summary>
    protected override void OnHidden()
    {
        phase = Phase.Done;
        if (flashed && look != null) look.Color = own;
        flashed = false;
    }

    private static float Distance3(Node a, Node b)
    {
        var pa = World.Position(a);
        var pb = World.Position(b);
        var dz = a.Z - b.Z;
        return MathF.Sqrt(Vector2.DistanceSquared(pa, pb) + dz * dz);
    }

    /// <summary>One frame of the slide: waiting for the runner, flashing, then moving across until it is within a step of its target.</summary>
    private void StepSlide()
    {
        switch (phase)
        {
            case Phase.Waiting:
                if (player == null) { phase = Phase.Done; return; }
                if (Distance3(player.Node, Node) > thresholdDistance || Paused) return;
                goesLeft = World.Position(Node).X > 0;
                target = goesLeft ? lPoint : rPoint;
                if (target == null) { phase = Phase.Done; return; }
                if (warnSeconds > 0)
                {
                    warnLeft = warnSeconds;
                    look = Get<Image>();
                    own = look?.Color ?? warnColor;
                    phase = Phase.Warning;
                    Warning?.Invoke(this, true);
                    Flash();
                    return;
                }
                BeginSlide();
                Slide();
                return;
            case Phase.Warning:
                if (!Paused) warnLeft -= Scene.Time.SmoothDeltaTime;
                if (warnLeft > 0) { Flash(); return; }
                warnLeft = -1;
                if (look != null) look.Color = own;
                flashed = false;
                Warning?.Invoke(this, false);
                BeginSlide();
                Slide();
                return;
            case Phase.Sliding:
                Slide();
                return;
        }
    }

    /// <summary>Flashes: warn colour first, then its own, 0.1 s each.</summary>
    private void Flash()
    {
        if (look == null) return;
        look.Color = (int)((warnSeconds - warnLeft) / 0.1f) % 2 == 0 ? warnColor : own;
        flashed = true;
    }

    private void BeginSlide()
    {
        IsSliding = true;
        phase = Phase.Sliding;
        targetPos = World.Position(target!);
    }

    private void Slide()
    {
        if (Paused) return;
        var game = GameLogicScript.Instance;
        var gameSpeed = game?.gameSpeed ?? 0;
        var dt = Scene.Time.SmoothDeltaTime;
        var step = speed * dt * gameSpeed;
        var here = World.Position(Node);
        if (MathF.Abs(targetPos.X - here.X) <= step) { phase = Phase.Done; return; }
        if (Scene.Log.IsEnabled(LogLevel.Debug))
        {
            var toTarget = new Vector3(targetPos.X - here.X, targetPos.Y - here.Y, target!.Z - Node.Z).Length();
            Scene.Log.Debug(toTarget.ToString(CultureInfo.CurrentCulture) + " " + step.ToString(CultureInfo.CurrentCulture));
        }
        var direction = goesLeft ? -1f : 1f;
        World.MoveBy(Node, new Vector2(direction * speed * gameSpeed * dt, 0));
    }

    /// <summary>Told when the warning starts (true) and when it ends and the slide begins (false).</summary>
    public event Action<SmartObstacle, bool>? Warning;

    private static bool Paused => GameLogicScript.Instance?.IsPaused ?? false;
}
