namespace Duettia.Engine;

/// <summary>An ordered list of click listeners.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    internal void Invoke(Scene scene, Node owner)
    {
        if (_listeners.Count == 0) return;
        using var scope = scene.Context.Enter();
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { scene.Log.Error($"Click listener of '{owner.Path}' failed: {e}"); }
        }
    }
}

/// <summary>An event with one argument and ordered listeners.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    internal void Invoke(T value, Scene scene)
    {
        if (_listeners.Count == 0) return;
        using var scope = scene.Context.Enter();
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { scene.Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>Something that takes keyboard focus (Tab moves between them in tree order).</summary>
public interface IFocusable
{
    Node Node { get; }
    bool CanFocus { get; }
    void OnFocus(bool focused);
}

/// <summary>
/// A button: a click on release inside after a press inside, listeners called in the order they
/// were added. Pressed look darkens its graphic; a button that is not interactable is drawn at half opacity.
/// </summary>
public sealed class Button : Component, IFocusable
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _focused;
    private bool _hovered;

    public ClickEvent OnClick { get; } = new();
    /// <summary>
    /// A press and release on the button while it is not interactable: it does nothing, and its
    /// listeners can say why (a button that cannot act now should not just stay silent).
    /// </summary>
    public ClickEvent OnRefused { get; } = new();
    /// <summary>The graphic that shows the pressed look; the image on the same node by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; Refresh(); }
    }

    public bool IsPressed => _pressed;
    /// <summary>Whether Tab stops at the button (a backdrop that closes a dialog is clicked, never focused).</summary>
    public bool Focusable { get; set; } = true;
    public bool CanFocus => Focusable && _interactable && Node.ActiveInTree;

    protected internal override void OnCreated()
    {
        TargetGraphic ??= Node.Get<Graphic>();
        Refresh();
    }

    protected internal override void OnHidden()
    {
        _pressed = false;
        _hovered = false;
        Refresh();
    }

    /// <summary>Whether the pointer is over the button (it is then drawn a little lighter).</summary>
    public bool IsHovered => _hovered;

    internal void SetHovered(bool hovered)
    {
        if (_hovered == hovered) return;
        _hovered = hovered;
        Refresh();
    }

    internal void SetPressed(bool pressed)
    {
        _pressed = pressed;
        Refresh();
    }

    public void OnFocus(bool focused)
    {
        _focused = focused;
        Refresh();
    }

    private void Refresh()
    {
        if (Node == null) return;
        Node.StateAlpha = _interactable ? 1f : 0.5f;
        if (TargetGraphic != null)
            TargetGraphic.StateTint = _pressed ? new Color(200, 200, 200) : _hovered && _interactable ? new Color(238, 238, 238) : _focused ? new Color(232, 232, 232) : Color.White;
    }

    /// <summary>
    /// Clicks the button as a user would: nothing happens when it is hidden; a button that is not
    /// interactable raises <see cref="OnRefused"/> instead. Returns whether it clicked.
    /// </summary>
    public bool Click()
    {
        if (!Node.ActiveInTree || IsDestroyed) return false;
        if (!_interactable)
        {
            OnRefused.Invoke(Scene, Node);
            return false;
        }
        OnClick.Invoke(Scene, Node);
        return true;
    }
}
