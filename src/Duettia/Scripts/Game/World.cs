using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The play field's world units: the camera shows 10 of them over the canvas height, so one is
/// 192 canvas units, the screen's bottom edge is at y -5 and its centre at x 0.
/// </summary>
public static class World
{
    public const float Unit = Scene.UnitsPerWorldUnit;

    /// <summary>The world position of a node (its canvas centre in world units).</summary>
    public static Vector2 Position(Node n) => n.WorldPosition / Unit;

    /// <summary>Moves a node by a distance in world units.</summary>
    public static void MoveBy(Node n, Vector2 world) => n.WorldPosition += world * Unit;

    /// <summary>The world y of the screen's bottom-left corner, as the camera maps screen point (0, 0).</summary>
    public static float ScreenBottom => Scene.CanvasToWorld(new Vector2(-Scene.CanvasWidth / 2, -Scene.CanvasHeight / 2)).Y;
}

/// <summary>The sounds of the minigame, through the scene's sound manager (which checks the sound switch).</summary>
internal static class GameSounds
{
    public static void Play(Scene scene, string name)
    {
        var audio = scene.FindComponent<IAudioManager>();
        if (audio == null) { scene.Log.Once("no-audio-manager", LogLevel.Debug, $"No sound manager in the scene; \"{name}\" is not played."); return; }
        audio.Play(name);
    }
}
