using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the daily bonus over the menu: a dimmed backdrop, a card with the coin, the title, seven
/// day buttons (days 1–4 on the first row, 5–7 on the second), a hint and the coin balance, stacked
/// by a column.
/// </summary>
public static class DailyBonusScene
{
    /// <summary>The coins of days 0 to 6 of a series.</summary>
    public static readonly int[] DayCoins = [10, 15, 20, 25, 30, 40, 60];
    /// <summary>Days on the first row; the rest go on the second.</summary>
    private const int FirstRow = 4;
    private const float Gap = 20;
    private static readonly Vector2 DaySize = new(215, 270);

    public static DailyAwards Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "DailyAwards");
        var backdrop = Ui.Scrim(root).Node;
        var card = Ui.Card(root, "Card", new(1000, 1240), at: new(0, -40));
        card.Add(new ColumnLayout { Spacing = 8, Padding = new Padding(0, 0, 30, 0) });

        var gift = Ui.Panel(card, "Gift", new(170, 170));
        Ui.Picture(gift, "Coin", gift.Size, Ui.Sprite("images/coin"));
        Ui.Text(card, "Title", new(900, 100), "daily_title", font: Theme.Heading);
        Ui.Text(card, "Text", new(900, 110), "daily_text", font: Theme.Small, color: Theme.TextSecondary);

        var looks = new DayLooks(Ui.Sprite("images/day_active"), Ui.Sprite("images/day_past"), Ui.Sprite("images/day_coming"), Ui.Sprite("images/coin"));
        var days = Ui.Column(card, "Days", 920, spacing: Gap);
        var week = Ui.Row(days, "Week1", new(920, DaySize.Y), spacing: Gap);
        for (var day = 0; day < DayCoins.Length; day++)
        {
            if (day == FirstRow) week = Ui.Row(days, "Week2", new(920, DaySize.Y), spacing: Gap);
            Day(week, day, looks);
        }

        Ui.Panel(card, "Gap", new(0, 24));
        Ui.Text(card, "Hint", new(900, 90), "daily_hint", font: Theme.Small);
        var balance = Counters.Coins(card, "Balance");
        var diagnostic = Ui.Text(card, "TestText", new(600, 50), font: Theme.Small, color: Theme.TextSecondary);
        diagnostic.Node.Hide();
        return root.Add(new DailyAwards { backdrop = backdrop, testText = diagnostic, balance = balance });
    }

    /// <summary>The pictures of a day button: today, a past day, a day to come, and the coin on it.</summary>
    private readonly record struct DayLooks(Sprite? Active, Sprite? Past, Sprite? Coming, Sprite? Coin);

    /// <summary>
    /// One day's button: its caption, coin and amount sit where the day picture leaves room for them
    /// (the caption at the top, the amount on the pale strip at the bottom). It is pressable only
    /// once it is today's.
    /// </summary>
    private static void Day(Node week, int day, DayLooks looks)
    {
        var image = new Image { Sprite = looks.Coming };
        var n = week.AddChild("Day" + (day + 1), DaySize, components: [image, new Button { Interactable = false }, new ButtonAnimation()]);
        var dayText = Ui.Text(n, "DayText", new(DaySize.X - 30, 60), "daily_day_" + (day + 1), font: Theme.Small, at: new(0, 88));
        Ui.Picture(n, "Coin", new(78, 78), looks.Coin, at: new(0, 14));
        var money = Ui.Text(n, "MoneyText", new(DaySize.X - 40, 64), text: "+" + DayCoins[day].ToString(CultureInfo.InvariantCulture),
            fit: TextFit.OneLine, at: new(0, -76));
        n.Add(new DailyAwardButton
        {
            day = day,
            value = DayCoins[day],
            image = image,
            dayText = dayText,
            moneyText = money,
            activeImage = looks.Active,
            disableImage = looks.Past,
            normalImage = looks.Coming,
        });
    }
}
