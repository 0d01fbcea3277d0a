using System.Collections;

namespace Duettia.Engine;

/// <summary>What a routine waits for between its steps. Yield <c>null</c> to wait for the next frame.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    /// <summary>Resumes after the frame has been drawn (screen capture sees the finished frame).</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(float seconds) : Wait { public float Left = seconds; }
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
}

/// <summary>A frame-driven routine owned by a component; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Component _owner;
    private readonly Stack<IEnumerator> _stack = new();
    private object? _current;
    private long _startedFrame;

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
            case Wait.SecondsWait s:
                s.Left -= dt;
                if (s.Left > 0) return;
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
            if (!moved) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nestedBody) { _stack.Push(nestedBody); continue; }
            _current = y is Wait.NextFrameWait ? null : y;
            return;
        }
        IsRunning = false;
    }

    internal long StartedFrame => _startedFrame;
    internal Component Owner => _owner;
}
