using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the name suggestions: the first page holds her header and three men's names for her with
/// the forward button; the second page his header and three women's names for him with the way home.
/// </summary>
/// <remarks>
/// The top 150 units are under the advert banner and the corner settings button sits at (440, 700),
/// so the pages keep below y 640: title at 540, the card from 420 down to -560, the button under it.
/// </remarks>
public static class RewardScene
{
    private const float RowWidth = 840, RowHeight = 150, RowGap = 30;

    public static RewardPanel Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "RewardPanel");
        var panel = root.Add<RewardPanel>();

        var first = Ui.Screen(root, "FirstPanel");
        panel.firstPanel = first;
        panel.femaleText = Page(first, "reward_title_her", out var herRows);
        panel.femaleNamesPanel = herRows;
        panel.nextButton = Ui.Button(first, "NextButton", 760, 140, Theme.Primary, Theme.White, "reward_next", "→", 0, -700);

        var second = Ui.Screen(root, "SecondPanel");
        second.X = -3000;
        panel.secondPanel = second;
        panel.maleText = Page(second, "reward_title_him", out var hisRows);
        panel.maleNamesPanel = hisRows;
        panel.homeButton = Ui.Button(second, "HomeButton", 760, 140, Theme.Primary, Theme.White, "reward_home", "⌂", 0, -700);

        root.Hide();
        return panel;
    }

    /// <summary>A page: its title, a card with the header and three rows (name on the left, percentage on the right).</summary>
    private static Label Page(Node page, string titleKey, out Node rows)
    {
        Ui.Text(page, "Title", 900, 110, Theme.Heading, Theme.Text, titleKey, y: 540);
        var card = Ui.Card(page, "Card", 940, 980, 0, -70);
        card.Get<Image>()!.RaycastTarget = false;
        var heart = Ui.Panel(card, "Heart", 120, 108, 0, 390);
        Ui.Heart(heart, Theme.Primary);
        var header = Ui.Text(card, "Header", 860, 170, Theme.Body, Theme.Text, y: 235);
        header.Wrap = true;
        rows = Ui.Panel(card, "Names", RowWidth, 3 * RowHeight + 2 * RowGap, 0, -150);
        for (var i = 0; i < 3; i++)
        {
            var y = (1 - i) * (RowHeight + RowGap);
            var row = Ui.Panel(rows, "Row" + (i + 1), RowWidth, RowHeight, 0, y);
            var bg = Ui.Fill(row, i == 0 ? new Color(255, 236, 242) : new Color(250, 244, 247), ImageShape.RoundedRect, RowHeight * 0.4f);
            bg.RaycastTarget = false;
            var name = Ui.Text(row, "Name", 560, RowHeight, Theme.Body, Theme.Text, x: -110, align: TextAlign.Left);
            name.Wrap = false;
            var percent = Ui.Text(row, "Percent", 200, RowHeight, Theme.Heading, Theme.Primary, x: 300, align: TextAlign.Right);
            percent.Wrap = false;
        }
        return header;
    }
}
