using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the name suggestions: the first page holds her header and three men's names for her with
/// the forward button; the second page his header and three women's names for him with the way home.
/// </summary>
/// <remarks>
/// The top 150 units are under the advert banner and the corner settings button sits at (440, 700),
/// so the pages keep below y 640: title at 540, the card from 420 down to -560 with the heart, the
/// header and the rows stacked in it, the button under it.
/// </remarks>
public static class RewardScene
{
    private static readonly Vector2 RowSize = new(840, 150), CardSize = new(940, 980), ButtonSize = new(760, 140);
    private const float TitleY = 540, CardY = -70, ButtonY = -700;

    public static RewardPanel Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "RewardPanel");

        var first = Ui.Screen(root, "FirstPanel");
        var (herHeader, herRows) = Page(first, "reward_title_her");
        var next = Ui.Button(first, "NextButton", ButtonSize, "reward_next", glyph: "→", at: new(0, ButtonY));

        var second = Ui.Screen(root, "SecondPanel");
        second.X = -ScreenMotion.PageShift;
        var (hisHeader, hisRows) = Page(second, "reward_title_him");
        var home = Ui.Button(second, "HomeButton", ButtonSize, "reward_home", glyph: "⌂", at: new(0, ButtonY));

        var panel = root.Add(new RewardPanel
        {
            firstPanel = first,
            femaleText = herHeader,
            femaleNamesPanel = herRows,
            nextButton = next,
            secondPanel = second,
            maleText = hisHeader,
            maleNamesPanel = hisRows,
            homeButton = home,
        });
        root.Hide();
        return panel;
    }

    /// <summary>A page: its title, and a card with the heart, the header and three rows (name on the left, percentage on the right).</summary>
    private static (Label Header, Node Rows) Page(Node page, string titleKey)
    {
        Ui.Text(page, "Title", new(900, 110), titleKey, font: Theme.Heading, at: new(0, TitleY));
        var card = Ui.Card(page, "Card", CardSize, at: new(0, CardY), hits: false);
        var stack = Ui.Column(card, "Content", RowSize.X, spacing: 16, at: new(0, -46), anchor: Anchor.Top);
        stack.AddChild("Heart", new(120, 108), components: [Ui.Heart(Theme.Primary)]);
        var header = Ui.Text(stack, "Header", new(860, 170));
        // The rows keep a little more room under the header than the header under the heart.
        var rows = Ui.Column(stack, "Names", RowSize.X, spacing: 30, padding: new Padding(0, 0, 29, 0));
        for (var i = 0; i < 3; i++)
        {
            var fill = i == 0 ? new Color(255, 236, 242) : new Color(250, 244, 247);
            var row = rows.AddChild("Row" + (i + 1).ToString(CultureInfo.InvariantCulture), RowSize,
                components: [Ui.Surface(fill, radius: RowSize.Y * 0.4f, hits: false)]);
            Ui.Text(row, "Name", new(560, RowSize.Y), fit: TextFit.OneLine, align: TextAlign.Left, at: new(30, 0), anchor: Anchor.Left);
            Ui.Text(row, "Percent", new(200, RowSize.Y), font: Theme.Heading, color: Theme.Primary, fit: TextFit.OneLine,
                align: TextAlign.Right, at: new(-20, 0), anchor: Anchor.Right);
        }
        return (header, rows);
    }
}
