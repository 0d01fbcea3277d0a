using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The coin and record counters: a white pill with a coin picture (or a star) and a label that
/// keeps itself current every frame. Any screen places them where it likes.
/// </summary>
public static class Counters
{
    public const float Height = 100;
    private const float MarkSize = 76, MarkInset = 52;

    /// <summary>The coin balance, five digits (00100).</summary>
    public static MoneyText Coins(Node parent, string name, Vector2 at = default, float width = 280, Anchor anchor = Anchor.Center)
    {
        var (pill, label) = Pill(parent, name, at, anchor, width);
        Ui.Picture(pill, "Coin", new(MarkSize, MarkSize), Ui.Sprite("images/coin"), at: new(MarkInset - MarkSize / 2, 0), anchor: Anchor.Left);
        return label.Node.Add(new MoneyText());
    }

    /// <summary>The minigame record, five digits.</summary>
    public static RecordText Record(Node parent, string name, Vector2 at = default, float width = 280, Anchor anchor = Anchor.Center)
    {
        var (pill, label) = Pill(parent, name, at, anchor, width);
        var star = pill.AddChild("Star", new(MarkSize, MarkSize), at: new(MarkInset - MarkSize / 2, 0), anchor: Anchor.Left,
            components: [Ui.Surface(Theme.Gold, ImageShape.Ellipse, hits: false)]);
        Ui.Text(star, "Glyph", star.Size, text: "★", font: 44, color: Theme.Text, fit: TextFit.Exact);
        return label.Node.Add(new RecordText());
    }

    /// <summary>The pill and its value label, right of the picture.</summary>
    private static (Node Pill, Label Label) Pill(Node parent, string name, Vector2 at, Anchor anchor, float width)
    {
        var pill = Ui.Pill(parent, name, new(width, Height), new Color(255, 255, 255, 235), at, anchor, shadow: true);
        var label = Ui.Text(pill, "Value", new(width - 110, Height), font: Theme.Body, fit: TextFit.OneLine, at: new(40, 0));
        return (pill, label);
    }
}
