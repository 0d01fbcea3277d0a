namespace Duettia.Engine;

/// <summary>Runs the scene's standalone tweens in the tween phase of each frame.</summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _snapshot = new();

    internal TweenManager(Scene scene) => _scene = scene;

    public int Count => _active.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.StartImmediatelyIfInstant();
        if (!tween.IsPlaying) return tween;
        _active.Add(tween);
        tween.Target?.AttachTween(tween);
        return tween;
    }

    /// <summary>Takes a tween out of standalone play (a sequence now drives it).</summary>
    internal void Remove(Tween t)
    {
        // The tween taken is nearly always one just made, at the end of the list.
        var i = _active.LastIndexOf(t);
        if (i < 0) return;
        _active.RemoveAt(i);
        t.Target?.DetachTween(t);
    }

    /// <summary>Every tween (not inside a sequence) that targets <paramref name="node"/>.</summary>
    public IEnumerable<Tween> Of(Node node)
    {
        var list = node.TweenList;
        if (list == null) yield break;
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsPlaying) yield return list[i];
    }

    /// <summary>
    /// Stops, where they stand, the standalone tweens of a node. Costs as much as the node has
    /// tweens, whatever runs elsewhere; the stopped tweens leave the running list in the next update.
    /// </summary>
    public int StopAllOf(Node node)
    {
        var list = node.TweenList;
        if (list == null) return 0;
        var n = 0;
        // Stopping one runs no callbacks that could add to this list, but a sequence's stop may
        // stop others: walk from the end and re-check the bound.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var t = list[i];
            if (t.IsPlaying) { t.Stop(); n++; }
        }
        return n;
    }

    internal void Update(float dt)
    {
        if (_active.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_active);
        var removed = false;
        foreach (var t in _snapshot)
        {
            if (!t.Advance(dt)) removed = true;
        }
        if (removed) Compact();
    }

    /// <summary>Drops the tweens that are done from the running list and from their nodes, in one pass.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsPlaying) { _active[kept++] = t; continue; }
            t.Target?.DetachTween(t);
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    public Sequence Sequence() => Add(new Sequence(_scene));
}
