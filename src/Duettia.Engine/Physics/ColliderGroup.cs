using System.Numerics;

namespace Duettia.Engine;

/// <summary>Receives the colliders a <see cref="ColliderGroup"/> query finds.</summary>
internal interface IColliderVisitor
{
    void Visit(Collider c);
}

/// <summary>
/// The colliders whose nodes share one parent, indexed in that parent's frame: sorted by the left
/// edge of their box, with a max-of-right-edges tree over that order. A query for the boxes whose
/// x range meets a given range walks O(log n + hits) entries, and moving the parent (the roulette's
/// strip of tiles) leaves the index valid, because nothing in it is in canvas units.
/// </summary>
internal sealed class ColliderGroup
{
    private struct Entry
    {
        public float Left, Right;
        public int Id;
        public Collider? Collider;
    }

    private struct ByLeft : IComparer<Entry>
    {
        public readonly int Compare(Entry a, Entry b)
        {
            var c = a.Left.CompareTo(b.Left);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        }
    }

    private Entry[] _entries = new Entry[8];
    private float[] _tree = new float[2];
    private int _count;
    private int _leaves = 1;

    internal ColliderGroup(Node? parent) => Parent = parent;

    /// <summary>The node whose frame the boxes are kept in (null for nodes without a parent).</summary>
    internal Node? Parent { get; }

    /// <summary>Colliders in the group.</summary>
    internal int Live { get; private set; }

    /// <summary>Membership or an x range changed since the index was built.</summary>
    internal bool Stale { get; private set; }

    /// <summary>The parent's canvas transform, as the physics step last computed it.</summary>
    internal Vector2 StepPosition, StepScale;

    internal void Add(Collider c)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        c.Group = this;
        c.Slot = _count;
        _entries[_count++] = new Entry { Left = c.LocalCenter.X - c.LocalHalf.X, Right = c.LocalCenter.X + c.LocalHalf.X, Id = c.Id, Collider = c };
        Live++;
        Stale = true;
        // The tree grows with the entries, so the first query after a batch of new boxes allocates nothing.
        var leaves = 1;
        while (leaves < _count) leaves <<= 1;
        if (_tree.Length < 2 * leaves) _tree = new float[2 * leaves];
    }

    /// <summary>Leaves a hole that the next re-index closes.</summary>
    internal void Remove(Collider c)
    {
        _entries[c.Slot].Collider = null;
        c.Group = null;
        Live--;
        Stale = true;
    }

    /// <summary>The collider's x range changed.</summary>
    internal void Update(Collider c)
    {
        ref var e = ref _entries[c.Slot];
        e.Left = c.LocalCenter.X - c.LocalHalf.X;
        e.Right = c.LocalCenter.X + c.LocalHalf.X;
        Stale = true;
    }

    /// <summary>Visits every collider of the group (holes skipped), in index order.</summary>
    internal void VisitAll<TV>(ref TV visitor) where TV : struct, IColliderVisitor
    {
        for (var i = 0; i < _count; i++)
        {
            var c = _entries[i].Collider;
            if (c != null) visitor.Visit(c);
        }
    }

    /// <summary>
    /// Visits the colliders whose local x range [left, right] meets [<paramref name="from"/>, <paramref name="to"/>]
    /// (edges included). The caller checks each one exactly.
    /// </summary>
    internal void Visit<TV>(float from, float to, ref TV visitor) where TV : struct, IColliderVisitor
    {
        if (Stale) Reindex();
        var k = CountLeftAtMost(to);
        if (k == 0) return;
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 1;
        var leaves = _leaves;
        var tree = _tree;
        while (sp > 0)
        {
            var j = stack[--sp];
            if (tree[j] < from) continue;
            var level = System.Numerics.BitOperations.Log2((uint)j);
            var span = leaves >> level;
            var lo = (j - (1 << level)) * span;
            if (lo >= k) continue;
            if (j >= leaves)
            {
                visitor.Visit(_entries[j - leaves].Collider!);
                continue;
            }
            stack[sp++] = 2 * j + 1;
            stack[sp++] = 2 * j;
        }
    }

    /// <summary>How many entries have a left edge at most <paramref name="x"/> (entries are sorted).</summary>
    private int CountLeftAtMost(float x)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_entries[mid].Left <= x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Closes holes, sorts by left edge and rebuilds the tree.</summary>
    internal void Reindex()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
            if (_entries[r].Collider != null) _entries[w++] = _entries[r];
        Array.Clear(_entries, w, _count - w);
        _count = w;
        var span = _entries.AsSpan(0, _count);
        if (!InsertionSort(span, budget: 4 * _count + 64)) span.Sort(new ByLeft());
        for (var i = 0; i < _count; i++) _entries[i].Collider!.Slot = i;

        var leaves = 1;
        while (leaves < _count) leaves <<= 1;
        if (_tree.Length < 2 * leaves) _tree = new float[2 * leaves];
        _leaves = leaves;
        for (var i = 0; i < leaves; i++) _tree[leaves + i] = i < _count ? _entries[i].Right : float.NegativeInfinity;
        for (var j = leaves - 1; j >= 1; j--) _tree[j] = MathF.Max(_tree[2 * j], _tree[2 * j + 1]);
        Stale = false;
    }

    /// <summary>Sorts a nearly sorted span in place; gives up (false) after <paramref name="budget"/> moves.</summary>
    private static bool InsertionSort(Span<Entry> a, int budget)
    {
        var cmp = new ByLeft();
        for (var i = 1; i < a.Length; i++)
        {
            var x = a[i];
            var j = i - 1;
            while (j >= 0 && cmp.Compare(a[j], x) > 0)
            {
                a[j + 1] = a[j];
                j--;
                if (--budget < 0) { a[j + 1] = x; return false; }
            }
            a[j + 1] = x;
        }
        return true;
    }
}
