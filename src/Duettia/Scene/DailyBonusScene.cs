using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the daily bonus over the menu: a dimmed backdrop, a card with the title, seven day
/// buttons (days 1–4 on the first row, 5–7 on the second), a hint and the coin balance.
/// </summary>
public static class DailyBonusScene
{
    /// <summary>The coins of days 0 to 6 of a series.</summary>
    public static readonly int[] DayCoins = [10, 15, 20, 25, 30, 40, 60];

    private const float DayWidth = 215, DayHeight = 270, Gap = 20;

    public static DailyAwards Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "DailyAwards");
        var panel = root.Add<DailyAwards>();
        panel.backdrop = Ui.Scrim(root).Node;
        var card = Ui.Card(root, "Card", 1000, 1240, 0, -40);

        var gift = Ui.Panel(card, "Gift", 170, 170, 0, 500);
        Ui.Picture(gift, "Coin", 170, 170, Ui.Sprite("images/coin"));
        Ui.Text(card, "Title", 900, 100, Theme.Heading, Theme.Text, "daily_title", y: 355);
        Ui.Text(card, "Text", 900, 110, Theme.Small, Theme.TextSecondary, "daily_text", y: 250);

        var active = Ui.Sprite("images/day_active");
        var past = Ui.Sprite("images/day_past");
        var coming = Ui.Sprite("images/day_coming");
        var coin = Ui.Sprite("images/coin");
        var days = Ui.Panel(card, "Days", 920, DayHeight * 2 + Gap, 0, -110);
        for (var day = 0; day < DayCoins.Length; day++)
        {
            var row = day < 4 ? 0 : 1;
            var inRow = row == 0 ? 4 : 3;
            var col = row == 0 ? day : day - 4;
            var x = (col - (inRow - 1) / 2f) * (DayWidth + Gap);
            var y = row == 0 ? (DayHeight + Gap) / 2 : -(DayHeight + Gap) / 2;
            var n = Ui.Panel(days, "Day" + (day + 1), DayWidth, DayHeight, x, y);
            var image = n.Add<Image>();
            image.Sprite = coming;
            var button = n.Add<Button>();
            button.Interactable = false;
            n.Add<ButtonAnimation>();
            var dayText = Ui.Text(n, "DayText", DayWidth - 30, 60, Theme.Small, Theme.Text, "daily_day_" + (day + 1), y: 88);
            Ui.Picture(n, "Coin", 78, 78, coin, 0, 14);
            var money = Ui.Text(n, "MoneyText", DayWidth - 40, 64, Theme.Body, Theme.Text,
                text: "+" + DayCoins[day].ToString(CultureInfo.InvariantCulture), y: -76);
            money.Wrap = false;
            var b = n.Add<DailyAwardButton>();
            b.day = day;
            b.value = DayCoins[day];
            b.image = image;
            b.dayText = dayText;
            b.moneyText = money;
            b.activeImage = active;
            b.disableImage = past;
            b.normalImage = coming;
        }

        Ui.Text(card, "Hint", 900, 90, Theme.Small, Theme.Text, "daily_hint", y: -475);
        Counters.Coins(card, "Balance", 0, -560);

        var diagnostic = Ui.Text(card, "TestText", 600, 50, Theme.Small, Theme.TextSecondary, y: -640);
        diagnostic.Node.Hide();
        panel.testText = diagnostic;
        return panel;
    }
}
