/*
 * Checks the collection view that is opened from the roulette: its grid of won entries and
 * placeholders, the detail card, closing, keyboard control and scrolling. Tests put entries into
 * SaveData before opening the view, then compare the tiles with the catalogue in DataManager, to
 * which saved entries are tied by their Russian name. The grid lists the saved entries in order
 * followed by twelve placeholders, three to a row. Clicks, keys and simulated time drive the view,
 * and layout or scroll changes need a frame before they are read.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class CollectionTests
{
    private static CollectionPanel Panel(AppHost app) => app.Scene.FindComponent<CollectionPanel>()!;

    /// <summary>Opens the roulette with three won entries, then the collection from it.</summary>
    private static (AppHost App, CollectionPanel View, List<DataManager.CaseItem> Won) OpenWithThree(SystemLanguage language = SystemLanguage.English)
    {
        var app = Roulette.Start(language: language);
        var cases = DataManager.Instance!.cases;
        // The entries are deliberately out of catalogue order and have different ranks, so a grid
        // sorted by either would fail the order check.
        var won = new List<DataManager.CaseItem> { cases[5], cases[0], cases[17] };
        var ranks = new[] { DataManager.Rank.Gold, DataManager.Rank.Gray, DataManager.Rank.Blue };
        // The Russian name is stored whatever language the app runs in. The tiles then show
        // name_en in an English run, so the name serves as a key and not as display text.
        for (var i = 0; i < 3; i++) SaveData.Instance!.saveCaseItems.Add(new SaveCaseItem(won[i].name_ru, ranks[i]));
        var roulette = Roulette.Open(app);
        app.Click(roulette.collectionButton!);
        app.Advance(0.6f);
        return (app, Panel(app), won);
    }

    [Fact]
    public void The_grid_shows_the_won_entries_in_order_then_twelve_placeholders()
    {
        var (app, view, won) = OpenWithThree();
        var tiles = view.gridTransform!.Children.Select(c => c.Get<AwardButton>()!).ToList();
        // Three entries plus twelve placeholders make 15 tiles.
        Assert.Equal(15, tiles.Count);
        Assert.Equal(won.Select(w => w.name_en), tiles.Take(3).Select(t => t.casePrefab!.text!.Text));
        Assert.Equal(won.Select(w => w.image), tiles.Take(3).Select(t => t.casePrefab!.image!.Sprite));
        var dm = DataManager.Instance!;
        Assert.Same(dm.GetBorderByRank(DataManager.Rank.Gold), tiles[0].borderImage!.Sprite);
        Assert.Equal("Legendary", tiles[0].rankText!.Text);
        Assert.All(tiles.Skip(3), t =>
        {
            Assert.True(t.innerImage!.Node.ActiveSelf);
            Assert.False(t.casePrefab!.Node.ActiveSelf);
            // A placeholder's frame may be any of the catalogue's borders, so only membership is
            // checked.
            Assert.Contains(t.borderImage!.Sprite, dm.borders.Select(b => b.image));
        });
        Assert.Equal($"Collected: 3 of {dm.cases.Count}", view.countText!.Text);
        // Three columns: the fourth tile starts the second row under the first.
        app.Host.Frame();
        // Index 3 is row 1, column 0, so it shares X with tile 0. Y grows upwards, which makes the
        // lower row's value smaller.
        Assert.Equal(tiles[0].Node.X, tiles[3].Node.X);
        Assert.True(tiles[3].Node.Y < tiles[0].Node.Y);
        Assert.True(tiles[2].Node.X > tiles[1].Node.X);
    }

    [Fact]
    public void A_won_tile_opens_its_detail_in_the_current_language_and_a_placeholder_only_logs()
    {
        var (app, view, won) = OpenWithThree(SystemLanguage.Russian);
        var tiles = view.Tiles;
        // With three entries at indexes 0 to 2, tile 5 is a placeholder.
        app.Host.Click(tiles[5]);
        Assert.False(view.awardPanel!.ActiveSelf);
        app.Host.Click(tiles[0]);
        app.Host.Click(tiles[0]);
        // The numbers fit a count kept per tile: the placeholder's click logs 0, then tile 0 logs
        // 0 and 1. One shared count would give 0, 1, 2.
        Assert.Equal([0L, 0L, 1L], app.Analytics.ValuesOf("onButtonCollectionViewCounter"));
        app.Advance(0.6f);
        Assert.True(view.awardPanel.ActiveInTree);
        Assert.Equal(won[0].text_ru, view.awardText!.Text);
        Assert.Equal(won[0].name_ru, view.casePrefab!.text!.Text);
        Assert.Equal("Легендарный", view.awardRankText!.Text);
        Assert.Same(DataManager.Instance!.GetBorderByRank(DataManager.Rank.Gold), view.awardBorderImage!.Sprite);

        app.Click(view.awardPanelButton!);
        app.Advance(0.6f);
        Assert.False(view.awardPanel.ActiveSelf);
        // The language changes while the view stays open, so the detail text has to be looked up
        // at the click and not kept from when the grid was built. It is read with no time
        // advanced.
        LocalScript.ChangeLocal(CurrentLocal.EN);
        app.Host.Click(tiles[2]);
        Assert.Equal(won[2].text_en, view.awardText.Text);
    }

    [Fact]
    public void Opened_from_the_roulette_closing_leaves_the_roulette_open_for_the_next_settings_press()
    {
        var (app, view, _) = OpenWithThree();
        var roulette = Roulette.Panel(app);
        Assert.True(roulette.collectionPanelBgImage!.Visible);
        // The first press closes only the collection and empties its grid, while the roulette and
        // its running state remain. The second press closes the roulette, and neither may open the
        // settings panel.
        Roulette.CloseWithSettingsButton(app);
        Assert.False(view.Node.ActiveInTree);
        Assert.Empty(view.gridTransform!.Children);
        Assert.True(roulette.Node.ActiveInTree);
        Assert.False(roulette.collectionPanelBgImage.Visible);
        Assert.True(app.Gm.isGame);
        Roulette.CloseWithSettingsButton(app);
        Assert.False(roulette.Node.ActiveInTree);
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
    }

    [Fact]
    public void An_entry_the_catalogue_lacks_shows_an_empty_card_with_its_frame_and_the_same_item_twice_shows_twice()
    {
        var app = Roulette.Start();
        var items = SaveData.Instance!.saveCaseItems;
        var first = DataManager.Instance!.cases[0].name_ru;
        // This name has no catalogue match, yet the rank is stored with the entry, so the frame
        // can still be found while text and picture stay blank.
        items.Add(new SaveCaseItem("Нет такого предмета", DataManager.Rank.Pirple));
        items.Add(new SaveCaseItem(first, DataManager.Rank.Green));
        items.Add(new SaveCaseItem(first, DataManager.Rank.Blue));
        app.Click(Roulette.Open(app).collectionButton!);
        app.Advance(0.6f);
        var tiles = Panel(app).Tiles;
        // Three saved entries and twelve placeholders: the repeated item is not merged, and the
        // unknown one keeps its place.
        Assert.Equal(15, tiles.Count);
        Assert.Equal("", tiles[0].casePrefab!.text!.Text);
        Assert.False(tiles[0].casePrefab!.image!.Visible);
        Assert.Same(DataManager.Instance.GetBorderByRank(DataManager.Rank.Pirple), tiles[0].borderImage!.Sprite);
        Assert.Equal(tiles[1].casePrefab!.text!.Text, tiles[2].casePrefab!.text!.Text);
        app.Host.Click(tiles[0]);
        Assert.Equal("", Panel(app).awardText!.Text);
    }

    [Fact]
    public void Arrows_choose_a_tile_Enter_opens_it_and_Escape_closes_the_detail_then_the_view()
    {
        var (app, view, won) = OpenWithThree();
        var tiles = view.Tiles;
        // With nothing selected, the first arrow lands on tile 0. Right then gives 1, Down adds a
        // row of three to give 4, and Up and Left lead back through 1 to 0.
        app.Host.Press(Key.Right);
        Assert.True(tiles[0].selection!.ActiveSelf);
        app.Host.Press(Key.Right);
        app.Host.Press(Key.Down);
        Assert.True(tiles[4].selection!.ActiveSelf);
        Assert.False(tiles[1].selection!.ActiveSelf);
        app.Host.Press(Key.Up);
        app.Host.Press(Key.Left);
        app.Host.Press(Key.Enter);
        app.Advance(0.6f);
        Assert.True(view.awardPanel!.ActiveInTree);
        Assert.Equal(won[0].text_en, view.awardText!.Text);
        // Escape closes one layer at a time: the detail, then the view, leaving the roulette open
        // beneath.
        app.Host.Press(Key.Escape);
        app.Advance(0.6f);
        Assert.False(view.awardPanel.ActiveSelf);
        Assert.True(view.Node.ActiveInTree);
        app.Host.Press(Key.Escape);
        app.Advance(0.6f);
        Assert.False(view.Node.ActiveInTree);
        Assert.True(Roulette.Panel(app).Node.ActiveInTree);
    }

    [Fact]
    public void A_long_collection_has_tiles_for_the_rows_in_view_only_and_they_show_their_places_as_it_scrolls()
    {
        var app = Roulette.Start();
        var cases = DataManager.Instance!.cases;
        var items = SaveData.Instance!.saveCaseItems;
        // Names repeat with the catalogue's length and ranks with a period of five, so the
        // expected content of any index can be computed.
        for (var i = 0; i < 2_000; i++) items.Add(new SaveCaseItem(cases[i % cases.Count].name_ru, (DataManager.Rank)(i % 5)));
        app.Click(Roulette.Open(app).collectionButton!);
        app.Advance(0.6f);
        var view = Panel(app);
        var grid = view.gridTransform!;
        var made = grid.Children.Count;
        // The full grid would need 2,012 tiles. The bound shows that only enough for the visible
        // rows are made.
        Assert.InRange(made, 9, 30);
        Assert.Equal(cases[0].name_en, view.Tiles[0].casePrefab!.text!.Text);

        // At the bottom: the last entries, then the twelve placeholders, each in its place of the grid.
        view.scrollRect!.VerticalNormalizedPosition = 0;
        app.Host.Frame();
        Assert.Equal(made, grid.Children.Count);
        var shown = view.Tiles.Where(t => t.Node.ActiveSelf).ToList();
        var placeholders = shown.Where(t => t.Entry == null).ToList();
        Assert.Equal(12, placeholders.Count);
        var lastEntry = shown.Last(t => t.Entry != null);
        // Comparing references matters because names repeat: only the very last saved object may
        // sit here.
        Assert.Same(items[^1], lastEntry.Entry);
        Assert.Equal(cases[1_999 % cases.Count].name_en, lastEntry.casePrefab!.text!.Text);
        var rowHeight = 380 + 30;
        // Indexes 1,999 and 1,998 both divide by three to row 666, so the row difference is 0 and
        // both tiles must have the same Y.
        Assert.Equal(lastEntry.Node.Y - rowHeight * (1_999 / 3 - 1_998 / 3), shown.Single(t => t.Entry == items[1_998]).Node.Y, 0.01f);
        var frames = placeholders.Select(t => t.borderImage!.Sprite).ToList();

        // Scrolled away and back, the placeholders keep their frames.
        view.scrollRect.VerticalNormalizedPosition = 1;
        app.Host.Frame();
        Assert.Same(items[0], view.Tiles[0].Entry);
        view.scrollRect.VerticalNormalizedPosition = 0;
        app.Host.Frame();
        Assert.Equal(frames, view.Tiles.Where(t => t.Node.ActiveSelf && t.Entry == null).Select(t => t.borderImage!.Sprite));

        // The arrows reach a far entry: the grid scrolls to it and Enter opens it.
        view.scrollRect.VerticalNormalizedPosition = 1;
        app.Host.Frame();
        app.Host.Press(Key.Right);
        // Right selects index 0 and forty Downs of three columns each reach index 120, far below
        // the rows first in view.
        for (var i = 0; i < 40; i++) app.Host.Press(Key.Down);
        app.Host.Press(Key.Enter);
        app.Advance(0.6f);
        Assert.True(view.awardPanel!.ActiveInTree);
        Assert.Equal(cases[120 % cases.Count].text_en, view.awardText!.Text);
        // Tiles are fewer than entries and change places, so a highlight left on one that moved
        // would show up here as a second selection.
        Assert.Single(view.Tiles, t => t.selection!.ActiveSelf);
    }
}
