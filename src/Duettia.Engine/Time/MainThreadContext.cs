using System.Collections.Concurrent;

namespace Duettia.Engine;

/// <summary>
/// The scene's synchronisation context: <c>await</c> continuations posted to it run on the main
/// thread, in the "awaited continuations" phase of the frame. Posts from other threads are queued
/// safely and run in the next pump.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();
    private readonly Log _log;

    public MainThreadContext(Log log) => _log = log;

    internal MainThreadContext(Log log, Scene scene) : this(log) => Scene = scene;

    /// <summary>The scene this context is the main thread of (null for a context of no scene).</summary>
    public Scene? Scene { get; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>
    /// Installs this context on the calling thread until the returned scope is disposed, so that an
    /// <c>await</c> in a hook or handler called outside <see cref="Scene.RunFrame"/> (a test calling
    /// <see cref="Node.Show"/>, a builder at scene load) still resumes on the main thread, in the frame pump.
    /// </summary>
    public Scope Enter()
    {
        var previous = Current;
        if (ReferenceEquals(previous, this)) return default;
        SetSynchronizationContext(this);
        return new Scope(previous, true);
    }

    /// <summary>Puts back the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly SynchronizationContext? _previous;
        private readonly bool _restore;
        internal Scope(SynchronizationContext? previous, bool restore) { _previous = previous; _restore = restore; }
        public void Dispose() { if (_restore) SetSynchronizationContext(_previous); }
    }

    /// <summary>Runs what is queued, including what those continuations post in turn (bounded per frame).</summary>
    public void Pump()
    {
        var limit = 10_000;
        while (limit-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.Item1(item.Item2); }
            catch (Exception e) { _log.Error($"Asynchronous handler failed: {e}"); }
        }
    }
}
