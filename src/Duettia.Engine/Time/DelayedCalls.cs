/*
 * Counts down timers held per owner and runs their actions from Update, which the scene calls once
 * a frame. Update walks a snapshot, so an action may add or cancel calls while it runs.
 * Cancellation travels through a flag on the entry, which the snapshot and the live list share.
 */
namespace Duettia.Engine;

/// <summary>Delayed calls by name, per component. They keep running while the node is hidden.</summary>
internal sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public float Left;
        public float Interval;
        public required Action Action;
        public bool Cancelled;
        public long AddedFrame;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _snapshot = new();

    /// <param name="frame">The frame the call was made in (its time is not counted), or -1 between frames.</param>
    public void Add(Component owner, string name, float seconds, Action action, float interval, long frame) =>
        _entries.Add(new Entry { Owner = owner, Name = name, Left = seconds, Action = action, Interval = interval, AddedFrame = frame });

    public void Cancel(Component owner, string? name)
    {
        // The flag is set before removal because a running Update still holds these entries in its
        // snapshot and skips them only by it.
        foreach (var e in _entries)
            if (e.Owner == owner && (name == null || e.Name == name)) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries) if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    public void Update(float dt, long frame, Log log)
    {
        if (_entries.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_entries);
        foreach (var e in _snapshot)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.AddedFrame == frame) continue;
            e.Left -= dt;
            if (e.Left > Routine.TimeEpsilon) continue;
            // Rescheduling comes before the action, so the action can cancel its own repeat.
            // Overshoot carries over: Left -0.25 with Interval 1 becomes 0.75. One update fires an
            // entry at most once.
            if (e.Interval > 0) e.Left += e.Interval; else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { log.Error($"Delayed call '{e.Name}' of {e.Owner.GetType().Name} failed: {ex}"); }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}
