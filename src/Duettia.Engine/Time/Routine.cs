using System.Collections;

namespace Duettia.Engine;

/// <summary>
/// What a routine waits for between its steps. Yield <c>null</c> to wait for the next frame, a
/// <see cref="Wait"/>, another <see cref="Routine"/> (until it ends), a nested <see cref="IEnumerator"/>
/// (run in place), a <see cref="Tween"/> (until it completes or stops) or a <see cref="Task"/>.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    /// <summary>Resumes after the frame has been drawn (screen capture sees the finished frame).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    /// <summary>Holds only the length, so one instance may be cached and yielded again and again.</summary>
    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Length = seconds; }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}

/// <summary>A frame-driven routine owned by a component; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Component _owner;
    private readonly Stack<IEnumerator> _stack = new();
    private object? _current;
    private float _waitLeft;
    private long _startedFrame;
    /// <summary>Tolerance for accumulated frame times (60 × 1/60 s is not exactly 1 s in floats).</summary>
    internal const float TimeEpsilon = 1e-5f;

    internal Routine(Component owner, IEnumerator body)
    {
        _owner = owner;
        _stack.Push(body);
        _startedFrame = owner.Scene.Time.FrameCount;
    }

    public bool IsRunning { get; private set; } = true;
    internal bool WaitsForEndOfFrame => IsRunning && _current is Wait.EndOfFrameWait;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Advances the routine by one frame of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt, bool endOfFrame = false)
    {
        if (!IsRunning) return;
        switch (_current)
        {
            case Wait.EndOfFrameWait when !endOfFrame:
                return;
            case Wait.SecondsWait:
                _waitLeft -= dt;
                if (_waitLeft > TimeEpsilon) return;
                break;
            case Wait.UntilWait u:
                if (!u.Condition()) return;
                break;
            case Routine nested:
                if (nested.IsRunning) return;
                break;
            case Task task:
                if (!task.IsCompleted) return;
                break;
            case Tween tween:
                if (tween.IsPlaying) return;
                break;
        }
        _current = null;
        Advance();
    }

    private void Advance()
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _owner.Scene.Log.Error($"Routine of {_owner.GetType().Name} on '{_owner.Node.Path}' failed: {e}");
                Stop();
                return;
            }
            // The body may have stopped its own routine (by hiding or destroying its node).
            if (!IsRunning) return;
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nestedBody) { _stack.Push(nestedBody); continue; }
            _current = y is Wait.NextFrameWait ? null : y;
            if (y is Wait.SecondsWait s) _waitLeft = s.Length;
            return;
        }
        IsRunning = false;
    }

    internal long StartedFrame => _startedFrame;
    internal Component Owner => _owner;
}
