/*
 * Checks the roulette's fairness over thousands of spins and the bookkeeping that keeps a roll
 * whole when it is closed, killed or cannot be saved. A roll takes its price first and keeps a
 * "rollInProgress" preference until it is settled, either by an item in the collection file or by
 * giving the coins back. A prize won out of the player's sight leaves "awayPrize", which the next
 * opening tells and clears. The recovery tests therefore prepare preferences and files before
 * starting the app, and read SaveData.Instance and Store only afterwards. The Roulette helpers
 * start the app, open the panel and wait for the prize.
 */
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>The roulette's odds over many spins, and its roll as an earning stored whole.</summary>
public class RouletteEarningTests
{
    /// <summary>Spins <paramref name="count"/> times in one opening and returns what each stopped on.</summary>
    private static List<(DataManager.Rank Rank, string Item)> Spin(AppHost app, RulletePanel panel, int count)
    {
        var won = new List<(DataManager.Rank, string)>(count);
        for (var spin = 0; spin < count; spin++)
        {
            // Roll is called directly instead of through a button click, and frames of 1/20 s keep
            // thousands of spins quick. The bound of 400 frames gives each spin 20 simulated
            // seconds before the assertion names the one that hung.
            app.Host.Run(panel.Roll);
            for (var i = 0; i < 400 && !panel.prisePanel.ActiveSelf; i++) app.Host.Frame(1f / 20);
            Assert.True(panel.prisePanel.ActiveSelf, $"spin {spin} did not stop");
            // The tile has to be read before the card is closed and the next roll replaces the
            // strip.
            var tile = Roulette.UnderMarker(app)!;
            won.Add((tile.rank, tile.caseItem.name_ru));
            app.Host.Run(panel.onOkClick);
            // This long frame lets the prize card finish closing. If it were still active at the
            // next spin, the waiting loop would end at once and count the old tile again.
            app.Host.Frame(0.6f);
        }
        return won;
    }

    /// <summary>
    /// Sums (count - expected)² / expected, with the same expected count for each category. For
    /// 2000 spins over 5 ranks 400 are expected, so counts of 420, 380, 400, 400 and 400 give 1 + 1
    /// = 2. Categories start at zero, so one that never comes up still adds its full share, and an
    /// outcome outside the list throws. With no outcomes the result is NaN, which fails the
    /// callers' "less than" checks.
    /// </summary>
    private static double ChiSquared(IEnumerable<string> outcomes, string[] categories)
    {
        var counts = categories.ToDictionary(c => c, _ => 0);
        var n = 0;
        foreach (var o in outcomes) { counts[o]++; n++; }
        var expected = (double)n / categories.Length;
        return counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
    }

    [Fact]
    public void Rank_and_item_odds_hold_over_2000_spins_in_one_opening()
    {
        // 2000 spins at 25 coins cost 50,000, so the money cannot run out midway. The fixed seed
        // makes the figures repeat from run to run.
        var app = Roulette.Start(money: 100_000, seed: 2026);
        var panel = Roulette.Open(app);
        var won = Spin(app, panel, 2000);

        var items = DataManager.Instance!.cases.Select(c => c.name_ru).ToArray();
        var ranks = Enum.GetNames<DataManager.Rank>();
        // Critical values at p = 0.001: 18.47 for 4 degrees of freedom, 49.73 for 23.
        var rankChi = ChiSquared(won.Select(w => w.Rank.ToString()), ranks);
        var itemChi = ChiSquared(won.Select(w => w.Item), items);
        Assert.True(rankChi < 18.47, $"ranks χ² = {rankChi:F1}");
        // The item limit of 49.73 holds only for 24 categories (23 degrees of freedom). If the
        // catalogue changes size, this fails first and the limit must be looked up again.
        Assert.Equal(24, items.Length);
        Assert.True(itemChi < 49.73, $"items χ² = {itemChi:F1}");
        // Chi-squared ignores order, so this looks at the early spins alone. With fair odds an
        // item is missed in 120 spins with a chance of (23/24)^120, about 0.6%, so nearly all 24
        // should appear, and 21 leaves room for bad luck.
        Assert.True(won.Take(120).Select(w => w.Item).Distinct().Count() >= 21,
            $"120 spins won only {won.Take(120).Select(w => w.Item).Distinct().Count()} different items");
    }

    [Fact]
    public void An_owned_item_says_so_on_its_card_and_a_new_one_is_your_prize()
    {
        foreach (var (language, owned, title) in new[]
        {
            (SystemLanguage.English, true, "Already in your collection"),
            (SystemLanguage.Russian, true, "Уже есть в коллекции"),
            (SystemLanguage.English, false, "Your prize!"),
        })
        {
            var app = Roulette.Start(language: language);
            // Which tile will win is not known here, so the whole catalogue is added and whatever
            // comes up is already owned.
            if (owned) foreach (var c in DataManager.Instance!.cases) SaveData.Instance!.saveCaseItems.Add(new SaveCaseItem(c.name_ru, DataManager.Rank.Gray));
            var panel = Roulette.Open(app);
            app.Click(panel.rollButton);
            Roulette.UntilPrize(app);
            Assert.Equal(title, app.Node("Canvas/RulletePanel/PrisePanel/Card/Title").Get<Engine.Label>()!.Text);
            // By the time the card shows, the roll is settled, so a kill from here on leaves
            // nothing to complete.
            Assert.False(app.Prefs.HasKey("rollInProgress"));
        }
    }

    [Fact]
    public void A_prize_that_cannot_be_saved_is_not_won_the_coins_come_back_and_the_screen_says_why()
    {
        var folders = new TempFolders();
        // A file where the saves folder should be: nothing can be saved in it.
        File.WriteAllText(Path.Combine(folders.DataPath, "saves"), "");
        var app = Roulette.Start(money: 100, folders: folders);
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton);
        // Waits on RollStopped, not on the prize card, because the card must never open in this
        // case. The extra frame afterwards gives the notice and the button time to follow.
        for (var i = 0; i < 600 && !panel.RollStopped; i++) app.Host.Frame();
        app.Host.Frame();

        Assert.False(panel.prisePanel.ActiveSelf);
        Assert.Empty(SaveData.Instance!.saveCaseItems);
        // The roll took 25 of the 100 coins, so 100 means they came back. The stored preference is
        // checked as well as Store, since a refund held only in memory would be lost at the next
        // start.
        Assert.Equal(100, Store.Money);
        Assert.Equal(100, app.Prefs.GetInt("Money"));
        Assert.False(app.Prefs.HasKey("rollInProgress"));
        Assert.StartsWith("Your prize could not be saved: the file could not be written. Your 25 coins are back.",
            app.Node("Canvas/Notice/Text").Get<Engine.Label>()!.Text, StringComparison.Ordinal);
        Assert.True(panel.rollButton.Interactable);
    }

    [Fact]
    public void A_roll_closed_before_it_stops_is_told_at_the_next_opening_once()
    {
        var app = Roulette.Start();
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton);
        // At 0.3 s the strip is still moving, so it is the closing that settles the roll and puts
        // the one entry in the collection.
        app.Advance(0.3f);
        Roulette.CloseWithSettingsButton(app);
        var entry = Assert.Single(SaveData.Instance!.saveCaseItems);
        var item = DataManager.Instance!.GetCaseItemByName(entry.name);

        app.Advance(5);
        Roulette.Open(app);
        app.Advance(0.4f);
        Assert.Equal($"While you were away: {item.name_en} ({RankLook.Name(entry.rank)})", app.Node("Canvas/Notice/Text").Get<Engine.Label>()!.Text);
        // Telling the prize removes the key, so a later opening has nothing left to repeat.
        Assert.False(app.Prefs.HasKey("awayPrize"));
    }

    /// <summary>The states a kill can leave a roll in, each followed by a start: the roll is whole afterwards.</summary>
    [Theory]
    [InlineData("charged", 75, 1)]
    [InlineData("item known, not saved", 75, 1)]
    [InlineData("item saved, record left", 75, 1)]
    [InlineData("unreadable record", 75, 0)]
    public void A_start_completes_a_roll_the_last_run_left_open(string state, int money, int entries)
    {
        var folders = new TempFolders();
        var prefs = new MemoryKeyValueStore();
        // The balance is stored as it stands after the price was taken. In all four cases it must
        // still be 75 after the start, because an open roll is completed with an item and neither
        // charged again nor refunded.
        prefs.SetInt("Money", money);
        const string item = "Старый ключ";
        switch (state)
        {
            // Only the price is on record, so the start has to choose the item itself.
            case "charged": prefs.SetString("rollInProgress", "25"); break;
            case "item known, not saved": prefs.SetString("rollInProgress", "25\t0\t3\t" + item); break;
            // The item is already in the file when the app starts and only the record was left
            // behind. Completing the roll must recognise it and keep one entry instead of adding a
            // second.
            case "item saved, record left":
                prefs.SetString("rollInProgress", "25\t0\t3\t" + item);
                var saves = Path.Combine(folders.DataPath, "saves");
                Directory.CreateDirectory(saves);
                var data = new SaveData();
                data.saveCaseItems.Add(new SaveCaseItem(item, DataManager.Rank.Pirple));
                File.WriteAllBytes(Path.Combine(saves, "items.save"), SaveFileFormat.Write(data));
                break;
            // A record that cannot be read is dropped: no item, no coins back and no notice, which
            // is why the checks below stop early for it.
            default: prefs.SetString("rollInProgress", "?"); break;
        }
        var app = AppHost.Start(prefs, folders: folders);
        app.Advance(0.2f);

        Assert.False(prefs.HasKey("rollInProgress"));
        Assert.Equal(money, prefs.GetInt("Money"));
        Assert.Equal(entries, SaveData.Instance!.saveCaseItems.Count);
        if (entries == 0) return;
        // Reads the file back as well, because an entry that lived only in memory would vanish
        // with the next run.
        Assert.Equal(entries, SaveFileFormat.Read(File.OpenRead(SerializationManager.PathOf("items"))).saveCaseItems.Count);
        // A "charged" record names no item, so there the winner is random and only the count can
        // be checked.
        if (state != "charged") Assert.Equal((item, DataManager.Rank.Pirple), (SaveData.Instance.saveCaseItems[0].name, SaveData.Instance.saveCaseItems[0].rank));
        Assert.True(prefs.HasKey("awayPrize"));
        Roulette.Open(app);
        Assert.StartsWith("While you were away: ", app.Node("Canvas/Notice/Text").Get<Engine.Label>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_start_that_cannot_save_an_open_rolls_item_gives_its_coins_back_and_says_so()
    {
        var folders = new TempFolders();
        File.WriteAllText(Path.Combine(folders.DataPath, "saves"), "");
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt("Money", 75);
        // The price was taken but no item chosen, and the file standing at "saves" blocks any
        // save. The start falls back to the refund, 75 + 25 = 100, and clears the record so that
        // the coins are not given again.
        prefs.SetString("rollInProgress", "25");
        var app = AppHost.Start(prefs, folders: folders);
        app.Advance(0.4f);
        Assert.Equal(100, prefs.GetInt("Money"));
        Assert.False(prefs.HasKey("rollInProgress"));
        Assert.Empty(SaveData.Instance!.saveCaseItems);
        Assert.StartsWith("Your prize could not be saved", app.Node("Canvas/Notice/Text").Get<Engine.Label>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Short_of_the_price_the_roulette_tells_how_to_earn_and_its_button_opens_the_minigame()
    {
        // One coin short is the nearest case that must show the hint. The second half of the test
        // starts with exactly the price, where it must stay hidden.
        var app = Roulette.Start(money: RulleteScene.RollPrice - 1);
        var panel = Roulette.Open(app);
        app.Host.Frame();
        Assert.True(panel.earnHint.ActiveInTree);
        Assert.Equal("Short of coins? Earn them in the minigame and with the daily bonus.", app.Node("Canvas/RulletePanel/Controls/EarnHint/Text").Get<Engine.Label>()!.Text);
        app.Click(panel.earnButton);
        app.Advance(0.7f);
        Assert.False(panel.Node.ActiveInTree);
        Assert.True(app.Gm.MinigamePanel!.ActiveInTree);

        var rich = Roulette.Start(money: RulleteScene.RollPrice);
        var open = Roulette.Open(rich);
        rich.Host.Frame();
        Assert.False(open.earnHint.ActiveInTree);
    }
}

/// <summary>The collection file where something else stands in its place, or a killed save left a part behind.</summary>
public class CollectionFileInPlaceTests
{
    [Fact]
    public void A_pipe_as_the_collection_file_does_not_stop_the_start_and_the_next_win_is_saved()
    {
        // The test needs the mkfifo command, so on Windows it returns at once and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        var folders = new TempFolders();
        var saves = Path.Combine(folders.DataPath, "saves");
        Directory.CreateDirectory(saves);
        // Opening a named pipe for reading normally blocks until something writes to it, so a
        // start that simply opened this path would hang instead of failing. WaitForExit makes sure
        // the pipe exists before the app starts.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(saves, "items.save")])) p.WaitForExit();
        File.WriteAllText(Path.Combine(saves, "items.save.tmp-12345678"), "half");

        var app = Roulette.Start(folders: folders);
        Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains("Failed to load file at", StringComparison.Ordinal));
        // The start clears away the half-written temporary file that a killed save would leave
        // next to the collection.
        Assert.False(File.Exists(Path.Combine(saves, "items.save.tmp-12345678")));
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton);
        Roulette.UntilPrize(app);
        // The win is readable from a proper file at the usual path, and what stood there before
        // was kept under a "damaged" name, not deleted.
        Assert.Single(SaveFileFormat.Read(File.OpenRead(SerializationManager.PathOf("items"))).saveCaseItems);
        Assert.Single(Directory.GetFiles(saves, "items.save.damaged-*"));
    }
}
