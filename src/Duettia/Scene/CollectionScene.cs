using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the collection view: title and count at the top, a scroll view with the grid of three
/// columns, and the detail panel (card, frame, rank, a scrolling description and its close button).
/// </summary>
/// <remarks>
/// The grid's cells are 300 × 380 with 30 between them; the view spans y 500 down to y -900. The
/// view's own background is off until the roulette opens the view over itself.
/// </remarks>
public static class CollectionScene
{
    private const float CellWidth = 300, CellHeight = 380, Gap = 30;
    private const float ViewTop = 500, ViewBottom = -900;

    public static CollectionPanel Build(Node canvas, RulletePanel roulette)
    {
        var root = Ui.Screen(canvas, "CollectionPanel");
        var bg = root.Add<Image>();
        bg.Shape = ImageShape.Gradient;
        bg.Color = Theme.Rose;
        bg.GradientBottom = Theme.Lavender;
        bg.Visible = false;
        var panel = root.Add<CollectionPanel>();
        panel.fakeSize = 12;
        panel.rulletePanel = roulette;
        roulette.collectionPanel = panel;
        roulette.collectionPanelBgImage = bg;

        Ui.Text(root, "Title", 700, 110, Theme.Heading, Theme.Text, "collection_title", x: -80, y: 700);
        panel.countText = Ui.Text(root, "Count", 800, 70, Theme.Body, Theme.TextSecondary, y: 590);

        var viewport = Ui.Panel(root, "ScrollView", 1040, ViewTop - ViewBottom, 0, (ViewTop + ViewBottom) / 2);
        viewport.Add<Image>().Color = Color.Transparent;
        var scroll = viewport.Add<ScrollView>();
        panel.scrollRect = scroll;
        var grid = Ui.Panel(viewport, "Grid", 1040, 100);
        var layout = grid.Add<GridLayout>();
        layout.Columns = 3;
        layout.CellSize = new Vector2(CellWidth, CellHeight);
        layout.Spacing = new Vector2(Gap, Gap);
        layout.Padding = new Padding(0, 0, Gap, Gap);
        layout.FitContent = true;
        scroll.Content = grid;
        panel.gridTransform = grid;
        panel.awardButtonPref = TileTemplate();

        Detail(root, panel);
        root.Hide();
        return panel;
    }

    public static Template TileTemplate() => new("AwardButton", n =>
    {
        n.Size = new Vector2(CellWidth, CellHeight);
        Ui.Fill(n, Theme.White, ImageShape.RoundedRect, 40, shadow: true);
        n.Add<Button>();
        n.Add<ButtonAnimation>();
        var tile = n.Add<AwardButton>();
        var frame = Ui.Picture(n, "Border", 260, 260, null, 0, 44);
        frame.PreserveAspect = false;
        tile.borderImage = frame;
        tile.innerImage = Ui.Picture(n, "Placeholder", 190, 190, Ui.Sprite("images/black_tile"), 0, 44);
        tile.innerImage.Opacity = 0.35f;
        Ui.Text(tile.innerImage.Node, "Text", CellWidth - 24, 50, 28, Theme.TextSecondary, "collection_empty_tile", y: -164);
        var card = Ui.Panel(n, "CasePrefab", CellWidth, CellHeight);
        var prefab = card.Add<CasePrefab>();
        prefab.image = Ui.Picture(card, "Image", 176, 176, null, 0, 44);
        prefab.text = Ui.Text(card, "Text", CellWidth - 24, 64, 30, Theme.Text, y: -120);
        tile.casePrefab = prefab;
        tile.rankText = Ui.Text(n, "Rank", CellWidth - 24, 40, 28, Theme.TextSecondary, y: -166);
        var ring = Ui.Panel(n, "Selection", CellWidth + 16, CellHeight + 16);
        var ringImage = ring.Add<Image>();
        ringImage.Color = Color.Transparent;
        ringImage.OutlineThickness = 8;
        ringImage.OutlineColor = Theme.Primary;
        ringImage.Shape = ImageShape.RoundedRect;
        ringImage.CornerRadius = 46;
        ringImage.RaycastTarget = false;
        tile.selection = ring;
    });

    private static void Detail(Node root, CollectionPanel panel)
    {
        var detail = Ui.Screen(root, "AwardPanel");
        Ui.Scrim(detail);
        panel.awardPanel = detail;
        var card = Ui.Card(detail, "Card", 900, 1300, 0, -40);
        var casePrefab = Ui.Panel(card, "CasePrefab", 840, 560, 0, 330);
        var prefab = casePrefab.Add<CasePrefab>();
        prefab.image = Ui.Picture(casePrefab, "Image", 262, 262, null, 0, 90);
        panel.awardBorderImage = Ui.Picture(casePrefab, "Border", 390, 390, null, 0, 90);
        panel.awardBorderImage.PreserveAspect = false;
        prefab.text = Ui.Text(casePrefab, "Text", 820, 100, Theme.Heading, Theme.Text, y: -180);
        panel.casePrefab = prefab;
        panel.awardRankText = Ui.Text(card, "Rank", 800, 64, Theme.Body, Theme.TextSecondary, y: 50);

        var viewport = Ui.Panel(card, "Description", 800, 380, 0, -210);
        viewport.Add<Image>().Color = Color.Transparent;
        var scroll = viewport.Add<ScrollView>();
        var content = Ui.Panel(viewport, "Content", 800, 380);
        var text = Ui.Text(content, "Text", 780, 380, Theme.Body, Theme.Text);
        text.Wrap = true;
        text.MinFontSize = 30;
        text.VerticalAlign = VerticalAlign.Top;
        scroll.Content = content;
        panel.awardScrollRect = scroll;
        panel.awardText = text;
        panel.awardPanelButton = Ui.Button(card, "CloseButton", 560, 130, Theme.Primary, Theme.White, "collection_close", null, 0, -520);
    }
}
