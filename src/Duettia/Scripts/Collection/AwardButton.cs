using Duettia.Engine;

namespace Duettia;

/// <summary>
/// One tile of the collection grid: a won entry (its item card, its rank's frame and name) or a
/// placeholder (a rank's frame around the placeholder picture). A click logs
/// "onButtonCollectionViewCounter" with the click count of the place the tile shows and opens the
/// entry's detail. The view reuses a tile for another place as it scrolls.
/// </summary>
public sealed class AwardButton : Component
{
    private int onButtonCollectionViewCounter;
    /// <summary>The place in the grid (entries, then placeholders) the tile shows.</summary>
    internal int Slot { get; set; } = -1;
    /// <summary>The clicks the place the tile shows has had; the view keeps it per place.</summary>
    internal int ClickCount { get => onButtonCollectionViewCounter; set => onButtonCollectionViewCounter = value; }
    private Button? button;
    public required Image borderImage;
    public required CasePrefab casePrefab;
    public required Image innerImage;
    /// <summary>The rank's name on a won tile.</summary>
    public required Label rankText;
    /// <summary>The ring that marks the tile chosen with the arrow keys.</summary>
    public required Node selection;
    public Action<SaveCaseItem>? onClick;
    private SaveCaseItem? saveCaseItem;

    protected override void OnCreated()
    {
        button = Node.Get<Button>();
        button?.OnClick.AddListener(OnTileClick);
        selection.Hide();
    }

    /// <summary>Makes the tile a placeholder in the frame of <paramref name="rank"/>.</summary>
    public void Init(DataManager.Rank rank)
    {
        saveCaseItem = null;
        borderImage.Sprite = DataManager.Instance?.GetBorderByRank(rank);
        innerImage.Node.Show();
        casePrefab.Node.Hide();
        rankText.Node.Hide();
    }

    /// <summary>Makes the tile show an entry of the collection.</summary>
    public void Init(SaveCaseItem saveCaseItem)
    {
        casePrefab.Node.Show();
        innerImage.Node.Hide();
        this.saveCaseItem = saveCaseItem;
        var dm = DataManager.Instance;
        borderImage.Sprite = dm?.GetBorderByRank(saveCaseItem.rank);
        casePrefab.Init(dm?.GetCaseItemByName(saveCaseItem.name) ?? default);
        rankText.Node.Show();
        rankText.Text = RankLook.Name(saveCaseItem.rank);
    }

    internal SaveCaseItem? Entry => saveCaseItem;

    internal void SetSelected(bool selected) => selection.SetActive(selected);

    private void OnTileClick()
    {
        Analytics.LogEvent("onButtonCollectionViewCounter", onButtonCollectionViewCounter);
        onButtonCollectionViewCounter++;
        if (onClick != null && saveCaseItem != null) onClick(saveCaseItem);
    }
}
