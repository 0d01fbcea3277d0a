/*
 * Drives a single-line text field through a headless host and checks its text, caret, focus,
 * events and drawn position. Tests build a scene with a field, focus it by a click, since typed
 * text and keys go to the focused field, and then read the field's state back. The first class
 * covers editing, clipboard, limits and focus; the second covers geometry, where results depend on
 * the label's width and the width of a character. Positions in strings are UTF-16 units, so an
 * emoji counts as two.
 */
namespace Duettia.Engine.Tests;

public class TextInputTests
{
    /// <summary>
    /// Returns a field that already has focus. When a start text is given it is set from code and
    /// End is then pressed, so key sequences begin with the caret behind the last character
    /// whatever the setter did with it.
    /// </summary>
    private static (Duettia.Engine.Hosting.HeadlessHost host, TextInput field) Make(string? text = null)
    {
        var host = Kit.Host();
        var field = Kit.Field(host.Scene, "name");
        host.Click(field.Node);
        Assert.True(field.IsFocused);
        if (text != null) { field.Text = text; host.Press(Key.End); }
        return (host, field);
    }

    [Fact]
    public void Types_Cyrillic_and_shows_it_in_its_label()
    {
        var host = Kit.Host();
        var field = Kit.Field(host.Scene, "name");
        host.Type(field, "Анна");
        Assert.Equal("Анна", field.Text);
        Assert.Equal("Анна", field.TextLabel!.Text);
        Assert.Equal(4, field.CaretIndex);
        host.TypeText("-Мария");
        Assert.Equal("Анна-Мария", field.Text);
    }

    /// <summary>
    /// The node has only a size and no picture of its own, so the click has to be caught by the
    /// node's rectangle. Without that the field would never get focus and the typed text would be
    /// lost.
    /// </summary>
    [Fact]
    public void A_field_without_a_background_image_still_takes_a_click()
    {
        var host = Kit.Host();
        var n = host.Scene.CreateNode("bare");
        n.Size = new System.Numerics.Vector2(400, 100);
        var field = n.Add<TextInput>();
        host.Type(field, "Ok");
        Assert.Equal("Ok", field.Text);
    }

    /// <summary>
    /// The caret column counts UTF-16 units, and one key press must step over or delete a whole
    /// surrogate pair. In "a😀b" the caret starts at 4, Left puts it at 3, and Backspace removes
    /// units 1 and 2 together, leaving "ab" with the caret at 1. Keys pressed at either end with
    /// nothing to move over or delete leave text and caret as they were.
    /// </summary>
    public static TheoryData<string, Key[], string, int> Edits() => new()
    {
        // start text (caret at end), keys, text, caret
        { "abcd", [Key.Backspace], "abc", 3 },
        { "abcd", [Key.Home, Key.Delete], "bcd", 0 },
        { "abcd", [Key.Left, Key.Left, Key.Backspace], "acd", 1 },
        { "abcd", [Key.Home, Key.Right, Key.Delete], "acd", 1 },
        { "abcd", [Key.Home, Key.End, Key.Delete], "abcd", 4 },
        { "abcd", [Key.Home, Key.Backspace, Key.Left], "abcd", 0 },
        { "Анна", [Key.Left, Key.Backspace], "Ана", 2 },
        { "a😀b", [Key.Left, Key.Backspace], "ab", 1 },
        { "a😀b", [Key.Home, Key.Right, Key.Delete], "ab", 1 },
        { "a😀b", [Key.Left, Key.Left], "a😀b", 1 },
        { "a😀", [Key.Home, Key.Right, Key.Right], "a😀", 3 },
        { "😀😀", [Key.Backspace], "😀", 2 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys(string start, Key[] keys, string text, int caret)
    {
        var (host, field) = Make(start);
        foreach (var k in keys) host.Press(k);
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretIndex);
    }

    /// <summary>
    /// With the caret at 2 in "Ана", only the letter goes in, so it ends at 3. Had the tab or
    /// carriage return been inserted too, both the text and the caret would differ.
    /// </summary>
    [Fact]
    public void Typing_inserts_at_the_caret_and_ignores_control_characters()
    {
        var (host, field) = Make("Ана");
        host.Press(Key.Left);
        host.TypeText("н\t\r");
        Assert.Equal("Анна", field.Text);
        Assert.Equal(3, field.CaretIndex);
    }

    /// <summary>
    /// The two-character line break in the clipboard becomes one space, not two, so the field keeps
    /// a single line.
    /// </summary>
    [Fact]
    public void Ctrl_V_pastes_the_clipboard_on_one_line()
    {
        var (host, field) = Make("Я и ");
        host.Devices.Clipboard.SetText("Мария\r\nИван");
        host.Press(Key.V, control: true);
        Assert.Equal("Я и Мария Иван", field.Text);
        host.Press(Key.V); // without Ctrl a V key alone pastes nothing
        Assert.Equal("Я и Мария Иван", field.Text);
    }

    /// <summary>
    /// Selection is all or nothing here, and copying leaves the text alone. Typing, pasting and
    /// Backspace each act on the whole selected text and not on the character at the caret.
    /// </summary>
    [Fact]
    public void Ctrl_A_selects_the_whole_text_Ctrl_C_copies_it_and_typing_or_pasting_replaces_it()
    {
        var (host, field) = Make("Мария");
        host.Press(Key.C, control: true); // nothing selected: nothing copied
        Assert.Equal("", host.Devices.Clipboard.GetText());
        host.Press(Key.A, control: true);
        Assert.True(field.AllSelected);
        host.Press(Key.C, control: true);
        Assert.Equal("Мария", host.Devices.Clipboard.GetText());
        Assert.Equal("Мария", field.Text);
        host.TypeText("Анна");
        Assert.Equal(("Анна", false), (field.Text, field.AllSelected));

        host.Devices.Clipboard.SetText("Иван");
        host.Press(Key.A, control: true);
        host.Press(Key.V, control: true);
        Assert.Equal("Иван", field.Text);

        host.Press(Key.A, control: true);
        host.Press(Key.Backspace);
        Assert.Equal("", field.Text);

        // An arrow drops the selection: typing goes in at the caret again.
        field.Text = "Ива";
        host.Press(Key.End);
        host.Press(Key.A, control: true);
        // End must clear the selection as well as place the caret. If the selection stayed, the
        // next letter would replace everything and leave just "н".
        host.Press(Key.End);
        host.TypeText("н");
        Assert.Equal("Иван", field.Text);
    }

    /// <summary>
    /// The limit counts UTF-16 units. "abc😀" takes exactly 5 and fits, while "abcd😀" would need 6,
    /// so the emoji is refused whole and four characters remain, not half a pair in the fifth
    /// place.
    /// </summary>
    [Fact]
    public void The_length_limit_cuts_typing_pasting_and_setting_without_splitting_a_pair()
    {
        var (host, field) = Make();
        field.CharacterLimit = 5;
        host.TypeText("Анна-Мария");
        Assert.Equal("Анна-", field.Text);
        host.TypeText("x");
        Assert.Equal("Анна-", field.Text);
        field.Text = "";
        host.TypeText("abc😀");
        Assert.Equal("abc😀", field.Text);
        field.Text = "";
        host.TypeText("abcd😀");
        Assert.Equal("abcd", field.Text);
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
        // A limit of 0 means no limit, so all 40 pasted characters stay.
        field.CharacterLimit = 0;
        field.Text = "";
        host.Devices.Clipboard.SetText(new string('z', 40));
        host.Press(Key.V, control: true);
        Assert.Equal(40, field.Text.Length);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_text_is_empty()
    {
        var (host, field) = Make();
        Assert.True(field.Placeholder!.Visible);
        host.TypeText("A");
        Assert.False(field.Placeholder.Visible);
        host.Press(Key.Backspace);
        Assert.True(field.Placeholder.Visible);
        field.Text = "Set";
        Assert.False(field.Placeholder.Visible);
    }

    /// <summary>
    /// The change event is raised once for a run of typed text, not once a letter: "Ян" gives one
    /// entry and the Backspace gives the second. Enter submits the current text without changing it
    /// or adding a change event.
    /// </summary>
    [Fact]
    public void Enter_raises_submit_and_changes_raise_value_changed()
    {
        var (host, field) = Make();
        var submitted = new List<string>();
        var changed = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnValueChanged.AddListener(changed.Add);
        host.TypeText("Ян");
        host.Press(Key.Backspace);
        host.Press(Key.Enter);
        Assert.Equal(new[] { "Ян", "Я" }, changed);
        Assert.Equal(new[] { "Я" }, submitted);
        Assert.Equal("Я", field.Text);
    }

    /// <summary>
    /// Focus wraps at both ends of the order. Tab from the second field returns to the first, and
    /// Shift+Tab from the first goes to the second.
    /// </summary>
    [Fact]
    public void Tab_moves_focus_between_two_fields_and_Shift_Tab_back()
    {
        var host = Kit.Host();
        var a = Kit.Field(host.Scene, "a", y: 200);
        var b = Kit.Field(host.Scene, "b", y: -200);
        host.Click(a.Node);
        host.Press(Key.Tab);
        Assert.True(b.IsFocused);
        Assert.False(a.IsFocused);
        Assert.Same(b, host.Scene.Ui.Focused);
        host.TypeText("Б");
        host.Press(Key.Tab);
        Assert.True(a.IsFocused);
        host.TypeText("А");
        host.Press(Key.Tab, shift: true);
        Assert.True(b.IsFocused);
        Assert.Equal(("А", "Б"), (a.Text, b.Text));
    }

    [Fact]
    public void Clicking_outside_the_field_or_hiding_it_drops_focus()
    {
        var (host, field) = Make();
        Kit.Box(host.Scene, "elsewhere", y: 600);
        host.Click("elsewhere");
        Assert.False(field.IsFocused);
        host.Click(field.Node);
        Assert.True(field.IsFocused);
        field.Node.Hide();
        // The check comes after a frame has run, so a hidden field has to have lost focus by then,
        // not necessarily within Hide itself.
        host.Frame();
        Assert.False(field.IsFocused);
        Assert.Null(host.Scene.Ui.Focused);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        var host = Kit.Host();
        var field = Kit.Field(host.Scene, "f");
        field.Interactable = false;
        host.Tap(field.Node.WorldRect.Center);
        Assert.False(field.IsFocused);
        host.TypeText("x");
        Assert.Equal("", field.Text);
    }
}

public class TextInputLayoutTests
{
    // A 600-wide field with a 560-wide text label at font 44: 22 units a character, 25 characters fit.
    private static (Duettia.Engine.Hosting.HeadlessHost Host, TextInput Field) Make(int limit = 0)
    {
        // The field is made inside the scene callback so that its limit is set before the host is
        // handed back; the variable carries it out for the click.
        TextInput? field = null;
        var host = Kit.Host(s => { field = Kit.Field(s, "Name"); field.CharacterLimit = limit; });
        host.Click(field!.Node);
        return (host, field);
    }

    /// <summary>
    /// The edge lies between 25 and 26 characters: 25 * 22 = 550 fits in 560, 26 * 22 = 572 does
    /// not.
    /// </summary>
    public static TheoryData<int, int, bool> Lengths() => new()
    {
        // characters typed, caret moved left by, whether the text is scrolled
        { 10, 0, false },
        { 25, 0, false },
        { 26, 0, true },
        { 40, 0, true },
        { 40, 40, false }, // back at the start: nothing scrolled off to the left
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Long_text_scrolls_to_keep_the_caret_in_view_and_stays_inside_the_box(int typed, int left, bool scrolled)
    {
        var (host, field) = Make();
        host.TypeText(new string('m', typed));
        for (var i = 0; i < left; i++) host.Press(Key.Left);
        host.Frame();
        Assert.Equal(scrolled, field.Scroll > 0);
        var clip = field.ClipRect(field.Node.WorldRect);
        Assert.Equal(new Rect(-280, -50, 560, 100), clip);
        var (x, _, w, _) = field.CaretRect();
        // The caret's full width must lie inside the clip, hence the right bound less w. The 0.01
        // allows for float rounding.
        Assert.InRange(x, clip.Left - 0.01f, clip.Right - w + 0.01f);
        // With the caret at the end, the scroll is the text's overhang plus 6: 40 characters give
        // 880 - 560 + 6 = 326. After moving left this no longer holds, so it is checked only for
        // left == 0.
        if (scrolled && left == 0) Assert.Equal(typed * 22 - 560 + 6, field.Scroll, 2);
    }

    /// <summary>
    /// Reaching the limit exactly gives no cue; only a letter that is turned away does, and the
    /// event carries that letter.
    /// </summary>
    [Fact]
    public void A_letter_past_the_limit_gives_a_short_cue_and_is_not_typed()
    {
        var (host, field) = Make(limit: 5);
        var refused = new List<string>();
        field.OnLimitReached.AddListener(refused.Add);
        host.TypeText("abcde");
        Assert.False(field.ShowsLimitCue);
        host.TypeText("f");
        Assert.Equal("abcde", field.Text);
        Assert.True(field.ShowsLimitCue);
        Assert.Equal(["f"], refused);
        host.Advance(TextInput.LimitCueTime + 0.1f);
        Assert.False(field.ShowsLimitCue);
        Assert.Equal(0, field.TextLabel!.Node.X, 3); // the shake is over
    }

    [Fact]
    public void The_caret_of_an_empty_field_sits_before_the_placeholder_and_then_at_the_text_end()
    {
        var (host, field) = Make();
        var ph = field.Placeholder!;
        // The placeholder is centred, so its left edge is the centre less half its width at 22
        // units a character.
        var phStart = ph.Node.WorldRect.Center.X - ph.Text.Length * 22 / 2f;
        var (x, _, w, _) = field.CaretRect();
        Assert.True(x + w <= phStart, $"caret at {x} overlaps the placeholder from {phStart}");
        host.TypeText("Ann");
        (x, _, _, _) = field.CaretRect();
        // Three characters are 66 wide and run from -33 to 33 about the centre, so the caret
        // stands at 33.
        Assert.Equal(3 * 22 / 2f, x, 2); // centred text: its end
    }
}
