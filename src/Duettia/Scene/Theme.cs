using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The app's palette and type scale (canvas units). Text keeps a contrast of at least 4.5:1 on the
/// surfaces it sits on (white on the primary and purple buttons, the primary and secondary text on
/// white and on the background), 3:1 from the heading size up; text on gold is the deep text colour.
/// </summary>
public static class Theme
{
    public static readonly Color Rose = Color.Hex("#FFD6E0");
    public static readonly Color Lavender = Color.Hex("#E8D5FF");
    public static readonly Color Primary = Color.Hex("#C8336A");
    public static readonly Color Text = Color.Hex("#3B1F2B");
    public static readonly Color TextSecondary = Color.Hex("#6B4D59");
    public static readonly Color Gold = Color.Hex("#F2B33D");
    public static readonly Color Success = Color.Hex("#3DBE8B");
    public static readonly Color Purple = Color.Hex("#8547C4");
    public static readonly Color White = Color.White;
    public static readonly Color Card = Color.White;
    public static readonly Color Scrim = new(59, 31, 43, 110);

    public const float Title = 96, Heading = 64, Body = 44, Small = 32;
    /// <summary>No text is drawn smaller than this, however it shrinks to fit.</summary>
    public const float MinText = 28;

    /// <summary>Gives a scene the app's look where the engine draws on its own: the keyboard focus ring and text that sets no colour.</summary>
    public static void Apply(Scene scene)
    {
        scene.Ui.FocusRingColor = Primary;
        scene.Ui.TextColor = Text;
    }
}

/// <summary>Small builders for the widgets every screen uses, in the app's look.</summary>
public static partial class Ui
{
    public static Node Panel(Node parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var n = parent.AddChild(name);
        n.Size = new Vector2(width, height);
        n.LocalPosition = new Vector3(x, y, 0);
        return n;
    }


    public static Image Fill(Node n, Color color, ImageShape shape = ImageShape.RoundedRect, float radius = 48, bool shadow = false)
    {
        var img = n.Add<Image>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>A white rounded card with a soft shadow.</summary>
    public static Node Card(Node parent, string name, float width, float height, float x = 0, float y = 0)
    {
        var n = Panel(parent, name, width, height, x, y);
        Fill(n, Theme.Card, ImageShape.RoundedRect, 56, shadow: true);
        return n;
    }

    /// <summary>A label; with a key it shows that interface text in the current language.</summary>
    public static Label Text(Node parent, string name, float width, float height, float fontSize, Color color,
        string? localKey = null, string text = "", float x = 0, float y = 0, TextAlign align = TextAlign.Center)
    {
        var n = Panel(parent, name, width, height, x, y);
        var l = n.Add<Label>();
        l.FontSize = fontSize;
        l.MinFontSize = MathF.Min(fontSize, Theme.MinText);
        l.Color = color;
        l.Align = align;
        l.Text = text;
        if (localKey != null) n.Add<LocalText>().localKey = localKey;
        return l;
    }

    /// <summary>The app's heart, filling the node's rectangle, point down; presses go through it.</summary>
    public static Image Heart(Node n, Color color) => n.Add(Heart(color));

    public static Image Picture(Node parent, string name, float width, float height, Sprite? sprite, float x = 0, float y = 0)
    {
        var n = Panel(parent, name, width, height, x, y);
        var img = n.Add<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A rounded button with a caption (an interface-text key) and an optional glyph icon on the
    /// left; it bounces when pressed unless <paramref name="animate"/> is false.
    /// </summary>
    public static Button Button(Node parent, string name, float width, float height, Color fill, Color textColor,
        string? localKey, string? glyph = null, float x = 0, float y = 0, bool animate = true, float fontSize = Theme.Body)
    {
        var n = Panel(parent, name, width, height, x, y);
        Fill(n, fill, ImageShape.RoundedRect, height * 0.4f, shadow: true);
        var b = n.Add<Button>();
        if (animate) n.Add<ButtonAnimation>();
        var textLeft = 0f;
        if (glyph != null)
        {
            var iconSize = height * 0.72f;
            var icon = Panel(n, "Icon", iconSize, iconSize, -width / 2 + height * 0.5f + 4, 0);
            Fill(icon, textColor == Theme.White ? new Color(255, 255, 255, 60) : Theme.Primary.WithAlpha(36 / 255f), ImageShape.Ellipse).RaycastTarget = false;
            var g = Text(icon, "Glyph", iconSize, iconSize, iconSize * 0.55f, textColor, text: glyph);
            g.MinFontSize = 0;
            textLeft = iconSize * 0.5f + 8;
        }
        if (localKey != null) Text(n, "Caption", width - height * 0.8f - textLeft * 2, height, fontSize, textColor, localKey, x: textLeft);
        return b;
    }

    /// <summary>A round button whose picture is a sprite (the sprite carries its own circle and shadow).</summary>
    public static Button IconButton(Node parent, string name, float size, Sprite? sprite, float x, float y)
    {
        var n = Panel(parent, name, size, size, x, y);
        var img = n.Add<Image>();
        img.Sprite = sprite;
        var b = n.Add<Button>();
        n.Add<ButtonAnimation>();
        return b;
    }

    /// <summary>A one-line text field with a placeholder from the interface texts.</summary>
    public static TextInput Input(Node parent, string name, float width, float height, string placeholderKey, int limit, float x = 0, float y = 0)
    {
        var n = Panel(parent, name, width, height, x, y);
        var bg = Fill(n, Theme.White, ImageShape.RoundedRect, height * 0.4f, shadow: true);
        bg.OutlineThickness = 4;
        bg.OutlineColor = Theme.Primary.WithAlpha(90 / 255f);
        var field = n.Add<TextInput>();
        field.Color = Theme.Primary;
        field.CharacterLimit = limit;
        var placeholder = Text(n, "Placeholder", width - 80, height, Theme.Body, Theme.TextSecondary, placeholderKey);
        var text = Text(n, "Text", width - 80, height, Theme.Body, Theme.Text);
        field.Placeholder = placeholder;
        field.TextLabel = text;
        return field;
    }

    /// <summary>A picture from the resources; a missing one is logged once and shows nothing.</summary>
    public static Sprite? Sprite(string path)
    {
        var s = AppServices.Devices.Resources.LoadSprite(path);
        if (s == null) AppServices.Log.Once("sprite:" + path, LogLevel.Error, $"Picture '{path}' is missing from the resources.");
        return s;
    }
}
