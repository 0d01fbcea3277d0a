using System.Numerics;

namespace Duettia.Engine;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text label: wraps on word boundaries to its node's width (and on '\n'), aligned in its
/// rectangle. With <see cref="MinFontSize"/> set, the font shrinks until the text fits the height.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    // Room for a few lines from the start, so the first layout of a short label allocates nothing.
    private readonly List<string> _lines = new(4);
    private string? _layoutText;
    private float _layoutWidth = -1, _layoutSize = -1, _layoutHeight = -1, _fittedSize;

    public Label() => RaycastTarget = false;

    /// <summary>Text that sets no colour takes its scene's text colour.</summary>
    protected override Color DefaultColor => Node?.Scene.Ui.TextColor ?? UiEvents.NeutralTextColor;

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 44;
    /// <summary>When above 0, the font shrinks down to this size until the text fits the node's height.</summary>
    public float MinFontSize { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    /// <summary>
    /// For a label that does not wrap: the font shrinks (down to <see cref="MinFontSize"/>) until the
    /// line fits the node's width, and a line still too wide at that size ends in "…".
    /// </summary>
    public bool FitWidth { get; set; }
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Without wrapping: shrink the font (down to <see cref="MinFontSize"/>) until every line fits the width too.</summary>
    public bool ShrinkToWidth { get; set; }

    /// <summary>The lines the label shows at its node's current width.</summary>
    public IReadOnlyList<string> Lines { get { EnsureLayout(Node.Size.X, Node.Size.Y); return _lines; } }

    /// <summary>The font size in use after shrinking to fit.</summary>
    public float FittedFontSize { get { EnsureLayout(Node.Size.X, Node.Size.Y); return _fittedSize; } }

    private void EnsureLayout(float width, float height)
    {
        if (ReferenceEquals(_layoutText, _text) && _layoutWidth == width && _layoutSize == FontSize && _layoutHeight == height) return;
        _layoutText = _text; _layoutWidth = width; _layoutSize = FontSize; _layoutHeight = height;
        var m = Devices.TextMeasurer;
        var size = FontSize;
        var fitWidth = (FitWidth || ShrinkToWidth) && !Wrap && width > 0;
        while (true)
        {
            BreakLines(_text, Wrap && width > 0 ? width : float.MaxValue, size, m, _lines);
            var h = _lines.Count * m.LineHeight(size) * LineSpacing;
            var fits = (height <= 0 || h <= height) && (!fitWidth || Widest(m, size) <= width);
            if (MinFontSize <= 0 || fits || size <= MinFontSize) break;
            size = MathF.Max(MinFontSize, size - 2);
        }
        _fittedSize = size;
        if (fitWidth && FitWidth)
            for (var i = 0; i < _lines.Count; i++)
            {
                var line = _lines[i];
                if (m.Measure(line, size) <= width) continue;
                var cut = line.Length;
                while (cut > 0 && m.Measure(string.Concat(line.AsSpan(0, cut), "…"), size) > width) cut--;
                if (cut > 0 && char.IsHighSurrogate(line[cut - 1])) cut--;
                _lines[i] = string.Concat(line.AsSpan(0, cut).TrimEnd(), "…");
            }
    }

    private float Widest(Duettia.Engine.Platform.ITextMeasurer m, float size)
    {
        var w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, m.Measure(l, size));
        return w;
    }

    /// <summary>Splits text into lines that fit <paramref name="width"/>; a word longer than a line is cut.</summary>
    /// <remarks>A text of one line that fits is kept as it is: laying it out allocates nothing.</remarks>
    public static void BreakLines(string text, float width, float size, Duettia.Engine.Platform.ITextMeasurer m, List<string> lines)
    {
        lines.Clear();
        for (var start = 0; ;)
        {
            var end = text.IndexOf('\n', start);
            var last = end < 0;
            if (last) end = text.Length;
            BreakParagraph(start == 0 && last ? text : text[start..end], width, size, m, lines);
            if (last) return;
            start = end + 1;
        }
    }

    private static void BreakParagraph(string paragraph, float width, float size, Duettia.Engine.Platform.ITextMeasurer m, List<string> lines)
    {
        if (m.Measure(paragraph, size) <= width) { lines.Add(paragraph); return; }
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (m.Measure(candidate, size) <= width) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && m.Measure(line, size) > width)
            {
                var cut = line.Length - 1;
                while (cut > 1 && m.Measure(line.AsSpan(0, cut), size) > width) cut--;
                if (char.IsHighSurrogate(line[cut - 1])) cut--;
                if (cut <= 0) break;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        lines.Add(line);
    }

    /// <summary>
    /// A colour drawn round every glyph (the text repeated around itself at <see cref="OutlineWidth"/>),
    /// so light text stays readable over a picture of light and dark parts; none by default.
    /// </summary>
    public Color? OutlineColor { get; set; }
    /// <summary>The outline's width in canvas units, at the label's scale.</summary>
    public float OutlineWidth { get; set; } = 4;

    private static readonly Vector2[] OutlineOffsets =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    public override void Draw(IRenderer renderer, Rect rect, float rotation, float alpha)
    {
        if (_text.Length == 0) return;
        var color = Effective(alpha);
        if (color.A == 0) return;
        if (OutlineColor is { } outline)
        {
            var outlineColor = outline.MultiplyAlpha(color.A / 255f);
            var scaleOf = rect.Height > 0 && Node.Size.Y > 0 ? rect.Height / Node.Size.Y : 1;
            foreach (var o in OutlineOffsets)
            {
                var d = o * OutlineWidth * scaleOf;
                DrawLines(renderer, new Rect(rect.X + d.X, rect.Y + d.Y, rect.Width, rect.Height), outlineColor);
            }
        }
        DrawLines(renderer, rect, color);
    }

    private void DrawLines(IRenderer renderer, Rect rect, Color color)
    {
        var scale = rect.Height > 0 && Node.Size.Y > 0 ? rect.Height / Node.Size.Y : (Node.Size.X > 0 ? rect.Width / Node.Size.X : 1);
        EnsureLayout(Node.Size.X, Node.Size.Y);
        var m = Devices.TextMeasurer;
        var size = _fittedSize * scale;
        if (size < 1) return;
        var lineH = m.LineHeight(size) * LineSpacing;
        var total = lineH * _lines.Count;
        var top = VerticalAlign switch
        {
            VerticalAlign.Top => rect.Top,
            VerticalAlign.Bottom => rect.Bottom + total,
            _ => rect.Center.Y + total / 2,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var w = m.Measure(line, size);
            var x = Align switch
            {
                TextAlign.Left => rect.Left,
                TextAlign.Right => rect.Right - w,
                _ => rect.Center.X - w / 2,
            };
            renderer.DrawText(line, new Vector2(x, top - i * lineH), size, color, _fittedSize);
        }
    }
}
