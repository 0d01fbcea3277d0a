using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the collection view: title and count at the top, a scroll view with the grid of three
/// columns, and the detail panel (a card stacking the item card in its frame, the rank, a scrolling
/// description and the close button).
/// </summary>
/// <remarks>
/// The grid's cells are 300 × 380 with 30 between them; the view spans y 500 down to y -900. The
/// view's own background is off until the roulette opens the view over itself.
/// </remarks>
public static class CollectionScene
{
    private const float CellWidth = 300, CellHeight = 380, Gap = 30;
    private const float ViewTop = 500, ViewBottom = -900;
    /// <summary>Where a tile's picture and frame sit above its centre, leaving room for the name and rank under them.</summary>
    private const float PictureY = 44;
    private static readonly Vector2 TitleAt = new(-80, 700), CountAt = new(0, 590);

    /// <summary>
    /// Builds the view under <paramref name="canvas"/>, over <paramref name="roulette"/>, which it hands
    /// the corner button back to; <paramref name="hubContent"/> is the minigame hub's content it brings back on close.
    /// </summary>
    public static CollectionPanel Build(Node canvas, RulletePanel roulette, Node hubContent)
    {
        var root = Ui.Screen(canvas, "CollectionPanel");
        var background = root.Add(Ui.Background());
        background.Visible = false;

        Ui.Text(root, "Title", new(700, 110), "collection_title", font: Theme.Heading, at: TitleAt);
        var count = Ui.Text(root, "Count", new(800, 70), color: Theme.TextSecondary, at: CountAt);

        var view = root.AddChild("ScrollView", new(1040, ViewTop - ViewBottom), at: new(0, (ViewTop + ViewBottom) / 2),
            components: [new Image { Color = Color.Transparent }]);
        var grid = view.AddChild("Grid", new(1040, 100), components:
        [
            new GridLayout
            {
                Columns = 3, CellSize = new(CellWidth, CellHeight), Spacing = new(Gap, Gap),
                Padding = new Padding(0, 0, Gap, Gap), FitContent = true,
            },
        ]);
        var scroll = view.Add(new ScrollView { Content = grid });

        var detail = Detail(root);
        var panel = root.Add(new CollectionPanel
        {
            fakeSize = 12,
            awardButtonPref = TileTemplate(),
            gridTransform = grid,
            scrollRect = scroll,
            countText = count,
            awardPanel = detail.Panel,
            awardPanelButton = detail.Close,
            awardText = detail.Description,
            awardBorderImage = detail.Border,
            casePrefab = detail.Card,
            awardScrollRect = detail.Scroll,
            awardRankText = detail.Rank,
            rulletePanel = roulette,
            gameElementsParent = hubContent,
        });
        roulette.collectionPanel = panel;
        roulette.collectionPanelBgImage = background;
        root.Hide();
        return panel;
    }

    /// <summary>One tile: a white card with the rank's frame around either the won item's card or the placeholder picture, the rank's name, and the ring of the keyboard's choice.</summary>
    public static Template TileTemplate() => new("AwardButton", n =>
    {
        n.Size = new Vector2(CellWidth, CellHeight);
        n.Add(Ui.Surface(Theme.White, radius: 40, shadow: true));
        n.Add(new Button());
        n.Add(new ButtonAnimation());
        var frame = Ui.Picture(n, "Border", new(260, 260), null, at: new(0, PictureY));
        frame.PreserveAspect = false;
        var placeholder = Ui.Picture(n, "Placeholder", new(190, 190), Ui.Sprite("images/black_tile"), at: new(0, PictureY));
        placeholder.Opacity = 0.35f;
        Ui.Text(placeholder.Node, "Text", new(CellWidth - 24, 50), "collection_empty_tile", font: 28, color: Theme.TextSecondary, at: new(0, -164));
        var card = Ui.Panel(n, "CasePrefab", n.Size);
        var item = card.Add(new CasePrefab
        {
            image = Ui.Picture(card, "Image", new(176, 176), null, at: new(0, PictureY)),
            text = Ui.Text(card, "Text", new(CellWidth - 24, 64), font: 30, at: new(0, -120)),
        });
        var rank = Ui.Text(n, "Rank", new(CellWidth - 24, 40), font: 28, color: Theme.TextSecondary, at: new(0, -166));
        var ring = n.AddChild("Selection", n.Size + new Vector2(16, 16), components:
        [
            new Image
            {
                Color = Color.Transparent, OutlineThickness = 8, OutlineColor = Theme.Primary,
                Shape = ImageShape.RoundedRect, CornerRadius = 46, RaycastTarget = false,
            },
        ]);
        n.Add(new AwardButton { borderImage = frame, innerImage = placeholder, casePrefab = item, rankText = rank, selection = ring });
    });

    private readonly record struct DetailParts(Node Panel, CasePrefab Card, Image Border, Label Rank, ScrollView Scroll, Label Description, Button Close);

    /// <summary>The detail panel: over a dimmed layer, a card stacking the item card in its frame, the rank, the description and the close button.</summary>
    private static DetailParts Detail(Node root)
    {
        var detail = Ui.Screen(root, "AwardPanel");
        Ui.Scrim(detail);
        var card = Ui.Card(detail, "Card", new(900, 1300), at: new(0, -40));
        card.Add(new ColumnLayout { Spacing = 20, Padding = new Padding(0, 0, 35, 0) });
        var (item, border) = RulleteScene.ItemCard(card, new(840, 515), frame: 390, picture: 262, nameHeight: 100, nameFont: Theme.Heading);
        var rank = Ui.Text(card, "Rank", new(800, 64), color: Theme.TextSecondary);

        var viewport = card.AddChild("Description", new(800, 380), components: [new Image { Color = Color.Transparent }]);
        var content = Ui.Panel(viewport, "Content", viewport.Size);
        var text = Ui.Text(content, "Text", new(780, 380));
        text.MinFontSize = 30;
        text.VerticalAlign = VerticalAlign.Top;
        var scroll = viewport.Add(new ScrollView { Content = content });

        Ui.Panel(card, "Gap", new(10, 31));
        var close = Ui.Button(card, "CloseButton", new(560, 130), "collection_close");
        return new(Panel: detail, Card: item, Border: border, Rank: rank, Scroll: scroll, Description: text, Close: close);
    }
}
