using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>How a label fits its text into its box.</summary>
public enum TextFit
{
    /// <summary>Wraps on word boundaries; the font shrinks (down to the smallest readable size) until the lines fit the height.</summary>
    Wrap,
    /// <summary>One line; the font shrinks until it fits the width, and what is still too wide ends in "…".</summary>
    OneLine,
    /// <summary>Drawn at its size, never shrunk (glyphs, figures).</summary>
    Exact,
}

/// <summary>The fill and text colours of a button.</summary>
public readonly record struct ButtonLook(Color Fill, Color Text)
{
    public static ButtonLook Primary => new(Theme.Primary, Theme.White);
    public static ButtonLook Gold => new(Theme.Gold, Theme.Text);
    public static ButtonLook Purple => new(Theme.Purple, Theme.White);
    public static ButtonLook Light => new(Theme.White, Theme.Primary);
}

/// <summary>
/// The builders every screen uses, in the app's look. Each takes the parent, the node's name and
/// its size first; everything else is named at the call (<c>at:</c> and <c>anchor:</c> place the
/// node, see <see cref="Node.AddChild(string, Vector2, Vector2, Anchor, ReadOnlySpan{Component})"/>).
/// Stacked content goes into a <see cref="Column"/> or <see cref="Row"/>, which places its children.
/// </summary>
public static partial class Ui
{
    public static Vector2 CanvasSize => new(Scene.CanvasWidth, Scene.CanvasHeight);

    /// <summary>An empty node (a group, a spacer in a column, a strip).</summary>
    public static Node Panel(Node parent, string name, Vector2 size, Vector2 at = default, Anchor anchor = Anchor.Center) =>
        parent.AddChild(name, size, at, anchor);

    /// <summary>A full-canvas node (screens and overlays).</summary>
    public static Node Screen(Node parent, string name) => parent.AddChild(name, CanvasSize);

    /// <summary>A plain shape in a colour; it takes presses over it unless <paramref name="hits"/> is false.</summary>
    public static Image Surface(Color color, ImageShape shape = ImageShape.RoundedRect, float radius = 48, bool shadow = false, bool hits = true) =>
        new() { Color = color, Shape = shape, CornerRadius = radius, Shadow = shadow, RaycastTarget = hits };

    /// <summary>The app's heart in a colour, filling its node's rectangle, point down; presses go through it unless <paramref name="hits"/>.</summary>
    public static Image Heart(Color color, bool hits = false) =>
        new() { Color = color, Shape = ImageShape.Polygon, Polygon = Shapes.Heart, RaycastTarget = hits };

    /// <summary>A white rounded card with a soft shadow; with <paramref name="hits"/> false, presses go through it to what is under it.</summary>
    public static Node Card(Node parent, string name, Vector2 size, Vector2 at = default, Anchor anchor = Anchor.Center, bool hits = true) =>
        parent.AddChild(name, size, at, anchor, Surface(Theme.Card, radius: 56, shadow: true, hits: hits));

    /// <summary>A label; with a key it shows that interface text in the current language.</summary>
    public static Label Text(Node parent, string name, Vector2 size, string? key = null, string text = "", float font = Theme.Body,
        Color? color = null, TextFit fit = TextFit.Wrap, TextAlign align = TextAlign.Center, Vector2 at = default, Anchor anchor = Anchor.Center)
    {
        var label = new Label
        {
            Text = text,
            FontSize = font,
            Color = color ?? Theme.Text,
            Align = align,
            MinFontSize = fit == TextFit.Exact ? 0 : MathF.Min(font, Theme.MinText),
            Wrap = fit == TextFit.Wrap,
            FitWidth = fit == TextFit.OneLine,
        };
        var n = parent.AddChild(name, size, at, anchor, label);
        if (key != null) n.Add(new LocalText { localKey = key });
        return label;
    }

    /// <summary>A picture from the resources that lets presses through.</summary>
    public static Image Picture(Node parent, string name, Vector2 size, Sprite? sprite, Vector2 at = default, Anchor anchor = Anchor.Center)
    {
        var image = new Image { Sprite = sprite, RaycastTarget = false };
        parent.AddChild(name, size, at, anchor, image);
        return image;
    }

    /// <summary>
    /// A rounded button with a caption (an interface-text key) and an optional glyph in a circle on
    /// the left; it bounces when pressed unless <paramref name="bounce"/> is false.
    /// </summary>
    public static Button Button(Node parent, string name, Vector2 size, string? key, ButtonLook? look = null, string? glyph = null,
        Vector2 at = default, Anchor anchor = Anchor.Center, bool bounce = true, float font = Theme.Body)
    {
        var (fill, textColor) = look ?? ButtonLook.Primary;
        var button = new Button();
        var n = parent.AddChild(name, size, at, anchor, Surface(fill, radius: size.Y * 0.4f, shadow: true), button);
        if (bounce) n.Add<ButtonAnimation>();
        var textLeft = 0f;
        if (glyph != null)
        {
            var iconSize = size.Y * 0.72f;
            var circle = textColor == Theme.White ? new Color(255, 255, 255, 60) : Theme.Primary.WithAlpha(36 / 255f);
            var icon = n.AddChild("Icon", new(iconSize, iconSize), at: new(size.Y * 0.14f + 4, 0), anchor: Anchor.Left,
                components: [Surface(circle, ImageShape.Ellipse, hits: false)]);
            Text(icon, "Glyph", icon.Size, text: glyph, font: iconSize * 0.55f, color: textColor, fit: TextFit.Exact);
            textLeft = iconSize * 0.5f + 8;
        }
        if (key != null) Text(n, "Caption", new(size.X - size.Y * 0.8f - textLeft * 2, size.Y), key, font: font, color: textColor, at: new(textLeft, 0));
        return button;
    }

    /// <summary>A round button whose picture is a sprite (the sprite carries its own circle and shadow).</summary>
    public static Button IconButton(Node parent, string name, float size, Sprite? sprite, Vector2 at = default, Anchor anchor = Anchor.Center)
    {
        var button = new Button();
        parent.AddChild(name, new(size, size), at, anchor, new Image { Sprite = sprite }, button, new ButtonAnimation());
        return button;
    }

    /// <summary>A round glyph button (an arrow, a cross) on a white disc with a shadow.</summary>
    public static Button GlyphButton(Node parent, string name, float size, string glyph, Vector2 at = default, Anchor anchor = Anchor.Center)
    {
        var button = new Button();
        var n = parent.AddChild(name, new(size, size), at, anchor,
            Surface(new Color(255, 255, 255, 230), ImageShape.Ellipse, shadow: true), button, new ButtonAnimation());
        Text(n, "Glyph", n.Size, text: glyph, font: size * 0.6f, color: Theme.Primary, fit: TextFit.Exact);
        return button;
    }

    /// <summary>
    /// The card where a couple types its names: her field, what <paramref name="between"/> puts
    /// between them (the heart or its room), his field, in one column, so Tab goes from hers to his.
    /// Both fields take 24 letters and ask for her name and his.
    /// </summary>
    public static (TextInput Her, TextInput His) NameCard(Node page, Vector2 cardSize, Vector2 at, Vector2 fieldSize, float spacing,
        string herField, string hisField, Action<Node> between)
    {
        var card = Card(page, "Card", cardSize, at: at, hits: false);
        var fields = Column(card, "Fields", fieldSize.X, spacing: spacing);
        var her = Input(fields, herField, fieldSize, "first_her_name", NameLimit);
        between(fields);
        var his = Input(fields, hisField, fieldSize, "first_his_name", NameLimit);
        return (her, his);
    }

    /// <summary>How many letters a name field takes.</summary>
    public const int NameLimit = 24;

    /// <summary>
    /// A one-line text field with a placeholder from the interface texts (or, without a key, the
    /// <paramref name="placeholder"/> text as it stands).
    /// </summary>
    public static TextInput Input(Node parent, string name, Vector2 size, string? placeholderKey, int limit, Vector2 at = default, Anchor anchor = Anchor.Center,
        string placeholder = "", TextAlign align = TextAlign.Center)
    {
        var box = Surface(Theme.White, radius: size.Y * 0.4f, shadow: true);
        box.OutlineThickness = 4;
        box.OutlineColor = Theme.Primary.WithAlpha(90 / 255f);
        var field = new TextInput { Color = Theme.Primary, CharacterLimit = limit };
        var n = parent.AddChild(name, size, at, anchor, box, field);
        var inner = new Vector2(size.X - 80, size.Y);
        field.Placeholder = Text(n, "Placeholder", inner, placeholderKey, placeholder, color: Theme.TextSecondary, align: align);
        field.TextLabel = Text(n, "Text", inner, align: align);
        return field;
    }

    /// <summary>
    /// A node that stacks its shown children from the top down with <paramref name="spacing"/>
    /// between them; with <paramref name="fit"/> its height grows to fit them (the children are
    /// placed in the scene's layout step, before the frame is drawn).
    /// </summary>
    public static Node Column(Node parent, string name, float width, float spacing = 0, Padding padding = default,
        Vector2 at = default, Anchor anchor = Anchor.Center, bool fit = true, float height = 0) =>
        parent.AddChild(name, new(width, height), at, anchor,
            new ColumnLayout { Spacing = spacing, Padding = padding, FitContent = fit });

    /// <summary>A node that places its shown children from left to right, centred, <paramref name="spacing"/> apart.</summary>
    public static Node Row(Node parent, string name, Vector2 size, float spacing = 0, Vector2 at = default, Anchor anchor = Anchor.Center) =>
        parent.AddChild(name, size, at, anchor, new RowLayout { Spacing = spacing });

    /// <summary>
    /// A scroll view of <paramref name="size"/> whose content is a column of its children; a drag
    /// anywhere in the view scrolls it.
    /// </summary>
    public static ScrollView ScrollColumn(Node parent, string name, Vector2 size, float spacing = 0, Padding padding = default,
        Vector2 at = default, Anchor anchor = Anchor.Center)
    {
        var scroll = new ScrollView();
        var viewport = parent.AddChild(name, size, at, anchor, new Image { Color = Color.Transparent }, scroll);
        scroll.Content = Column(viewport, "Content", size.X, spacing, padding);
        return scroll;
    }
}

/// <summary>Scroll views whose content is laid out by something other than a column.</summary>
public static partial class Ui
{
    /// <summary>
    /// A scroll view of <paramref name="size"/> whose content places its children in the cells of
    /// <paramref name="grid"/>; a drag anywhere in the view scrolls it.
    /// </summary>
    public static ScrollView ScrollGrid(Node parent, string name, Vector2 size, GridLayout grid, Vector2 at = default, Anchor anchor = Anchor.Center)
    {
        var scroll = new ScrollView();
        var viewport = parent.AddChild(name, size, at, anchor, new Image { Color = Color.Transparent }, scroll);
        scroll.Content = viewport.AddChild("Content", size, components: [grid]);
        return scroll;
    }
}

// Backgrounds, scrims and pills: the menu, the overlays, the daily bonus and the counters.
public static partial class Ui
{
    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, with square corners unless a <paramref name="radius"/> is given.</summary>
    public static Image Gradient(Color top, Color bottom, bool hits = true, float radius = 0) =>
        new() { Shape = ImageShape.Gradient, Color = top, GradientBottom = bottom, CornerRadius = radius, RaycastTarget = hits };

    /// <summary>The app's soft rose-to-lavender background of a whole screen.</summary>
    public static Image Background(bool hits = true) => Gradient(Theme.Rose, Theme.Lavender, hits);

    /// <summary>A full-canvas translucent layer named "Scrim" that takes every press under an overlay.</summary>
    public static Image Scrim(Node overlay)
    {
        var scrim = Surface(Theme.Scrim, ImageShape.Rect, radius: 0);
        overlay.AddChild("Scrim", CanvasSize, components: [scrim]);
        return scrim;
    }

    /// <summary>A pill of one colour that lets presses through, for badges and counters.</summary>
    public static Node Pill(Node parent, string name, Vector2 size, Color color, Vector2 at = default, Anchor anchor = Anchor.Center, bool shadow = false) =>
        parent.AddChild(name, size, at, anchor, Surface(color, ImageShape.Pill, shadow: shadow, hits: false));
}
