using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Draws a picture that can be mirrored left to right: the node's horizontal scale turns negative,
/// which mirrors every part drawn under it.
/// </summary>
public sealed class FlipRenderer : Component
{
    public bool flipX
    {
        get => Node.LocalScale.X < 0;
        set
        {
            var s = Node.LocalScale;
            Node.LocalScale = new Vector3(value ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        }
    }
}

/// <summary>
/// The runner at the bottom of the play field. It runs left or right at <see cref="speed"/> world
/// units per second, sliding along the field's solid borders, and turns round on each tap (a press
/// on the field, or the Space key), with the sound "Turn"; its picture is mirrored while it runs
/// left. Touching an obstacle ends the run once (vibration, the sound "GameOver"); touching a coin
/// pays it (vibration, the sound "Money").
/// </summary>
/// <remarks>
/// Hooks: created (finds its mover and picture, remembers its start position, step off);
/// every frame between <see cref="StartGame"/> and <see cref="StopGame"/> (turn and move, not while
/// the run is paused); trigger contact (obstacles and coins, told apart by their tags only).
/// A new run starts in the direction the last one ended in.
/// </remarks>
public sealed class Player : Component
{
    public const string ObstacleTag = "Obstacles";
    public const string BonusTag = "Bonus";

    private CharacterMover? character;
    private FlipRenderer? pRenderer;
    private Vector2 currentDirection = new(1, 0);
    public float speed = 10;
    private Vector2 defaultPosition;
    /// <summary>Where a press counts as a tap: this node or anything under it that is not a button.</summary>
    public required Node tapArea;

    /// <summary>The direction of travel, (1, 0) or (-1, 0).</summary>
    public Vector2 Direction => currentDirection;
    public bool IsMirrored => pRenderer?.flipX ?? false;

    protected override void OnCreated()
    {
        character = Get<CharacterMover>();
        pRenderer = Node.Find<FlipRenderer>();
        defaultPosition = new Vector2(Node.X, Node.Y);
        UpdateEnabled = false;
    }

    public void StartGame()
    {
        UpdateEnabled = true;
        Node.LocalPosition = new Vector3(defaultPosition.X, defaultPosition.Y, 0);
    }

    public void StopGame() => UpdateEnabled = false;

    protected override void OnFrame()
    {
        var game = GameLogicScript.Instance;
        if (game != null && !game.AcceptsTaps) return;
        if (Tap.Happened(Scene, tapArea))
        {
            AudioManager.PlaySound("Turn");
            if (Vector2.DistanceSquared(currentDirection, new Vector2(1, 0)) < 1e-10f)
            {
                if (pRenderer != null) pRenderer.flipX = true;
                currentDirection = new Vector2(-1, 0);
            }
            else
            {
                if (pRenderer != null) pRenderer.flipX = false;
                currentDirection = new Vector2(1, 0);
            }
        }
        var delta = currentDirection * speed * Scene.Time.SmoothDeltaTime;
        // The mover works on the canvas: the field's own scale (while it grows in) applies.
        var scale = Node.Parent?.WorldScale ?? Vector2.One;
        if (character != null) character.Move(delta * World.Unit * scale);
        else World.MoveBy(Node, delta);
    }

    protected override void OnTriggerContact(Collider other)
    {
        var game = GameLogicScript.Instance;
        if (other.Tag == ObstacleTag)
        {
            if (Store.IsVibrationOn) Vibration.Vibrate();
            if (game == null || game.isGameEnd) return;
            AudioManager.PlaySound("GameOver");
            game.GameOver();
        }
        if (other.Tag == BonusTag)
        {
            if (Store.IsVibrationOn) Vibration.Vibrate();
            AudioManager.PlaySound("Money");
            game?.AddMoney();
            other.Node.Get<Bonus>()?.Remove();
        }
    }
}

/// <summary>
/// A tap in the minigame: the pointer going down on the play field (not on a button over it), or
/// the Space key, in this frame.
/// </summary>
public static class Tap
{
    public static bool Happened(Scene scene, Node? area)
    {
        var input = scene.Input;
        if (input.WasPressed(Key.Space) || area?.Get<PlayField>() is { } field && field.SpaceFrame == scene.Time.FrameCount) return true;
        if (!input.PointerPressed) return false;
        if (area == null) return true;
        var hit = scene.Ui.HitTest(input.PointerPosition);
        if (hit == null || (hit != area && !hit.IsDescendantOf(area))) return false;
        for (var n = hit; n != null && n != area.Parent; n = n.Parent)
            if (n.Get<Button>() != null) return false;
        return true;
    }
}
