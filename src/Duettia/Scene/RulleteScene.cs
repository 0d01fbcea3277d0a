using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the item catalogue and the case roulette: the title and the coins at the top, the strip of
/// hidden tiles in a clipped band with the marker under its centre, the odds line, the roll and
/// collection buttons, and the prize panel over everything.
/// </summary>
/// <remarks>
/// Tiles are 1.5 world units square (288 canvas units) with 0.15 units between them; the strip rests
/// with its third tile over the marker. The band spans y 66–434 on the canvas, the marker sits at
/// y 40 under it; the corner settings button at (440, 700) stays clear of the title.
/// </remarks>
public static class RulleteScene
{
    public const float TileSize = 1.5f * Scene.UnitsPerWorldUnit;
    public const float TileStep = 1.65f * Scene.UnitsPerWorldUnit;
    private const float BandY = 250, BandHeight = 368;
    public const int RollPrice = 25;

    private static readonly (DataManager.Rank Rank, string Picture)[] Frames =
    [
        (DataManager.Rank.Gray, "images/frame_gray"), (DataManager.Rank.Green, "images/frame_green"),
        (DataManager.Rank.Blue, "images/frame_blue"), (DataManager.Rank.Pirple, "images/frame_pirple"),
        (DataManager.Rank.Gold, "images/frame_gold"),
    ];

    /// <summary>The catalogue, with one frame per rank in rank order.</summary>
    public static DataManager Catalogue(Scene scene)
    {
        var dm = scene.CreateNode("DataManager").Add<DataManager>();
        dm.borders = Frames.Select(f => new DataManager.RankBorder { rank = f.Rank, image = Ui.Sprite(f.Picture) }).ToArray();
        return dm;
    }

    public static RulletePanel Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "RulletePanel");
        var bg = root.Add<Image>();
        bg.Shape = ImageShape.Gradient;
        bg.Color = Theme.Lavender;
        bg.GradientBottom = Theme.Rose;
        var panel = root.Add<RulletePanel>();
        panel.rollPrice = RollPrice;
        panel.blackSprite = Ui.Sprite("images/black_tile");

        Ui.Text(root, "Title", 700, 110, Theme.Heading, Theme.Text, "roulette_title", x: -80, y: 700);
        Counters.Coins(root, "Coins", at: new(0, 580), width: 320);

        var band = Ui.Panel(root, "Band", Scene.CanvasWidth, BandHeight, 0, BandY);
        Ui.Fill(band, new Color(255, 255, 255, 150), ImageShape.Rect, 0).RaycastTarget = false;
        band.Add<ClipArea>();
        var strip = Ui.Panel(band, "Strip", TileSize, TileSize);
        var row = strip.Add<TileRow>();
        row.step = TileStep;
        row.firstX = -2 * TileStep;
        panel.scrollPanel = strip;
        panel.scrollItem = TileTemplate();

        var line = Ui.Panel(root, "MarkerLine", 8, BandHeight, 0, BandY);
        Ui.Fill(line, Theme.Primary.WithAlpha(0.85f), ImageShape.Pill).RaycastTarget = false;
        var marker = Ui.Panel(root, "Marker", 90, 70, 0, BandY - BandHeight / 2 - 26);
        Ui.Text(marker, "Glyph", 90, 70, 60, Theme.Primary, text: "▲").MinFontSize = 0;
        panel.centerTransform = marker;

        var odds = Ui.Text(root, "Odds", 940, 110, Theme.Small, Theme.Text, y: -40);
        odds.Wrap = true;
        panel.oddsText = odds;

        panel.rollButton = Ui.Button(root, "RollButton", 720, 150, Theme.Primary, Theme.White, null, "★", 0, -230);
        panel.rollButtonText = Ui.Text(panel.rollButton.Node, "Caption", 520, 150, Theme.Body, Theme.White, x: 50);
        panel.collectionButton = Ui.Button(root, "CollectionButton", 720, 130, Theme.White, Theme.Primary, "roulette_collection", "♥", 0, -420);
        Ui.Text(root, "Keys", 900, 60, Theme.Small, Theme.TextSecondary, "roulette_keys", y: -560);

        Prize(root, panel);
        root.Hide();
        return panel;
    }

    /// <summary>One tile: a white card, the rank's frame, the black picture and the rank's name; its collider is its square.</summary>
    public static Template TileTemplate() => new("ScrollItem", n =>
    {
        n.Size = new Vector2(TileSize, TileSize);
        Ui.Fill(n, Theme.White, ImageShape.RoundedRect, 36).RaycastTarget = false;
        var item = n.Add<ScrollItem>();
        var collider = n.Add<Collider>();
        collider.IsTrigger = false;
        item.borderimage = Ui.Picture(n, "Border", TileSize, TileSize, null);
        item.borderimage.PreserveAspect = false;
        item.image = Ui.Picture(n, "Image", TileSize * 0.72f, TileSize * 0.72f, null, 0, 18);
        item.rankText = Ui.Text(n, "Rank", TileSize - 60, 40, 28, Theme.Text, y: -TileSize / 2 + 40);
    });

    private static void Prize(Node root, RulletePanel panel)
    {
        var prize = Ui.Screen(root, "PrisePanel");
        Ui.Scrim(prize);
        panel.prisePanel = prize;
        var card = Ui.Card(prize, "Card", 880, 1180, 0, -20);
        Ui.Text(card, "Title", 800, 100, Theme.Heading, Theme.Text, "roulette_prize_title", y: 480);
        var casePrefab = Ui.Panel(card, "CasePrefab", 800, 700, 0, 90);
        var prefab = casePrefab.Add<CasePrefab>();
        prefab.image = Ui.Picture(casePrefab, "Image", 306, 306, null, 0, 110);
        panel.priseImageBorder = Ui.Picture(casePrefab, "Border", 440, 440, null, 0, 110);
        panel.priseImageBorder.PreserveAspect = false;
        prefab.text = Ui.Text(casePrefab, "Text", 780, 120, 60, Theme.Text, y: -200);
        panel.casePrefab = prefab;
        panel.priseRankText = Ui.Text(card, "Rank", 760, 70, Theme.Body, Theme.TextSecondary, y: -260);
        panel.okButton = Ui.Button(card, "OkButton", 600, 140, Theme.Primary, Theme.White, "roulette_ok", "♥", 0, -440);
    }
}
