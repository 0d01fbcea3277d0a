/*
 * Checks that a coin payment and the flag, counter or record that goes with it are written to the
 * settings store in one change, and that coin sums stop at the integer limits. Each test starts
 * its own app on an in-memory store, triggers a payment through the scene or the Store class, then
 * reads the store's list of changes or its values. The last test turns to rank looks and needs the
 * app only for its DataManager instance.
 */
using System.Globalization;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>Every earning reaches the store as one change with what pays it, and coin sums never wrap.</summary>
public class EarningTests
{
    /// <summary>
    /// Fixed, so that the stored lastDate can be compared exactly with this moment written out in
    /// the current culture.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0);

    /// <summary>The one change that wrote <paramref name="key"/> last, sorted.</summary>
    private static string[] ChangeOf(MemoryKeyValueStore prefs, string key) =>
        prefs.Changes.Last(c => c.Contains(key)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Each_earning_is_one_change_with_what_pays_it()
    {
        // The daily bonus: the day's coins, the day counter and the moment.
        var bonus = AppHost.Start(dailyBonus: true, clock: new TestClock(Now));
        // ChangeOf sorts ordinally, so capitals come before small letters and Money leads each
        // expected list.
        Assert.Equal(["Money", "currentDay", "lastDate"], ChangeOf(bonus.Prefs, "Money"));

        // The prize overlay: its coins and the flag that offers it once.
        var prize = AppHost.Start();
        prize.Advance(1.1f);
        _ = prize.Gm.TestEnd(true);
        prize.Advance(0.6f);
        // 110 is the starting balance of 100 plus the prize of 10.
        Assert.Equal(110, prize.Prefs.GetInt("Money"));
        Assert.Equal(["Money", "shouldShowPrizePanel"], ChangeOf(prize.Prefs, "Money"));

        // A coin link: its reward and its flag.
        var link = AppHost.Start();
        link.Advance(1.1f);
        link.Host.Run(() => link.Scene.FindComponents<ButtonWithCoin>().First(b => b.type == ButtonCoinType.vkButton).UpdateState());
        Assert.Equal(["Money", "vkButtonClicked"], ChangeOf(link.Prefs, "Money"));

        // A roll: its charge and the record of the open roll.
        var roll = Roulette.Start();
        var panel = Roulette.Open(roll);
        roll.Click(panel.rollButton);
        Assert.Equal(["Money", "rollInProgress"], ChangeOf(roll.Prefs, "Money"));
        // The record holds the price of the roll as text. It is gone once the prize is out, so its
        // presence marks a roll that was paid for but not finished.
        Assert.Equal("25", roll.Prefs.GetString("rollInProgress"));
        Roulette.UntilPrize(roll);
        Assert.False(roll.Prefs.HasKey("rollInProgress"));
    }

    [Fact]
    public void A_change_that_fails_midway_stores_nothing_and_puts_the_values_back()
    {
        var app = AppHost.Start();
        // Counted after the start, because starting the app may write changes of its own. An equal
        // count at the end shows that the failed block added none.
        var changes = app.Prefs.Changes.Count;
        app.Host.Run(() =>
        {
            Assert.Throws<InvalidOperationException>(() => Store.Together(() =>
            {
                Store.Money = 5;
                Store.ShouldShowPrizePanel = false;
                throw new InvalidOperationException("midway");
            }));
            // Read while the app still runs, so this checks the values in memory. The store has no
            // Money key at all, so 100 comes from the default and not from a saved number.
            Assert.Equal((100, true), (Store.Money, Store.ShouldShowPrizePanel));
        });
        Assert.Equal(changes, app.Prefs.Changes.Count);
        Assert.False(app.Prefs.HasKey("Money"));
    }

    public static TheoryData<string, string?> ImpossibleBonusStates => new()
    {
        // stored day, stored moment: neither can come from the program, so a new series starts
        { "day 3 without a date", null },
        { "day 3 with a date that does not read", "31.31.2026 99:00" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleBonusStates))]
    public void A_bonus_state_the_program_cannot_have_written_starts_a_new_series(string what, string? lastDate)
    {
        var app = AppHost.Start(dailyBonus: true, clock: new TestClock(Now), seedStore: s =>
        {
            s.SetInt("currentDay", 3);
            if (lastDate != null) s.SetString("lastDate", lastDate);
        });
        Assert.True(app.Scene.FindComponent<DailyAwards>()!.Node.ActiveInTree, what);
        // 100 to start with plus 10 for day one. Going on from the seeded day 3 would leave
        // another currentDay than the 1 expected below.
        Assert.Equal(110, app.Prefs.GetInt("Money"));
        Assert.Equal(1, app.Prefs.GetInt("currentDay"));
        Assert.Equal(Now.ToString(CultureInfo.CurrentCulture), app.Prefs.GetString("lastDate"));
    }

    /// <summary>
    /// The second row is 5 below the limit and adds 10, so plain int addition would wrap to a
    /// negative number. The last row shows that an ordinary charge is still subtracted: 100 - 25 =
    /// 75.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MinValue, -25, int.MinValue)]
    [InlineData(100, -25, 75)]
    public void Coin_sums_saturate_instead_of_wrapping(int balance, int amount, int expected) =>
        Assert.Equal(expected, Coins.Add(balance, amount));

    [Fact]
    public void The_largest_balance_plus_a_bonus_stays_the_largest_on_screen()
    {
        var app = AppHost.Start(dailyBonus: true, clock: new TestClock(Now), seedStore: s => s.SetInt("Money", int.MaxValue));
        app.Advance(0.1f);
        Assert.Equal(int.MaxValue, app.Prefs.GetInt("Money"));
        Assert.All(app.Scene.FindComponents<MoneyText>().Where(m => m.Node.ActiveInTree),
            m => Assert.Equal("2147483647", m.Node.Get<Engine.Label>()!.Text));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-5)]
    public void A_rank_outside_the_five_is_shown_as_the_plain_rank(int rank)
    {
        var app = AppHost.Start();
        // A cast to an enum is not checked at run time, so 99 and -5 arrive as ranks without a
        // name, and the lookups must fall back to Gray.
        var odd = (DataManager.Rank)rank;
        Assert.Equal(RankLook.Name(DataManager.Rank.Gray), RankLook.Name(odd));
        Assert.Same(DataManager.Instance!.GetBorderByRank(DataManager.Rank.Gray), DataManager.Instance.GetBorderByRank(odd));
        Assert.NotNull(DataManager.Instance.GetBorderByRank(odd));
        Assert.Equal(RankLook.Color(DataManager.Rank.Gray), RankLook.Color(odd));
        Assert.NotNull(app.Gm);
    }
}
