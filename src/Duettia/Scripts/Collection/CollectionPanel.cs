using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The collection view: a scrolling grid of three columns with one tile per won entry, in the order
/// won, then <see cref="fakeSize"/> placeholders; a won tile opens the detail panel (card, rank frame
/// and name, description in the current language). The grid is rebuilt from the collection each
/// time the view is shown and destroyed when it closes.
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

    private readonly List<AwardButton> tiles = new();
    private int selected = -1;
    private int columns = 3;

    protected override void OnCreated()
    {
        panelImage = Node.Get<Image>();
        if (gridTransform.Get<GridLayout>() is { Columns: > 0 } grid) columns = grid.Columns;
    }

    protected override void OnFirstFrame()
    {
        scrollRect.VerticalNormalizedPosition = 1;
        awardPanelButton.OnClick.AddListener(CloseDetail);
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
        foreach (var entry in entries)
        {
            var tile = awardButtonPref.Create(gridTransform).Get<AwardButton>();
            if (tile == null) continue;
            tile.Init(entry);
            tile.onClick = OpenDetail;
            tiles.Add(tile);
        }
        for (var i = 0; i < fakeSize; i++)
        {
            var tile = awardButtonPref.Create(gridTransform).Get<AwardButton>();
            if (tile == null) continue;
            tile.Init();
            tiles.Add(tile);
        }
        selected = -1;
        if (DataManager.Instance is { } dm)
        {
            var distinct = entries.Select(e => e.name).Where(n => dm.GetCaseItemByName(n).name_ru != null).Distinct().Count();
            countText.Text = string.Format(CultureInfo.InvariantCulture, LocalScript.Text("collection_count") ?? "{0}/{1}", distinct, dm.cases.Count);
        }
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
        if (tiles.Count == 0) return;
        var move = 0;
        if (input.WasPressed(Key.Right)) move = 1;
        else if (input.WasPressed(Key.Left)) move = -1;
        else if (input.WasPressed(Key.Down)) move = columns;
        else if (input.WasPressed(Key.Up)) move = -columns;
        if (move != 0)
        {
            foreach (var k in new[] { Key.Right, Key.Left, Key.Down, Key.Up }) input.Consume(k);
            Select(selected < 0 ? 0 : Math.Clamp(selected + move, 0, tiles.Count - 1));
            return;
        }
        if (selected >= 0 && Scene.Ui.Focused is not Button && input.WasPressed(Key.Enter))
        {
            input.Consume(Key.Enter);
            tiles[selected].Node.Get<Button>()?.Click();
        }
    }

    private void Select(int index)
    {
        if (selected >= 0 && selected < tiles.Count) tiles[selected].SetSelected(false);
        selected = index;
        tiles[index].SetSelected(true);
        ScrollTo(index);
    }

    /// <summary>Scrolls the grid so that the row of tile <paramref name="index"/> is in view.</summary>
    private void ScrollTo(int index)
    {
        if (scrollRect.Content == null) return;
        var range = scrollRect.Range;
        if (range <= 0) return;
        var grid = gridTransform.Get<GridLayout>();
        var rowHeight = grid == null ? 400 : grid.CellSize.Y + grid.Spacing.Y;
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
