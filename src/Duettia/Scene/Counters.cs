using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The coin and record counters: a white pill with a coin picture (or a star) and a label that
/// keeps itself current every frame. Any screen places them where it likes.
/// </summary>
public static class Counters
{
    public const float Height = 100;

    /// <summary>The coin balance, five digits (00100).</summary>
    public static MoneyText Coins(Node parent, string name, float x, float y, float width = 280)
    {
        var (pill, label) = Pill(parent, name, x, y, width);
        Ui.Picture(pill, "Coin", 76, 76, Ui.Sprite("images/coin"), -width / 2 + 52, 0);
        return label.Node.Add<MoneyText>();
    }

    /// <summary>The minigame record, five digits.</summary>
    public static RecordText Record(Node parent, string name, float x, float y, float width = 280)
    {
        var (pill, label) = Pill(parent, name, x, y, width);
        var star = Ui.Panel(pill, "Star", 76, 76, -width / 2 + 52, 0);
        Ui.Fill(star, Theme.Gold, ImageShape.Ellipse).RaycastTarget = false;
        Ui.Text(star, "Glyph", 76, 76, 44, Theme.White, text: "★").MinFontSize = 0;
        return label.Node.Add<RecordText>();
    }

    private static (Node Pill, Label Label) Pill(Node parent, string name, float x, float y, float width)
    {
        var pill = Ui.Panel(parent, name, width, Height, x, y);
        Ui.Fill(pill, new Color(255, 255, 255, 235), ImageShape.Pill, shadow: true).RaycastTarget = false;
        var label = Ui.Text(pill, "Value", width - 110, Height, Theme.Body, Theme.Text, x: 40);
        label.Wrap = false;
        return (pill, label);
    }
}
