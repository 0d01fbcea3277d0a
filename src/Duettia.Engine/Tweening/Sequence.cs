namespace Duettia.Engine;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> with the last appended or joined one, <see cref="Insert(float, Tween)"/> at a given time.
/// Each tween takes its start value when the timeline reaches it. <see cref="Tween.SetEase"/> on the
/// sequence eases the whole timeline (linear by default).
/// A tween inside takes its property over when the timeline reaches it, like a standalone one. When
/// a newer tween takes over the property of a tween inside, only that tween stops: the rest of the
/// timeline, its callbacks and the sequence's own completion go on. A looping sequence plays a
/// taken-over tween again on its next loop, but not one stopped by <see cref="TweenExtensions.StopTweens"/>.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private readonly List<(float Time, Action Action, bool Fired)> _callbacks = new();
    private float _lastStart;
    private float _duration;

    internal Sequence(Scene scene) : base(scene, null, 0)
    {
        SetEase(Ease.Linear);
    }

    /// <summary>The length of the timeline.</summary>
    public override float Duration => _duration;

    public Sequence Append(Tween t)
    {
        _lastStart = _duration;
        return Insert(_duration, t);
    }

    public Sequence Join(Tween t) => Insert(_lastStart, t, keepLast: true);

    public Sequence Insert(float time, Tween t) => Insert(time, t, keepLast: false);

    private Sequence Insert(float time, Tween t, bool keepLast)
    {
        if (Begun) throw new InvalidOperationException("A sequence cannot change once it has started.");
        t.AttachToSequence();
        Scene.Tweens.Remove(t);
        _items.Add((time, t));
        if (!keepLast) _lastStart = time;
        _duration = MathF.Max(_duration, time + t.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _duration += MathF.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action a) => InsertCallback(_duration, a);

    public Sequence InsertCallback(float time, Action a)
    {
        _callbacks.Add((time, a, false));
        _duration = MathF.Max(_duration, time);
        return this;
    }

    protected override void Begin() { }

    protected override void Apply(float eased)
    {
        var time = eased * _duration;
        if (_duration <= 0) time = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var (start, tw) = _items[i];
            if (tw.IsStopped || tw.IsComplete) continue;
            if (tw.Target is { IsDestroyed: true }) { tw.Stop(); continue; }
            if (time < start) continue;
            if (!tw.Begun) tw.BeginOnce();
            var local = time - start;
            if (local >= tw.Duration)
            {
                tw.Elapsed = tw.Duration;
                tw.ApplyAt(tw.Duration, final: true);
                tw.Finish();
            }
            else
            {
                tw.Elapsed = local;
                tw.ApplyAt(local, final: false);
            }
        }
        for (var i = 0; i < _callbacks.Count; i++)
        {
            var (t, a, fired) = _callbacks[i];
            if (fired || time < t) continue;
            _callbacks[i] = (t, a, true);
            using var scope = Scene.Context.Enter();
            try { a(); }
            catch (Exception e) { Scene.Log.Error($"Sequence callback failed: {e}"); }
        }
    }

    protected override void Rewind() { }

    protected override void Restart(bool yoyo)
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Tween.ResetForSequenceLoop();
        for (var i = 0; i < _callbacks.Count; i++) _callbacks[i] = (_callbacks[i].Time, _callbacks[i].Action, false);
    }

    /// <summary>Stopping a sequence stops its tweens where they stand (their awaiters resume, no completion runs).</summary>
    private protected override void OnStopped()
    {
        foreach (var (_, t) in _items) t.Stop();
    }

    /// <summary>The tweens inside leave their nodes' lists once the sequence is over.</summary>
    private protected override void OnEnded()
    {
        foreach (var (_, t) in _items) t.Target?.DetachTween(t);
    }
}
