using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Duettia.Engine.Platform;

namespace Duettia.Engine;

/// <summary>
/// One scene: the node tree, its components, clock, routines, delayed calls, tweens, physics,
/// input, UI events and drawing. <see cref="RunFrame"/> runs one frame in a fixed order:
/// input → clicks and text → first-frame hooks → every-frame hooks → routines and delayed calls →
/// tweens → physics contacts → awaited continuations → layout → draw → end-of-frame waits →
/// deferred destruction. Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class Scene
{
    /// <summary>The canvas in reference units; the host letterboxes it to keep 9:16.</summary>
    public const float CanvasWidth = 1080, CanvasHeight = 1920;
    /// <summary>Canvas units per world unit (the camera shows 10 world units over the canvas height).</summary>
    public const float UnitsPerWorldUnit = 192;

    private readonly List<Component> _pendingCreate = new();
    /// <summary>Layouts made during the current build, laid out when it ends (shown or not).</summary>
    private readonly List<ILayoutElement> _pendingLayout = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startSnapshot = new();
    private readonly List<Component> _updatables = new();
    private readonly List<Component> _updateSnapshot = new();
    private readonly List<Routine> _routineSnapshot = new();
    private readonly List<Node> _destroyLater = new();
    // Shared by every scene; scenes may run side by side on different threads (parallel tests).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> HasFrameHook = new();
    private bool _layoutsDirty = true;
    private int _buildDepth;

    public Scene(Platform.Devices? platform = null)
    {
        Devices = platform ?? new Platform.Devices();
        Log = Devices.Log;
        Context = new MainThreadContext(Log, this);
        Root = new Node(this, "");
        Root.SetActiveInTreeFlag(true);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiEvents(this);
        Shake = new CanvasShake();
        Devices.Vibration ??= Shake;
    }

    /// <summary>
    /// The scene whose main-thread context is current: during its frame, its hooks, listeners and
    /// tween callbacks, its build, and wherever a caller entered its <see cref="Context"/>. Null elsewhere.
    /// </summary>
    public static Scene? Current => (SynchronizationContext.Current as MainThreadContext)?.Scene;

    private readonly Dictionary<Type, object> _states = new();

    /// <summary>
    /// The scene's one object of kind <typeparamref name="T"/>, made on first use: state a layer above
    /// the engine keeps per scene (so two scenes in one process never share it).
    /// </summary>
    public T State<T>() where T : class, new()
    {
        if (_states.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = new T();
        _states[typeof(T)] = made;
        return made;
    }

    public Platform.Devices Devices { get; }
    public Log Log { get; }
    public FrameTime Time { get; } = new();
    public IRandom Random => Devices.Random;
    public InputState Input { get; } = new();
    public MainThreadContext Context { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiEvents Ui { get; }
    public CanvasShake Shake { get; }
    /// <summary>The invisible root; nodes made with <see cref="CreateNode"/> are its children.</summary>
    public Node Root { get; }
    internal List<Routine> Routines { get; } = new();
    internal DelayedCalls Delayed { get; } = new();
    internal List<ILayoutElement> Layouts { get; } = new();

    /// <summary>True while the scene is inside <see cref="RunFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The number of the frame running now, or -1 between frames.</summary>
    internal long CurrentFrame => InFrame ? Time.FrameCount : -1;

    internal void MarkLayoutsDirty() => _layoutsDirty = true;

    public Node CreateNode(string name, Node? parent = null) => (parent ?? Root).AddChild(name);

    /// <summary>The node at a path of names from the root joined by '/'.</summary>
    public Node? Find(string path) => Root.FindPath(path);

    /// <summary>The single component of kind <typeparamref name="T"/> in the scene, hidden ones included.</summary>
    public T? FindComponent<T>() where T : class => Root.Find<T>();

    public List<T> FindComponents<T>() where T : class => Root.FindAll<T>();

    internal bool IsRoot(Node n) => n == Root;

    /// <summary>
    /// Groups the creation of nodes and components: created hooks run when the outermost build ends,
    /// in creation order, then the shown hooks of those active in the tree. Scene load and templates use it.
    /// </summary>
    public IDisposable Build()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(Scene scene) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            scene.EndBuild();
        }
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        using var scope = Context.Enter();
        while (_pendingCreate.Count > 0)
        {
            var batch = _pendingCreate.ToArray();
            _pendingCreate.Clear();
            foreach (var c in batch) RunCreated(c);
            foreach (var c in batch)
                if (!c.IsDestroyed && c.Node.ActiveInTree && !c.ShownState) RunShown(c);
        }
        LayOutBuilt();
    }

    internal void Register(Component c)
    {
        var type = c.GetType();
        if (!HasFrameHook.TryGetValue(type, out var has)) HasFrameHook[type] = has = DeclaresFrameHook(type);
        if (has) _updatables.Add(c);
        if (c is ILayoutElement le)
        {
            Layouts.Add(le);
            _layoutsDirty = true;
            if (_buildDepth > 0) _pendingLayout.Add(le);
        }
        if (_buildDepth > 0) { _pendingCreate.Add(c); return; }
        RunCreated(c);
        if (!c.IsDestroyed && c.Node.ActiveInTree) RunShown(c);
    }

    /// <summary>Whether the class (or a class between it and <see cref="Component"/>) overrides <see cref="Component.OnFrame"/>.</summary>
    private static bool DeclaresFrameHook([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        var m = type.GetMethod(nameof(Component.OnFrame), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private void RunCreated(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        Guard(c, "created", static x => x.OnCreated());
    }

    private void RunShown(Component c)
    {
        c.ShownState = true;
        if (!c.Started) _pendingStart.Add(c);
        Guard(c, "shown", static x => x.OnShown());
    }

    private void RunHidden(Component c)
    {
        c.ShownState = false;
        c.StopRoutines();
        Guard(c, "hidden", static x => x.OnHidden());
    }

    // The hook is a static lambda over the component, so calling one allocates nothing.
    private void Guard(Component c, string hook, Action<Component> a)
    {
        using var scope = Context.Enter();
        try { a(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{hook} on '{c.Node.Path}' failed: {e}"); }
    }

    /// <summary>Recomputes active-in-tree below <paramref name="node"/> and runs the hooks that change, in tree order.</summary>
    /// <remarks>
    /// Each node's children are taken when the walk reaches it, after the hooks of the node itself
    /// have run: a shown hook that builds nodes under a part of the subtree not yet reached (a
    /// screen filling its list when it opens) gets them shown with the rest.
    /// </remarks>
    internal void RefreshActivation(Node node)
    {
        // A hook may show or hide other nodes meanwhile: each level of that has its own lists.
        var scratch = _activationScratch.Count > 0 ? _activationScratch.Pop() : (new Stack<Node>(), new List<Component>());
        var (stack, components) = scratch;
        try
        {
            stack.Push(node);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                if (!n.IsDestroyed) RefreshNode(n, components);
                var children = n.ChildList;
                for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
            }
        }
        finally
        {
            stack.Clear();
            components.Clear();
            _activationScratch.Push(scratch);
        }
    }

    private void RefreshNode(Node n, List<Component> components)
    {
        var now = n.ComputeActiveInTree();
        if (now == n.ActiveInTree) return;
        n.SetActiveInTreeFlag(now);
        components.Clear();
        components.AddRange(n.ComponentList);
        foreach (var c in components)
        {
            // An earlier hook on this node may have hidden, shown or destroyed it.
            if (n.ActiveInTree != now) break;
            if (!c.Created || c.IsDestroyed) continue;
            if (now && !c.ShownState) RunShown(c);
            else if (!now && c.ShownState) RunHidden(c);
        }
    }

    private readonly Stack<(Stack<Node> Nodes, List<Component> Components)> _activationScratch = new();

    /// <summary>Runs one frame of <paramref name="dt"/> seconds, with the renderer given (or none, headless).</summary>
    public void RunFrame(float dt, IRenderer? renderer = null)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        InFrame = true;
        try
        {
            Time.Advance(dt);
            Ui.ProcessInput();
            RunFirstFrameHooks();
            RunFrameHooks();
            StepRoutines(dt, endOfFrame: false);
            Delayed.Update(dt, Time.FrameCount, Log);
            Tweens.Update(dt);
            Physics.Step();
            Context.Pump();
            RunLayout();
            Shake.Update(dt);
            if (renderer != null) Draw(renderer);
            StepRoutines(0, endOfFrame: true);
            Context.Pump();
            FlushDestroyLater();
            Input.EndFrame();
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunFirstFrameHooks()
    {
        if (_pendingStart.Count == 0) return;
        _startSnapshot.Clear();
        _startSnapshot.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startSnapshot)
        {
            if (c.Started || c.IsDestroyed || !c.Node.ActiveInTree) continue;
            c.Started = true;
            Guard(c, "first frame", static x => x.OnFirstFrame());
        }
    }

    private void RunFrameHooks()
    {
        _updateSnapshot.Clear();
        _updateSnapshot.AddRange(_updatables);
        foreach (var c in _updateSnapshot)
        {
            if (!c.Started || !c.UpdateEnabled || c.IsDestroyed || !c.Node.ActiveInTree) continue;
            try { c.OnFrame(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.frame on '{c.Node.Path}' failed: {e}"); }
        }
    }

    private void StepRoutines(float dt, bool endOfFrame)
    {
        if (Routines.Count == 0) return;
        _routineSnapshot.Clear();
        _routineSnapshot.AddRange(Routines);
        var frame = Time.FrameCount;
        var anyStopped = false;
        foreach (var r in _routineSnapshot)
        {
            if (!r.IsRunning) { anyStopped = true; continue; }
            if (endOfFrame) { if (r.WaitsForEndOfFrame) r.Step(0, true); }
            else if (r.StartedFrame != frame) r.Step(dt);
            if (!r.IsRunning) anyStopped = true;
        }
        if (anyStopped)
        {
            Routines.RemoveAll(r => !r.IsRunning);
            foreach (var r in _routineSnapshot)
                if (!r.IsRunning) r.Owner.Routines.Remove(r);
        }
    }

    private void RunLayout()
    {
        if (Layouts.Count == 0) return;
        // Children first, so a group sees the final size of nested groups. Sorted again only
        // when a layout was added or a node moved (a stable insertion sort: no allocation).
        if (_layoutsDirty)
        {
            _layoutsDirty = false;
            for (var i = 1; i < Layouts.Count; i++)
            {
                var item = Layouts[i];
                var d = Depth(item.Node);
                var j = i - 1;
                while (j >= 0 && Depth(Layouts[j].Node) < d) { Layouts[j + 1] = Layouts[j]; j--; }
                Layouts[j + 1] = item;
            }
        }
        for (var i = 0; i < Layouts.Count; i++)
        {
            var l = Layouts[i];
            if (!((Component)l).IsDestroyed && l.Node.ActiveInTree) l.ApplyLayout();
        }
    }

    /// <summary>
    /// Lays out what a build made, deepest first, hidden parts included: a screen built hidden and
    /// shown by code has its stacked content in place at once (the frame's layout step skips hidden nodes).
    /// </summary>
    private void LayOutBuilt()
    {
        if (_pendingLayout.Count == 0) return;
        _pendingLayout.Sort(static (a, b) => Depth(b.Node).CompareTo(Depth(a.Node)));
        foreach (var l in _pendingLayout)
            if (!((Component)l).IsDestroyed) l.ApplyLayout();
        _pendingLayout.Clear();
    }

    private static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// Draws the tree in order (children over parents, later siblings over earlier ones). A scroll
    /// view's cells (the children of its content) that lie wholly outside what the view shows, by
    /// more than <see cref="ScrollView.CullMargin"/>, are not visited: a long list costs only the cells in view.
    /// </summary>
    public void Draw(IRenderer renderer)
    {
        renderer.SetCanvasOffset(Shake.Offset);
        _coverPath.Clear();
        // A screen's opaque backdrop over the whole canvas hides everything drawn before it.
        if (Shake.Offset == Vector2.Zero) FindCover(renderer, _coverPath);
        DrawNode(Root, renderer, 1f, Vector2.Zero, Vector2.One, Everywhere, null, _coverPath.Count > 0 ? 0 : -1);
        Ui.DrawFocusRing(renderer);
    }

    /// <summary>The root, its descendants down to the last node drawn whose graphic hides the whole canvas, and that node; empty when none does.</summary>
    private readonly List<Node> _coverPath = new();

    /// <summary>
    /// Fills <paramref name="path"/> with the root, its descendants down to the last node in drawing
    /// order whose graphic hides the whole canvas (as <paramref name="r"/> judges), and that node;
    /// leaves it empty when no node does.
    /// </summary>
    internal void FindCover(IRenderer r, List<Node> path)
    {
        path.Clear();
        if (FindCover(Root, r, 1f, Vector2.Zero, Vector2.One, path)) path.Reverse();
    }

    /// <summary>
    /// Looks for the last node in drawing order with a graphic that hides the whole canvas, from the
    /// last drawn backwards; what is under a clip cannot hide the canvas and is not looked into.
    /// On finding it, the path from it up to <paramref name="n"/> is added to <paramref name="path"/>.
    /// </summary>
    private static bool FindCover(Node n, IRenderer r, float alpha, Vector2 parentPos, Vector2 parentScale, List<Node> path)
    {
        var pos = parentPos + new Vector2(n.X, n.Y) * parentScale;
        var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
        alpha *= n.GroupAlpha * n.StateAlpha;
        if (alpha <= 0.001f) return false;
        var comps = n.ComponentList;
        var clips = false;
        IChildWindow? window = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is IClipper { Clips: true }) clips = true;
            if (c is IChildWindow w) window = w;
        }
        if (!clips)
        {
            var children = n.ChildList;
            var (from, to) = ChildRange(window, children.Count);
            for (var i = to - 1; i >= from; i--)
            {
                var ch = children[i];
                if (!ch.ActiveSelf || ch.IsDestroyed) continue;
                if (FindCover(ch, r, alpha, pos, scale, path))
                {
                    path.Add(n);
                    return true;
                }
            }
        }
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || g.IsDestroyed || !g.FillsOpaquely(alpha, n.Rotation)) continue;
            var rect = Rect.FromCenter(pos, new Vector2(MathF.Abs(n.Size.X * scale.X), MathF.Abs(n.Size.Y * scale.Y)));
            if (!r.HidesCanvas(rect)) continue;
            path.Add(n);
            return true;
        }
        return false;
    }

    /// <summary>A clip that clips nothing.</summary>
    internal static readonly Rect Everywhere = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <param name="cells">The scroll view whose content <paramref name="n"/> is: its children are culled against <paramref name="clip"/>.</param>
    /// <param name="onPath">The node's place in <see cref="_coverPath"/>, or -1: above the node that hides the canvas, only the way to it is drawn.</param>
    private void DrawNode(Node n, IRenderer r, float alpha, Vector2 parentPos, Vector2 parentScale, Rect clip, ScrollView? cells, int onPath)
    {
        var pos = parentPos + new Vector2(n.X, n.Y) * parentScale;
        var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
        alpha *= n.GroupAlpha * n.StateAlpha;
        if (alpha <= 0.001f) return;
        var above = onPath >= 0 && onPath < _coverPath.Count - 1;
        var rect = Rect.FromCenter(pos, new Vector2(MathF.Abs(n.Size.X * scale.X), MathF.Abs(n.Size.Y * scale.Y)));
        var comps = n.Components;
        IClipper? clipper = null;
        IChildWindow? window = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (!above && c is Graphic g && g.Visible) g.Draw(r, rect, n.Rotation, alpha);
            if (c is IClipper cl && cl.Clips) clipper = cl;
            if (c is IChildWindow w) window = w;
        }
        if (clipper != null)
        {
            var own = clipper.ClipRect(rect);
            r.PushClip(own);
            clip = clip.Intersect(own);
        }
        var view = clipper as ScrollView;
        var children = n.Children;
        var (from, to) = ChildRange(window, children.Count);
        var next = above ? _coverPath[onPath + 1] : null;
        for (var i = from; i < to; i++)
        {
            var ch = children[i];
            if (next != null)
            {
                // Everything before the way to the hiding node is under it.
                if (ch != next) continue;
                next = null;
                DrawNode(ch, r, alpha, pos, scale, clip, null, onPath + 1);
                continue;
            }
            if (!ch.ActiveSelf || ch.IsDestroyed) continue;
            if (cells != null && OutsideView(ch, pos, scale, clip, cells.CullMargin)) continue;
            DrawNode(ch, r, alpha, pos, scale, clip, view != null && ch == view.Content ? view : null, -1);
        }
        if (clipper != null) r.PopClip();
    }

    /// <summary>Whether a cell of a scroll view lies wholly outside the view's clip, by more than the margin (canvas units, scaled as the cell is).</summary>
    internal static bool OutsideView(Node cell, Vector2 parentPos, Vector2 parentScale, Rect clip, float margin)
    {
        var pos = parentPos + new Vector2(cell.X, cell.Y) * parentScale;
        var sx = MathF.Abs(parentScale.X * cell.LocalScale.X);
        var sy = MathF.Abs(parentScale.Y * cell.LocalScale.Y);
        var halfW = cell.Size.X * sx / 2 + margin * sx;
        var halfH = cell.Size.Y * sy / 2 + margin * sy;
        return pos.X + halfW < clip.Left || pos.X - halfW > clip.Right || pos.Y + halfH < clip.Bottom || pos.Y - halfH > clip.Top;
    }

    /// <summary>The children to visit: all of them, or the window a component of the node gives.</summary>
    internal static (int From, int To) ChildRange(IChildWindow? window, int count) =>
        window == null ? (0, count) : (Math.Clamp(window.FirstChild, 0, count), Math.Clamp(window.EndChild, 0, count));

    internal void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        if (node == Root) throw new InvalidOperationException("The scene root cannot be destroyed.");
        using var scope = Context.Enter();
        // A hook may destroy another node while this one goes: each level has its own lists.
        var lists = _destroyScratch.Count > 0 ? _destroyScratch.Pop() : (new List<Node>(), new List<Component>());
        var (list, components) = lists;
        try
        {
            CollectTree(node, list);
            // Hidden hooks first (as deactivation), then destroyed hooks, in tree order.
            foreach (var n in list)
            {
                components.Clear();
                components.AddRange(n.ComponentList);
                foreach (var c in components)
                    if (c.Created && c.ShownState && !c.IsDestroyed) RunHidden(c);
            }
            foreach (var n in list)
            {
                n.MarkDestroyed();
                components.Clear();
                components.AddRange(n.ComponentList);
                foreach (var c in components) FinishComponent(c);
                // Tweens belong to their node, components or not; awaiters resume now.
                Tweens.StopAllOf(n);
            }
            node.DetachFromParent();
            _layoutsDirty = true;
        }
        finally
        {
            list.Clear();
            components.Clear();
            _destroyScratch.Push(lists);
        }
    }

    private readonly Stack<(List<Node> Nodes, List<Component> Components)> _destroyScratch = new();

    private readonly Stack<Node> _walkStack = new();

    /// <summary>The node and everything below it in tree order (pre-order), as <see cref="Node.Walk"/> gives them.</summary>
    private void CollectTree(Node node, List<Node> into)
    {
        var stack = _walkStack;
        var bottom = stack.Count;
        stack.Push(node);
        while (stack.Count > bottom)
        {
            var n = stack.Pop();
            into.Add(n);
            var children = n.ChildList;
            for (var i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        using var scope = Context.Enter();
        if (c.Created && c.ShownState) RunHidden(c);
        FinishComponent(c);
        c.Node.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        c.StopRoutines();
        Delayed.Cancel(c, null);
        _updatables.Remove(c);
        _pendingCreate.Remove(c);
        if (c is ILayoutElement le) Layouts.Remove(le);
        if (c.Created) Guard(c, "destroyed", static x => x.OnDestroyed());
        Physics.Forget(c);
        Ui.Forget(c);
    }

    internal void DestroyLater(Node node)
    {
        if (!_destroyLater.Contains(node)) _destroyLater.Add(node);
    }

    private void FlushDestroyLater()
    {
        if (_destroyLater.Count == 0) return;
        var list = _destroyLater.ToArray();
        _destroyLater.Clear();
        foreach (var n in list) DestroyNow(n);
    }

    /// <summary>Converts a canvas point to world units (192 canvas units per world unit).</summary>
    public static Vector2 CanvasToWorld(Vector2 canvas) => canvas / UnitsPerWorldUnit;
    public static Vector2 WorldToCanvas(Vector2 world) => world * UnitsPerWorldUnit;
}
