using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// A box collider made from its node's rectangle (canvas units, scale applied). A trigger reports
/// contacts and blocks nothing; a solid box blocks the character mover. The tag is the node's tag.
/// </summary>
/// <remarks>
/// The box joins the scene's physics when the component is created and leaves it when it is
/// destroyed; while its node is hidden it takes no part in contacts, ray casts or the mover.
/// Changing <see cref="Size"/> or <see cref="Offset"/> takes effect at once; moving the node or a
/// parent is covered by <see cref="PhysicsWorld"/>.
/// </remarks>
public sealed class Collider : Component
{
    private Vector2 _size;
    private Vector2 _offset;

    // Book-keeping of the physics world.
    internal int Id;
    internal bool Registered;
    internal int RegistryIndex;
    internal ColliderGroup? Group;
    internal int Slot;
    internal bool InSweep;
    /// <summary>Centre and half size of the box in the frame of the node's parent, as of the last sync.</summary>
    internal Vector2 LocalCenter, LocalHalf;

    public bool IsTrigger { get; set; } = true;

    /// <summary>A size of its own; the node's size when zero.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; if (Registered) Scene.Physics.Refresh(this); }
    }

    /// <summary>Shift of the box's centre from the node's centre, in the node's own units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; if (Registered) Scene.Physics.Refresh(this); }
    }

    public string Tag => Node.Tag;

    /// <summary>The box on the canvas now.</summary>
    public Rect Bounds
    {
        get
        {
            PhysicsWorld.WorldTransform(Node.Parent, out var p, out var s);
            ComputeLocal(out var center, out var half);
            return PhysicsWorld.ToWorld(center, half, p, s);
        }
    }

    /// <summary>The box in the frame of the node's parent: centre and half size.</summary>
    internal void ComputeLocal(out Vector2 center, out Vector2 half)
    {
        var n = Node;
        var scale = new Vector2(n.LocalScale.X, n.LocalScale.Y);
        var size = _size == Vector2.Zero ? n.Size : _size;
        center = new Vector2(n.X, n.Y) + _offset * scale;
        half = Vector2.Abs(size * scale) * 0.5f;
    }

    protected internal override void OnCreated() => Scene.Physics.Add(this);

    /// <summary>Runs after <see cref="OnCreated"/> and whenever the node becomes active in the tree again.</summary>
    protected internal override void OnShown() => Scene.Physics.Shown(this);
}
