using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// The scene's 2D physics: trigger contacts raised on the frame two boxes start to touch, the
/// character mover's sweep, and an upward ray cast. Everything is in canvas units.
/// </summary>
/// <remarks>
/// <para>Boxes are kept per parent node, in the parent's frame, sorted along x. Moving, scaling,
/// hiding or showing a parent is seen by every query at once; a box that moves on its own (its
/// node's position, scale or size, or a new parent) is picked up at the next physics step, or at
/// once by <see cref="SyncTransforms"/>. Adding, destroying, hiding and showing colliders, and
/// setting a collider's size or offset, take effect at once.</para>
/// <para>A query walks O(groups × log n) entries; the step is O(n) for boxes that keep their order
/// along x (sweep and prune), and allocates nothing once the scene is steady.</para>
/// </remarks>
public sealed class PhysicsWorld
{
    private struct SweepBox
    {
        public float Left, Right, Bottom, Top;
        public int Id;
        public bool Trigger;
        public Collider Collider;
    }

    private struct ByLeft : IComparer<SweepBox>
    {
        public readonly int Compare(SweepBox a, SweepBox b)
        {
            var c = a.Left.CompareTo(b.Left);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        }
    }

    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<Node, ColliderGroup> _groupsByParent = new();
    private readonly List<ColliderGroup> _groups = new();
    private ColliderGroup? _orphans;
    private SweepBox[] _sweep = new SweepBox[16];
    private int _sweepCount;
    // Sized from the start for a busy field, so the first contacts and boxes shown allocate nothing.
    private HashSet<long> _touching = new(64);
    private HashSet<long> _now = new(64);
    private readonly List<(Collider A, Collider B)> _started = new(16);
    private readonly List<Component> _hookBuffer = new(8);
    private readonly List<Collider> _joining = new(16);
    private int _nextId;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>Every collider that takes part (hidden ones included), in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c)
    {
        if (c.Registered || c.IsDestroyed) return;
        c.Registered = true;
        c.Id = ++_nextId;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        c.ComputeLocal(out c.LocalCenter, out c.LocalHalf);
        GroupOf(c.Node.Parent).Add(c);
    }

    /// <summary>The collider's node became active in the tree: its box is read now and it joins the next step.</summary>
    internal void Shown(Collider c)
    {
        if (!c.Registered) return;
        Refresh(c);
        if (!c.InSweep) _joining.Add(c);
    }

    /// <summary>Takes a destroyed component out of the physics (does nothing for other components).</summary>
    internal void Forget(Component component)
    {
        if (component is not Collider c || !c.Registered) return;
        c.Registered = false;
        var last = _colliders[^1];
        _colliders[c.RegistryIndex] = last;
        last.RegistryIndex = c.RegistryIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Group?.Remove(c);
        // Its sweep entry and contact pairs are dropped by the next step.
    }

    private ColliderGroup GroupOf(Node? parent)
    {
        if (parent == null) return _orphans ??= NewGroup(null);
        if (!_groupsByParent.TryGetValue(parent, out var g))
        {
            g = NewGroup(parent);
            _groupsByParent.Add(parent, g);
        }
        return g;
    }

    private ColliderGroup NewGroup(Node? parent)
    {
        var g = new ColliderGroup(parent);
        WorldTransform(parent, out g.StepPosition, out g.StepScale);
        _groups.Add(g);
        return g;
    }

    /// <summary>Re-reads one collider's box from its node now.</summary>
    internal void Refresh(Collider c)
    {
        if (!c.Registered) return;
        if (c.Node.Parent != c.Group!.Parent)
        {
            c.Group.Remove(c);
            c.ComputeLocal(out c.LocalCenter, out c.LocalHalf);
            GroupOf(c.Node.Parent).Add(c);
            return;
        }
        c.ComputeLocal(out var center, out var half);
        if (center == c.LocalCenter && half == c.LocalHalf) return;
        var xChanged = center.X != c.LocalCenter.X || half.X != c.LocalHalf.X;
        c.LocalCenter = center;
        c.LocalHalf = half;
        if (xChanged) c.Group.Update(c);
    }

    /// <summary>
    /// Re-reads every box from its node now. The physics step does it each frame; call it when boxes
    /// moved on their own and a query must see them before the next step.
    /// </summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _colliders.Count; i++) Refresh(_colliders[i]);
        DropEmptyGroups();
    }

    private void DropEmptyGroups()
    {
        for (var i = _groups.Count - 1; i >= 0; i--)
        {
            var g = _groups[i];
            if (g.Live > 0) continue;
            _groups[i] = _groups[^1];
            _groups.RemoveAt(_groups.Count - 1);
            if (g.Parent == null) _orphans = null; else _groupsByParent.Remove(g.Parent);
        }
    }

    // ---- transforms ------------------------------------------------------------------------

    /// <summary>The canvas position and scale of a node's frame (identity for none).</summary>
    internal static void WorldTransform(Node? node, out Vector2 position, out Vector2 scale)
    {
        if (node == null) { position = Vector2.Zero; scale = Vector2.One; return; }
        var p = new Vector2(node.X, node.Y);
        var s = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            var ns = new Vector2(n.LocalScale.X, n.LocalScale.Y);
            p = new Vector2(n.X, n.Y) + p * ns;
            s *= ns;
        }
        position = p;
        scale = s;
    }

    internal static Rect ToWorld(Vector2 center, Vector2 half, Vector2 parentPosition, Vector2 parentScale)
    {
        var c = parentPosition + center * parentScale;
        var h = half * Vector2.Abs(parentScale);
        return new Rect(c.X - h.X, c.Y - h.Y, 2 * h.X, 2 * h.Y);
    }

    /// <summary>The collider's box on the canvas from its current node (not the indexed copy).</summary>
    private static Rect CurrentBox(Collider c, Vector2 parentPosition, Vector2 parentScale)
    {
        c.ComputeLocal(out var center, out var half);
        return ToWorld(center, half, parentPosition, parentScale);
    }

    /// <summary>
    /// Visits the colliders of every group whose box may meet the canvas x range [from, to]. The
    /// visitor's <c>ParentPosition</c>/<c>ParentScale</c> are set per group before its visits.
    /// </summary>
    private void Query<TV>(float from, float to, ref TV visitor) where TV : struct, IGroupVisitor
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (g.Live == 0) continue;
            if (g.Parent != null && !g.Parent.ActiveInTree) continue;
            WorldTransform(g.Parent, out var p, out var s);
            visitor.SetFrame(p, s);
            if (MathF.Abs(s.X) < 1e-12f) { g.VisitAll(ref visitor); continue; }
            var a = (from - p.X) / s.X;
            var b = (to - p.X) / s.X;
            if (a > b) (a, b) = (b, a);
            // The index is in local units; pad it so rounding never drops a box on the edge.
            var pad = 1e-3f + 1e-5f * MathF.Max(MathF.Abs(a), MathF.Abs(b));
            g.Visit(a - pad, b + pad, ref visitor);
        }
    }

    internal interface IGroupVisitor : IColliderVisitor
    {
        void SetFrame(Vector2 parentPosition, Vector2 parentScale);
    }

    // ---- ray cast --------------------------------------------------------------------------

    /// <summary>
    /// The nearest active box met by a ray from <paramref name="origin"/> (canvas units) straight up,
    /// within <paramref name="distance"/>; a box that holds the origin is met at once. The line
    /// through a box's left or right edge meets it. Of boxes met at the same height, the one created
    /// first wins. Null when nothing is met.
    /// </summary>
    public Collider? RayCastUp(Vector2 origin, float distance = float.PositiveInfinity)
    {
        if (float.IsNaN(origin.X) || float.IsNaN(origin.Y) || !(distance >= 0)) return null;
        var v = new RayUp { Origin = origin, Distance = distance, BestY = float.PositiveInfinity };
        Query(origin.X, origin.X, ref v);
        return v.Best;
    }

    private struct RayUp : IGroupVisitor
    {
        public Vector2 Origin;
        public float Distance;
        public Collider? Best;
        public float BestY;
        private Vector2 _p, _s;

        public void SetFrame(Vector2 parentPosition, Vector2 parentScale) { _p = parentPosition; _s = parentScale; }

        public void Visit(Collider c)
        {
            if (!c.IsActive) return;
            var b = CurrentBox(c, _p, _s);
            if (Origin.X < b.Left || Origin.X > b.Right || b.Top < Origin.Y) return;
            var y = MathF.Max(b.Bottom, Origin.Y);
            if (y - Origin.Y > Distance) return;
            if (y < BestY || (y == BestY && Best != null && c.Id < Best.Id)) { Best = c; BestY = y; }
        }
    }

    // ---- character mover -------------------------------------------------------------------

    /// <summary>How far <paramref name="self"/> can move by <paramref name="dx"/> along x before a solid box.</summary>
    internal float SweepX(Collider self, float dx)
    {
        var r = self.Bounds;
        var v = new Sweep { Self = self, Box = r, Delta = dx, Horizontal = true, Allowed = dx };
        if (dx > 0) Query(r.Right, r.Right + dx, ref v); else Query(r.Left + dx, r.Left, ref v);
        return v.Allowed;
    }

    /// <summary>How far <paramref name="self"/> can move by <paramref name="dy"/> along y before a solid box.</summary>
    internal float SweepY(Collider self, float dy)
    {
        var r = self.Bounds;
        var v = new Sweep { Self = self, Box = r, Delta = dy, Horizontal = false, Allowed = dy };
        Query(r.Left, r.Right, ref v);
        return v.Allowed;
    }

    private struct Sweep : IGroupVisitor
    {
        /// <summary>How far a box may reach into the mover and still count as ahead of it (rounding).</summary>
        private const float Slack = 1e-3f;
        public Collider Self;
        public Rect Box;
        public float Delta;
        public bool Horizontal;
        public float Allowed;
        private Vector2 _p, _s;

        public void SetFrame(Vector2 parentPosition, Vector2 parentScale) { _p = parentPosition; _s = parentScale; }

        public void Visit(Collider c)
        {
            if (c.IsTrigger || c.Node == Self.Node || !c.IsActive) return;
            var b = CurrentBox(c, _p, _s);
            var r = Box;
            if (Horizontal)
            {
                if (!(b.Bottom < r.Top && r.Bottom < b.Top)) return;
                if (Delta > 0)
                {
                    if (b.Left < r.Right - Slack || b.Left >= r.Right + Delta) return;
                    Allowed = MathF.Min(Allowed, MathF.Max(0, b.Left - r.Right));
                }
                else
                {
                    if (b.Right > r.Left + Slack || b.Right <= r.Left + Delta) return;
                    Allowed = MathF.Max(Allowed, MathF.Min(0, b.Right - r.Left));
                }
            }
            else
            {
                if (!(b.Left < r.Right && r.Left < b.Right)) return;
                if (Delta > 0)
                {
                    if (b.Bottom < r.Top - Slack || b.Bottom >= r.Top + Delta) return;
                    Allowed = MathF.Min(Allowed, MathF.Max(0, b.Bottom - r.Top));
                }
                else
                {
                    if (b.Top > r.Bottom + Slack || b.Top <= r.Bottom + Delta) return;
                    Allowed = MathF.Max(Allowed, MathF.Min(0, b.Top - r.Bottom));
                }
            }
        }
    }

    // ---- contacts --------------------------------------------------------------------------

    /// <summary>
    /// The physics phase of a frame: re-reads the boxes, finds the pairs that touch (at least one of
    /// them a trigger, on different nodes, overlapping with some area) and raises
    /// <see cref="Component.OnTriggerContact"/> on every active component of both nodes for each
    /// pair that did not touch in the previous step. A pair touches again only after it has been
    /// apart (or one of its boxes hidden) for a step.
    /// </summary>
    internal void Step()
    {
        var triggers = CollectActive();
        _now.Clear();
        _started.Clear();
        if (triggers > 0 && _sweepCount > 1)
        {
            SortSweep();
            FindPairs();
        }
        (_touching, _now) = (_now, _touching);
        RaiseStarted();
    }

    /// <summary>
    /// Re-reads the box of every active collider and brings the sweep list up to date, in the same
    /// order as the last step so that it stays nearly sorted; returns the number of active triggers.
    /// Hidden colliders are left alone: their boxes are read again when they are shown.
    /// </summary>
    private int CollectActive()
    {
        DropEmptyGroups();
        for (var i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            WorldTransform(g.Parent, out g.StepPosition, out g.StepScale);
        }
        var triggers = 0;
        var w = 0;
        for (var r = 0; r < _sweepCount; r++)
        {
            var c = _sweep[r].Collider;
            if (!c.Registered || !c.IsActive) { c.InSweep = false; continue; }
            Refresh(c);
            Fill(ref _sweep[w], c);
            if (c.IsTrigger) triggers++;
            w++;
        }
        Array.Clear(_sweep, w, _sweepCount - w);
        _sweepCount = w;
        for (var i = 0; i < _joining.Count; i++)
        {
            var c = _joining[i];
            if (c.InSweep || !c.Registered || !c.IsActive) continue;
            Refresh(c);
            if (_sweepCount == _sweep.Length) Array.Resize(ref _sweep, _sweep.Length * 2);
            c.InSweep = true;
            Fill(ref _sweep[_sweepCount++], c);
            if (c.IsTrigger) triggers++;
        }
        _joining.Clear();
        return triggers;
    }

    private static void Fill(ref SweepBox e, Collider c)
    {
        var g = c.Group!;
        var b = ToWorld(c.LocalCenter, c.LocalHalf, g.StepPosition, g.StepScale);
        e.Left = b.Left;
        e.Right = b.Right;
        e.Bottom = b.Bottom;
        e.Top = b.Top;
        e.Id = c.Id;
        e.Trigger = c.IsTrigger;
        e.Collider = c;
    }

    private void SortSweep()
    {
        var a = _sweep.AsSpan(0, _sweepCount);
        var budget = 4 * a.Length + 64;
        for (var i = 1; i < a.Length; i++)
        {
            if (!Before(in a[i], in a[i - 1])) continue;
            var x = a[i];
            var j = i - 1;
            do
            {
                a[j + 1] = a[j];
                j--;
                if (--budget < 0)
                {
                    a[j + 1] = x;
                    a.Sort(new ByLeft());
                    return;
                }
            } while (j >= 0 && Before(in x, in a[j]));
            a[j + 1] = x;
        }
    }

    private static bool Before(in SweepBox a, in SweepBox b) => a.Left < b.Left || (a.Left == b.Left && a.Id < b.Id);

    private void FindPairs()
    {
        var a = _sweep;
        var n = _sweepCount;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref a[i];
            for (var j = i + 1; j < n; j++)
            {
                ref var q = ref a[j];
                if (q.Left >= p.Right) break;
                if (!p.Trigger && !q.Trigger) continue;
                if (!(p.Bottom < q.Top && q.Bottom < p.Top)) continue;
                if (p.Collider.Node == q.Collider.Node) continue;
                var key = p.Id < q.Id ? ((long)p.Id << 32) | (uint)q.Id : ((long)q.Id << 32) | (uint)p.Id;
                _now.Add(key);
                if (!_touching.Contains(key))
                    _started.Add(p.Id < q.Id ? (p.Collider, q.Collider) : (q.Collider, p.Collider));
            }
        }
    }

    private void RaiseStarted()
    {
        for (var i = 0; i < _started.Count; i++)
        {
            var (a, b) = _started[i];
            // A handler may have hidden or destroyed one of them: then the pair did not touch.
            if (!a.IsActive || !b.IsActive)
            {
                _touching.Remove(((long)a.Id << 32) | (uint)b.Id);
                continue;
            }
            Raise(a, b);
            Raise(b, a);
        }
        _started.Clear();
    }

    private void Raise(Collider self, Collider other)
    {
        var buffer = _hookBuffer;
        buffer.Clear();
        var comps = self.Node.Components;
        for (var i = 0; i < comps.Count; i++) buffer.Add(comps[i]);
        for (var i = 0; i < buffer.Count; i++)
        {
            var c = buffer[i];
            if (!c.IsActive) continue;
            try { c.OnTriggerContact(other); }
            catch (Exception e) { _scene.Log.Error($"{c.GetType().Name}.trigger contact on '{c.Node.Path}' failed: {e}"); }
        }
        buffer.Clear();
    }
}
