using System.Globalization;
using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// A one-line text field. Click or Tab focuses it; typing inserts at the caret any letter
/// (Cyrillic included); Backspace, Delete, Left, Right, Home and End edit; Ctrl+V pastes;
/// Enter raises <see cref="OnSubmit"/>. The placeholder shows while the text is empty.
/// It draws its caret (at the placeholder's start while the field is empty, never over it); the
/// scene gives it a label for the text and one for the placeholder. Text wider than the label
/// scrolls sideways to keep the caret in view and is clipped to the label's width; a letter past
/// <see cref="CharacterLimit"/> gives a short cue (the text shakes and the field's edge flashes).
/// </summary>
public sealed class TextInput : Graphic, IFocusable, IClipper
{
    /// <summary>How long the cue of a refused letter lasts, in seconds.</summary>
    public const float LimitCueTime = 0.5f;
    private string _text = "";
    private int _caret;
    private float _blink;
    private float _scroll;
    private float _limitCue;
    private bool _baseKnown;
    private float _baseX;
    private TextAlign _baseAlign;

    /// <summary>The field takes presses on its own rectangle, with or without a background image under it.</summary>
    public TextInput() => RaycastTarget = true;

    /// <summary>A field that sets no colour takes its scene's text colour.</summary>
    protected override Color DefaultColor => Node?.Scene.Ui.TextColor ?? UiEvents.NeutralTextColor;

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }
    /// <summary>Most UTF-16 characters the field takes; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; private set; }
    public int CaretIndex => _caret;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnSubmit { get; } = new();
    /// <summary>Raised with the refused text when typing meets <see cref="CharacterLimit"/>.</summary>
    public UiEvent<string> OnLimitReached { get; } = new();
    /// <summary>Whether the cue of a refused letter is showing.</summary>
    public bool ShowsLimitCue => _limitCue > 0;
    private bool _allSelected;
    /// <summary>Whether the whole text is selected (Ctrl+A): typing or pasting replaces it, Backspace or Delete clears it, Ctrl+C copies it.</summary>
    public bool AllSelected => _allSelected && _text.Length > 0;
    /// <summary>How far the text is scrolled to the left, in canvas units (0 while it fits).</summary>
    public float Scroll => _scroll;

    public bool Clips => TextLabel != null;

    /// <summary>Children are clipped to the text's own width, inside the field's padding.</summary>
    public Rect ClipRect(Rect nodeRect)
    {
        if (TextLabel == null || Node.Size.X <= 0) return nodeRect;
        var inset = MathF.Max(0, (Node.Size.X - TextLabel.Node.Size.X) / 2) * nodeRect.Width / Node.Size.X;
        return new Rect(nodeRect.X + inset, nodeRect.Y, MathF.Max(0, nodeRect.Width - 2 * inset), nodeRect.Height);
    }

    public string Text
    {
        get => _text;
        set
        {
            var v = Clean(value ?? "");
            _allSelected = false;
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

    protected internal override void OnFrame()
    {
        var dt = Scene.Time.DeltaTime;
        _blink += dt;
        if (_limitCue > 0) _limitCue = MathF.Max(0, _limitCue - dt);
        UpdateScroll();
    }

    /// <summary>Keeps the caret inside the label's width by sliding the text sideways (and shakes it during the cue).</summary>
    private void UpdateScroll()
    {
        if (TextLabel == null || Node == null) return;
        if (!_baseKnown) { _baseKnown = true; _baseX = TextLabel.Node.X; _baseAlign = TextLabel.Align; }
        var m = Devices.TextMeasurer;
        var size = TextLabel.FittedFontSize;
        var avail = TextLabel.Node.Size.X;
        var full = m.Measure(_text, size);
        var shake = _limitCue > 0 ? MathF.Sin(_limitCue * 60f) * 10f * (_limitCue / LimitCueTime) : 0;
        if (avail <= 0 || full <= avail)
        {
            _scroll = 0;
            TextLabel.Align = _baseAlign;
            TextLabel.Node.X = _baseX + shake;
            return;
        }
        TextLabel.Align = TextAlign.Left;
        // Room for the caret itself after the last letter.
        const float caretRoom = 6;
        var caretX = m.Measure(_text.AsSpan(0, _caret), size);
        if (caretX - _scroll > avail - caretRoom) _scroll = caretX - avail + caretRoom;
        if (caretX - _scroll < 0) _scroll = caretX;
        _scroll = Math.Clamp(_scroll, 0, full - avail + caretRoom);
        TextLabel.Node.X = _baseX - _scroll + shake;
    }

    internal void PlaceCaretAt(Vector2 canvasPoint)
    {
        _allSelected = false;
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
        if (AllSelected)
        {
            _text = "";
            _caret = 0;
        }
        _allSelected = false;
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - _text.Length;
            if (s.Length > room)
            {
                // The letters past the limit are refused, visibly.
                _limitCue = LimitCueTime;
                OnLimitReached.Invoke(s, Scene);
            }
            if (room <= 0) return;
            if (s.Length > room) s = CutAt(s, room);
            if (s.Length == 0) return;
        }
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        _blink = 0;
        Refresh();
        UpdateScroll();
        OnValueChanged.Invoke(_text, Scene);
    }

    internal void HandleKeys(InputState input)
    {
        if (!IsFocused) return;
        if (input.ControlHeld && input.WasPressed(Key.A))
        {
            _allSelected = _text.Length > 0;
            _caret = _text.Length;
        }
        if (input.ControlHeld && input.WasPressed(Key.C) && AllSelected) Devices.Clipboard.SetText(_text);
        if (AllSelected && (input.WasPressed(Key.Backspace) || input.WasPressed(Key.Delete)))
        {
            _allSelected = false;
            _text = "";
            _caret = 0;
            Changed();
            input.Consume(Key.Backspace);
            input.Consume(Key.Delete);
        }
        if (input.WasPressed(Key.Left) || input.WasPressed(Key.Right) || input.WasPressed(Key.Home) || input.WasPressed(Key.End)) _allSelected = false;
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
        UpdateScroll();
    }

    private void Changed()
    {
        _blink = 0;
        Refresh();
        UpdateScroll();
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

    public override void Draw(IRenderer renderer, Rect rect, float rotation, float alpha)
    {
        if (_limitCue > 0)
        {
            var radius = Node.Get<Image>() is { Shape: ImageShape.RoundedRect } bg ? bg.CornerRadius * (Node.Size.Y > 0 ? rect.Height / Node.Size.Y : 1) : 0;
            renderer.DrawOutline(rect, Effective(alpha).MultiplyAlpha(_limitCue / LimitCueTime), 6, radius);
        }
        if (!IsFocused || TextLabel == null) return;
        if (AllSelected)
        {
            // The selected text sits on a band of the focus colour, drawn under the label.
            var (_, cy, _, ch) = CaretRect();
            var labelRect = TextLabel.Node.WorldRect;
            var scale = TextLabel.Node.Size.Y > 0 ? labelRect.Height / TextLabel.Node.Size.Y : 1;
            var width = Devices.TextMeasurer.Measure(_text, TextLabel.FittedFontSize) * scale;
            var left = TextLabel.Align switch
            {
                TextAlign.Left => labelRect.Left,
                TextAlign.Right => labelRect.Right - width,
                _ => labelRect.Center.X - width / 2,
            };
            var band = new Rect(left, cy, width, ch).Intersect(ClipRect(rect));
            if (band.Width > 0) renderer.FillRect(band, Scene.Ui.FocusRingColor.MultiplyAlpha(0.3f * alpha), 6, 0);
            return;
        }
        if (((int)(_blink * 2) & 1) == 1) return;
        var (x, y, w, h) = CaretRect();
        var clip = ClipRect(rect);
        x = Math.Clamp(x, clip.Left, MathF.Max(clip.Left, clip.Right - w));
        renderer.FillRect(new Rect(x, y, w, h), Effective(alpha), 0, 0);
    }

    /// <summary>Where the caret is drawn: after the text before it, or just before the placeholder while the field is empty.</summary>
    internal (float X, float Y, float W, float H) CaretRect()
    {
        var m = Devices.TextMeasurer;
        var label = TextLabel!;
        var labelRect = label.Node.WorldRect;
        var scale = label.Node.Size.Y > 0 ? labelRect.Height / label.Node.Size.Y : 1;
        var size = label.FittedFontSize * scale;
        var h = m.LineHeight(size);
        var w = MathF.Max(3, 4 * scale);
        float x;
        if (_text.Length == 0 && Placeholder is { Visible: true, Text.Length: > 0 } ph)
        {
            var phRect = ph.Node.WorldRect;
            var phSize = ph.FittedFontSize * (ph.Node.Size.Y > 0 ? phRect.Height / ph.Node.Size.Y : 1);
            var pw = m.Measure(ph.Text, phSize);
            var start = ph.Align switch
            {
                TextAlign.Left => phRect.Left,
                TextAlign.Right => phRect.Right - pw,
                _ => phRect.Center.X - pw / 2,
            };
            x = ph.Align == TextAlign.Left ? start - w - 2 * scale : start - w - 12 * scale;
        }
        else
        {
            var full = m.Measure(_text, size);
            var left = label.Align switch
            {
                TextAlign.Left => labelRect.Left,
                TextAlign.Right => labelRect.Right - full,
                _ => labelRect.Center.X - full / 2,
            };
            x = left + m.Measure(_text.AsSpan(0, _caret), size);
        }
        return (x, labelRect.Center.Y - h / 2, w, h);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"TextInput '{_text}' caret {_caret}");
}
