/*
 * Plays the roulette through its real buttons and keys on a headless app and checks the strip, the
 * prize, the sounds, the money and who holds the input. The static Roulette class carries the
 * usual path: Start seeds the money, Open clicks through from the menu, UntilPrize steps frames
 * until the strip stops, and CloseWithSettingsButton leaves. Each helper also advances the clock
 * past the animation it sets off, so a test that clicks by itself must do the same. RecordingAudio
 * can replace the app's sound manager to tie each tick to a tile. Later classes run the repository
 * scripts and test focus and modality over the menu and the hub.
 */
using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>A sound manager that remembers what it was asked to play, and which tile was under the marker then.</summary>
public sealed class RecordingAudio : Component, IAudioManager
{
    public List<string> Played { get; } = new();
    /// <summary>
    /// One entry for each tick, in order. An entry is null when no tile was under the marker or
    /// UnderMarker was not set.
    /// </summary>
    public List<ScrollItem?> TicksAt { get; } = new();
    public Func<ScrollItem?>? UnderMarker { get; set; }

    public void Play(string name)
    {
        Played.Add(name);
        // The tile is looked up during the call itself, because by the end of the frame the strip
        // may have moved on.
        if (name == "Rulete") TicksAt.Add(UnderMarker?.Invoke());
    }
}

internal static class Roulette
{
    public static RulletePanel Panel(AppHost app) => app.Scene.FindComponent<RulletePanel>()!;

    /// <summary>
    /// The money is written to the store before the app starts, so the app reads it as a saved
    /// balance. The default of 100 pays for four rolls, and the fixed seed makes each run roll the
    /// same way. The wait lets the start screen settle before anything is clicked.
    /// </summary>
    public static AppHost Start(int money = 100, SystemLanguage language = SystemLanguage.English, IFolders? folders = null, int seed = 7)
    {
        var app = AppHost.Start(language: language, seed: seed, folders: folders, seedStore: s => s.SetInt("Money", money));
        app.Advance(1.1f);
        return app;
    }

    /// <summary>
    /// Clicks the menu's own button, so the menu must be showing. The 0.6 s cover the opening
    /// animation.
    /// </summary>
    public static RulletePanel Open(AppHost app)
    {
        app.Click("Canvas/ManePanel/RulleteButton");
        app.Advance(0.6f);
        return Panel(app);
    }

    /// <summary>
    /// Casts a ray upwards from the centre marker and takes the tile it hits. The result is null
    /// when the ray hits nothing, or something that is not a tile.
    /// </summary>
    public static ScrollItem? UnderMarker(AppHost app) =>
        app.Scene.Physics.RayCastUp(Panel(app).centerTransform!.WorldPosition)?.Get<ScrollItem>();

    /// <summary>Runs frames until the prize shows (at most ten seconds).</summary>
    public static void UntilPrize(AppHost app, Action? eachFrame = null)
    {
        var panel = Panel(app);
        for (var i = 0; i < 600 && !panel.prisePanel!.ActiveSelf; i++)
        {
            app.Host.Frame();
            // Runs after each frame, including the one in which the prize opens, so a callback
            // also sees the tile the strip stopped on. It is not called during the closing wait
            // below.
            eachFrame?.Invoke();
        }
        Assert.True(panel.prisePanel!.ActiveSelf, "the strip did not stop within ten seconds");
        app.Advance(0.6f);
    }

    /// <summary>
    /// While the roulette is open the corner settings button works as its close button, so this
    /// fits only when that button is showing, which it is not over a prize.
    /// </summary>
    public static void CloseWithSettingsButton(AppHost app)
    {
        app.Click(app.Gm.settingsButton!);
        app.Advance(0.6f);
    }

    public static string SaveFile(AppHost app) => SerializationManager.PathOf("items");
}

public class RouletteTests
{
    /// <summary>
    /// The two cases sit on either side of the limit: with exactly the price the button works and
    /// leaves 0, with one coin less it is locked and the balance stays as it was.
    /// </summary>
    [Theory]
    [InlineData(RulleteScene.RollPrice, true, 0)]
    [InlineData(RulleteScene.RollPrice - 1, false, RulleteScene.RollPrice - 1)]
    public void The_roll_button_needs_the_price_and_a_roll_takes_it(int money, bool interactable, int after)
    {
        var app = Roulette.Start(money);
        var panel = Roulette.Open(app);
        app.Host.Frame();
        Assert.Equal(interactable, panel.rollButton!.Interactable);
        if (interactable) app.Click(panel.rollButton);
        Assert.Equal(after, app.Prefs.GetInt("Money"));
        Assert.Equal(after, Store.Money);
    }

    [Fact]
    public void A_roll_lays_a_fresh_strip_of_200_tiles_and_reopening_starts_again_from_200()
    {
        var app = Roulette.Start();
        var panel = Roulette.Open(app);
        Assert.Equal(200, panel.TileCount);
        Assert.Equal(["ScrollItem 0", "ScrollItem 199"], new[] { panel.scrollPanel!.Children[0].Name, panel.scrollPanel.Children[199].Name });
        // ToList copies the tiles of the opening. Without the copy the check below would look at
        // the new strip's tiles.
        var before = panel.scrollPanel.Children.ToList();
        app.Click(panel.rollButton!);
        // The tiles of the opening are released; the roll runs on 200 of its own.
        Assert.Equal(200, panel.TileCount);
        Assert.All(before, t => Assert.True(t.IsDestroyed));
        Roulette.UntilPrize(app);
        app.Click(panel.okButton!);
        app.Advance(0.6f);
        Roulette.CloseWithSettingsButton(app);
        Assert.False(panel.Node.ActiveInTree);
        // Closing empties the strip. Were the old tiles kept, the next opening would count 400.
        Assert.Equal(0, panel.TileCount);
        Roulette.Open(app);
        Assert.Equal(200, panel.TileCount);
    }

    [Fact]
    public void Only_the_tiles_near_the_marker_are_active_however_long_the_strip_grows()
    {
        var app = Roulette.Start(money: 1000);
        var panel = Roulette.Open(app);
        for (var roll = 0; roll < 4; roll++)
        {
            app.Click(panel.rollButton!);
            app.Advance(1);
            var active = panel.scrollPanel!.Children.Count(c => c.ActiveSelf);
            // Sampled one second into each roll, while the strip moves. Of the 200 tiles only the
            // few around the marker may be active, and the fourth roll must need no more than the
            // first.
            Assert.InRange(active, 3, 8);
            Roulette.UntilPrize(app);
            app.Click(panel.okButton!);
            app.Advance(0.6f);
        }
        // After four rolls the count is 200 and not 800, because each roll replaces the strip.
        Assert.Equal(200, panel.TileCount);
    }

    [Fact]
    public void The_strip_stops_on_a_tile_and_the_prize_reveals_that_tiles_item_which_joins_the_collection_and_its_file()
    {
        var app = Roulette.Start();
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton!);
        // Both buttons lock for the length of the roll, so a second roll cannot start and the
        // collection cannot open over a moving strip.
        Assert.False(panel.rollButton!.Interactable);
        Assert.False(panel.collectionButton!.Interactable);
        Roulette.UntilPrize(app);

        // The tile under the marker is the reference: the card's name, picture, border and rank,
        // the collection entry and the saved file must all agree with it.
        var won = Roulette.UnderMarker(app)!;
        Assert.NotNull(won);
        // Tiles show only their rank: every one carries the black picture.
        Assert.All(panel.scrollPanel!.Children, t => Assert.Same(panel.blackSprite, t.Get<ScrollItem>()!.image!.Sprite));
        Assert.Equal(won.caseItem.name_en, panel.casePrefab!.text!.Text);
        Assert.Same(won.caseItem.image, panel.casePrefab.image!.Sprite);
        Assert.Same(won.borderimage!.Sprite, panel.priseImageBorder!.Sprite);
        Assert.Equal(RankLook.Name(won.rank), panel.priseRankText!.Text);
        Assert.False(app.Gm.settingsButton!.Node.ActiveInTree);
        Assert.False(panel.rollButton.Node.ActiveSelf);

        var entry = Assert.Single(SaveData.Instance!.saveCaseItems);
        Assert.Equal((won.caseItem.name_ru, won.rank), (entry.name, entry.rank));
        // The collection is read back from disk because the entry in memory alone does not prove
        // that the win was saved.
        var stored = SaveFileFormat.Read(File.OpenRead(Roulette.SaveFile(app)));
        Assert.Equal((won.caseItem.name_ru, won.rank), (stored.saveCaseItems[0].name, stored.saveCaseItems[0].rank));

        var sounds = app.Scene.FindComponent<AudioManager>()!.sounds;
        // The case opens with one sound for the stop, while the tick plays for each passing tile,
        // hence more than 20 times.
        Assert.Equal(1, ((SilentAudio.SilentPlayer)sounds.Single(x => x.name == "OpenCase").source!).PlayCount);
        Assert.True(((SilentAudio.SilentPlayer)sounds.Single(x => x.name == "Rulete").source!).PlayCount > 20);

        app.Click(panel.okButton!);
        // Checked straight after the click, before any time passes: the controls come back at
        // once, while the card itself is gone only after its closing animation.
        Assert.True(app.Gm.settingsButton.Node.ActiveInTree);
        Assert.True(panel.rollButton.Node.ActiveInTree);
        Assert.True(panel.rollButton.Interactable);
        app.Advance(0.6f);
        Assert.False(panel.prisePanel!.ActiveSelf);
    }

    [Fact]
    public void An_item_already_in_the_collection_is_shown_but_not_added_again_whatever_its_rank()
    {
        var app = Roulette.Start();
        var items = SaveData.Instance!.saveCaseItems;
        // The whole catalogue goes into the live list in memory, so any win is a duplicate. All
        // are Gray, so a win of another rank that overwrote its entry would show.
        foreach (var c in DataManager.Instance!.cases) items.Add(new SaveCaseItem(c.name_ru, DataManager.Rank.Gray));
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton!);
        Roulette.UntilPrize(app);
        Assert.Equal(DataManager.Instance.cases.Count, items.Count);
        Assert.All(items, e => Assert.Equal(DataManager.Rank.Gray, e.rank));
        // The entries above were never written to disk, so a file here would mean that a duplicate
        // win had caused a save.
        Assert.False(File.Exists(Roulette.SaveFile(app)));
        Assert.NotEqual("", panel.casePrefab!.text!.Text);
    }

    [Fact]
    public void Closing_during_a_roll_pays_one_random_item_once()
    {
        var app = Roulette.Start();
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton!);
        // The strip is still rolling at this point, so the prize can only come from the closing.
        app.Advance(0.3f);
        Roulette.CloseWithSettingsButton(app);
        Assert.False(panel.Node.ActiveInTree);
        var entry = Assert.Single(SaveData.Instance!.saveCaseItems);
        Assert.Contains(DataManager.Instance!.cases, c => c.name_ru == entry.name);
        Assert.Single(SaveFileFormat.Read(File.OpenRead(Roulette.SaveFile(app))).saveCaseItems);

        // A second opening and closing without a roll must not pay again for the one already
        // settled.
        Roulette.Open(app);
        Roulette.CloseWithSettingsButton(app);
        Assert.Single(SaveData.Instance.saveCaseItems);
        Assert.True(panel.rollButton!.Interactable);
        Assert.True(app.Gm.settingsButton!.Node.ActiveInTree);
    }

    [Fact]
    public void A_stop_during_the_closing_shrink_pays_once_and_leaves_the_corner_button_and_the_roll_button_usable()
    {
        var app = Roulette.Start();
        var panel = Roulette.Open(app);
        app.Click(panel.rollButton!);
        // The speed is negative while the strip moves and climbs towards zero as it slows. Leaving
        // the loop near -1.2 puts the click just before the stop, so that the strip comes to rest
        // within the 0.6 s of the closing animation.
        for (var i = 0; i < 600 && panel.scrollSpeed < -1.2f; i++) app.Host.Frame();
        // Guards the setup: had the strip already stopped, the test would no longer cover the
        // overlap of stop and close.
        Assert.False(panel.prisePanel!.ActiveSelf);
        var pacing = app.Gm.adsCounter;
        app.Click(app.Gm.settingsButton!);
        app.Advance(0.6f);
        // The strip stopped while the panel shrank: the stop paid (and advanced the advert pacing), the close did not.
        Assert.Equal(pacing + 1, app.Gm.adsCounter);
        Assert.False(panel.Node.ActiveInTree);
        Assert.Single(SaveData.Instance!.saveCaseItems);
        Assert.True(app.Gm.settingsButton!.Node.ActiveInTree);

        // The stop hides these buttons for its prize card, and the close cuts that card short. The
        // next opening must show them again, without the old card.
        Roulette.Open(app);
        Assert.True(panel.rollButton!.Node.ActiveInTree);
        Assert.True(panel.collectionButton!.Node.ActiveInTree);
        Assert.False(panel.prisePanel.ActiveSelf);
    }

    [Fact]
    public void The_tick_sounds_once_for_each_tile_that_comes_under_the_marker_before_the_stop()
    {
        var app = Roulette.Start();
        // A sound manager that also notes the tile under the marker at each tick stands in for the app's own.
        app.Scene.FindComponent<AudioManager>()?.Destroy();
        // The recorder has to be in the scene before the roll, so that the ticks go to it from the
        // first tile on.
        var audio = app.Scene.CreateNode("Audio").Add<RecordingAudio>();
        audio.UnderMarker = () => Roulette.UnderMarker(app);
        var panel = Roulette.Open(app);
        var seen = new List<ScrollItem>();
        // Collects the tiles in the order they are first seen, skipping gaps between tiles and
        // repeats of a tile that stays under the marker for several frames.
        void Sample()
        {
            var t = Roulette.UnderMarker(app);
            if (t != null && !seen.Contains(t)) seen.Add(t);
        }
        app.Click(panel.rollButton!);
        // Samples once before any frame runs, so that the tile the strip starts from is counted
        // too.
        Sample();
        Roulette.UntilPrize(app, Sample);

        Assert.True(seen.Count > 20, $"only {seen.Count} tiles passed");
        // Every tile that passed ticked once; the one it stopped on opened the case instead.
        Assert.Equal(seen.Count - 1, audio.TicksAt.Count);
        Assert.Equal(audio.TicksAt.Count, audio.TicksAt.Distinct().Count());
        // Compares order as well as number. With 30 tiles seen, the first 29 must have ticked in
        // the same order, and the 30th is the one that won.
        Assert.Equal(seen.Take(seen.Count - 1), audio.TicksAt!);
        Assert.Equal("OpenCase", audio.Played[^1]);
    }

    [Fact]
    public void The_stop_vibrates_only_when_vibration_is_on_and_advances_the_advert_pacing_once_its_prize_is_taken()
    {
        foreach (var on in new[] { true, false })
        {
            // Starts through AppHost because Roulette.Start seeds only the money. The roll is paid
            // from the balance a new player begins with.
            var app = AppHost.Start(seedStore: s => s.SetInt("IsVibrationOn", on ? 1 : 0));
            app.Advance(1.1f);
            var panel = Roulette.Open(app);
            var pacing = app.Gm.adsCounter;
            app.Click(panel.rollButton!);
            Roulette.UntilPrize(app);
            Assert.Equal(on ? 1 : 0, app.Shake.VibrateCount);
            // No advert over the prize: the pacing moves on when the prize card is closed.
            Assert.Equal(pacing, app.Gm.adsCounter);
            app.Click(panel.okButton!);
            Assert.Equal(pacing + 1, app.Gm.adsCounter);
        }
    }

    [Fact]
    public void Space_rolls_and_Enter_takes_the_prize()
    {
        var app = Roulette.Start();
        var panel = Roulette.Open(app);
        app.Host.Press(Key.Space);
        // The price is gone right after the key press, so Space alone started and paid for the
        // roll, and exactly one "rollPlay" event was sent.
        Assert.Equal(100 - RulleteScene.RollPrice, Store.Money);
        Assert.Equal([0L], app.Analytics.ValuesOf("rollPlay"));
        Roulette.UntilPrize(app);
        // Enter stands for the card's OK button. The wait lets the card close, so that the Escape
        // below reaches the roulette itself.
        app.Host.Press(Key.Enter);
        app.Advance(0.6f);
        Assert.False(panel.prisePanel!.ActiveSelf);
        Assert.True(panel.rollButton!.Node.ActiveInTree);
        app.Host.Press(Key.Escape);
        app.Advance(0.6f);
        Assert.False(panel.Node.ActiveInTree);
    }

    [Fact]
    public void The_odds_line_tells_the_catalogues_real_sizes_in_both_languages()
    {
        var en = Roulette.Start(language: SystemLanguage.English);
        var items = DataManager.Instance!.cases.Count;
        Assert.True(items >= 24);
        // The item count comes from the loaded catalogue, so the sentence must follow its size,
        // whereas the rank odds are spelled out as 1 in 5.
        Assert.Equal($"Fair odds on every spin: a rank 1 in 5, an item 1 in {items}; an item you own can come again", Roulette.Open(en).oddsText!.Text);
        var ru = Roulette.Start(language: SystemLanguage.Russian);
        Assert.Equal($"Честные шансы на каждой прокрутке: ранг\u00a0—\u00a01\u00a0из\u00a05, предмет\u00a0—\u00a01\u00a0из\u00a0{items}; предмет из коллекции может выпасть снова", Roulette.Open(ru).oddsText!.Text);
    }

    [Fact]
    public void The_menus_roulette_button_opens_the_roulette_over_the_menu_without_a_notice()
    {
        var app = Roulette.Start();
        var panel = Roulette.Open(app);
        Assert.True(panel.Node.ActiveInTree);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.False(app.Node("Canvas/Notice").ActiveInTree);
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Text.Contains("not part of the app yet", StringComparison.Ordinal));
    }

    [Fact]
    public void The_prize_overlays_roulette_button_opens_the_roulette_over_the_menu()
    {
        var app = AppHost.Start();
        // Ends a test directly to bring up the prize overlay. The result is discarded, and the
        // Advance that follows runs the frames the overlay needs to appear.
        _ = app.Gm.TestEnd(true);
        app.Advance(0.6f);
        app.Click("Canvas/Overlays/PrizePanel/Card/RulleteButton");
        app.Advance(0.6f);
        var panel = Roulette.Panel(app);
        Assert.True(panel.Node.ActiveInTree);
        Assert.Equal(200, panel.TileCount);
        Assert.True(app.Gm.isGame);
    }
}

public class RouletteScriptTests
{
    [Fact]
    public void The_desktop_script_spins_three_times_and_walks_through_the_collection()
    {
        var app = AppHost.Start(dailyBonus: true);
        var shots = app.RunRepositoryScript("roulette.script");
        Assert.Equal(["roulette-spin.png", "roulette-prize.png", "collection-detail.png", "collection.png"], shots);
        // The starting 100 coins and the first day's bonus, less three rolls. Using the constants
        // keeps the sum right if a price or bonus changes.
        Assert.Equal(100 + DailyBonusScene.DayCoins[0] - 3 * RulleteScene.RollPrice, Store.Money);
        // An item won twice is stored once, so three spins leave between one and three entries.
        Assert.InRange(SaveData.Instance!.saveCaseItems.Count, 1, 3);
        Assert.False(Roulette.Panel(app).Node.ActiveInTree);
    }

    [Fact]
    public void The_earning_script_spends_below_the_price_and_goes_to_the_minigame()
    {
        var app = AppHost.Start(dailyBonus: true);
        Assert.Equal(["roulette-earn.png"], app.RunRepositoryScript("roulette-earn.script"));
        // Four rolls use up the starting 100 coins exactly, so what is left is the first day's
        // bonus, and the script can go on to the hint that leads to the minigame.
        Assert.Equal(100 + DailyBonusScene.DayCoins[0] - 4 * RulleteScene.RollPrice, Store.Money);
        Assert.True(app.Gm.MinigamePanel!.ActiveInTree);
    }
}

/// <summary>The roulette and the collection, opened over the menu or the minigame hub, hold the input while open.</summary>
public class RouletteHoldsInputTests
{
    /// <summary>Tabs round the open screen a few times; every focus it gives lands inside <paramref name="screen"/>.</summary>
    private static void TabStaysIn(AppHost app, Node screen)
    {
        // Ten presses are meant to go round the screen's buttons more than once, so that the wrap
        // from the last back to the first is tested, where focus could slip to the screen below.
        for (var i = 0; i < 10; i++)
        {
            app.Host.Press(Key.Tab);
            var focused = app.Scene.Ui.Focused;
            Assert.NotNull(focused);
            Assert.True(focused.Node.IsDescendantOf(screen), $"Tab reached {focused.Node.Path}");
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("hub")]
    public void Tab_presses_and_keys_stay_on_the_roulette_and_the_collection_over_it(string from)
    {
        AppHost app;
        RulletePanel panel;
        if (from == "menu")
        {
            app = Roulette.Start();
            panel = Roulette.Open(app);
        }
        else
        {
            // The hub is seeded with the same 100 coins that Roulette.Start gives, so the money
            // check further down holds for both cases.
            app = Minigame.OpenHub(seedStore: s => s.SetInt("Money", 100)).App;
            app.Click(app.Scene.FindComponent<MinigamePanel>()!.rulleteButton);
            app.Advance(0.6f);
            panel = Roulette.Panel(app);
        }
        TabStaysIn(app, panel.Node);

        // A press where the menu's and the hub's buttons lie under the roulette reaches neither.
        var events = app.Analytics.Events.Count;
        // A button below that answered the tap would send an analytics event, so an unchanged
        // count shows that none did. The 1.2 s leave time for a panel it might have opened to
        // appear.
        app.Host.Tap(new Vector2(0, -720));
        app.Advance(1.2f);
        Assert.Equal(events, app.Analytics.Events.Count);
        Assert.True(panel.Node.ActiveInTree);

        // A focused button keeps Space for itself: the collection opens, nothing is rolled.
        for (var i = 0; i < 5 && app.Scene.Ui.Focused != panel.collectionButton; i++) app.Host.Press(Key.Tab);
        Assert.Same(panel.collectionButton, app.Scene.Ui.Focused);
        app.Host.Press(Key.Space);
        app.Advance(0.6f);
        // Space is also the roulette's roll key, so an untouched balance proves that the focused
        // button used the press up.
        Assert.Equal(100, Store.Money);
        var collection = panel.collectionPanel!;
        Assert.True(collection.Node.ActiveInTree);
        TabStaysIn(app, collection.Node);

        app.Host.Press(Key.Escape);
        app.Advance(0.6f);
        Assert.False(collection.Node.ActiveInTree);
        // Escape closes only the topmost screen, and the input returns to the roulette below. It
        // takes a second Escape to leave the roulette.
        Assert.Same(panel.Node, app.Scene.Ui.Modal);
        app.Host.Press(Key.Escape);
        app.Advance(0.6f);
        Assert.False(panel.Node.ActiveInTree);
        Assert.False(app.Gm.isGame);
        // What it was opened over answers again: the menu, or the hub, which holds the input itself.
        if (from == "menu") Assert.Null(app.Scene.Ui.Modal);
        else Assert.Same(app.Node(Minigame.Hub), app.Scene.Ui.Modal);
    }
}
