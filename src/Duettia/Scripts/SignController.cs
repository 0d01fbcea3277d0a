using Duettia.Engine;

namespace Duettia;

/// <summary>A zodiac sign as the pickers show it: its Russian name, its picture and its English name. Copied by value.</summary>
[Serializable]
public struct GoroscopeSign
{
    public string name_ru;
    public Sprite? sprite;
    public string name_en;

    public GoroscopeSign(string name_ru, Sprite? sprite, string name_en)
    {
        this.name_ru = name_ru;
        this.sprite = sprite;
        this.name_en = name_en;
    }

    public override readonly string ToString() => $"{name_ru}/{name_en}";
}

/// <summary>
/// A scrolling grid of sign buttons from which one partner's sign is chosen. It builds one button per
/// sign from a template, marks the pressed one selected and releases the others, and keeps the
/// chosen sign in <see cref="chosed"/>. The arrow keys move a highlight over the grid (see
/// <see cref="MoveHighlight"/>), which the zodiac test turns into a choice.
/// </summary>
/// <remarks>
/// The component sits on the grid's scroll view; <see cref="signsTransform"/> is the view's content.
/// A template's root holds, one level below it, the object with the <see cref="ButtonNormal"/>; the
/// root is what a rebuild removes. Building never touches the choice; the zodiac test empties it
/// when it opens.
/// </remarks>
public sealed class SignController : Component
{
    public required Template manSignPrefab;
    public required Template womanSignPrefab;
    public required Node signsTransform;
    public GoroscopeSign? chosed;
    public List<ButtonNormal> buttonNormals = new();
    private int highlighted = -1;

    /// <summary>Replaces the buttons with one per sign, from the man's template or the woman's, and scrolls to the top.</summary>
    public void StartAnimation(bool isMan, List<GoroscopeSign> goroscopeSigns)
    {
        RemoveAllButtons();
        buttonNormals = new List<ButtonNormal>();
        highlighted = -1;
        var template = isMan ? manSignPrefab : womanSignPrefab;
        foreach (var sign in goroscopeSigns)
        {
            var copy = template.Create(signsTransform);
            var button = copy.Find<ButtonNormal>();
            if (button == null)
            {
                Scene.Log.Once("signs-no-button:" + template.Name, LogLevel.Error, $"The sign template '{template.Name}' has no sign button.");
                copy.Destroy();
                continue;
            }
            button.Init(sign);
            button.onClick += onChoose;
            buttonNormals.Add(button);
        }
        var scroll = Node.Get<ScrollView>();
        if (scroll != null) scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Removes the objects of the buttons shown now: each button's template root, destroyed at the end
    /// of the frame and hidden at once, so that a rebuild in the same frame never shows two sets.
    /// </summary>
    public void RemoveAllButtons()
    {
        foreach (var button in buttonNormals)
        {
            if (button.IsDestroyed) continue;
            var root = button.Node.Parent;
            // A button placed on the template's root itself would take the whole grid with it.
            if (root == null || root == signsTransform || root == Node) root = button.Node;
            root.Hide();
            root.DestroyAtEndOfFrame();
        }
    }

    /// <summary>Forgets the choice and shows every button released.</summary>
    public void Reset()
    {
        chosed = null;
        foreach (var button in buttonNormals) button.Reset();
    }

    private void onChoose(GoroscopeSign sign)
    {
        chosed = sign;
        for (var i = 0; i < buttonNormals.Count; i++)
        {
            var button = buttonNormals[i];
            var shown = button.text.Text;
            if (shown != sign.name_en && shown != sign.name_ru) button.Reset();
            else if (highlighted >= 0) SetHighlight(i);
        }
    }

    /// <summary>The index of the button under the keyboard highlight, or -1 while none is highlighted.</summary>
    public int Highlighted => highlighted;

    /// <summary>Whether the highlighted button stands for a sign other than the chosen one (or nothing is chosen yet).</summary>
    public bool HighlightIsNewChoice =>
        highlighted >= 0 && highlighted < buttonNormals.Count &&
        (chosed is not { } c || buttonNormals[highlighted].goroscopeSign.name_ru != c.name_ru || buttonNormals[highlighted].goroscopeSign.name_en != c.name_en);

    /// <summary>
    /// Moves the highlight by <paramref name="dx"/> cells along a row and <paramref name="dy"/> rows
    /// (down is positive), stopping at the edges of the grid, and scrolls it into view. The first
    /// move puts the highlight on the chosen sign, or on the first one.
    /// </summary>
    public void MoveHighlight(int dx, int dy)
    {
        var count = buttonNormals.Count;
        if (count == 0) return;
        if (highlighted < 0 || highlighted >= count)
        {
            SetHighlight(Math.Max(0, ChosenIndex()));
            return;
        }
        var columns = Columns;
        var next = highlighted;
        if (dx != 0) next = Math.Clamp(highlighted + dx, 0, count - 1);
        if (dy > 0)
        {
            var below = highlighted + columns * dy;
            var lastRowStart = (count - 1) / columns * columns;
            next = below < count ? below : highlighted < lastRowStart ? count - 1 : highlighted;
        }
        else if (dy < 0)
        {
            var above = highlighted + columns * dy;
            next = above >= 0 ? above : highlighted;
        }
        SetHighlight(next);
    }

    /// <summary>Presses the highlighted button, as a click would; false when nothing is highlighted.</summary>
    public bool ChooseHighlighted()
    {
        if (highlighted < 0 || highlighted >= buttonNormals.Count) return false;
        var button = buttonNormals[highlighted].Button;
        return button != null && button.Click();
    }

    private int ChosenIndex()
    {
        if (chosed is not { } c) return -1;
        for (var i = 0; i < buttonNormals.Count; i++)
            if (buttonNormals[i].goroscopeSign.name_ru == c.name_ru && buttonNormals[i].goroscopeSign.name_en == c.name_en) return i;
        return -1;
    }

    private int Columns => signsTransform.Get<GridLayout>() is { } grid ? grid.ColumnCount : 3;

    private void SetHighlight(int index)
    {
        for (var i = 0; i < buttonNormals.Count; i++) buttonNormals[i].SetHighlighted(i == index);
        highlighted = index;
        ScrollIntoView(index);
    }

    /// <summary>Scrolls the grid just enough that the button's cell is wholly in view.</summary>
    private void ScrollIntoView(int index)
    {
        var scroll = Node.Get<ScrollView>();
        var content = signsTransform;
        if (scroll == null || index < 0 || index >= buttonNormals.Count) return;
        var range = scroll.Range;
        if (range <= 0) return;
        var cell = buttonNormals[index].Node.Parent ?? buttonNormals[index].Node;
        const float margin = 24;
        var contentHeight = content.Size.Y * content.LocalScale.Y;
        var top = contentHeight / 2 - (cell.Y + cell.Size.Y / 2) - margin;
        var bottom = contentHeight / 2 - (cell.Y - cell.Size.Y / 2) + margin;
        var offset = (1 - scroll.VerticalNormalizedPosition) * range;
        var view = scroll.Node.Size.Y;
        if (top < offset) offset = top;
        else if (bottom > offset + view) offset = bottom - view;
        scroll.VerticalNormalizedPosition = 1 - Math.Clamp(offset, 0, range) / range;
    }
}
