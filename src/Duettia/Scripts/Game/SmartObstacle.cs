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
    private Player? player;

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

    private static bool Paused => GameLogicScript.Instance?.IsPaused ?? false;
}
