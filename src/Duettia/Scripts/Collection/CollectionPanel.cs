using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The collection view: a scrolling grid of three columns with one tile per won entry, in the order
/// won, then <see cref="fakeSize"/> placeholders (each in the frame of a random rank, drawn when the
/// view opens); a won tile opens the detail panel (card, rank frame and name, description in the
/// current language). Tiles are made for the rows in view and a row more on either side only, and
/// reused for other places as the grid scrolls, so a long collection costs a frame what a short one
/// does. The grid is rebuilt from the collection each time the view is shown and destroyed when it closes.
/// </summary>
/// <remarks>
/// Opened from the roulette, the view's own background is switched on; closing the view then hands
/// the corner settings button back to the roulette. While shown, the view holds the input (what it
/// is opened over takes no press, Tab or key). Keys: the arrows move the chosen tile, Enter opens
/// it, Escape (or Enter) closes an open detail panel; otherwise Escape closes the view.
/// </remarks>
public sealed class CollectionPanel : Component
{
    public int fakeSize = 12;
    public required Template awardButtonPref;
    public required Node gridTransform;
    public required Node awardPanel;
    public required Button awardPanelButton;
    public required Label awardText;
    public required Image awardBorderImage;
    public required CasePrefab casePrefab;
    public required ScrollView awardScrollRect;
    public required Node gameElementsParent;
    private Image? panelImage;
    public required RulletePanel rulletePanel;

    /// <summary>The view's own scroll view (the grid's).</summary>
    public required ScrollView scrollRect;
    /// <summary>The rank's name on the detail panel.</summary>
    public required Label awardRankText;
    public required Label countText;

    /// <summary>Rows made beyond those in view, on either side.</summary>
    private const int MarginRows = 1;

    /// <summary>The tiles made, in grid order from the first row they show.</summary>
    private readonly List<AwardButton> tiles = new();
    /// <summary>Every place of the grid: a won entry (null for a placeholder), the rank of a placeholder's frame and the place's clicks.</summary>
    private readonly List<(SaveCaseItem? Entry, DataManager.Rank Rank, int Clicks)> slots = new();
    private int selected = -1;
    private int columns = 3;
    private int firstRow;

    protected override void OnCreated()
    {
        panelImage = Node.Get<Image>();
        if (gridTransform.Get<GridLayout>() is { Columns: > 0 } grid) columns = grid.Columns;
    }

    protected override void OnFirstFrame()
    {
        scrollRect.VerticalNormalizedPosition = 1;
        awardPanelButton.OnClick.AddListener(CloseDetail);
        scrollRect.OnValueChanged.AddListener(_ => ShowRows(FirstRowInView()));
    }

    protected override void OnShown()
    {
        ScreenMotion.PopIn(Node);
        DestroyTiles(atEndOfFrame: true);
        ScreenMotion.TakeCorner(ClosePanel);
        // Over the hub or the roulette, it takes their presses, Tab and keys; Escape is the corner button.
        ScreenMotion.HoldInput(Node, ScreenMotion.PressCorner, keys: HandleKeys);
        awardPanel.Hide();
        BuildGrid();
        scrollRect.VerticalNormalizedPosition = 1;
        RollLedger.TellAwayPrize();
    }

    protected override void OnHidden()
    {
        ScreenMotion.ReleaseInput(Node);
        ScreenMotion.GiveCornerBack(ClosePanel);
    }

    private void BuildGrid()
    {
        var entries = SaveData.Instance!.saveCaseItems;
        var dm = DataManager.Instance;
        slots.Clear();
        // One rank drawn per place, in grid order: a placeholder keeps its frame while the grid scrolls.
        foreach (var entry in entries) slots.Add((entry, dm == null ? DataManager.Rank.Gray : dm.GetRandomRank(), 0));
        for (var i = 0; i < fakeSize; i++) slots.Add((null, dm == null ? DataManager.Rank.Gray : dm.GetRandomRank(), 0));
        var grid = gridTransform.Get<GridLayout>();
        if (grid != null) grid.CellCount = Math.Max(1, slots.Count);
        var made = Math.Min(slots.Count, RowsMade() * columns);
        for (var i = 0; i < made; i++)
        {
            var tile = awardButtonPref.Create(gridTransform).Get<AwardButton>();
            if (tile == null) continue;
            tile.onClick = OpenDetail;
            tiles.Add(tile);
        }
        selected = -1;
        firstRow = -1;
        ShowRows(0);
        if (dm != null)
        {
            var distinct = entries.Select(e => e.name).Where(n => dm.GetCaseItemByName(n).name_ru != null).Distinct().Count();
            countText.Text = string.Format(CultureInfo.InvariantCulture, LocalScript.Text("collection_count") ?? "{0}/{1}", distinct, dm.cases.Count);
        }
    }

    private float RowHeight => gridTransform.Get<GridLayout>() is { } grid ? grid.CellSize.Y + grid.Spacing.Y : 410;

    /// <summary>Rows of tiles made: those the view can show at once, and the margin on either side.</summary>
    private int RowsMade() => (int)MathF.Ceiling(scrollRect.Node.Size.Y / RowHeight) + 1 + 2 * MarginRows;

    /// <summary>The first row to make tiles for, from where the grid is scrolled.</summary>
    private int FirstRowInView()
    {
        var viewTop = (1 - scrollRect.VerticalNormalizedPosition) * scrollRect.Range;
        return (int)MathF.Floor(viewTop / RowHeight) - MarginRows;
    }

    /// <summary>Puts the tiles on the rows from <paramref name="row"/> on (as far as the grid allows), each showing its place.</summary>
    private void ShowRows(int row)
    {
        if (tiles.Count == 0) return;
        var rows = (slots.Count + columns - 1) / columns;
        // With a tile for every place there is nothing to move; else the tiles fill whole rows.
        row = tiles.Count >= slots.Count ? 0 : Math.Clamp(row, 0, Math.Max(0, rows - tiles.Count / columns));
        if (row == firstRow) return;
        firstRow = row;
        if (gridTransform.Get<GridLayout>() is { } grid) grid.FirstCell = row * columns;
        for (var i = 0; i < tiles.Count; i++) Bind(tiles[i], row * columns + i);
    }

    private void Bind(AwardButton tile, int slot)
    {
        if (tile.Slot >= 0 && tile.Slot < slots.Count && tile.Slot != slot)
            slots[tile.Slot] = slots[tile.Slot] with { Clicks = tile.ClickCount };
        if (slot >= slots.Count)
        {
            tile.Slot = -1;
            tile.Node.Hide();
            return;
        }
        tile.Node.Show();
        if (tile.Slot != slot)
        {
            tile.Slot = slot;
            var (entry, rank, clicks) = slots[slot];
            if (entry != null) tile.Init(entry); else tile.Init(rank);
            tile.ClickCount = clicks;
        }
        tile.SetSelected(slot == selected);
    }

    /// <summary>The tile showing a place, or null when that place's row has no tile now.</summary>
    private AwardButton? TileOf(int slot)
    {
        var i = slot - firstRow * columns;
        return i >= 0 && i < tiles.Count ? tiles[i] : null;
    }

    private void DestroyTiles(bool atEndOfFrame)
    {
        foreach (var child in gridTransform.Children.ToArray())
        {
            if (atEndOfFrame) child.DestroyAtEndOfFrame(); else child.Destroy();
        }
        tiles.Clear();
        selected = -1;
    }

    /// <summary>Opens the detail panel of an entry.</summary>
    private void OpenDetail(SaveCaseItem entry)
    {
        awardPanel.Show();
        ScreenMotion.PopIn(awardPanel);
        awardScrollRect.VerticalNormalizedPosition = 1;
        var item = DataManager.Instance?.GetCaseItemByName(entry.name) ?? default;
        awardText.Text = (LocalScript.GetCurrentLocal() == CurrentLocal.RU ? item.text_ru : item.text_en) ?? "";
        casePrefab.Init(item);
        awardBorderImage.Sprite = DataManager.Instance?.GetBorderByRank(entry.rank);
        awardRankText.Text = RankLook.Name(entry.rank);
    }

    private void CloseDetail() => _ = ScreenMotion.ShrinkAway(awardPanel);

    /// <summary>
    /// The arrows choose a tile and Enter opens it; Escape or Enter closes an open detail. A focused
    /// button keeps Enter for itself.
    /// </summary>
    private void HandleKeys(InputState input)
    {
        if (awardPanel.ActiveSelf)
        {
            ScreenMotion.DismissKeys(input, awardPanelButton, Key.Escape, Key.Enter);
            return;
        }
        if (slots.Count == 0) return;
        var move = 0;
        if (input.WasPressed(Key.Right)) move = 1;
        else if (input.WasPressed(Key.Left)) move = -1;
        else if (input.WasPressed(Key.Down)) move = columns;
        else if (input.WasPressed(Key.Up)) move = -columns;
        if (move != 0)
        {
            foreach (var k in new[] { Key.Right, Key.Left, Key.Down, Key.Up }) input.Consume(k);
            Select(selected < 0 ? 0 : Math.Clamp(selected + move, 0, slots.Count - 1));
            return;
        }
        if (selected >= 0 && Scene.Ui.Focused is not Button && input.WasPressed(Key.Enter))
        {
            input.Consume(Key.Enter);
            TileOf(selected)?.Node.Get<Button>()?.Click();
        }
    }

    private void Select(int index)
    {
        TileOf(selected)?.SetSelected(false);
        selected = index;
        ScrollTo(index);
        TileOf(index)?.SetSelected(true);
    }

    /// <summary>Scrolls the grid so that the row of tile <paramref name="index"/> is in view.</summary>
    private void ScrollTo(int index)
    {
        if (scrollRect.Content == null) return;
        var range = scrollRect.Range;
        if (range <= 0) return;
        var rowHeight = RowHeight;
        var rowTop = (index / columns) * rowHeight;
        var viewTop = (1 - scrollRect.VerticalNormalizedPosition) * range;
        var viewHeight = scrollRect.Node.Size.Y;
        if (rowTop < viewTop) viewTop = rowTop;
        else if (rowTop + rowHeight > viewTop + viewHeight) viewTop = rowTop + rowHeight - viewHeight;
        scrollRect.VerticalNormalizedPosition = 1 - Math.Clamp(viewTop / range, 0, 1);
    }

    /// <summary>The view's close: the hub's elements come back, the view shrinks, its grid goes.</summary>
    public void ClosePanel()
    {
        gameElementsParent.Show();
        gameElementsParent.ScaleTo(1, ScreenMotion.PopSeconds);
        Node.ScaleTo(0, 0.5f).Then(() =>
        {
            if (panelImage is { Visible: true })
            {
                ScreenMotion.TakeCorner(rulletePanel.ClosePanel);
                panelImage.Visible = false;
            }
            DestroyTiles(atEndOfFrame: false);
            Node.Hide();
        });
    }

    internal IReadOnlyList<AwardButton> Tiles => tiles;
}
