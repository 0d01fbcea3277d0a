using System.Collections;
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
/// line, the runner, the slide routine); every frame (the fall). The slide stands still while the
/// run is paused and ends with the object.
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

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        player = Scene.FindComponent<Player>();
        StartRoutine(Slide());
    }

    private static float Distance3(Node a, Node b)
    {
        var pa = World.Position(a);
        var pb = World.Position(b);
        var dz = a.Z - b.Z;
        return MathF.Sqrt(Vector2.DistanceSquared(pa, pb) + dz * dz);
    }

    private IEnumerator Slide()
    {
        if (player == null) yield break;
        while (Distance3(player.Node, Node) > thresholdDistance || Paused) yield return null;
        var right = World.Position(Node).X > 0;
        var target = right ? lPoint : rPoint;
        if (target == null) yield break;
        if (warnSeconds > 0)
        {
            warnLeft = warnSeconds;
            var look = Get<Image>();
            var own = look?.Color ?? warnColor;
            Warning?.Invoke(this, true);
            while (warnLeft > 0)
            {
                // Flashes: warn colour first, then its own, 0.1 s each.
                if (look != null) look.Color = (int)((warnSeconds - warnLeft) / 0.1f) % 2 == 0 ? warnColor : own;
                yield return null;
                if (!Paused) warnLeft -= Scene.Time.SmoothDeltaTime;
            }
            warnLeft = -1;
            if (look != null) look.Color = own;
            Warning?.Invoke(this, false);
        }
        IsSliding = true;
        var direction = right ? -1f : 1f;
        var targetPos = World.Position(target);
        while (true)
        {
            if (Paused) { yield return null; continue; }
            var game = GameLogicScript.Instance;
            var gameSpeed = game?.gameSpeed ?? 0;
            var dt = Scene.Time.SmoothDeltaTime;
            var step = speed * dt * gameSpeed;
            var here = World.Position(Node);
            if (MathF.Abs(targetPos.X - here.X) <= step) yield break;
            var toTarget = new Vector3(targetPos.X - here.X, targetPos.Y - here.Y, target.Z - Node.Z).Length();
            if (Scene.Log.IsEnabled(LogLevel.Debug))
                Scene.Log.Debug(toTarget.ToString(CultureInfo.CurrentCulture) + " " + step.ToString(CultureInfo.CurrentCulture));
            World.MoveBy(Node, new Vector2(direction * speed * gameSpeed * dt, 0));
            yield return null;
        }
    }

    /// <summary>Told when the warning starts (true) and when it ends and the slide begins (false).</summary>
    public event Action<SmartObstacle, bool>? Warning;

    private static bool Paused => GameLogicScript.Instance?.IsPaused ?? false;
}
