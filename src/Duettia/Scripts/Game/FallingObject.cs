using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Something that falls down the play field at the run's current speed and removes itself once it
/// is one world unit below the bottom of the screen. It falls whatever the run's state, after a
/// lost run too, and stands still only while the run is paused.
/// </summary>
/// <remarks>
/// Hooks: first frame (the removal line is fixed), then every frame (the fall). A drop of the
/// spawner goes back to its pool when it is removed and comes down again as a new one: its
/// first-frame hook runs again then.
/// </remarks>
public abstract class FallingObject : Component
{
    private float botEdge;

    /// <summary>The pool the drop goes back to when it is removed; none: it is destroyed.</summary>
    internal TemplatePool? Pool { get; set; }

    /// <summary>The world y below which the object removes itself.</summary>
    internal float BotEdge => botEdge;

    protected override void OnFirstFrame() => botEdge = World.ScreenBottom - 1;

    protected override void OnFrame()
    {
        var game = GameLogicScript.Instance;
        if (game == null || game.IsPaused) return;
        var dt = Scene.Time.SmoothDeltaTime;
        World.MoveBy(Node, new Vector2(0, -game.gameSpeed * dt));
        if (World.Position(Node).Y < botEdge) Remove();
    }

    /// <summary>
    /// The spawner hands the object out as a drop, built anew or taken again from its pool: what a
    /// last life left is cleared here, before the drop is placed (the rest follows in the first-frame hook).
    /// </summary>
    internal virtual void BeginLife() { }

    /// <summary>Takes the object off the field: back to its pool for a later drop, or destroyed when it has none.</summary>
    public void Remove()
    {
        if (Pool != null && Node.Parent == Pool.Parent) Pool.Return(Node);
        else Node.Destroy();
    }

    /// <summary>Whether the object is on the field (not removed, not waiting in its pool).</summary>
    public bool IsOnField => !IsDestroyed && Node.ActiveSelf;
}

/// <summary>A plain obstacle: a bar that falls straight down. Its object carries the tag "Obstacles".</summary>
public sealed class Obstacle : FallingObject { }

/// <summary>A coin: falls like an obstacle and is caught by the runner. Its object carries the tag "Bonus".</summary>
public sealed class Bonus : FallingObject { }
