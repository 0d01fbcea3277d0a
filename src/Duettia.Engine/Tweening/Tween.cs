using System.Runtime.CompilerServices;

namespace Duettia.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A tween: changes a value of a node over time. It starts by itself (in the next tween phase,
/// when it takes its start value), belongs to its node and dies with it. A tween of zero duration
/// sets its value at once (unless it is delayed or put into a sequence) and completes in the next
/// tween phase. <see cref="Stop"/> leaves the value where it stands without completing;
/// <see cref="Complete"/> jumps to the end. Awaiting a tween returns when it completes or is stopped,
/// on the main thread, in the frame's pump of awaited continuations.
/// <para>
/// A tween owns the properties it drives (a position axis, the scale, the rotation, an opacity):
/// when it starts playing, any other running tween on the same property of the same node (or
/// graphic, for its opacity) is stopped without completing, also one inside a sequence, where only
/// that tween stops and the rest of the sequence goes on. A zero-duration tween sets its value at
/// once and takes the property over before the next tween phase moves anything, so a reset always
/// wins over a slide still running.
/// </para>
/// </summary>
/// <remarks>
/// Time made by a tween created inside a frame starts counting at the next frame: the frame's
/// time step had already passed when it was made, so a 1-s tween lasts 1 s of frames.
/// </remarks>
public abstract class Tween
{
    private List<Action>? _onComplete;
    private TaskCompletionSource? _tcs;
    private float _delay;
    private int _loops = 1;
    private int _loopsDone;
    private LoopType _loopType;
    private readonly long _createdFrame;
    /// <summary>A zero-duration tween that has set its value and completes in the next tween phase.</summary>
    private bool _instantApplied;

    protected Tween(Scene scene, Node? target, float duration)
    {
        Scene = scene;
        Target = target;
        _duration = float.IsNaN(duration) ? 0 : MathF.Max(0, duration);
        _createdFrame = scene.CurrentFrame;
    }

    private readonly float _duration;

    public Scene Scene { get; }
    public Node? Target { get; }
    /// <summary>Seconds from start to end (one loop).</summary>
    public virtual float Duration => _duration;
    public Ease Ease { get; private set; } = Eases.Default;
    public bool IsPlaying => State is TweenState.Pending or TweenState.Playing;
    public bool IsComplete => State == TweenState.Completed;
    public bool IsStopped => State == TweenState.Stopped;
    internal TweenState State { get; private set; } = TweenState.Pending;
    internal bool InSequence { get; private set; }
    internal bool Begun { get; private set; }
    internal float Elapsed { get; set; }
    /// <summary>Where the tween sits in its target node's list of tweens; -1 when not there.</summary>
    internal int NodeSlot { get; set; } = -1;
    /// <summary>The node or graphic whose <see cref="Properties"/> this tween drives.</summary>
    internal object? PropertyOwner { get; private set; }
    internal TweenProperty Properties { get; private set; }
    /// <summary>The tween is the current owner of its properties.</summary>
    internal bool HoldsProperties { get; set; }
    /// <summary>A zero-duration tween that has set its value and has yet to take its properties over.</summary>
    internal bool InstantPending => _instantApplied && !HoldsProperties;
    /// <summary>Stopped for good by <see cref="TweenManager.StopAllOf"/>: a looping sequence does not play it again.</summary>
    internal bool Cancelled { get; set; }

    internal T Drives<T>(object owner, TweenProperty properties) where T : Tween
    {
        PropertyOwner = owner;
        Properties = properties;
        return (T)this;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Waits before starting; a zero-duration tween then sets its value only after the delay.</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = MathF.Max(0, seconds);
        if (_delay > 0 && _instantApplied) UndoInstant();
        return this;
    }

    private void UndoInstant()
    {
        _instantApplied = false;
        ReleaseProperties();
        Rewind();
        Begun = false;
        State = TweenState.Pending;
        Elapsed = 0;
    }
    /// <summary>Plays <paramref name="loops"/> times (-1 = forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { _loops = loops; _loopType = type; return this; }

    /// <summary>Adds a completion callback; added after the end, it runs at once.</summary>
    public Tween OnComplete(Action action)
    {
        if (State == TweenState.Completed) { Safe(action); return this; }
        (_onComplete ??= new()).Add(action);
        return this;
    }

    /// <summary>The same as <see cref="OnComplete"/>, for call sites that read as a sentence.</summary>
    public Tween Then(Action action) => OnComplete(action);

    /// <summary>Completes when the tween completes or is stopped.</summary>
    public Task Task
    {
        get
        {
            if (State is TweenState.Completed or TweenState.Stopped) return Task.CompletedTask;
            return (_tcs ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
    }

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Stops where it stands; completion callbacks do not run, awaiters resume.</summary>
    public void Stop()
    {
        if (State is TweenState.Completed or TweenState.Stopped) return;
        State = TweenState.Stopped;
        _instantApplied = false;
        ReleaseProperties();
        OnStopped();
        Ended();
        _tcs?.TrySetResult();
    }

    /// <summary>Called once when the tween is stopped (a sequence stops its tweens).</summary>
    private protected virtual void OnStopped() { }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (State is TweenState.Completed or TweenState.Stopped) return;
        if (!Begun) BeginOnce();
        else if (!HoldsProperties) Scene.Tweens.Claim(this);
        Elapsed = Duration;
        ApplyAt(Duration, final: true);
        Finish();
    }

    internal void BeginOnce()
    {
        if (Begun) return;
        Begun = true;
        State = TweenState.Playing;
        Scene.Tweens.Claim(this);
        Begin();
    }

    private void ReleaseProperties()
    {
        if (HoldsProperties) Scene.Tweens.Release(this);
    }

    /// <summary>A standalone tween leaves its node's list when it ends; one in a sequence stays until the sequence ends.</summary>
    private void Ended()
    {
        if (!InSequence) Target?.DetachTween(this);
        OnEnded();
    }

    /// <summary>Called once when the tween completes or is stopped.</summary>
    private protected virtual void OnEnded() { }

    /// <summary>Advances a standalone tween; returns false once it is done.</summary>
    internal bool Advance(float dt)
    {
        if (State is TweenState.Completed or TweenState.Stopped) return false;
        if (Target is { IsDestroyed: true }) { Stop(); return false; }
        if (_instantApplied) { _instantApplied = false; Finish(); return false; }
        if (_createdFrame == Scene.Time.FrameCount) dt = 0;
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > Routine.TimeEpsilon) return true;
            dt = MathF.Max(0, -_delay);
            _delay = 0;
        }
        BeginOnce();
        Elapsed += dt;
        if (Elapsed < Duration - Routine.TimeEpsilon) { ApplyAt(Elapsed, final: false); return true; }
        _loopsDone++;
        if (_loops < 0 || _loopsDone < _loops)
        {
            ApplyAt(Duration, final: false);
            Elapsed = Duration > 0 ? Elapsed % Duration : 0;
            Restart(_loopType == LoopType.Yoyo);
            ApplyAt(Elapsed, final: false);
            return true;
        }
        ApplyAt(Duration, final: true);
        Finish();
        return false;
    }

    /// <summary>Applies the value at local time <paramref name="time"/> (used by sequences too).</summary>
    internal void ApplyAt(float time, bool final)
    {
        var t = Duration <= 0 ? 1 : Math.Clamp(time / Duration, 0, 1);
        // Every ease ends at exactly 1; the final step lands on the end value whatever the rounding.
        Apply(final ? 1f : Eases.Evaluate(Ease, t));
    }

    internal void Finish()
    {
        if (State is TweenState.Completed or TweenState.Stopped) return;
        State = TweenState.Completed;
        ReleaseProperties();
        Ended();
        if (_onComplete != null)
            foreach (var a in _onComplete.ToArray()) Safe(a);
        _onComplete = null;
        _tcs?.TrySetResult();
    }

    /// <summary>Takes the tween out of standalone play so a sequence drives it; a value already set is put back.</summary>
    internal void AttachToSequence()
    {
        if (InSequence) throw new InvalidOperationException("A tween can belong to one sequence only.");
        if (Begun && State != TweenState.Completed && Elapsed > 0)
            throw new InvalidOperationException("A tween that is already playing cannot be added to a sequence.");
        if (Begun) Rewind();
        _instantApplied = false;
        ReleaseProperties();
        InSequence = true;
        Begun = false;
        State = TweenState.Pending;
        Elapsed = 0;
    }

    internal void ResetForSequenceLoop()
    {
        if (Cancelled) return;
        ReleaseProperties();
        Begun = false;
        State = TweenState.Pending;
        Elapsed = 0;
    }

    private void Safe(Action a)
    {
        using var scope = Scene.Context.Enter();
        try { a(); }
        catch (Exception e) { Scene.Log.Error($"Tween callback on '{Target?.Path}' failed: {e}"); }
    }

    /// <summary>Takes the start value (called once, when the tween starts playing).</summary>
    protected abstract void Begin();
    /// <summary>Sets the value for an eased fraction (0 = start, 1 = end).</summary>
    protected abstract void Apply(float eased);
    /// <summary>Puts back the value taken at <see cref="Begin"/>.</summary>
    protected abstract void Rewind();
    /// <summary>Prepares the next loop; with <paramref name="yoyo"/> the tween plays backwards.</summary>
    protected virtual void Restart(bool yoyo) { }

    internal void StartImmediatelyIfInstant()
    {
        if (Duration > 0 || InSequence || this is Sequence) return;
        // Begun by hand: the properties are taken over in the next tween phase (see TweenManager),
        // so a tween made only to be put into a sequence or delayed stops nothing.
        Begun = true;
        State = TweenState.Playing;
        Begin();
        Apply(1);
        _instantApplied = true;
    }
}

internal enum TweenState { Pending, Playing, Completed, Stopped }

/// <summary>The properties of a node (or of a graphic, for its opacity) that a tween drives.</summary>
[Flags]
internal enum TweenProperty
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    Position = X | Y | Z,
    Scale = 8,
    Rotation = 16,
    Opacity = 32,
    GroupAlpha = 64,
}

/// <summary>A tween of one float, read when it starts and written every step.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private readonly bool _relative;
    private float _from, _end;

    internal FloatTween(Scene scene, Node? target, float duration, Func<float> get, Action<float> set, float to, bool relative)
        : base(scene, target, duration)
    {
        _get = get; _set = set; _to = to; _relative = relative;
    }

    protected override void Begin()
    {
        _from = _get();
        _end = _relative ? _from + _to : _to;
    }

    protected override void Apply(float eased) => _set(_from + (_end - _from) * eased);
    protected override void Rewind() => _set(_from);
    protected override void Restart(bool yoyo) { if (yoyo) (_from, _end) = (_end, _from); }
}

/// <summary>A tween of a 3-vector (scale, position).</summary>
public sealed class VectorTween : Tween
{
    private readonly Func<System.Numerics.Vector3> _get;
    private readonly Action<System.Numerics.Vector3> _set;
    private readonly System.Numerics.Vector3 _to;
    private readonly bool _relative;
    private System.Numerics.Vector3 _from, _end;

    internal VectorTween(Scene scene, Node? target, float duration, Func<System.Numerics.Vector3> get, Action<System.Numerics.Vector3> set, System.Numerics.Vector3 to, bool relative)
        : base(scene, target, duration)
    {
        _get = get; _set = set; _to = to; _relative = relative;
    }

    protected override void Begin()
    {
        _from = _get();
        _end = _relative ? _from + _to : _to;
    }

    protected override void Apply(float eased) => _set(System.Numerics.Vector3.Lerp(_from, _end, eased));
    protected override void Rewind() => _set(_from);
    protected override void Restart(bool yoyo) { if (yoyo) (_from, _end) = (_end, _from); }
}

/// <summary>Shakes the scale around its start value and returns to it: <c>punch</c> at first, fading over the duration.</summary>
public sealed class PunchTween : Tween
{
    private readonly System.Numerics.Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private System.Numerics.Vector3 _from;

    internal PunchTween(Scene scene, Node target, float duration, System.Numerics.Vector3 punch, int vibrato, float elasticity)
        : base(scene, target, duration)
    {
        _punch = punch; _vibrato = Math.Max(1, vibrato); _elasticity = Math.Clamp(elasticity, 0, 1);
        SetEase(Ease.Linear);
    }

    protected override void Begin() => _from = Target!.LocalScale;

    protected override void Apply(float eased)
    {
        if (eased >= 1) { Target!.LocalScale = _from; return; }
        var wave = MathF.Sin(eased * MathF.PI * _vibrato * 2 + MathF.PI / 2 * (1 - _elasticity));
        var decay = 1 - eased;
        Target!.LocalScale = _from + _punch * (wave * decay);
    }

    protected override void Rewind() => Target!.LocalScale = _from;
}
