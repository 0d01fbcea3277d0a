using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the minigame: the hub (a heading with the record and the coins, a preview of a run and a
/// column of five buttons), over it the game panel with the play field (the runner, the spawner
/// with its three points, the solid side borders, the falling objects and the running score), the
/// names page and the result page, and over both the screens the hub opens.
/// </summary>
/// <remarks>
/// <para>The field is laid out in world units (one is 192 canvas units; the screen spans -5 to 5 in
/// y and about -2.8 to 2.8 in x). The runner stands at y -4, the spawn points wait half a unit above
/// the top edge at x ±1.5 (the coin point at x 0), and the borders sit just outside the side edges,
/// so the runner stops at the edge of the screen.</para>
/// <para>Pictures are drawn shapes: the runner is a pink heart with an eye that looks where it runs;
/// plain bars are dark, sliding bars are violet with a gold rim; coins are the app's gold coin.</para>
/// </remarks>
public static class MinigameScene
{
    private const float U = World.Unit;
    private const float HalfHeight = Scene.CanvasHeight / 2, HalfWidth = Scene.CanvasWidth / 2;
    private const float RunnerY = -4 * U;
    private const float SpawnY = 5.5f * U;
    private const float SpawnX = 1.5f * U;
    private static readonly Color Bar = new(74, 35, 64);
    private static readonly Color BarRim = new(255, 255, 255, 120);
    private static readonly Color SmartBar = new(130, 70, 190);
    private static readonly Color Shade = new(59, 31, 43, 120);

    /// <summary>
    /// Builds the hub and the game panel under <paramref name="canvas"/>, then, over both, the screens the
    /// hub opens: <paramref name="screensOver"/> builds them, given the hub's content (which the
    /// collection shrinks away and brings back).
    /// </summary>
    public static MinigamePanel Build(Node canvas, Func<Node, (RulletePanel Roulette, CollectionPanel Collection)> screensOver)
    {
        var root = Ui.Screen(canvas, "MinigamePanel");
        root.Hide();
        root.Add(Ui.Background());
        var hub = Hub(root);
        var game = Game(canvas);
        var (roulette, collection) = screensOver(hub.Content);
        return root.Add(new MinigamePanel
        {
            gameElements = hub.Content,
            recordText = hub.Record,
            currentMoney = hub.Coins,
            gameStartButton = hub.Start,
            setNamesButton = hub.Names,
            rulleteButton = hub.Roulette,
            collectionButton = hub.Collection,
            homeButton = hub.Home,
            gamePanelUI = game,
            rulletePanel = roulette,
            collectionPanel = collection,
        });
    }

    // The hub: the heading (title, subtitle, the record and the coins) from the top, the preview, the buttons.
    private const float HubHeadingTop = 665, PreviewY = 70, HubButtonsTop = -120, CaptionHeight = 50;
    private static readonly Vector2 HubButtonSize = new(760, 120), HomeSize = new(520, 100);

    private readonly record struct HubParts(Node Content, Label Record, Label Coins, Button Start, Button Names, Button Roulette, Button Collection, Button Home);

    private static HubParts Hub(Node root)
    {
        var content = Ui.Screen(root, "Content");
        var heading = Ui.Column(content, "Heading", 860, spacing: 10, at: new(0, HubHeadingTop - HalfHeight), anchor: Anchor.Top);
        Ui.Text(heading, "Title", new(800, 110), "hub_title", font: Theme.Title);
        Ui.Text(heading, "Subtitle", new(860, 100), "hub_subtitle", font: Theme.Small, color: Theme.TextSecondary);
        // Each counter says what it counts, in a caption over its pill.
        var counters = Ui.Row(heading, "Counters", new(760, Counters.Height + CaptionHeight), spacing: 40);
        Node Captioned(string name, string key)
        {
            var column = Ui.Column(counters, name + "Column", 360, spacing: 0);
            Ui.Text(column, name + "Caption", new(360, CaptionHeight), key, font: Theme.Small, color: Theme.TextSecondary, fit: TextFit.OneLine);
            return column;
        }
        var record = Counters.Record(Captioned("Record", "hub_record"), "Record", width: 300).Get<Label>()!;
        var coins = Counters.Coins(Captioned("Coins", "hub_coins"), "Coins", width: 300).Get<Label>()!;

        Preview(content);

        var buttons = Ui.Column(content, "Buttons", HubButtonSize.X, spacing: 15, at: new(0, HubButtonsTop - HalfHeight), anchor: Anchor.Top);
        var start = Ui.Button(buttons, "GameStartButton", HubButtonSize, "hub_start", glyph: "▶");
        var names = Ui.Button(buttons, "SetNamesButton", HubButtonSize, "hub_names", ButtonLook.Light, "♥");
        var roulette = Ui.Button(buttons, "RulleteButton", HubButtonSize, "hub_roulette", ButtonLook.Light, "☆");
        var collection = Ui.Button(buttons, "CollectionButton", HubButtonSize, "hub_collection", ButtonLook.Light, "▦");
        Ui.Panel(buttons, "Gap", new(10, 5));
        var home = Ui.Button(buttons, "HomeButton", HomeSize, "hub_home", new ButtonLook(new Color(255, 255, 255, 170), Theme.TextSecondary), "⌂", font: Theme.Small);
        return new(content, record, coins, start, names, roulette, collection, home);
    }

    /// <summary>A card with a little run in it: two bars and a coin bobbing, the runner pacing to and fro.</summary>
    private static void Preview(Node content)
    {
        var preview = Ui.Card(content, "Preview", new(860, 340), at: new(0, PreviewY), hits: false);
        var track = preview.AddChild("Track", new(820, 300), components: [Ui.Gradient(Theme.Lavender, Theme.Rose, radius: 40, hits: false)]);
        Deco(track, "BarA", new(-180, 100), new(300, 34), Bar, smart: false);
        Deco(track, "BarB", new(200, -10), new(260, 34), SmartBar, smart: true);
        var coin = Ui.Picture(track, "Coin", new(60, 60), Ui.Sprite("images/coin"), at: new(-60, 10));
        coin.Node.MoveYBy(-24, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var runner = Ui.Panel(track, "Runner", new(110, 130), at: new(-40, -78));
        Figure(runner, 0.8f);
        runner.MoveXBy(160, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void Deco(Node parent, string name, Vector2 at, Vector2 size, Color fill, bool smart)
    {
        var bar = parent.AddChild(name, size, at, components: [BarLook(fill, smart ? Theme.Gold : BarRim, smart ? 6 : 3)]);
        bar.MoveYBy(-30, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static Image BarLook(Color fill, Color rim, float rimThickness)
    {
        var look = Ui.Surface(fill, radius: 14, hits: false);
        look.OutlineThickness = rimThickness;
        look.OutlineColor = rim;
        return look;
    }

    /// <summary>The runner's picture: a heart with an eye looking ahead (to the right) and two feet.</summary>
    private static void Figure(Node runner, float scale = 1)
    {
        var figure = runner.AddChild("Figure", runner.Size, components: [new FlipRenderer()]);
        figure.LocalScale = new Vector3(scale, scale, 1);
        void Part(string name, Vector2 at, Vector2 size, Color color, ImageShape shape) =>
            figure.AddChild(name, size, at, components: [Ui.Surface(color, shape, hits: false)]);
        Part("FootBack", new(-24, -56), new(38, 22), Theme.Text, ImageShape.Pill);
        Part("FootFront", new(26, -56), new(38, 22), Theme.Text, ImageShape.Pill);
        figure.AddChild("Body", new(120, 110), at: new(0, 6), components: [Ui.Heart(Theme.Primary)]);
        Part("Cheek", new(-20, -4), new(26, 16), new Color(255, 180, 200), ImageShape.Ellipse);
        Part("Eye", new(24, 18), new(36, 42), Theme.White, ImageShape.Ellipse);
        Part("Pupil", new(32, 16), new(16, 22), Theme.Text, ImageShape.Ellipse);
    }

    /// <summary>The game panel: its backdrop, the play field, the names page over it and the result page over both.</summary>
    private static GameLogicScript Game(Node canvas)
    {
        var panel = Ui.Screen(canvas, "GamePanel");
        panel.Hide();
        panel.Add(Ui.Gradient(Theme.Lavender, Theme.Rose));
        var field = Field(panel);
        var names = NamesPage(panel);
        var result = ResultPage(panel);
        return panel.Add(new GameLogicScript
        {
            gameElements = field.Field,
            tapArea = field.Field,
            spawner = field.Spawner,
            player = field.Player,
            leadIn = LeadIn,
            gameSpeedIncrease = SpeedUp,
            countdownText = field.Countdown,
            lesson = field.Lesson,
            adsReason = result.AdsReason,
            scoreText = field.Score,
            names = field.Names,
            pausePanel = field.Pause,
            SetNamesPanel = names.Page,
            womanText = names.Woman,
            manText = names.Man,
            nextTextButton = names.Next,
            scorePanel = result.Page,
            finalScoreText = result.Score,
            highScoreText = result.Record,
            moneyText = result.Money,
            replayButton = result.Replay,
            adsButton = result.Ads,
        });
    }

    // The play field's heads-up texts: the score and the names at the top, the hint at the bottom edge.
    private const float ScoreY = 700, NamesY = 610, HintY = -912, GroundHeight = 130, LaneStep = 216;
    private const float BorderWidth = 120, BorderX = HalfWidth - 10 + BorderWidth / 2;

    private readonly record struct FieldParts(Node Field, Spawner Spawner, Player Player, Label Score, Label Names, Node Pause, Label Countdown, Node Lesson);

    // How a run plays, chosen so that a player reacting in about a quarter of a second lasts
    // about a minute at first and a quick one several minutes (bench/minigame-play measures it):
    // the runner's speed, the speed-up of the fall per second, the bars' widths, when a sliding
    // bar starts (its distance to the runner), how long it flashes first and how fast it slides.
    private const float RunnerSpeed = 8, SpeedUp = 0.2f, MinBarWidth = 1.6f, MaxBarWidth = 2.8f;
    private const float SlideDistance = 6.5f, SlideWarning = 0.3f, SlideSpeed = 0.4f, LeadIn = 1.5f;

    private static FieldParts Field(Node panel)
    {
        // A clear surface over the whole field: a press anywhere on it is a tap.
        var field = panel.AddChild("GameElements", Ui.CanvasSize, components: [new Image { Color = Color.Transparent }, new PlayField()]);
        field.Hide();

        for (var i = 1; i <= 4; i++)
            field.AddChild("Lane" + i, new(6, Scene.CanvasHeight), at: new(-HalfWidth + i * LaneStep, 0),
                components: [Ui.Surface(new Color(255, 255, 255, 70), ImageShape.Rect, radius: 0, hits: false)]);
        field.AddChild("Ground", new(Scene.CanvasWidth, GroundHeight), anchor: Anchor.Bottom,
            components: [Ui.Surface(new Color(224, 69, 123, 60), ImageShape.Rect, radius: 0, hits: false)]);

        // Solid borders just outside the side edges: their inner edges stand 10 units inside the screen.
        foreach (var (name, x) in new[] { ("LeftBorder", -BorderX), ("RightBorder", BorderX) })
            field.AddChild(name, new(BorderWidth, Scene.CanvasHeight * 2), at: new(x, 0), components: [new Collider { IsTrigger = false }]);

        var falling = Ui.Screen(field, "Falling");
        var spawner = Ui.Panel(field, "Spawner", new(10, 10)).Add(new Spawner
        {
            container = falling,
            rPoint = Ui.Panel(field, "RightPoint", new(10, 10), at: new(SpawnX, SpawnY)),
            lPoint = Ui.Panel(field, "LeftPoint", new(10, 10), at: new(-SpawnX, SpawnY)),
            bonusPoint = Ui.Panel(field, "BonusPoint", new(10, 10), at: new(0, SpawnY)),
            objects =
            [
                new Spawner.SpawnableObject { prefab = PlainObstacle(), spawnChance = 0.6f },
                new Spawner.SpawnableObject { prefab = SlidingObstacle(), spawnChance = 0.3f, isSmart = true },
            ],
            bonus = Coin(),
            minBarWidth = MinBarWidth,
            maxBarWidth = MaxBarWidth,
        });

        var runner = field.AddChild("Player", new(104, 124), at: new(0, RunnerY), components: [new Collider { IsTrigger = true }, new CharacterMover()]);
        Figure(runner);
        var player = runner.Add(new Player { speed = RunnerSpeed, tapArea = field });

        var score = Ui.Text(field, "Score", new(420, 110), font: Theme.Title, fit: TextFit.OneLine, at: new(0, ScoreY));
        var names = Ui.Text(field, "Names", new(960, 80), color: Theme.TextSecondary, fit: TextFit.OneLine, at: new(0, NamesY));
        Ui.Text(field, "Hint", new(900, 70), "game_hint", font: Theme.Small, color: Theme.TextSecondary, fit: TextFit.OneLine, at: new(0, HintY));

        var countdown = Ui.Text(field, "Countdown", new(400, 300), font: 160, color: Theme.Primary, fit: TextFit.OneLine, at: new(0, 120));
        var lesson = Ui.Pill(field, "Lesson", new(560, 100), Theme.White, at: new(0, RunnerY + 190), shadow: true);
        Ui.Text(lesson, "Text", new(520, 90), "game_lesson", color: Theme.Primary, fit: TextFit.OneLine);
        lesson.AddChild("Pointer", new(40, 30), at: new(0, -62), components: [Ui.Surface(Theme.White, ImageShape.Ellipse, hits: false)]);
        lesson.MoveYBy(18, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var pause = field.AddChild("PausePanel", Ui.CanvasSize, components: [Ui.Surface(Shade, ImageShape.Rect, radius: 0, hits: false)]);
        var card = Ui.Card(pause, "Card", new(860, 360), hits: false);
        card.Add(new ColumnLayout { Spacing = 20, Padding = new Padding(0, 0, 40, 0) });
        Ui.Text(card, "Title", new(760, 120), "game_pause_title", font: Theme.Heading, color: Theme.Primary);
        Ui.Text(card, "Hint", new(760, 140), "game_pause_hint");
        return new(field, spawner, player, score, names, pause, countdown, lesson);
    }

    private static Template PlainObstacle() => BarTemplate("Obstacle", Bar, BarRim, 3, n => n.Add(new Obstacle()));

    private static Template SlidingObstacle() => BarTemplate("SmartObstacle", SmartBar, Theme.Gold, 7,
        n => n.Add(new SmartObstacle { thresholdDistance = SlideDistance, speed = SlideSpeed, warnSeconds = SlideWarning, warnColor = Theme.Gold }));

    /// <summary>A bar one world unit square before the spawner flattens it, tagged as an obstacle.</summary>
    private static Template BarTemplate(string name, Color fill, Color rim, float rimThickness, Action<Node> behaviour) => new(name, n =>
    {
        n.Size = new Vector2(U, U);
        n.Tag = Player.ObstacleTag;
        n.Add(BarLook(fill, rim, rimThickness));
        n.Add(new Collider { IsTrigger = true });
        behaviour(n);
    });

    private static Template Coin() => new("Bonus", n =>
    {
        n.Size = new Vector2(0.5f * U, 0.5f * U);
        n.Tag = Player.BonusTag;
        n.Add(new Image { Sprite = Ui.Sprite("images/coin"), RaycastTarget = false });
        n.Add(new Collider { IsTrigger = true });
        n.Add(new Bonus());
    });

    // The names page: its heading from the top, the card with the two fields and the heart between them, the forward button under it.
    private const float NamesHeadingTop = 620, NamesCardY = -40, NextGap = 100;
    private static readonly Vector2 NamesCardSize = new(920, 700), NameFieldSize = new(780, 130), NextSize = new(700, 140);

    private readonly record struct NamesParts(Node Page, TextInput Woman, TextInput Man, Button Next);

    private static NamesParts NamesPage(Node panel)
    {
        var page = panel.AddChild("SetNamesPanel", Ui.CanvasSize, components: [Ui.Background()]);
        var heading = Ui.Column(page, "Heading", 900, at: new(0, NamesHeadingTop - HalfHeight), anchor: Anchor.Top);
        Ui.Text(heading, "Title", new(900, 120), "game_names_title", font: Theme.Heading);
        Ui.Text(heading, "Subtitle", new(860, 120), "game_names_subtitle", font: Theme.Small, color: Theme.TextSecondary);

        var card = Ui.Card(page, "Card", NamesCardSize, at: new(0, NamesCardY), hits: false);
        // Hers first, so Tab goes from her name to his.
        var fields = Ui.Column(card, "Fields", NameFieldSize.X, spacing: 67.5f);
        var woman = Ui.Input(fields, "WomanText", NameFieldSize, "first_her_name", 24);
        fields.AddChild("Heart", new(150, 135), components: [Ui.Heart(Theme.Primary)]);
        var man = Ui.Input(fields, "ManText", NameFieldSize, "first_his_name", 24);

        var next = Ui.Button(page, "NextTextButton", NextSize, "game_names_next", glyph: "▶",
            at: new(0, NamesCardY - NamesCardSize.Y / 2 - NextGap - NextSize.Y / 2));
        return new(page, woman, man, next);
    }

    private readonly record struct ResultParts(Node Page, Label Score, Label Record, Label Money, Button Replay, Button Ads, Label AdsReason);

    /// <summary>The result page: over a dimmed field, a card stacking the title, the three figures and the ways on.</summary>
    private static ResultParts ResultPage(Node panel)
    {
        var page = panel.AddChild("ScorePanel", Ui.CanvasSize, components: [Ui.Surface(Theme.Scrim, ImageShape.Rect, radius: 0)]);
        page.Hide();
        var card = Ui.Card(page, "Card", new(900, 1090), at: new(0, -20), hits: false);
        card.Add(new ColumnLayout { Spacing = 40, Padding = new Padding(0, 0, 55, 0) });
        Ui.Text(card, "Title", new(800, 110), "game_over_title", font: Theme.Heading, color: Theme.Primary);

        var figures = Ui.Column(card, "Figures", 760, spacing: 30, padding: new Padding(0, 0, 0, 15));
        Label Figure(string name, string key, Color valueColor)
        {
            var row = Ui.Row(figures, name + "Row", new(760, 90), spacing: 20);
            Ui.Text(row, name + "Caption", new(380, 90), key, color: Theme.TextSecondary, align: TextAlign.Left);
            return Ui.Text(row, name, new(360, 90), font: Theme.Heading, color: valueColor, fit: TextFit.OneLine, align: TextAlign.Right);
        }
        var score = Figure("FinalScore", "game_over_score", Theme.Text);
        var record = Figure("HighScore", "game_over_record", Theme.Primary);
        var money = Figure("Money", "game_over_coins", Theme.Text);
        // The coin beside the run's coins, left of the right-aligned figure.
        Ui.Picture(money.Node, "Coin", new(70, 70), Ui.Sprite("images/coin"), at: new(-140, 0));

        var ways = Ui.Column(card, "Ways", 760, spacing: 20);
        var replay = Ui.Button(ways, "ReplayButton", new(760, 140), "game_over_replay", glyph: "↻");
        var ads = Ui.Button(ways, "AdsButton", new(760, 140), "game_over_double", new ButtonLook(Theme.Gold, Theme.White), "▶");
        var reason = Ui.Text(ways, "AdsReason", new(760, 50), "game_over_double_none", font: Theme.Small, color: Theme.TextSecondary, fit: TextFit.OneLine);
        Ui.Text(ways, "Back", new(800, 80), "game_over_back", font: Theme.Small, color: Theme.TextSecondary);
        return new(page, score, record, money, replay, ads, reason);
    }
}
