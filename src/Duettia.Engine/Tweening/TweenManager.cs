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
        _active.Add(tween);
        tween.StartImmediatelyIfInstant();
        if (!tween.IsPlaying) _active.Remove(tween);
        return tween;
    }

    internal void Remove(Tween t) => _active.Remove(t);

    /// <summary>Every tween (not inside a sequence) that targets <paramref name="node"/>.</summary>
    public IEnumerable<Tween> Of(Node node)
    {
        foreach (var t in _active) if (t.Target == node && t.IsPlaying) yield return t;
    }

    /// <summary>Stops, where they stand, the standalone tweens of a node.</summary>
    public int StopAllOf(Node node)
    {
        var n = 0;
        foreach (var t in _active.ToArray())
            if (t.Target == node && t.IsPlaying) { t.Stop(); n++; }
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
        if (removed) _active.RemoveAll(static t => !t.IsPlaying);
    }

    public Sequence Sequence() => Add(new Sequence(_scene));
}
