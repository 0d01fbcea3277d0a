/*
 * Checks the daily bonus from the stored day and last payment date through to the coins, the
 * panel's buttons and the saved state. A test seeds the store and a fixed clock, and starting the
 * app itself decides and pays, so balances are already changed before any press. More than 24 and
 * less than 48 hours since the last payment continues the series, a longer gap restarts it, and
 * day 0 pays regardless of the gap. Further tests cover dates written under other cultures,
 * unreadable data, and the panel's hold on keys, focus and taps while it is open.
 */
using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class DailyAwardsTests
{
    /// <summary>
    /// A fixed moment makes the hour gaps in the tests exact and independent of the machine's
    /// clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0);
    /// <summary>
    /// Indexed by the zero-based day, so stored day 3 pays 25.
    /// </summary>
    private static readonly int[] Coins = [10, 15, 20, 25, 30, 40, 60];

    private static DailyAwards Panel(AppHost app) => app.Scene.FindComponent<DailyAwards>()!;
    private static List<DailyAwardButton> Days(AppHost app) => app.Scene.FindComponents<DailyAwardButton>();

    /// <summary>Starts the app with the bonus on the given day, last paid <paramref name="hoursAgo"/> before now (null: never).</summary>
    private static AppHost Start(int storedDay, double? hoursAgo, int money = 100, string? lastDateText = null)
    {
        var clock = new TestClock(Now);
        return AppHost.Start(dailyBonus: true, clock: clock, seedStore: s =>
        {
            s.SetInt("currentDay", storedDay);
            s.SetInt("Money", money);
            // A given text wins over hoursAgo, and with both null no date is stored. The culture's
            // default format keeps whole seconds, fine enough for the table's edges: 24.01 hours
            // is 24 hours and 36 seconds.
            if (lastDateText != null) s.SetString("lastDate", lastDateText);
            else if (hoursAgo is { } h) s.SetString("lastDate", Now.AddHours(-h).ToString(CultureInfo.CurrentCulture));
        });
    }

    /// <summary>
    /// The counter afterwards is the paid day plus one, wrapping from 6 to 0. A restart pays day 0
    /// and so leaves 1 in a real series; here the rows past two days expect 0 paid.
    /// </summary>
    public static TheoryData<int, double, int?, int> Table => new()
    {
        // stored day, hours since the last payment, day paid (null: none), day counter afterwards
        { 0, 5, 0, 1 },          // a new series pays its first day whatever the time
        { 0, 200, 0, 1 },
        { 3, 30, 3, 4 },         // a day later: the stored day
        { 1, 24.01, 1, 2 },
        { 5, 47.99, 5, 6 },
        { 6, 25, 6, 0 },         // the last day, then the series starts over
        { 3, 60, 0, 0 },         // more than two days: back to the first day
        { 6, 49, 0, 0 },
        { 3, 10, null, 3 },      // too early
        { 3, 24, null, 3 },      // exactly a day is still too early
        { 3, 48, null, 3 },      // exactly two days pays nothing either
        { 3, -30, null, 3 },     // the clock was set back
        { 6, 0.5, null, 6 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_start_pays_the_day_the_table_gives_and_moves_the_counter(int storedDay, double hoursAgo, int? paid, int counterAfter)
    {
        // Built the same way as the seeded text, so the check below can show that a start without
        // payment leaves the stored date untouched.
        var storedText = Now.AddHours(-hoursAgo).ToString(CultureInfo.CurrentCulture);
        var app = Start(storedDay, hoursAgo);
        var panel = Panel(app);

        Assert.Equal(counterAfter, app.Prefs.GetInt("currentDay"));
        if (paid is not { } today)
        {
            Assert.False(panel.Node.ActiveInTree);
            Assert.Equal(100, Store.Money);
            // Keeping the old date matters: moving it on an early start would push the next
            // payment further away each time the app is opened.
            Assert.Equal(storedText, app.Prefs.GetString("lastDate"));
            Assert.Null(app.Scene.Ui.Modal);
            return;
        }
        Assert.True(panel.Node.ActiveInTree);
        Assert.Equal(100 + Coins[today], Store.Money);
        // The preferences are compared as well as Store, so the payment has to be saved at the
        // start and not on closing.
        Assert.Equal(100 + Coins[today], app.Prefs.GetInt("Money"));
        Assert.Equal(Now.ToString(CultureInfo.CurrentCulture), app.Prefs.GetString("lastDate"));
        foreach (var b in Days(app))
        {
            var button = b.Get<Button>()!;
            // Days before today show the disabled picture, later ones the normal picture, and only
            // today's button can be pressed.
            var (sprite, pressable) = b.day == today ? (b.activeImage, true) : b.day < today ? (b.disableImage, false) : (b.normalImage, false);
            Assert.Same(sprite, b.image!.Sprite);
            Assert.Equal(pressable, button.Interactable);
        }
    }

    [Fact]
    public void The_first_start_on_a_fresh_store_pays_day_one_with_the_others_plain()
    {
        var app = AppHost.Start(dailyBonus: true);
        Assert.Equal(110, Store.Money);
        Assert.Equal(1, Store.CurrentDay);
        var days = Days(app);
        // Days count from 0 internally while the caption counts from 1, hence "Day 1" for days[0].
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], days.Select(d => d.day));
        Assert.Equal(Coins, days.Select(d => d.value));
        Assert.Equal(["+10", "+15", "+20", "+25", "+30", "+40", "+60"], days.Select(d => d.moneyText!.Text));
        Assert.Equal("Day 1", days[0].dayText!.Text);
        Assert.True(days[0].Get<Button>()!.Interactable);
        Assert.All(days.Skip(1), d => Assert.Same(d.normalImage, d.image!.Sprite));
    }

    [Fact]
    public void The_coins_are_added_when_the_panel_opens_and_its_balance_counts_up_to_them()
    {
        var app = AppHost.Start(dailyBonus: true);
        var balance = app.Scene.FindComponent<DailyAwards>()!.balance!;
        Assert.Equal(110, Store.Money);
        Assert.Equal("Today's coins are added — click to continue", app.Host.Text("Canvas/DailyAwards/Card/Hint"));
        var shown = new List<int>();
        // The label is read before each step, so shown[0] is the balance before the loop moves
        // time. 120 steps of 1/60 s cover two seconds, enough for the count to finish.
        for (var i = 0; i < 120; i++)
        {
            shown.Add(int.Parse(balance.Get<Label>()!.Text, System.Globalization.CultureInfo.InvariantCulture));
            app.Host.Advance(1 / 60f);
        }
        Assert.Equal(100, shown[0]);
        Assert.Equal(110, shown[^1]);
        Assert.Contains(shown, v => v is > 100 and < 110);
        // Equality with the sorted list means the number never drops on its way up.
        Assert.Equal(shown.Order(), shown);
        Assert.False(balance.IsCounting);
    }

    [Fact]
    public void A_series_runs_seven_starts_a_day_apart_and_then_starts_over()
    {
        var clock = new TestClock(Now);
        var prefs = new MemoryKeyValueStore();
        var paid = new List<int>();
        for (var start = 0; start < 9; start++)
        {
            // Read from the preferences before the start, with 100 as the default because the
            // first round has no stored balance yet.
            var before = prefs.GetInt("Money", 100);
            AppHost.Start(prefs, dailyBonus: true, clock: clock);
            paid.Add(Store.Money - before);
            // Thirty hours lies between one and two days, so each start continues the series. The
            // eighth start wraps to day 0 and the ninth pays 15.
            clock.AdvanceHours(30);
        }
        Assert.Equal([10, 15, 20, 25, 30, 40, 60, 10, 15], paid);
    }

    /// <summary>
    /// Day and month can be swapped in these texts: 3/9 read day first is 3 September, which lies
    /// after the fixed clock and would pay nothing. A balance of 125 therefore shows that the 9
    /// March reading was chosen.
    /// </summary>
    public static TheoryData<string, string> OtherForms => new()
    {
        // culture the app runs under, moment as stored (30 hours before now, the 9th of March)
        { "en-US", "09.03.2026 06:00:00" },         // written under Russian
        { "en-US", "9.03.2026 6:00:00" },           // the same without leading zeros
        { "ru-RU", "3/9/2026 6:00:00 AM" },         // written under English
        { "en-US", "03/09/2026 06:00:00" },         // the invariant form
        { "ru-RU", "2026-03-09T06:00:00.0000000" }, // the round-trip form
    };

    [Theory]
    [MemberData(nameof(OtherForms))]
    public void A_date_written_under_another_language_is_read_as_the_moment_it_was(string culture, string stored)
    {
        // The culture is restored in the finally block even when an assertion throws, so later
        // code on this thread does not format dates under the test's culture.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var app = Start(3, null, lastDateText: stored);
            Assert.Equal(125, Store.Money);
            Assert.Equal(4, Store.CurrentDay);
            // After payment the date is written back in the current culture's form, whatever form
            // was read.
            Assert.Equal(Now.ToString(CultureInfo.GetCultureInfo(culture)), app.Prefs.GetString("lastDate"));
            Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Text.Contains("daily bonus"));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// Where the text is null, Start falls back to a valid date 30 hours ago, so those rows test
    /// only a day outside 0 to 6.
    /// </summary>
    [Theory]
    [InlineData(3, "not a date")]
    [InlineData(3, "")]
    [InlineData(3, "31.31.2026 99:00:00")]
    [InlineData(9, null)]
    [InlineData(-2, null)]
    public void An_unreadable_date_or_day_starts_a_new_series_with_one_log_line(int storedDay, string? stored)
    {
        var app = Start(storedDay, 30, lastDateText: stored);
        Assert.True(Panel(app).Node.ActiveInTree);
        Assert.Equal(110, Store.Money);
        Assert.Equal(1, Store.CurrentDay);
        Assert.Equal(Now.ToString(CultureInfo.CurrentCulture), Store.LastDate);
        // Both fragments must be in one entry, and exactly one such entry is allowed. Bad stored
        // data is expected to be handled, so nothing may be logged as an error.
        Assert.Single(app.Scene.Log.Recent, l => l.Text.Contains("daily bonus") && l.Text.Contains("new series"));
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Todays_button_closes_the_panel_over_half_a_second_and_pays_nothing_more()
    {
        var app = Start(3, 30);
        var panel = Panel(app);
        var today = Days(app).Single(d => d.day == 3);
        app.Click(today.Get<Button>()!);
        app.Advance(0.25f);
        // Halfway through, the scale must lie strictly between closed and open, which rules out a
        // panel that vanishes at once.
        Assert.InRange(panel.Node.LocalScale.X, 0.05f, 0.95f);
        app.Advance(0.3f);
        Assert.False(panel.Node.ActiveInTree);
        // The 25 coins came at the start, so 125 after the press shows that the button only
        // closes.
        Assert.Equal(125, Store.Money);
        Assert.Null(app.Scene.Ui.Modal);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    public void A_key_takes_todays_coins_and_closes_the_panel_without_reaching_the_menu(Key key)
    {
        var app = Start(2, 30);
        app.Advance(1.1f);
        app.Host.Press(key);
        app.Advance(0.6f);
        Assert.False(Panel(app).Node.ActiveInTree);
        Assert.Equal(120, Store.Money);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        // No click event means the key did not also press a menu button. The settings check below
        // does the same for Escape.
        Assert.DoesNotContain(app.Analytics.Events, e => e.Name.EndsWith("Click", StringComparison.Ordinal));
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
    }

    [Fact]
    public void Tab_reaches_only_todays_button_and_Enter_presses_it_while_the_menu_takes_no_press()
    {
        var app = Start(4, 30);
        app.Advance(1.1f);
        app.Host.Press(Key.Tab);
        var today = Days(app).Single(d => d.day == 4).Get<Button>()!;
        Assert.Same(today, app.Scene.Ui.Focused);
        // A second Tab comes back to the same button, so focus stays inside the panel instead of
        // moving on to the menu.
        app.Host.Press(Key.Tab);
        Assert.Same(today, app.Scene.Ui.Focused);

        // Tap goes by screen position, so it meets whatever lies on top at the menu button's
        // centre. The later Click, after closing, logs 0 as that button's first press.
        app.Host.Tap(app.Node("Canvas/ManePanel/FirstTestButton").WorldRect.Center);
        Assert.Empty(app.Analytics.ValuesOf("FirstTestClick"));
        Assert.True(Panel(app).Node.ActiveInTree);

        app.Host.Press(Key.Enter);
        app.Advance(0.6f);
        Assert.False(Panel(app).Node.ActiveInTree);
        app.Click("Canvas/ManePanel/FirstTestButton");
        Assert.Equal([0L], app.Analytics.ValuesOf("FirstTestClick"));
    }

    [Fact]
    public void A_press_on_the_dimmed_backdrop_closes_the_panel()
    {
        var app = Start(1, 30);
        // The point is on the screen's left edge, away from the card, so the press lands on the
        // backdrop.
        app.Host.Tap(new System.Numerics.Vector2(0, 900));
        app.Advance(0.6f);
        Assert.False(Panel(app).Node.ActiveInTree);
        Assert.Equal(115, Store.Money);
    }

    [Theory]
    [InlineData("dd.MM.yyyy H:mm:ss", "d.M.yyyy H:m:s")]
    [InlineData("M/d/yyyy h:mm:ss tt", "M/d/yyyy h:m:s tt")]
    [InlineData("yyyy-MM-dd HH:mm:ss", "yyyy-M-d H:m:s")]
    [InlineData("dddd HHmm ss", "dddd HHmm s")]   // a field next to another keeps both letters
    [InlineData("ddd dd 'г.' MMMM", "ddd d 'г.' MMMM")]
    [InlineData("", "")]
    public void Two_digit_fields_are_relaxed_to_one_digit_and_only_standalone_ones(string pattern, string relaxed)
    {
        Assert.Equal(relaxed, DailyAwards.RelaxTwoDigitFields(pattern));
        // The same as the regular expression it replaces.
        Assert.Equal(System.Text.RegularExpressions.Regex.Replace(pattern, "(?<![dMHhms])(dd|MM|HH|hh|mm|ss)(?![dMHhms])", m => m.Value[..1]), relaxed);
    }
}
