namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// The parts of the window a frame changes, as a few rectangles of whole pixels that never overlap:
/// a rectangle added is joined with every one it overlaps or touches, and when there are more than
/// <see cref="MaxRects"/> the two whose joining adds the least area become one. Holds its
/// rectangles between frames, so a frame allocates nothing.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>The most rectangles kept; each costs a clear and a pass over the frame's draws.</summary>
    public const int MaxRects = 12;

    private readonly List<PixelRect> _rects = new(MaxRects + 1);

    public IReadOnlyList<PixelRect> Rects => _rects;

    /// <summary>The pixels the rectangles cover.</summary>
    public long Area
    {
        get
        {
            long a = 0;
            foreach (var r in _rects) a += (long)r.Width * r.Height;
            return a;
        }
    }

    public void Clear() => _rects.Clear();

    public void Add(PixelRect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Joined with every rectangle it meets; a join can meet more, so look again until none does.
        for (var i = _rects.Count - 1; i >= 0; i--)
        {
            if (!Meets(_rects[i], r)) continue;
            r = Union(_rects[i], r);
            _rects.RemoveAt(i);
            i = _rects.Count;
        }
        _rects.Add(r);
        while (_rects.Count > MaxRects) JoinCheapestPair();
    }

    private void JoinCheapestPair()
    {
        int bestA = 0, bestB = 1;
        var bestGrowth = long.MaxValue;
        for (var a = 0; a < _rects.Count; a++)
        {
            for (var b = a + 1; b < _rects.Count; b++)
            {
                var growth = AreaOf(Union(_rects[a], _rects[b])) - AreaOf(_rects[a]) - AreaOf(_rects[b]);
                if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, a, b);
            }
        }
        var joined = Union(_rects[bestA], _rects[bestB]);
        _rects.RemoveAt(bestB);
        _rects.RemoveAt(bestA);
        // The joined rectangle may now meet others: added again, it is joined with them too.
        Add(joined);
    }

    private static long AreaOf(PixelRect r) => (long)r.Width * r.Height;

    /// <summary>Whether two rectangles overlap or share an edge.</summary>
    private static bool Meets(PixelRect a, PixelRect b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int l = Math.Min(a.X, b.X), t = Math.Min(a.Y, b.Y), r = Math.Max(a.Right, b.Right), btm = Math.Max(a.Bottom, b.Bottom);
        return new PixelRect(l, t, r - l, btm - t);
    }
}
