using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// A box collider made from its node's rectangle (canvas units, scale applied). A trigger reports
/// contacts and blocks nothing; a solid box blocks the character mover. The tag is the node's tag.
/// </summary>
public sealed class Collider : Component
{
    public bool IsTrigger { get; set; } = true;
    /// <summary>A size of its own; the node's size when zero.</summary>
    public Vector2 Size { get; set; }
    public Vector2 Offset { get; set; }
    public string Tag => Node.Tag;

    public Rect Bounds
    {
        get
        {
            var s = Node.WorldScale;
            var size = Size == Vector2.Zero ? Node.Size : Size;
            return Rect.FromCenter(Node.WorldPosition + Offset * s, new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)));
        }
    }

    protected internal override void OnCreated() => Scene.Physics.Add(this);
}

/// <summary>Moves its node and slides it along solid boxes instead of passing through them.</summary>
public sealed class CharacterMover : Component
{
    /// <summary>Moves by <paramref name="delta"/> canvas units; each axis stops at the first solid box in its way.</summary>
    public void Move(Vector2 delta)
    {
        var self = Node.Get<Collider>();
        if (self == null) { Node.WorldPosition += delta; return; }
        Node.WorldPosition += new Vector2(Scene.Physics.Sweep(self, new Vector2(delta.X, 0)).X, 0);
        Node.WorldPosition += new Vector2(0, Scene.Physics.Sweep(self, new Vector2(0, delta.Y)).Y);
    }
}

/// <summary>
/// The scene's 2D physics: box overlap contacts raised on the frame two boxes start to touch, the
/// character mover's sweep, and an upward ray cast.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<(Collider, Collider)> _touching = new();
    private readonly HashSet<(Collider, Collider)> _now = new();
    private readonly List<Collider> _activeBuffer = new();

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c) => _colliders.Add(c);

    internal void Forget(Component c)
    {
        if (c is not Collider col) return;
        _colliders.Remove(col);
        _touching.RemoveWhere(p => p.Item1 == col || p.Item2 == col);
    }

    private static bool Overlap(Rect a, Rect b) => a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;

    internal void Step()
    {
        if (_colliders.Count < 2) { _touching.Clear(); return; }
        _activeBuffer.Clear();
        foreach (var c in _colliders) if (c.IsActive) _activeBuffer.Add(c);
        _now.Clear();
        for (var i = 0; i < _activeBuffer.Count; i++)
        {
            var a = _activeBuffer[i];
            var ra = a.Bounds;
            for (var j = i + 1; j < _activeBuffer.Count; j++)
            {
                var b = _activeBuffer[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!Overlap(ra, b.Bounds)) continue;
                var key = (a, b);
                _now.Add(key);
                if (_touching.Contains(key)) continue;
                Raise(a, b);
                Raise(b, a);
            }
        }
        _touching.Clear();
        _touching.UnionWith(_now);
    }

    private void Raise(Collider self, Collider other)
    {
        foreach (var c in self.Node.Components.ToArray())
        {
            if (c.IsDestroyed || !c.IsActive) continue;
            try { c.OnTriggerContact(other); }
            catch (Exception e) { _scene.Log.Error($"{c.GetType().Name}.trigger contact on '{c.Node.Path}' failed: {e}"); }
        }
    }

    /// <summary>How far <paramref name="self"/> can move by <paramref name="delta"/> (one axis) before a solid box.</summary>
    internal Vector2 Sweep(Collider self, Vector2 delta)
    {
        var r = self.Bounds;
        var moved = new Rect(r.X + delta.X, r.Y + delta.Y, r.Width, r.Height);
        var result = delta;
        foreach (var c in _colliders)
        {
            if (c == self || c.IsTrigger || !c.IsActive) continue;
            var b = c.Bounds;
            if (!Overlap(moved, b)) continue;
            if (delta.X > 0) result.X = MathF.Min(result.X, b.Left - r.Right);
            else if (delta.X < 0) result.X = MathF.Max(result.X, b.Right - r.Left);
            if (delta.Y > 0) result.Y = MathF.Min(result.Y, b.Bottom - r.Top);
            else if (delta.Y < 0) result.Y = MathF.Max(result.Y, b.Top - r.Bottom);
        }
        return result;
    }

    /// <summary>The nearest active box straight above <paramref name="origin"/> (canvas units), within <paramref name="distance"/>.</summary>
    public Collider? RayCastUp(Vector2 origin, float distance = float.MaxValue)
    {
        Collider? best = null;
        var bestY = float.MaxValue;
        foreach (var c in _colliders)
        {
            if (!c.IsActive) continue;
            var b = c.Bounds;
            if (origin.X < b.Left || origin.X > b.Right || b.Top < origin.Y) continue;
            var y = MathF.Max(b.Bottom, origin.Y);
            if (y - origin.Y > distance || y >= bestY) continue;
            best = c; bestY = y;
        }
        return best;
    }
}
