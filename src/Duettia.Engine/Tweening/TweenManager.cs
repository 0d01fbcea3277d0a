namespace Duettia.Engine;

/// <summary>
/// Runs the scene's standalone tweens in the tween phase of each frame and keeps, for each property
/// of a node or graphic, the one tween that drives it (see <see cref="Tween"/>).
/// </summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _snapshot = new();
    /// <summary>Zero-duration tweens that set their value since the last tween phase.</summary>
    private readonly List<Tween> _instant = new();
    private readonly Dictionary<PropertySlot, Tween> _owners = new();

    private readonly record struct PropertySlot(object Owner, TweenProperty Property);

    internal TweenManager(Scene scene) => _scene = scene;

    public int Count => _active.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.StartImmediatelyIfInstant();
        if (!tween.IsPlaying) return tween;
        _active.Add(tween);
        tween.Target?.AttachTween(tween);
        if (tween.InstantPending) _instant.Add(tween);
        return tween;
    }

    /// <summary>Takes a tween out of standalone play (a sequence now drives it; it stays in its node's list).</summary>
    internal void Remove(Tween t)
    {
        // The tween taken is nearly always one just made, at the end of the list.
        var i = _active.LastIndexOf(t);
        if (i >= 0) _active.RemoveAt(i);
    }

    /// <summary>Makes <paramref name="t"/> the owner of its properties, stopping the tweens that drove them.</summary>
    internal void Claim(Tween t)
    {
        if (t.PropertyOwner is not { } owner || t.Properties == TweenProperty.None || t.HoldsProperties) return;
        for (var bits = (int)t.Properties; bits != 0; bits &= bits - 1)
        {
            var slot = new PropertySlot(owner, (TweenProperty)(bits & -bits));
            // Stopping the older tween gives up all of its properties, this one included.
            if (_owners.TryGetValue(slot, out var older) && older != t) older.Stop();
            _owners[slot] = t;
        }
        t.HoldsProperties = true;
    }

    internal void Release(Tween t)
    {
        t.HoldsProperties = false;
        if (t.PropertyOwner is not { } owner) return;
        for (var bits = (int)t.Properties; bits != 0; bits &= bits - 1)
        {
            var slot = new PropertySlot(owner, (TweenProperty)(bits & -bits));
            if (_owners.TryGetValue(slot, out var current) && current == t) _owners.Remove(slot);
        }
    }

    /// <summary>Every running tween (not inside a sequence) that targets <paramref name="node"/>.</summary>
    public IEnumerable<Tween> Of(Node node)
    {
        var list = node.TweenList;
        if (list == null) yield break;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].InSequence && list[i].IsPlaying) yield return list[i];
    }

    /// <summary>
    /// Stops, where they stand, the tweens of a node: the standalone ones and those inside sequences
    /// (the rest of each sequence goes on, and a looping one does not play them again). Costs as
    /// much as the node has tweens, whatever runs elsewhere. Returns how many were running or waiting.
    /// </summary>
    public int StopAllOf(Node node, bool includeChildren = false)
    {
        var n = 0;
        var list = node.TweenList;
        if (list != null)
        {
            // A standalone tween leaves the list as it stops (the last one takes its place):
            // walk from the end and re-check the bound.
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                var t = list[i];
                if (t.InSequence) t.Cancelled = true;
                if (t.IsPlaying) { t.Stop(); n++; }
            }
        }
        if (includeChildren)
        {
            var children = node.ChildList;
            for (var i = 0; i < children.Count; i++) n += StopAllOf(children[i], true);
        }
        return n;
    }

    internal void Update(float dt)
    {
        // Resets made since the last phase take their properties over before anything moves.
        if (_instant.Count > 0)
        {
            for (var i = 0; i < _instant.Count; i++)
                if (_instant[i].InstantPending) Claim(_instant[i]);
            _instant.Clear();
        }
        if (_active.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_active);
        var removed = false;
        foreach (var t in _snapshot)
        {
            if (!t.Advance(dt)) removed = true;
        }
        if (removed) _active.RemoveAll(static t => !t.IsPlaying);
    }

    public Sequence Sequence() => Add(new Sequence(_scene));
}
