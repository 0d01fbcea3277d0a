using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Duettia.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Engine.Node"/>. All hooks run on the main thread.
/// </summary>
/// <remarks>
/// Hook order and guarantees:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, after the builder that added the component has finished
/// (so the fields it fills are set); at scene load, in creation order, before any shown hook.
/// It runs whether or not the node is active.</item>
/// <item><see cref="OnShown"/> each time the node becomes active in the tree (and once after
/// <see cref="OnCreated"/> when it already is); <see cref="OnHidden"/> each time it stops being so.
/// Both run at once, inside the <see cref="Node.Show"/>/<see cref="Node.Hide"/> call, in tree order.</item>
/// <item><see cref="OnFirstFrame"/> once, in the frame after the component was first shown,
/// before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/> every frame while the node is active in the tree and
/// <see cref="UpdateEnabled"/> is true.</item>
/// <item><see cref="OnTriggerContact"/> in the physics phase, on the frame two boxes start to touch.</item>
/// <item><see cref="OnDestroyed"/> once, when the node or the component is destroyed.</item>
/// </list>
/// Hiding the node stops the component's routines; delayed calls by name keep running until cancelled or destroyed.
/// The members of every component class are kept whole in a trimmed or ahead-of-time build: the
/// scene looks for an <see cref="OnFrame"/> of its own and the scripts follow fields by name.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    internal bool Created;
    internal bool Started;
    internal bool ShownState;
    internal readonly List<Routine> Routines = new();

    /// <summary>The node the component is attached to.</summary>
    public Node Node { get; internal set; } = null!;
    public Scene Scene => Node.Scene;
    public Platform.Devices Devices => Node.Scene.Devices;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether <see cref="OnFrame"/> runs; switching it off leaves other hooks and routines alone.</summary>
    public bool UpdateEnabled { get; set; } = true;

    public bool IsActive => Node.ActiveInTree && !IsDestroyed;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnTriggerContact(Collider other) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Starts a frame-driven routine. It runs to its first wait at once; yield <c>null</c> for the
    /// next frame, or a <see cref="Wait"/>. It stops when the node is hidden or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!Node.ActiveInTree)
        {
            if (Scene.Log.IsEnabled(LogLevel.Debug)) Scene.Log.Debug($"Routine not started on hidden node '{Node.Path}'.");
            r.Stop();
            return r;
        }
        Routines.Add(r);
        Scene.Routines.Add(r);
        r.Step(0);
        return r;
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopRoutines()
    {
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, under a name that <see cref="CancelInvoke(string)"/> takes.</summary>
    public void Invoke(string name, float seconds, Action action) => Scene.Delayed.Add(this, name, seconds, action, -1, Scene.CurrentFrame);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> and then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string name, float seconds, float interval, Action action) =>
        Scene.Delayed.Add(this, name, seconds, action, interval, Scene.CurrentFrame);

    public void CancelInvoke(string name) => Scene.Delayed.Cancel(this, name);
    public void CancelInvoke() => Scene.Delayed.Cancel(this, null);
    public bool IsInvoking(string name) => Scene.Delayed.IsPending(this, name);

    /// <summary>Destroys only this component.</summary>
    public void Destroy() => Scene.DestroyComponent(this);

    /// <summary>The first component of kind <typeparamref name="T"/> on the same node.</summary>
    public T? Get<T>() where T : class => Node.Get<T>();
}
