using System.Globalization;
using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// A one-line text field. Click or Tab focuses it; typing inserts at the caret any letter
/// (Cyrillic included); Backspace, Delete, Left, Right, Home and End edit; Ctrl+V pastes;
/// Enter raises <see cref="OnSubmit"/>. The placeholder shows while the text is empty.
/// It draws its caret; the scene gives it a label for the text and one for the placeholder.
/// </summary>
public sealed class TextInput : Graphic, IFocusable
{
    private string _text = "";
    private int _caret;
    private float _blink;

    /// <summary>The field takes presses on its own rectangle, with or without a background image under it.</summary>
    public TextInput() { RaycastTarget = true; Color = new Color(59, 31, 43); }

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }
    /// <summary>Most UTF-16 characters the field takes; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; private set; }
    public int CaretIndex => _caret;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var v = Clean(value ?? "");
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = CutAt(v, CharacterLimit);
            if (v == _text) { Refresh(); return; }
            _text = v;
            _caret = Math.Min(_caret, _text.Length);
            Refresh();
            if (Node != null) OnValueChanged.Invoke(_text, Scene);
        }
    }

    public bool CanFocus => Interactable && Node.ActiveInTree;

    public void OnFocus(bool focused)
    {
        IsFocused = focused;
        _blink = 0;
        if (focused) _caret = _text.Length;
    }

    protected internal override void OnCreated() => Refresh();
    protected internal override void OnShown() => Refresh();

    protected internal override void OnFrame() => _blink += Scene.Time.DeltaTime;

    internal void PlaceCaretAt(Vector2 canvasPoint)
    {
        if (TextLabel == null) { _caret = _text.Length; return; }
        var m = Devices.TextMeasurer;
        // The character boundary nearest the point (never inside a surrogate pair).
        var prevX = TextStartX();
        var prevI = 0;
        var best = _text.Length;
        for (var i = 1; i <= _text.Length; i++)
        {
            if (i < _text.Length && char.IsLowSurrogate(_text[i])) continue;
            var x = TextStartX() + m.Measure(_text.AsSpan(0, i), TextLabel.FontSize);
            if (canvasPoint.X < (prevX + x) / 2) { best = prevI; break; }
            prevX = x;
            prevI = i;
        }
        _caret = best;
    }

    /// <summary>Types text at the caret, as the keyboard would.</summary>
    public void Insert(string typed)
    {
        var s = Clean(typed);
        if (s.Length == 0) return;
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - _text.Length;
            if (room <= 0) return;
            if (s.Length > room) s = CutAt(s, room);
            if (s.Length == 0) return;
        }
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        _blink = 0;
        Refresh();
        OnValueChanged.Invoke(_text, Scene);
    }

    internal void HandleKeys(InputState input)
    {
        if (!IsFocused) return;
        if (input.ControlHeld && input.WasPressed(Key.V))
        {
            var paste = Devices.Clipboard.GetText().Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');
            Insert(paste);
        }
        else if (input.TypedText.Length > 0) Insert(input.TypedText);
        if (input.WasPressed(Key.Backspace) && _caret > 0)
        {
            var n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
            _text = _text.Remove(_caret - n, n);
            _caret -= n;
            Changed();
        }
        if (input.WasPressed(Key.Delete) && _caret < _text.Length)
        {
            var n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;
            _text = _text.Remove(_caret, n);
            Changed();
        }
        if (input.WasPressed(Key.Left) && _caret > 0)
            _caret -= _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
        if (input.WasPressed(Key.Right) && _caret < _text.Length)
            _caret += char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
        if (input.WasPressed(Key.Home)) _caret = 0;
        if (input.WasPressed(Key.End)) _caret = _text.Length;
        if (input.WasPressed(Key.Enter))
        {
            input.Consume(Key.Enter);
            OnSubmit.Invoke(_text, Scene);
        }
        _blink = input.TypedText.Length > 0 ? 0 : _blink;
    }

    private void Changed()
    {
        _blink = 0;
        Refresh();
        OnValueChanged.Invoke(_text, Scene);
    }

    private static string Clean(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    private static string CutAt(string s, int length)
    {
        if (length <= 0) return "";
        if (length < s.Length && char.IsLowSurrogate(s[length])) length--;
        return s[..length];
    }

    private float TextStartX()
    {
        var r = TextLabel!.Node.WorldRect;
        if (TextLabel.Align == TextAlign.Left) return r.Left;
        var w = Devices.TextMeasurer.Measure(_text, TextLabel.FontSize);
        return TextLabel.Align == TextAlign.Right ? r.Right - w : r.Center.X - w / 2;
    }

    private void Refresh()
    {
        if (TextLabel != null) { TextLabel.Text = _text; TextLabel.Wrap = false; }
        if (Placeholder != null) Placeholder.Visible = _text.Length == 0;
    }

    public override void Draw(IRenderer r, Rect rect, float rotation, float alpha)
    {
        if (!IsFocused || TextLabel == null || ((int)(_blink * 2) & 1) == 1) return;
        var m = Devices.TextMeasurer;
        var labelRect = TextLabel.Node.WorldRect;
        var scale = TextLabel.Node.Size.Y > 0 ? labelRect.Height / TextLabel.Node.Size.Y : 1;
        var size = TextLabel.FontSize * scale;
        var full = m.Measure(_text, size);
        var left = TextLabel.Align switch
        {
            TextAlign.Left => labelRect.Left,
            TextAlign.Right => labelRect.Right - full,
            _ => labelRect.Center.X - full / 2,
        };
        var x = left + m.Measure(_text.AsSpan(0, _caret), size);
        var h = m.LineHeight(size);
        r.FillRect(new Rect(x, labelRect.Center.Y - h / 2, MathF.Max(3, 4 * scale), h), Effective(alpha), 0, 0);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"TextInput '{_text}' caret {_caret}");
}
