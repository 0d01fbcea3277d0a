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
/// the corner settings button back to the roulette. Keys: the arrows move the chosen tile, Enter
/// opens it, Escape (or Enter) closes an open detail panel; otherwise Escape closes the view.
/// </remarks>
public sealed class CollectionPanel : Component
{
    public int fakeSize = 12;
    public Template? awardButtonPref;
    public Node? gridTransform;
    public Node? awardPanel;
    public Button? awardPanelButton;
    public Label? awardText;
    public Image? awardBorderImage;
    public CasePrefab? casePrefab;
    public ScrollView? awardScrollRect;
    public Node? gameElementsParent;
    private Image? panelImage;
    public RulletePanel? rulletePanel;

    /// <summary>The view's own scroll view (the grid's).</summary>
    public ScrollView? scrollRect;
    /// <summary>The rank's name on the detail panel.</summary>
    public Label? awardRankText;
    public Label? countText;

    private readonly List<AwardButton> tiles = new();
    private int selected = -1;
    private int columns = 3;

    protected override void OnCreated()
    {
        panelImage = Node.Get<Image>();
        if (gridTransform?.Get<GridLayout>() is { Columns: > 0 } grid) columns = grid.Columns;
    }

    protected override void OnFirstFrame()
    {
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        awardPanelButton?.OnClick.AddListener(CloseDetail);
    }

    protected override void OnShown()
    {
        Node.ScaleTo(0, 0);
        Node.ScaleTo(1, 0.5f);
        DestroyTiles(atEndOfFrame: true);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.inGame();
            gm.onSettingInGameClick = ClosePanel;
        }
        awardPanel?.Hide();
        BuildGrid();
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
    }

    private void BuildGrid()
    {
        if (awardButtonPref == null || gridTransform == null) return;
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
        if (countText != null && DataManager.Instance is { } dm)
        {
            var distinct = entries.Select(e => e.name).Where(n => dm.GetCaseItemByName(n).name_ru != null).Distinct().Count();
            countText.Text = string.Format(CultureInfo.InvariantCulture, LocalScript.Text("collection_count") ?? "{0}/{1}", distinct, dm.cases.Count);
        }
    }

    private void DestroyTiles(bool atEndOfFrame)
    {
        if (gridTransform != null)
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
        if (awardPanel != null)
        {
            awardPanel.Show();
            awardPanel.ScaleTo(0, 0);
            awardPanel.ScaleTo(1, 0.5f);
        }
        if (awardScrollRect != null) awardScrollRect.VerticalNormalizedPosition = 1;
        var item = DataManager.Instance?.GetCaseItemByName(entry.name) ?? default;
        if (awardText != null) awardText.Text = (LocalScript.GetCurrentLocal() == CurrentLocal.RU ? item.text_ru : item.text_en) ?? "";
        casePrefab?.Init(item);
        if (awardBorderImage != null) awardBorderImage.Sprite = DataManager.Instance?.GetBorderByRank(entry.rank);
        if (awardRankText != null) awardRankText.Text = RankLook.Name(entry.rank);
    }

    private void CloseDetail()
    {
        if (awardPanel == null) return;
        var panel = awardPanel;
        panel.ScaleTo(0, 0.5f).Then(panel.Hide);
    }

    protected override void OnFrame() => HandleKeys();

    private void HandleKeys()
    {
        var input = Scene.Input;
        if (awardPanel is { ActiveSelf: true })
        {
            foreach (var key in new[] { Key.Escape, Key.Enter })
            {
                if (!input.WasPressed(key)) continue;
                input.Consume(key);
                if (awardPanelButton != null) awardPanelButton.Click(); else CloseDetail();
                return;
            }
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
        if (selected >= 0 && input.WasPressed(Key.Enter))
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
        if (scrollRect?.Content == null || gridTransform == null) return;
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
        if (gameElementsParent != null)
        {
            gameElementsParent.Show();
            gameElementsParent.ScaleTo(1, 0.5f);
        }
        Node.ScaleTo(0, 0.5f).Then(() =>
        {
            if (panelImage is { Visible: true })
            {
                var gm = GameManager.Instance;
                if (gm != null && rulletePanel != null)
                {
                    gm.inGame();
                    gm.onSettingInGameClick = rulletePanel.ClosePanel;
                }
                panelImage.Visible = false;
            }
            DestroyTiles(atEndOfFrame: false);
            Node.Hide();
        });
    }

    internal IReadOnlyList<AwardButton> Tiles => tiles;
}
