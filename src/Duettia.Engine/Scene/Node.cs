using System.Numerics;

namespace Duettia.Engine;

/// <summary>Where a child is placed in its parent: by its centre, or by one of its edges or corners against the same edge or corner of the parent.</summary>
public enum Anchor { Center, Top, Bottom, Left, Right, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// A scene object: a name, a tag, a parent and ordered children, an active flag, a local
/// transform (position of its centre relative to the parent's centre, scale, rotation about z
/// in degrees) and a size in canvas units. Components attach to it.
/// </summary>
/// <remarks>
/// Activation (<see cref="Show"/>, <see cref="Hide"/>) runs the shown and hidden hooks of every
/// component whose active-in-tree state changes, at once, inside the call, in tree order.
/// The tree is walked over snapshots, so hooks may add, remove or re-parent nodes.
/// </remarks>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInTree;
    private Vector3 _position;
    private Vector3 _scale = Vector3.One;
    private Vector2 _size;
    private Anchor _anchor;

    internal Node(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The children list itself, for allocation-free loops inside the engine.</summary>
    internal List<Node> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public bool IsDestroyed { get; private set; }

    /// <summary>The node's own flag, whatever its ancestors say.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the node and all its ancestors are active and it belongs to the live tree.</summary>
    public bool ActiveInTree => _activeInTree;

    public Vector3 LocalPosition { get => _position; set => _position = value; }
    public float X { get => _position.X; set => _position.X = value; }
    public float Y { get => _position.Y; set => _position.Y = value; }
    public float Z { get => _position.Z; set => _position.Z = value; }
    public Vector3 LocalScale { get => _scale; set => _scale = value; }
    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    /// <summary>Opacity multiplier of the node's subtree when drawn (1 = as the graphics say).</summary>
    public float GroupAlpha { get; set; } = 1;
    /// <summary>A second opacity multiplier that widgets set for their own looks (a disabled button is drawn at half).</summary>
    public float StateAlpha { get; set; } = 1;
    /// <summary>Layouts (column, row, grid) on the parent neither place this node nor count it: it keeps its own place.</summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>Width and height of the node's rectangle in canvas units (before scale).</summary>
    /// <summary>
    /// The node's size in canvas units. A node placed by an edge or a corner (see
    /// <see cref="AddChild(string, Vector2, Vector2, Anchor, ReadOnlySpan{Component})"/>) keeps that
    /// edge or corner where it is when its size changes: a column placed by its top grows downwards.
    /// </summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_anchor != Anchor.Center && value != _size)
            {
                var shift = AnchorOffset(_anchor, _size) - AnchorOffset(_anchor, value);
                _position.X += shift.X;
                _position.Y += shift.Y;
            }
            _size = value;
        }
    }

    /// <summary>The edge or corner the node was placed by; <see cref="Anchor.Center"/> for a node placed by its centre.</summary>
    public Anchor Anchor => _anchor;
    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>Position of the centre on the canvas (parent positions and scales applied).</summary>
    public Vector2 WorldPosition
    {
        get
        {
            var p = new Vector2(_position.X, _position.Y);
            for (var n = Parent; n != null; n = n.Parent)
                p = new Vector2(n._position.X, n._position.Y) + p * new Vector2(n._scale.X, n._scale.Y);
            return p;
        }
        set
        {
            if (Parent == null) { _position.X = value.X; _position.Y = value.Y; return; }
            var parentPos = Parent.WorldPosition;
            var parentScale = Parent.WorldScale;
            var local = (value - parentPos) / new Vector2(Nz(parentScale.X), Nz(parentScale.Y));
            _position.X = local.X;
            _position.Y = local.Y;
        }
    }

    /// <summary>The product of the scales of the node and its ancestors.</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = new Vector2(_scale.X, _scale.Y);
            for (var n = Parent; n != null; n = n.Parent) s *= new Vector2(n._scale.X, n._scale.Y);
            return s;
        }
    }

    /// <summary>The node's rectangle on the canvas (centre origin, y up), scales applied.</summary>
    public Rect WorldRect
    {
        get
        {
            var c = WorldPosition;
            var s = WorldScale;
            var w = MathF.Abs(Size.X * s.X);
            var h = MathF.Abs(Size.Y * s.Y);
            return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }

    private static float Nz(float v) => MathF.Abs(v) < 1e-6f ? 1e-6f : v;

    /// <summary>Creates a child node at the end of the children list.</summary>
    public Node AddChild(string name)
    {
        var child = new Node(Scene, name);
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Creates a child node of the given size, placed at <paramref name="at"/> from its
    /// <paramref name="anchor"/> point (the centre by default; an edge or a corner of this node,
    /// measured to the same edge or corner of the child, y up), with the given components attached
    /// in order. A child placed by an edge or a corner keeps it in place when its own size changes
    /// later (a column that fits its content grows away from it); a change of the parent's size does
    /// not move it.
    /// </summary>
    /// <example><code>
    /// var card = page.AddChild("Card", size: new(920, 780), at: new(0, -40), anchor: Anchor.Top,
    ///     components: [new Image { Color = Color.White, Shadow = true }]);
    /// </code></example>
    public Node AddChild(string name, Vector2 size, Vector2 at = default, Anchor anchor = Anchor.Center, params ReadOnlySpan<Component> components)
    {
        var child = new Node(Scene, name) { _size = size, _anchor = anchor };
        var parentSize = Scene.IsRoot(this) ? new Vector2(Scene.CanvasWidth, Scene.CanvasHeight) : Size;
        var p = at + AnchorOffset(anchor, parentSize) - AnchorOffset(anchor, size);
        child._position = new Vector3(p, 0);
        child.SetParent(this);
        foreach (var c in components) child.Attach(c);
        return child;
    }

    /// <summary>The anchor point of a box of <paramref name="size"/>, from its centre (y up).</summary>
    public static Vector2 AnchorOffset(Anchor anchor, Vector2 size)
    {
        var (w, h) = (size.X / 2, size.Y / 2);
        return anchor switch
        {
            Anchor.Top => new(0, h),
            Anchor.Bottom => new(0, -h),
            Anchor.Left => new(-w, 0),
            Anchor.Right => new(w, 0),
            Anchor.TopLeft => new(-w, h),
            Anchor.TopRight => new(w, h),
            Anchor.BottomLeft => new(-w, -h),
            Anchor.BottomRight => new(w, -h),
            _ => Vector2.Zero,
        };
    }

    /// <summary>Moves the node under another parent (at the end of its children).</summary>
    public void SetParent(Node? parent)
    {
        if (parent == Parent) return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Node '{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Scene.MarkLayoutsDirty();
        Scene.RefreshActivation(this);
    }

    /// <summary>Moves the node to position <paramref name="index"/> among its siblings (drawn later = on top).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsDescendantOf(Node other)
    {
        for (var n = Parent; n != null; n = n.Parent) if (n == other) return true;
        return false;
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    /// <summary>Sets the node's own active flag. Hooks of the subtree run at once, in tree order.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        Scene.RefreshActivation(this);
    }

    internal bool ComputeActiveInTree() =>
        !IsDestroyed && _activeSelf && (Parent == null ? Scene.IsRoot(this) : Parent._activeInTree);

    internal void SetActiveInTreeFlag(bool value) => _activeInTree = value;

    /// <summary>Adds a component of kind <typeparamref name="T"/>; see <see cref="Component"/> for when its hooks run.</summary>
    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component that was constructed by the caller.</summary>
    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.Node != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to '{c.Node.Name}'.");
        c.Node = this;
        _components.Add(c);
        Scene.Register(c);
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this node, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this node or below, in tree order.</summary>
    public T? Find<T>(bool includeHidden = true) where T : class
    {
        foreach (var n in Walk(includeHidden))
        {
            var c = n.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of kind <typeparamref name="T"/> on this node and below, in tree order.</summary>
    public List<T> FindAll<T>(bool includeHidden = true) where T : class
    {
        var list = new List<T>();
        foreach (var n in Walk(includeHidden))
            foreach (var c in n._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The node at a path of child names joined by '/', relative to this node.</summary>
    public Node? FindPath(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children) if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The path of names from the root, joined by '/'.</summary>
    public string Path => Parent == null || Scene.IsRoot(Parent) ? Name : Parent.Path + "/" + Name;

    /// <summary>This node and its descendants in tree order (pre-order), over a snapshot.</summary>
    public IEnumerable<Node> Walk(bool includeHidden = true)
    {
        var stack = new Stack<Node>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (!includeHidden && !n._activeSelf) continue;
            yield return n;
            for (var i = n._children.Count - 1; i >= 0; i--) stack.Push(n._children[i]);
        }
    }

    /// <summary>Destroys the node and its subtree at once: hidden hooks, then destroyed hooks.</summary>
    public void Destroy() => Scene.DestroyNow(this);

    /// <summary>Destroys the node at the end of the current frame.</summary>
    public void DestroyAtEndOfFrame() => Scene.DestroyLater(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInTree = false;
    }

    internal void DetachFromParent()
    {
        // Destroying a long row of children from its end costs nothing per child.
        if (Parent is { } p && p._children.Count > 0 && p._children[^1] == this) p._children.RemoveAt(p._children.Count - 1);
        else Parent?._children.Remove(this);
        Parent = null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private List<Tween>? _tweens;

    /// <summary>
    /// The live tweens that target this node (null until the first): standalone ones while they run,
    /// and those inside a sequence until the sequence ends.
    /// </summary>
    internal List<Tween>? TweenList => _tweens;

    internal void AttachTween(Tween t)
    {
        if (t.NodeSlot >= 0) return;
        _tweens ??= new List<Tween>(2);
        t.NodeSlot = _tweens.Count;
        _tweens.Add(t);
    }

    internal void DetachTween(Tween t)
    {
        var list = _tweens;
        var i = t.NodeSlot;
        if (list == null || i < 0 || i >= list.Count || !ReferenceEquals(list[i], t)) return;
        // Swap with the last one so that taking any tween out costs the same.
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].NodeSlot = i;
        }
        list.RemoveAt(last);
        t.NodeSlot = -1;
    }

    public override string ToString() => Path;
}
