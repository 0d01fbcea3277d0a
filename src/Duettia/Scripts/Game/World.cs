using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The play field's world units: the camera shows 10 of them over the canvas height, so one is
/// 192 canvas units, the screen's bottom edge is at y -5 and its centre at x 0.
/// </summary>
/// <remarks>
/// Positions are taken in the frame of the node carrying <see cref="PlayField"/>, whatever scale the
/// panels above it have: the game panel growing in when it opens changes how the field looks, not
/// where things are in it nor how fast they move. Objects of the field sit in it directly or in an
/// unscaled container of it.
/// </remarks>
public static class World
{
    public const float Unit = Scene.UnitsPerWorldUnit;

    /// <summary>The position of a node in the play field, in world units.</summary>
    public static Vector2 Position(Node n)
    {
        var p = new Vector2(n.X, n.Y);
        for (var a = n.Parent; a != null && a.Get<PlayField>() == null; a = a.Parent)
            p = new Vector2(a.X, a.Y) + p * new Vector2(a.LocalScale.X, a.LocalScale.Y);
        return p / Unit;
    }

    /// <summary>Moves a node of the play field by a distance in world units.</summary>
    public static void MoveBy(Node n, Vector2 world)
    {
        n.X += world.X * Unit;
        n.Y += world.Y * Unit;
    }

    /// <summary>Puts a node of the play field at a position in world units.</summary>
    public static void Place(Node n, Vector2 world) => MoveBy(n, world - Position(n));

    /// <summary>The world y of the screen's bottom-left corner, as the camera maps screen point (0, 0).</summary>
    public static float ScreenBottom => Scene.CanvasToWorld(new Vector2(-Scene.CanvasWidth / 2, -Scene.CanvasHeight / 2)).Y;
}

/// <summary>Marks the node whose frame the play field's world units are measured in.</summary>
public sealed class PlayField : Component
{
    /// <summary>The frame in which Space was pressed for the field while its panel held the keys (-1: none yet).</summary>
    internal long SpaceFrame { get; set; } = -1;
}
