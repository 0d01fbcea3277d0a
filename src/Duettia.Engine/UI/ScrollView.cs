namespace Duettia.Engine;

/// <summary>
/// A vertical scroll view: its node is the viewport (it clips its children), <see cref="Content"/>
/// is the child that moves. The normalised position is 1 at the top and 0 at the bottom. The wheel,
/// a drag and the setter move it; every change raises <see cref="OnValueChanged"/> (setting the value it
/// already has raises nothing, so a listener may set it).
/// </summary>
public sealed class ScrollView : Component, IClipper, ILayoutElement
{
    private float _position = 1;
    private float _velocity;
    private bool _dragging;

    public Node? Content { get; set; }
    public bool Clips { get; set; } = true;
    /// <summary>
    /// How far (canvas units) past its own rectangle a cell of the content (a child of
    /// <see cref="Content"/>) may draw: a cell further than that outside the view is neither drawn
    /// nor hit-tested. Room for a cell's shadow and a pressed cell's bounce.
    /// </summary>
    public float CullMargin { get; set; } = 120;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 160;
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>How far the content can move, in canvas units.</summary>
    public float Range => Content == null ? 0 : MathF.Max(0, Content.Size.Y * Content.LocalScale.Y - Node.Size.Y);

    /// <summary>1 = top, 0 = bottom. Setting it moves the content at once.</summary>
    public float VerticalNormalizedPosition
    {
        get => _position;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? 1 : value, 0, 1);
            _velocity = 0;
            SetPosition(v);
        }
    }

    private void SetPosition(float v)
    {
        v = Math.Clamp(v, 0, 1);
        var changed = MathF.Abs(v - _position) > 1e-6f;
        _position = v;
        Place();
        if (changed) OnValueChanged.Invoke(_position, Scene);
    }

    private void Place()
    {
        if (Content == null) return;
        var contentH = Content.Size.Y * Content.LocalScale.Y;
        Content.Y = Node.Size.Y / 2 - contentH / 2 + (1 - _position) * Range;
    }

    /// <summary>Scrolls as little as needed for <paramref name="child"/> (a node of the content) to be wholly in view, when it fits.</summary>
    public void ScrollIntoView(Node child)
    {
        var range = Range;
        if (Content == null || range <= 0 || !child.IsDescendantOf(Content)) return;
        Place();
        var view = Node.WorldRect;
        var r = child.WorldRect;
        var scale = MathF.Abs(Node.WorldScale.Y);
        if (scale <= 0) return;
        var dy = 0f; // canvas units the content must move up (positive) or down
        if (r.Bottom < view.Bottom) dy = view.Bottom - r.Bottom;
        else if (r.Top > view.Top) dy = view.Top - r.Top;
        if (dy == 0) return;
        VerticalNormalizedPosition = _position - dy / scale / range;
    }

    internal void BeginDrag() { _dragging = true; _velocity = 0; }
    internal void EndDrag() => _dragging = false;

    /// <summary>Moves the content up by <paramref name="dy"/> canvas units (a drag upwards scrolls down).</summary>
    internal void DragBy(float dy)
    {
        var range = Range;
        if (range <= 0) return;
        var dt = MathF.Max(Scene.Time.DeltaTime, 1e-3f);
        _velocity = _velocity * 0.5f + dy / dt * 0.5f;
        SetPosition(_position - dy / range);
    }

    internal void ScrollByWheel(float notches)
    {
        var range = Range;
        if (range <= 0) return;
        _velocity = 0;
        SetPosition(_position + notches * WheelStep / range);
    }

    protected internal override void OnFrame()
    {
        if (_dragging || MathF.Abs(_velocity) < 5) { if (!_dragging) _velocity = 0; return; }
        var range = Range;
        if (range <= 0) { _velocity = 0; return; }
        var dt = Scene.Time.DeltaTime;
        SetPosition(_position - _velocity * dt / range);
        _velocity *= MathF.Pow(0.05f, dt);
        if (_position is 0 or 1) _velocity = 0;
    }

    void ILayoutElement.ApplyLayout() => Place();
}
