/*
 * Assembles the minigame as a tree of nodes and hands its controllers the nodes and labels they
 * drive; no click handlers are attached here. Build makes the hub first and the game panel second,
 * both hidden, then fills the game panel with the field, the names page and the result page, each
 * of which stores its parts in the one GameLogicScript. The hub reaches the game through
 * gamePanelUI, set last. Falling bars and coins are not built as nodes of the tree but described
 * as templates for the spawner. Because siblings draw in the order they are created, the order of
 * calls decides what covers what.
 */
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the minigame: the hub (record, coins and five buttons) and, over it, the game panel with
/// the play field (the runner, the spawner with its three points, the solid side borders, the
/// falling objects and the running score), the names page and the result page.
/// </summary>
/// <remarks>
/// <para>The field is laid out in world units (one is 192 canvas units; the screen spans -5 to 5 in
/// y and about -2.8 to 2.8 in x). The runner stands at y -4, the spawn points wait half a unit above
/// the top edge at x ±1.4 (the coin point at x 0), and the borders sit just outside the side edges,
/// so the runner stops at the edge of the screen.</para>
/// <para>Pictures are drawn shapes: the runner is a pink heart with an eye that looks where it runs;
/// plain bars are dark, sliding bars are violet with a gold rim; coins are the app's gold coin.</para>
/// </remarks>
public static class MinigameScene
{
    private const float U = World.Unit;
    /// <summary>
    /// At 192 canvas units to the world unit this is -768. The feet reach 67 units below the
    /// runner's centre, to -835, so they dip 5 units into the ground strip, whose top is at -830.
    /// </summary>
    private const float RunnerY = -4 * U;
    /// <summary>
    /// 5.5 × 192 = 1056, which is 96 above the top edge at 960. A bar one unit high centred here
    /// would have its lower edge exactly on the screen's edge.
    /// </summary>
    private const float SpawnY = 5.5f * U;
    private const float SpawnX = 1.4f * U;
    /// <summary>
    /// The bar colours serve both the hub's animated preview and the falling templates, so changing
    /// one here keeps the two alike.
    /// </summary>
    private static readonly Color Bar = new(74, 35, 64);
    private static readonly Color BarRim = new(255, 255, 255, 120);
    private static readonly Color SmartBar = new(130, 70, 190);

    /// <summary>Builds the hub and the game panel under <paramref name="canvas"/>, in that drawing order.</summary>
    public static MinigamePanel Build(Node canvas)
    {
        var hubNode = Ui.Screen(canvas, "MinigamePanel");
        hubNode.Hide();
        var hub = hubNode.Add<MinigamePanel>();
        Hub(hubNode, hub);

        var gameNode = Ui.Screen(canvas, "GamePanel");
        gameNode.Hide();
        var game = gameNode.Add<GameLogicScript>();
        var bg = Ui.Fill(gameNode, Theme.Lavender, ImageShape.Gradient, 0);
        bg.GradientBottom = Theme.Rose;
        // The field must come first so that the two pages cover it. The field and the result page
        // are hidden as they are built but the names page is not, so it is the page seen when the
        // game panel is first shown.
        Field(gameNode, game);
        NamesPage(gameNode, game);
        ResultPage(gameNode, game);
        hub.gamePanelUI = game;
        return hub;
    }

    private static void Hub(Node root, MinigamePanel hub)
    {
        var bg = Ui.Fill(root, Theme.Rose, ImageShape.Gradient, 0);
        bg.GradientBottom = Theme.Lavender;
        // The gradient sits on the root and everything else under this node, so the hub can act on
        // its content without touching the background.
        var content = Ui.Screen(root, "Content");
        hub.gameElements = content;
        Ui.Text(content, "Title", 800, 110, Theme.Title, Theme.Text, "hub_title", y: 590);
        Ui.Text(content, "Subtitle", 860, 100, Theme.Small, Theme.TextSecondary, "hub_subtitle", y: 480);
        hub.recordText = Counters.Record(content, "Record", at: new(-170, 360), width: 300).Get<Label>();
        hub.currentMoney = Counters.Coins(content, "Coins", at: new(170, 360), width: 300).Get<Label>();

        // A moving picture of the game made of plain nodes, with no colliders, spawner or Player.
        // It spans y -100 to 280, which leaves 20 units above the start button. Raycasts are
        // switched off on the card and the track so that the decoration does not take presses.
        var preview = Ui.Card(content, "Preview", 860, 380, 0, 90);
        preview.Get<Image>()!.RaycastTarget = false;
        var track = Ui.Panel(preview, "Track", 820, 340);
        Ui.Fill(track, Theme.Lavender, ImageShape.Gradient, 40).GradientBottom = Theme.Rose;
        track.Get<Image>()!.RaycastTarget = false;
        Deco(track, "BarA", -180, 100, 300, 34, Bar, false);
        Deco(track, "BarB", 200, -10, 260, 34, SmartBar, true);
        var coin = Ui.Picture(track, "Coin", 60, 60, Ui.Sprite("images/coin"), -60, 10);
        // Loops of -1 with Yoyo never end: the coin sinks from y 10 to -14 and returns. Its 1.2
        // seconds differ from the bars' 1.4, so they drift out of step.
        coin.Node.MoveYBy(-24, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var runner = Ui.Panel(track, "Runner", 110, 130, -40, -95);
        Figure(runner, 0.8f);
        runner.MoveXBy(160, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // Buttons 120 high at a step of 135 leave 15 units between them. The home button drops 10
        // more and is only 100 high, so its gap is 35.
        const float w = 760, h = 120, step = 135;
        hub.gameStartButton = Ui.Button(content, "GameStartButton", w, h, Theme.Primary, Theme.White, "hub_start", "▶", 0, -180);
        hub.setNamesButton = Ui.Button(content, "SetNamesButton", w, h, Theme.White, Theme.Primary, "hub_names", "♥", 0, -180 - step);
        hub.rulleteButton = Ui.Button(content, "RulleteButton", w, h, Theme.White, Theme.Primary, "hub_roulette", "☆", 0, -180 - step * 2);
        hub.collectionButton = Ui.Button(content, "CollectionButton", w, h, Theme.White, Theme.Primary, "hub_collection", "▦", 0, -180 - step * 3);
        hub.homeButton = Ui.Button(content, "HomeButton", 520, 100, new Color(255, 255, 255, 170), Theme.TextSecondary, "hub_home", "⌂", 0, -180 - step * 4 - 10, fontSize: Theme.Small);
    }

    private static void Deco(Node parent, string name, float x, float y, float width, float height, Color fill, bool smart)
    {
        var n = Ui.Panel(parent, name, width, height, x, y);
        var img = Ui.Fill(n, fill, ImageShape.RoundedRect, 14);
        img.RaycastTarget = false;
        // The preview follows the templates' look: a gold rim for the sliding kind and a thin pale
        // one for the plain kind, though the gold rim is 6 here and 7 on the falling bar.
        img.OutlineThickness = smart ? 6 : 3;
        img.OutlineColor = smart ? Theme.Gold : BarRim;
        n.MoveYBy(-30, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The runner's picture: a heart with an eye looking ahead (to the right) and two feet.</summary>
    private static Node Figure(Node runner, float scale = 1)
    {
        // The picture is a child of the runner so that the scale and FlipRenderer are put on it
        // alone, leaving the runner's own node, which carries the collider in the game, at its
        // size.
        var figure = Ui.Panel(runner, "Figure", runner.Width, runner.Height);
        figure.LocalScale = new Vector3(scale, scale, 1);
        figure.Add<FlipRenderer>();
        // Parts draw in the order of these calls: feet before the body, which overlaps them by 4
        // units, and the pupil after the eye. The pupil sits 8 units right of the eye's centre and
        // still ends 2 units inside its edge.
        void Part(string name, float x, float y, float w, float h, Color c, ImageShape shape)
        {
            var p = Ui.Panel(figure, name, w, h, x, y);
            Ui.Fill(p, c, shape).RaycastTarget = false;
        }
        Part("FootBack", -24, -56, 38, 22, Theme.Text, ImageShape.Pill);
        Part("FootFront", 26, -56, 38, 22, Theme.Text, ImageShape.Pill);
        Ui.Heart(Ui.Panel(figure, "Body", 120, 110, 0, 6), Theme.Primary);
        Part("Cheek", -20, -4, 26, 16, new Color(255, 180, 200), ImageShape.Ellipse);
        Part("Eye", 24, 18, 36, 42, Theme.White, ImageShape.Ellipse);
        Part("Pupil", 32, 16, 16, 22, Theme.Text, ImageShape.Ellipse);
        return figure;
    }

    private static void Field(Node root, GameLogicScript game)
    {
        var field = Ui.Screen(root, "GameElements");
        field.Hide();
        // A clear surface over the whole field: a press anywhere on it is a tap.
        field.Add<Image>().Color = Color.Transparent;
        field.Add<PlayField>();
        game.gameElements = field;
        game.tapArea = field;

        // The lines stand at x -324, -108, 108 and 324, cutting the 1080 width into five strips of
        // 216. They are only drawn: they have no colliders, and the spawn points at ±268.8 do not
        // depend on them.
        for (var i = 1; i <= 4; i++)
        {
            var lane = Ui.Panel(field, "Lane" + i, 6, Scene.CanvasHeight, -540 + i * 216, 0);
            Ui.Fill(lane, new Color(255, 255, 255, 70), ImageShape.Rect, 0).RaycastTarget = false;
        }
        var ground = Ui.Panel(field, "Ground", Scene.CanvasWidth, 130, 0, -960 + 65);
        Ui.Fill(ground, new Color(224, 69, 123, 60), ImageShape.Rect, 0).RaycastTarget = false;

        // Each border is 120 wide and centred at ±590, so its inner face is at ±530, 10 units
        // inside the screen's edge.
        foreach (var (name, x) in new[] { ("LeftBorder", -Scene.CanvasWidth / 2 + 10 - 60), ("RightBorder", Scene.CanvasWidth / 2 - 10 + 60) })
        {
            var border = Ui.Panel(field, name, 120, Scene.CanvasHeight * 2, x, 0);
            // Solid, unlike the runner, the bars and the coins, whose colliders are all triggers.
            border.Add<Collider>().IsTrigger = false;
        }

        // Created before the runner and the score so that falling objects pass behind both,
        // however late they are spawned.
        var falling = Ui.Screen(field, "Falling");
        var spawnerNode = Ui.Panel(field, "Spawner", 10, 10);
        var spawner = spawnerNode.Add<Spawner>();
        spawner.container = falling;
        spawner.rPoint = Ui.Panel(field, "RightPoint", 10, 10, SpawnX, SpawnY);
        spawner.lPoint = Ui.Panel(field, "LeftPoint", 10, 10, -SpawnX, SpawnY);
        spawner.bonusPoint = Ui.Panel(field, "BonusPoint", 10, 10, 0, SpawnY);
        // The flag isSmart goes with the template that carries SmartObstacle, so keep the two
        // together when adding an entry. The coin is set apart as the bonus and takes no share of
        // these chances.
        spawner.objects =
        [
            new Spawner.SpawnableObject { prefab = PlainObstacle(), spawnChance = 0.6f },
            new Spawner.SpawnableObject { prefab = SlidingObstacle(), spawnChance = 0.3f, isSmart = true },
        ];
        spawner.bonus = Coin();
        game.spawner = spawner;

        var runner = Ui.Panel(field, "Player", 104, 124, 0, RunnerY);
        runner.Add<Collider>().IsTrigger = true;
        runner.Add<CharacterMover>();
        var player = runner.Add<Player>();
        player.speed = 5;
        player.tapArea = field;
        Figure(runner);
        game.player = player;

        // The score and the names get no text key because the game fills them in, while the hint
        // below has a fixed one. Wrapping is off to keep each on one line.
        var score = Ui.Text(field, "Score", 420, 110, Theme.Title, Theme.Text, y: 700);
        score.Wrap = false;
        game.scoreText = score;
        var names = Ui.Text(field, "Names", 960, 80, Theme.Body, Theme.TextSecondary, y: 610);
        names.Wrap = false;
        game.names = names;
        var hint = Ui.Text(field, "Hint", 900, 70, Theme.Small, Theme.TextSecondary, "game_hint", y: -912);
        hint.Wrap = false;

        // Last in the field, so it covers the play, and hidden along with it. It is not hidden
        // here, so it shows with the field unless the game hides it. Its veil and card ignore
        // raycasts, which lets a press fall through to the field's clear surface and count as a
        // tap.
        var pause = Ui.Screen(field, "PausePanel");
        Ui.Fill(pause, new Color(59, 31, 43, 120), ImageShape.Rect, 0).RaycastTarget = false;
        var card = Ui.Card(pause, "Card", 860, 360);
        card.Get<Image>()!.RaycastTarget = false;
        Ui.Text(card, "Title", 760, 120, Theme.Heading, Theme.Primary, "game_pause_title", y: 80);
        Ui.Text(card, "Hint", 760, 140, Theme.Body, Theme.Text, "game_pause_hint", y: -70);
        game.pausePanel = pause;
    }

    private static Template PlainObstacle() => BarTemplate("Obstacle", Bar, BarRim, 3, n => n.Add<Obstacle>());

    private static Template SlidingObstacle() => BarTemplate("SmartObstacle", SmartBar, Theme.Gold, 7, n =>
    {
        var smart = n.Add<SmartObstacle>();
        smart.thresholdDistance = 5;
        smart.speed = 0.4f;
    });

    /// <summary>A bar one world unit square before the spawner flattens it, tagged as an obstacle.</summary>
    private static Template BarTemplate(string name, Color fill, Color rim, float rimThickness, Action<Node> behaviour) => new(name, n =>
    {
        n.Size = new Vector2(U, U);
        // The tag comes from Player's own constant, as the coin's does, so the template and the
        // runner's code cannot disagree on the spelling.
        n.Tag = Player.ObstacleTag;
        var img = Ui.Fill(n, fill, ImageShape.RoundedRect, 14);
        // A bar must not take presses, or a tap that lands on one would miss the field.
        img.RaycastTarget = false;
        img.OutlineThickness = rimThickness;
        img.OutlineColor = rim;
        n.Add<Collider>().IsTrigger = true;
        // Runs last, when the size, tag and collider are already on the node.
        behaviour(n);
    });

    private static Template Coin() => new("Bonus", n =>
    {
        n.Size = new Vector2(0.5f * U, 0.5f * U);
        n.Tag = Player.BonusTag;
        var img = n.Add<Image>();
        img.Sprite = Ui.Sprite("images/coin");
        img.RaycastTarget = false;
        n.Add<Collider>().IsTrigger = true;
        n.Add<Bonus>();
    });

    private static void NamesPage(Node root, GameLogicScript game)
    {
        var page = Ui.Screen(root, "SetNamesPanel");
        var bg = Ui.Fill(page, Theme.Rose, ImageShape.Gradient, 0);
        bg.GradientBottom = Theme.Lavender;
        game.SetNamesPanel = page;
        Ui.Text(page, "Title", 900, 120, Theme.Heading, Theme.Text, "game_names_title", y: 560);
        Ui.Text(page, "Subtitle", 860, 120, Theme.Small, Theme.TextSecondary, "game_names_subtitle", y: 440);
        var card = Ui.Card(page, "Card", 920, 700, 0, -40);
        card.Get<Image>()!.RaycastTarget = false;
        // The fields and the heart are children of the page, not of the card, so they must be
        // created after it to show. They are placed around the card's centre at y -40: the fields
        // 200 above and below it, with 67.5 units between each and the heart.
        game.womanText = Ui.Input(page, "WomanText", 780, 130, "first_her_name", 24, 0, 160);
        var heart = Ui.Panel(page, "Heart", 150, 135, 0, -40);
        Ui.Heart(heart, Theme.Primary);
        game.manText = Ui.Input(page, "ManText", 780, 130, "first_his_name", 24, 0, -240);
        game.nextTextButton = Ui.Button(page, "NextTextButton", 700, 140, Theme.Primary, Theme.White, "game_names_next", "▶", 0, -560);
    }

    /// <summary>
    /// Within this class the bare name ResultPage means this method, not the shared class that the
    /// other tests use.
    /// </summary>
    private static void ResultPage(Node root, GameLogicScript game)
    {
        var page = Ui.Screen(root, "ScorePanel");
        page.Hide();
        // This veil keeps its raycasts, unlike the pause veil, so presses beside the card stop
        // here and do not reach the field.
        Ui.Fill(page, new Color(59, 31, 43, 110), ImageShape.Rect, 0);
        game.scorePanel = page;
        var card = Ui.Card(page, "Card", 900, 1000, 0, -20);
        card.Get<Image>()!.RaycastTarget = false;
        Ui.Text(card, "Title", 800, 110, Theme.Heading, Theme.Primary, "game_over_title", y: 390);

        // Adds a caption spanning x -380 to 0 and a value spanning 20 to 380, and returns only the
        // value, the part the game writes to.
        Label Row(string name, string key, float y, Color valueColor)
        {
            Ui.Text(card, name + "Caption", 380, 90, Theme.Body, Theme.TextSecondary, key, y: y, x: -190, align: TextAlign.Left);
            var value = Ui.Text(card, name, 360, 90, Theme.Heading, valueColor, y: y, x: 200, align: TextAlign.Right);
            value.Wrap = false;
            return value;
        }
        game.finalScoreText = Row("FinalScore", "game_over_score", 250, Theme.Text);
        game.highScoreText = Row("HighScore", "game_over_record", 130, Theme.Primary);
        game.moneyText = Row("Money", "game_over_coins", 10, Theme.Text);
        // Lies inside the money value's box, at x 25 to 95. The value is right-aligned, so it
        // stays clear of the coin while it is narrower than 285 units.
        Ui.Picture(card, "Coin", 70, 70, Ui.Sprite("images/coin"), 60, 10);

        game.replayButton = Ui.Button(card, "ReplayButton", 760, 140, Theme.Primary, Theme.White, "game_over_replay", "↻", 0, -160);
        game.adsButton = Ui.Button(card, "AdsButton", 760, 140, Theme.Gold, Theme.White, "game_over_double", "▶", 0, -320);
        Ui.Text(card, "Back", 800, 80, Theme.Small, Theme.TextSecondary, "game_over_back", y: -440);
    }
}
