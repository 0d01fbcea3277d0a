using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// Moves its node and slides it along solid boxes instead of passing through them. Triggers never
/// block it. Without a <see cref="Collider"/> on the node it moves freely.
/// </summary>
public sealed class CharacterMover : Component
{
    /// <summary>
    /// Moves by <paramref name="delta"/> canvas units, first along x, then along y; each axis stops
    /// at the first solid box in its way, so a diagonal move into a wall keeps the part along the
    /// wall. A box the node already overlaps does not hold it back. Returns the distance moved.
    /// </summary>
    public Vector2 Move(Vector2 delta)
    {
        var self = Node.Get<Collider>();
        if (self == null || !self.Registered)
        {
            Node.WorldPosition += delta;
            return delta;
        }
        var physics = Scene.Physics;
        var dx = delta.X == 0 ? 0 : physics.SweepX(self, delta.X);
        if (dx != 0) Node.WorldPosition += new Vector2(dx, 0);
        var dy = delta.Y == 0 ? 0 : physics.SweepY(self, delta.Y);
        if (dy != 0) Node.WorldPosition += new Vector2(0, dy);
        physics.Refresh(self);
        return new Vector2(dx, dy);
    }
}
