using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Something that falls down the play field at the run's current speed and removes itself once it
/// is one world unit below the bottom of the screen. It falls whatever the run's state, after a
/// lost run too, and stands still only while the run is paused.
/// </summary>
/// <remarks>Hooks: first frame (the removal line is fixed), then every frame (the fall).</remarks>
public abstract class FallingObject : Component
{
    private float botEdge;

    /// <summary>The world y below which the object removes itself.</summary>
    internal float BotEdge => botEdge;

    protected override void OnFirstFrame() => botEdge = World.ScreenBottom - 1;

    protected override void OnFrame()
    {
        var game = GameLogicScript.Instance;
        if (game == null || game.IsPaused) return;
        var dt = Scene.Time.SmoothDeltaTime;
        World.MoveBy(Node, new Vector2(0, -game.gameSpeed * dt));
        if (World.Position(Node).Y < botEdge) Node.Destroy();
    }
}

/// <summary>A plain obstacle: a bar that falls straight down. Its object carries the tag "Obstacles".</summary>
public sealed class Obstacle : FallingObject { }

/// <summary>A coin: falls like an obstacle and is caught by the runner. Its object carries the tag "Bonus".</summary>
public sealed class Bonus : FallingObject
{
    /// <summary>Removes the caught coin.</summary>
    public void Remove() => Node.Destroy();
}
