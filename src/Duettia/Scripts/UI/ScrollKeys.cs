using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Scrolls the scroll view on its node from the keyboard while the view is shown and
/// <see cref="Enabled"/> allows it: Up and Down a wheel step, Page Up and Page Down nine tenths of
/// the view, Home to the top and End to the bottom.
/// </summary>
public sealed class ScrollKeys : Component
{
    private ScrollView? _view;

    /// <summary>When the keys act (for example only while the page has arrived); always when not set.</summary>
    public Func<bool>? Enabled { get; init; }

    protected override void OnCreated() => _view = Node.Get<ScrollView>();

    protected override void OnFrame()
    {
        if (_view is not { Range: > 0 } view || !Node.ActiveInTree || Enabled?.Invoke() == false) return;
        var input = Scene.Input;
        var line = view.WheelStep / view.Range;
        var page = Node.Size.Y * 0.9f / view.Range;
        var step = 0f;
        if (input.WasPressed(Key.Up)) step += line;
        if (input.WasPressed(Key.Down)) step -= line;
        if (input.WasPressed(Key.PageUp)) step += page;
        if (input.WasPressed(Key.PageDown)) step -= page;
        if (step != 0) view.VerticalNormalizedPosition += step;
        if (input.WasPressed(Key.Home)) view.VerticalNormalizedPosition = 1;
        if (input.WasPressed(Key.End)) view.VerticalNormalizedPosition = 0;
    }
}
