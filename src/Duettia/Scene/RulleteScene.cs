using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the item catalogue and the case roulette: the title and the coins at the top, the strip of
/// hidden tiles in a clipped band with the marker under its centre, the odds line, the roll and
/// collection buttons with the keys' hint under them, and the prize panel over everything.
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
    public const int RollPrice = 25;
    private const float BandY = 250, BandHeight = 368, MarkerGap = 26, OddsY = -40;
    /// <summary>Where the buttons start, 60 units under the odds line.</summary>
    private const float ControlsTop = -155;
    private static readonly Vector2 TitleAt = new(-80, 700), CoinsAt = new(0, 580);
    private static readonly Vector2 RollSize = new(720, 150), CollectionSize = new(720, 130);

    private static readonly (DataManager.Rank Rank, string Picture)[] Frames =
    [
        (DataManager.Rank.Gray, "images/frame_gray"), (DataManager.Rank.Green, "images/frame_green"),
        (DataManager.Rank.Blue, "images/frame_blue"), (DataManager.Rank.Pirple, "images/frame_pirple"),
        (DataManager.Rank.Gold, "images/frame_gold"),
    ];

    /// <summary>The catalogue, with one frame per rank in rank order.</summary>
    public static DataManager Catalogue(Scene scene) =>
        scene.CreateNode("DataManager").Add(new DataManager
        {
            borders = Frames.Select(f => new DataManager.RankBorder { rank = f.Rank, image = Ui.Sprite(f.Picture) }).ToArray(),
        });

    /// <summary>Builds the roulette under <paramref name="canvas"/>; <paramref name="settingsButton"/> is the corner button it hides while a prize shows.</summary>
    public static RulletePanel Build(Node canvas, Node settingsButton)
    {
        var root = Ui.Screen(canvas, "RulletePanel");
        root.Add(Ui.Gradient(Theme.Lavender, Theme.Rose));
        Ui.Text(root, "Title", new(700, 110), "roulette_title", font: Theme.Heading, at: TitleAt);
        Counters.Coins(root, "Coins", at: CoinsAt, width: 320);

        var band = root.AddChild("Band", new(Scene.CanvasWidth, BandHeight), at: new(0, BandY),
            components: [Ui.Surface(new Color(255, 255, 255, 150), ImageShape.Rect, radius: 0, hits: false), new ClipArea()]);
        var strip = band.AddChild("Strip", new(TileSize, TileSize), components: [new TileRow { step = TileStep, firstX = -2 * TileStep }]);

        root.AddChild("MarkerLine", new(8, BandHeight), at: new(0, BandY),
            components: [Ui.Surface(Theme.Primary.WithAlpha(0.85f), ImageShape.Pill, hits: false)]);
        var marker = Ui.Panel(root, "Marker", new(90, 70), at: new(0, BandY - BandHeight / 2 - MarkerGap));
        Ui.Text(marker, "Glyph", marker.Size, text: "▲", font: 60, color: Theme.Primary, fit: TextFit.Exact);

        var odds = Ui.Text(root, "Odds", new(940, 110), font: Theme.Small, at: new(0, OddsY));

        var controls = Ui.Column(root, "Controls", RollSize.X, spacing: 50, at: new(0, ControlsTop - Scene.CanvasHeight / 2), anchor: Anchor.Top);
        var roll = Ui.Button(controls, "RollButton", RollSize, null, glyph: "★");
        var rollCaption = Ui.Text(roll.Node, "Caption", new(520, RollSize.Y), color: Theme.White, at: new(50, 0));
        var collection = Ui.Button(controls, "CollectionButton", CollectionSize, "roulette_collection", ButtonLook.Light, "♥");
        Ui.Text(controls, "Keys", new(900, 60), "roulette_keys", font: Theme.Small, color: Theme.TextSecondary);
        var earn = Ui.Column(controls, "EarnHint", 900, spacing: 20);
        Ui.Text(earn, "Text", new(900, 90), "roulette_earn", font: Theme.Small);
        var earnButton = Ui.Button(earn, "MinigameButton", new(560, 110), "roulette_earn_button", ButtonLook.Light, "▶");

        var prize = Prize(root);
        var panel = root.Add(new RulletePanel
        {
            rollPrice = RollPrice,
            blackSprite = Ui.Sprite("images/black_tile"),
            scrollItem = TileTemplate(),
            scrollPanel = strip,
            centerTransform = marker,
            oddsText = odds,
            rollButton = roll,
            rollButtonText = rollCaption,
            collectionButton = collection,
            settingsButton = settingsButton,
            prisePanel = prize.Panel,
            priseImageBorder = prize.Border,
            casePrefab = prize.Card,
            priseRankText = prize.Rank,
            okButton = prize.Ok,
            priseTitle = prize.Title,
            earnHint = earn,
            earnButton = earnButton,
        });
        root.Hide();
        return panel;
    }

    /// <summary>One tile: a white card, the rank's frame, the black picture and the rank's name; its collider is its square.</summary>
    public static Template TileTemplate() => new("ScrollItem", n =>
    {
        n.Size = new Vector2(TileSize, TileSize);
        n.Add(Ui.Surface(Theme.White, radius: 36, hits: false));
        var border = Ui.Picture(n, "Border", n.Size, null);
        border.PreserveAspect = false;
        var picture = Ui.Picture(n, "Image", n.Size * 0.72f, null, at: new(0, 18));
        var rank = Ui.Text(n, "Rank", new(TileSize - 60, 40), font: 28, at: new(0, 20), anchor: Anchor.Bottom);
        n.Add(new ScrollItem { borderimage = border, image = picture, rankText = rank });
        n.Add(new Collider { IsTrigger = false });
    });

    private readonly record struct PrizeParts(Node Panel, Image Border, CasePrefab Card, Label Rank, Button Ok, LocalText Title);

    /// <summary>The prize panel: over a dimmed layer, a card with the title, the won item's card in its rank frame, the rank and OK.</summary>
    private static PrizeParts Prize(Node root)
    {
        var prize = Ui.Screen(root, "PrisePanel");
        Ui.Scrim(prize);
        var card = Ui.Card(prize, "Card", new(880, 1180), at: new(0, -20));
        card.Add(new ColumnLayout { Spacing = 10, Padding = new Padding(0, 0, 60, 0) });
        var title = Ui.Text(card, "Title", new(800, 100), "roulette_prize_title", font: Theme.Heading);
        var (item, border) = ItemCard(card, new(800, 590), frame: 440, picture: 306, nameHeight: 120, nameFont: 60);
        Ui.Panel(card, "Gap", new(10, 35));
        var rank = Ui.Text(card, "Rank", new(760, 70), color: Theme.TextSecondary);
        Ui.Panel(card, "GapOk", new(10, 55));
        var ok = Ui.Button(card, "OkButton", new(600, 140), "roulette_ok", glyph: "♥");
        return new(prize, border, item, rank, ok, title.Node.Get<LocalText>()!);
    }

    /// <summary>
    /// An item card ("CasePrefab"): the item's picture inside a rank frame at the top, its name at the
    /// bottom. Returns the card and the frame.
    /// </summary>
    public static (CasePrefab Card, Image Frame) ItemCard(Node parent, Vector2 size, float frame, float picture, float nameHeight, float nameFont)
    {
        var node = Ui.Panel(parent, "CasePrefab", size);
        var image = Ui.Picture(node, "Image", new(picture, picture), null, at: new(0, -(frame - picture) / 2), anchor: Anchor.Top);
        var border = Ui.Picture(node, "Border", new(frame, frame), null, anchor: Anchor.Top);
        border.PreserveAspect = false;
        var name = Ui.Text(node, "Text", new(size.X - 20, nameHeight), font: nameFont, anchor: Anchor.Bottom);
        return (node.Add(new CasePrefab { image = image, text = name }), border);
    }
}
