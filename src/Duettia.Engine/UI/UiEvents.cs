using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// Routes the frame's pointer and keyboard input to the widgets: the topmost raycast graphic under
/// the pointer receives a press (the nearest button, text input or scroll view at or above it),
/// a click fires on release over the same button, a drag past a small distance goes to the scroll
/// view instead; Tab and Shift+Tab move keyboard focus, Enter presses the focused button or submits
/// the focused text input.
/// </summary>
public sealed class UiEvents
{
    private const float DragThreshold = 24f;
    private readonly Scene _scene;
    private Button? _pressedButton;
    /// <summary>A button pressed while it could not act: a release over it raises its refusal.</summary>
    private Button? _refusedButton;
    private ScrollView? _dragView;
    private bool _dragging;
    private Vector2 _pressPos;
    private Vector2 _lastPos;
    private Node? _hit;
    private Rect _clip;

    internal UiEvents(Scene scene) => _scene = scene;

    /// <summary>The focus ring's colour until the app gives its own: a plain blue.</summary>
    public static readonly Color NeutralFocusRingColor = new(0, 95, 204);
    /// <summary>The colour of text that sets none, until the app gives its own: near-black.</summary>
    public static readonly Color NeutralTextColor = new(32, 32, 32);

    /// <summary>The colour of the ring that shows keyboard focus.</summary>
    public Color FocusRingColor { get; set; } = NeutralFocusRingColor;
    /// <summary>The colour of labels and text fields that set none of their own.</summary>
    public Color TextColor { get; set; } = NeutralTextColor;

    /// <summary>The widget that has keyboard focus, if any.</summary>
    public IFocusable? Focused { get; private set; }
    /// <summary>The widget that had the focus when a modal node took it away; it gets it back when the modal ends.</summary>
    private IFocusable? _behindModal;

    public void Focus(IFocusable? f)
    {
        if (Focused == f) return;
        Focused?.OnFocus(false);
        Focused = f;
        f?.OnFocus(true);
    }

    /// <summary>The interactable button under the pointer, if any (drawn with its hover look; the pointer shows a hand over it).</summary>
    public Button? Hovered { get; private set; }

    internal void Forget(Component c)
    {
        if (Hovered == c) Hovered = null;
        if (ReferenceEquals(Focused, c)) Focused = null;
        if (ReferenceEquals(_behindModal, c)) _behindModal = null;
        if (_pressedButton == c) _pressedButton = null;
        if (_refusedButton == c) _refusedButton = null;
        if (_dragView == c) { _dragView = null; _dragging = false; }
    }

    /// <summary>
    /// A node that holds the user's attention (an advert card, a dialog): while it is shown, only its
    /// subtree (and the nodes named with it) receives presses and keyboard focus, and the frame's key
    /// presses go to the handler given with it and then to nothing else, so the screens below it do
    /// not react. Modal nodes stack: the last one shown that is still shown is the one in charge.
    /// </summary>
    public Node? Modal => ModalNow;
    private readonly List<(Node Node, Action<InputState>? Keys, Node[] Also)> _modals = new();

    /// <summary>
    /// Makes <paramref name="node"/> modal, on top of any other (null ends the top one);
    /// <paramref name="keys"/> sees the key presses first; <paramref name="also"/> stay reachable by the pointer.
    /// </summary>
    public void SetModal(Node? node, Action<InputState>? keys = null, params Node[] also)
    {
        if (node == null)
        {
            if (_modals.Count > 0) _modals.RemoveAt(_modals.Count - 1);
            return;
        }
        _modals.RemoveAll(m => m.Node == node);
        _modals.Add((node, keys, also));
    }

    /// <summary>Ends <paramref name="node"/>'s hold, wherever it is in the stack.</summary>
    public void EndModal(Node node) => _modals.RemoveAll(m => m.Node == node);

    private static bool Within(Node n, Node root) => n == root || n.IsDescendantOf(root);

    /// <summary>The modal in charge: of those shown, the one drawn last (over the others).</summary>
    private int ModalIndex()
    {
        var best = -1;
        for (var i = 0; i < _modals.Count; i++)
        {
            if (_modals[i].Node is not { ActiveInTree: true, IsDestroyed: false } n) continue;
            if (best < 0 || !DrawnBefore(n, _modals[best].Node)) best = i;
        }
        return best;
    }

    /// <summary>Whether <paramref name="a"/> is drawn before <paramref name="b"/> (earlier in tree order); a parent is drawn before its children.</summary>
    internal static bool DrawnBefore(Node a, Node b)
    {
        if (a == b) return false;
        if (b.IsDescendantOf(a)) return true;
        if (a.IsDescendantOf(b)) return false;
        int da = Depth(a), db = Depth(b);
        while (da > db) { a = a.Parent!; da--; }
        while (db > da) { b = b.Parent!; db--; }
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        var siblings = a.Parent!.ChildList;
        return siblings.IndexOf(a) < siblings.IndexOf(b);
    }

    private static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private Node? ModalNow => ModalIndex() is var i and >= 0 ? _modals[i].Node : null;

    private bool Reachable(Node hit)
    {
        var i = ModalIndex();
        if (i < 0) return true;
        if (Within(hit, _modals[i].Node)) return true;
        foreach (var a in _modals[i].Also) if (Within(hit, a)) return true;
        return false;
    }

    /// <summary>Whether a press on <paramref name="node"/> would reach it now: no modal node is in charge, or the node is within it or named with it.</summary>
    public bool IsReachable(Node node) => Reachable(node);

    private Node? HitForInput(Vector2 p)
    {
        var hit = HitTest(p);
        return hit != null && !Reachable(hit) ? null : hit;
    }

    internal void ProcessInput()
    {
        var input = _scene.Input;
        if (Focused != null && (!Focused.CanFocus || !Focused.Node.ActiveInTree)) Focus(null);
        var modal = ModalNow;
        if (modal != null && Focused != null && !Within(Focused.Node, modal))
        {
            _behindModal = Focused;
            Focus(null);
        }
        else if (_behindModal != null && (modal == null || Within(_behindModal.Node, modal)))
        {
            // The modal that took the focus has ended (an advert closed, a dialog went): the focus
            // goes back where it was, unless something else took it meanwhile.
            var back = _behindModal;
            _behindModal = null;
            if (Focused == null && back.CanFocus && back.Node.ActiveInTree) Focus(back);
        }
        var pos = input.PointerPosition;
        UpdateHover(pos);
        if (input.PointerPressed)
        {
            _pressPos = _lastPos = pos;
            _dragging = false;
            var hit = HitForInput(pos);
            _pressedButton = hit == null ? null : FindUp<Button>(hit);
            _refusedButton = null;
            if (_pressedButton != null && !_pressedButton.Interactable)
            {
                _refusedButton = _pressedButton;
                _pressedButton = null;
            }
            _pressedButton?.SetPressed(true);
            _dragView = hit == null ? null : FindUp<ScrollView>(hit);
            var field = hit == null ? null : FindUp<TextInput>(hit);
            if (field != null && field.CanFocus) { Focus(field); field.PlaceCaretAt(pos); }
            else if (Focused is TextInput) Focus(null);
        }
        if (input.PointerHeld && _dragView != null)
        {
            if (!_dragging && Vector2.Distance(pos, _pressPos) > DragThreshold)
            {
                _dragging = true;
                _pressedButton?.SetPressed(false);
                _pressedButton = null;
                _dragView.BeginDrag();
            }
            if (_dragging) _dragView.DragBy(pos.Y - _lastPos.Y);
        }
        _lastPos = pos;
        if (input.PointerReleased)
        {
            var button = _pressedButton;
            _pressedButton = null;
            if (_refusedButton is { } refused)
            {
                _refusedButton = null;
                var over = _dragging ? null : HitForInput(pos);
                if (over != null && (over == refused.Node || over.IsDescendantOf(refused.Node)) && !refused.Interactable) refused.Click();
            }
            if (_dragging) _dragView?.EndDrag();
            _dragging = false;
            _dragView = null;
            if (button != null)
            {
                button.SetPressed(false);
                var hit = HitForInput(pos);
                if (hit != null && (hit == button.Node || hit.IsDescendantOf(button.Node))) button.Click();
            }
        }
        if (input.Wheel != 0)
        {
            var hit = HitForInput(pos);
            var view = hit == null ? null : FindUp<ScrollView>(hit);
            view?.ScrollByWheel(input.Wheel);
        }
        if (modal != null)
        {
            // A press this frame may have closed it: then its keys go nowhere, as ever while it held them.
            var now = ModalIndex();
            try { if (now >= 0) _modals[now].Keys?.Invoke(input); }
            catch (Exception e) { _scene.Log.Error($"Key handler of '{modal.Path}' failed: {e}"); }
            ProcessKeys(input);
            input.ConsumeAllKeys();
            return;
        }
        ProcessKeys(input);
    }

    private void UpdateHover(Vector2 pos)
    {
        Button? over = null;
        if (TrackHover)
        {
            var hit = HitForInput(pos);
            over = hit == null ? null : FindUp<Button>(hit);
            if (over is { Interactable: false }) over = null;
        }
        if (over == Hovered) return;
        Hovered?.SetHovered(false);
        Hovered = over;
        over?.SetHovered(true);
    }

    /// <summary>Whether the host tracks a pointer that can hover (a mouse); off, nothing is hovered.</summary>
    public bool TrackHover { get; set; } = true;

    private void ProcessKeys(InputState input)
    {
        if (input.WasPressed(Key.Tab))
        {
            input.Consume(Key.Tab);
            MoveFocus(input.ShiftHeld ? -1 : 1);
        }
        if (Focused is TextInput field)
        {
            field.HandleKeys(input);
            return;
        }
        if (Focused is Button b && (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            b.Click();
        }
    }

    /// <summary>Space between a focused widget's edge and its focus ring, in canvas units.</summary>
    public const float FocusRingGap = 10, FocusRingThickness = 8;

    /// <summary>
    /// Draws the ring that shows keyboard focus around the focused widget, over everything: a
    /// ring in <see cref="FocusRingColor"/> with a thin white one inside it, so it reads on any background and on any button.
    /// </summary>
    internal void DrawFocusRing(IRenderer r)
    {
        if (Focused is not { } f || f.Node is not { ActiveInTree: true, IsDestroyed: false } n) return;
        var alpha = 1f;
        for (var p = n; p != null; p = p.Parent) alpha *= p.GroupAlpha * p.StateAlpha;
        if (alpha <= 0.001f) return;
        var rect = n.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var scale = n.WorldScale;
        var radius = RingRadius(n, rect, MathF.Abs(scale.Y));
        var white = new Rect(rect.X - FocusRingGap / 2, rect.Y - FocusRingGap / 2, rect.Width + FocusRingGap, rect.Height + FocusRingGap);
        r.DrawOutline(white, Color.White.MultiplyAlpha(alpha), FocusRingGap / 2 + 1, radius + FocusRingGap / 2);
        var grow = FocusRingGap + FocusRingThickness;
        var ring = new Rect(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        r.DrawOutline(ring, FocusRingColor.MultiplyAlpha(alpha), FocusRingThickness, radius + grow);
    }

    /// <summary>The corner radius of the widget's own shape: its image's, a circle for round pictures.</summary>
    private static float RingRadius(Node n, Rect rect, float scale)
    {
        var min = MathF.Min(rect.Width, rect.Height);
        var img = n.Get<Image>();
        if (img == null) return 0;
        if (img.Sprite != null) return MathF.Abs(rect.Width - rect.Height) < min * 0.1f ? min / 2 : min * 0.4f;
        return img.Shape switch
        {
            ImageShape.Pill or ImageShape.Ellipse => min / 2,
            ImageShape.RoundedRect or ImageShape.Gradient => MathF.Min(img.CornerRadius * scale, min / 2),
            _ => 0,
        };
    }

    /// <summary>Moves focus to the next (or previous) focusable widget in tree order.</summary>
    public void MoveFocus(int direction)
    {
        var all = new List<IFocusable>();
        foreach (var n in (ModalNow ?? _scene.Root).Walk(includeHidden: false))
            foreach (var c in n.Components)
                if (c is IFocusable f && f.CanFocus && n.ActiveInTree && IsOnScreen(n) && (c is TextInput || FocusButtons)) all.Add(f);
        if (all.Count == 0) return;
        var i = Focused == null ? -1 : all.IndexOf(Focused);
        var next = i < 0 ? (direction > 0 ? 0 : all.Count - 1) : ((i + direction) % all.Count + all.Count) % all.Count;
        Focus(all[next]);
        // A widget clipped by a scroll view comes into view.
        var view = all[next].Node.Parent is { } parent ? FindUp<ScrollView>(parent) : null;
        view?.ScrollIntoView(all[next].Node);
    }

    /// <summary>Whether Tab also stops at buttons (on by default).</summary>
    public bool FocusButtons { get; set; } = true;

    private static bool IsOnScreen(Node n)
    {
        // Inside a scroll view, what counts is the view: Tab scrolls to the widget.
        var view = n.Parent is { } parent ? FindUp<ScrollView>(parent) : null;
        var r = view?.Node.WorldRect ?? n.WorldRect;
        var screen = new Rect(-Scene.CanvasWidth / 2, -Scene.CanvasHeight / 2, Scene.CanvasWidth, Scene.CanvasHeight);
        return r.Width > 0 && r.Height > 0 && r.Intersect(screen).Width > 0 && r.Intersect(screen).Height > 0;
    }

    private static T? FindUp<T>(Node n) where T : class
    {
        for (var p = n; p != null; p = p.Parent)
        {
            var c = p.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// The node of the topmost raycast graphic under a canvas point, or null. Nothing under a clip
    /// that leaves the point out is visited, nor a scroll view's cell outside the view (as drawing skips it).
    /// </summary>
    public Node? HitTest(Vector2 point)
    {
        _hit = null;
        _clip = Scene.Everywhere;
        // A backdrop over the whole canvas that takes presses is hit wherever the point is on it, so
        // nothing drawn before it can be the topmost hit: the walk starts at it.
        _scene.FindCover(CanvasCover, _coverPath);
        if (_coverPath.Count > 0 && !TakesPresses(_coverPath[^1], point)) _coverPath.Clear();
        Walk(_scene.Root, point, 1f, Vector2.Zero, Vector2.One, null, _coverPath.Count > 0 ? 0 : -1);
        return _hit;
    }

    private static readonly NullRenderer CanvasCover = new();
    private readonly List<Node> _coverPath = new();

    private static bool TakesPresses(Node n, Vector2 p)
    {
        if (!n.WorldRect.Contains(p)) return false;
        foreach (var c in n.ComponentList)
            if (!c.IsDestroyed && c is Graphic { RaycastTarget: true, Visible: true }) return true;
        return false;
    }

    private void Walk(Node n, Vector2 p, float alpha, Vector2 parentPos, Vector2 parentScale, ScrollView? cells, int onPath)
    {
        var pos = parentPos + new Vector2(n.X, n.Y) * parentScale;
        var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
        alpha *= n.GroupAlpha;
        if (alpha <= 0.001f) return;
        var above = onPath >= 0 && onPath < _coverPath.Count - 1;
        var rect = Rect.FromCenter(pos, new Vector2(MathF.Abs(n.Size.X * scale.X), MathF.Abs(n.Size.Y * scale.Y)));
        var inside = !above && rect.Contains(p) && _clip.Contains(p);
        var saved = _clip;
        var comps = n.ComponentList;
        IChildWindow? window = null;
        ScrollView? view = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (inside && c is Graphic { RaycastTarget: true, Visible: true }) _hit = n;
            if (c is IClipper { Clips: true } clipper)
            {
                _clip = _clip.Intersect(clipper.ClipRect(rect));
                view = clipper as ScrollView;
            }
            if (c is IChildWindow w) window = w;
        }
        // Everything below is clipped to a rectangle without the point: none of it can be hit.
        if (!_clip.Contains(p))
        {
            _clip = saved;
            return;
        }
        var children = n.ChildList;
        var (from, to) = Scene.ChildRange(window, children.Count);
        var next = above ? _coverPath[onPath + 1] : null;
        for (var i = from; i < to; i++)
        {
            var ch = children[i];
            if (next != null)
            {
                // Everything before the way to the backdrop is under it.
                if (ch != next) continue;
                next = null;
                Walk(ch, p, alpha, pos, scale, null, onPath + 1);
                continue;
            }
            if (!ch.ActiveSelf || ch.IsDestroyed) continue;
            if (cells != null && Scene.OutsideView(ch, pos, scale, _clip, cells.CullMargin)) continue;
            Walk(ch, p, alpha, pos, scale, view != null && ch == view.Content ? view : null, -1);
        }
        _clip = saved;
    }
}
