/*
 * Plays the minigame headlessly and checks its hub, names page, run, runner, bars, spawner, pause
 * and result page. Minigame is the shared way in: OpenHub starts the app and clicks through from
 * the menu, Run goes on to a started run past its lead-in, and Make puts a bar or coin at a chosen
 * world position. Run holds the spawner back unless told otherwise, so the test decides what
 * touches the runner. The game, player and spawner handles are read from the static
 * GameLogicScript.Instance, so an app must be started before they are used.
 */
using System.Globalization;
using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>How often the app's sound manager started each of its sounds (the players are the silent stand-ins).</summary>
public sealed class SoundLog(AudioManager manager)
{
    public int Count(string name) =>
        manager.sounds.First(s => s.name == name).source is SilentAudio.SilentPlayer p ? p.PlayCount : -1;

    /// <summary>
    /// The background music is taken off, so a total of zero means that no effect was played even
    /// though the music has started.
    /// </summary>
    public int Total => manager.sounds.Sum(s => s.source is SilentAudio.SilentPlayer p ? p.PlayCount : 0)
        - Count("Background");
}

/// <summary>The app with the minigame open, and the handles a minigame test needs.</summary>
internal sealed class Minigame
{
    public const string Hub = "Canvas/MinigamePanel";
    public const string Panel = "Canvas/GamePanel";

    /// <summary>
    /// Private because OpenHub has to fill in Sounds after construction; an instance made another
    /// way would hold null there.
    /// </summary>
    private Minigame(AppHost app) { App = app; }

    public AppHost App { get; }
    /// <summary>
    /// Looked up on every use and not stored, so the handle follows whichever instance is current.
    /// </summary>
    public GameLogicScript Game => GameLogicScript.Instance!;
    public Player Player => Game.player!;
    public Spawner Spawner => Game.spawner!;
    public MinigamePanel HubPanel => App.Scene.FindComponent<MinigamePanel>()!;
    public SoundLog Sounds { get; private set; } = null!;
    /// <summary>
    /// The cast relies on the test app's window device being a WindowFocus, whose HasFocus the
    /// pause tests set by hand.
    /// </summary>
    public WindowFocus Focus => (WindowFocus)App.Scene.Devices.Window;

    /// <summary>Starts the app and opens the hub from the menu; with names, the controller already knows the couple.</summary>
    public static Minigame OpenHub(string? woman = "Anna", string? man = "Ivan", SystemLanguage language = SystemLanguage.English,
        Action<MemoryKeyValueStore>? seedStore = null, IRandom? random = null)
    {
        var app = AppHost.Start(language: language, seedStore: seedStore, random: random);
        var m = new Minigame(app);
        m.Sounds = new SoundLog(app.Scene.FindComponent<AudioManager>()!);
        // With both names set, the start button begins a run at once; a null leaves the name
        // unset, and the start button then leads to the names page.
        if (woman != null) app.Gm.womanName = woman;
        if (man != null) app.Gm.manName = man;
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/MinigameButton");
        // The menu needs about a second to shrink and the hub then half a second to grow, 1.5 s
        // together, so 1.6 s ends with the hub at full size.
        app.Advance(1.6f);
        Assert.True(app.Node(Hub).ActiveInTree);
        return m;
    }

    /// <summary>Opens the hub and starts a run with drops held back, so nothing falls unless the test drops it.</summary>
    public static Minigame Run(bool drops = false, Action<MemoryKeyValueStore>? seedStore = null, IRandom? random = null,
        SystemLanguage language = SystemLanguage.English)
    {
        var m = OpenHub(seedStore: seedStore, random: random, language: language);
        // The rates are seconds between drops, so a million seconds means nothing falls during a
        // test. They are set before the start click, so that the first wait of the run is already
        // a long one.
        if (!drops) { m.Spawner.minSpawnRate = 1e6f; m.Spawner.maxSpawnRate = 1e6f; }
        m.App.Click(m.HubPanel.gameStartButton!);
        Assert.True(m.Game.IsPlaying);
        // The panel has grown in and the lead-in has counted down.
        m.PastLeadIn();
        return m;
    }

    /// <summary>Lets the lead-in of a run just started count down (the panel grows in meanwhile).</summary>
    public void PastLeadIn()
    {
        // The panel needs half a second to grow in even if the lead-in is shorter, hence the
        // larger of the two. Two extra frames carry the clock past the end despite rounding: a
        // lead-in of 3 would advance 3.03 s.
        App.Advance(Math.Max(0.5f, Game.leadIn) + 2 / 60f);
        Assert.False(Game.IsCountingDown);
    }

    /// <summary>
    /// Copies the template directly and so goes round the spawner's pool: such an object is
    /// destroyed when it leaves the field, while one dropped by the spawner is kept for reuse. The
    /// position is in world units, not canvas units.
    /// </summary>
    public Node Make(Template t, Vector2 worldPosition)
    {
        var n = t.Create(Spawner.container!);
        n.LocalScale = new Vector3(2, 0.2f, 1);
        World.Place(n, worldPosition);
        return n;
    }

    /// <summary>
    /// Plain and Smart rely on the order of the spawner's table, plain bar first and sliding bar
    /// second. A test that replaces the table, as SlidingBarsOnly does with a single row, can't use
    /// them afterwards as they stand.
    /// </summary>
    public Template Plain => Spawner.objects[0].prefab!;
    public Template Smart => Spawner.objects[1].prefab!;
    public Template Coin => Spawner.bonus!;

    /// <summary>
    /// In world units, as Make expects, so passing it there makes the object touch the runner in
    /// the next frame.
    /// </summary>
    public Vector2 RunnerWorld => World.Position(Player.Node);

    /// <summary>The objects of a kind on the field (a drop waiting in its pool is not).</summary>
    public int Live<T>() where T : Component => App.Scene.FindComponents<T>().Count(c => c is not FallingObject f || f.IsOnField);

    /// <summary>A press and release on the empty field, away from every button.</summary>
    public void TapField() => App.Host.Tap(new Vector2(-200, 100));
}

public class RunControllerTests
{
    [Fact]
    public void Without_names_start_opens_the_names_page_and_both_names_start_the_run_at_once()
    {
        var m = Minigame.OpenHub(woman: null, man: null);
        m.App.Click(m.HubPanel.gameStartButton!);
        // The names page slides in for about half a second; typing and clicking start after that.
        m.App.Advance(0.6f);
        Assert.True(m.Game.SetNamesPanel!.ActiveInTree);
        Assert.False(m.Game.IsPlaying);

        m.App.Host.Type(m.Game.womanText!, "Anna");
        m.App.Host.Type(m.Game.manText!, "Ivan");
        m.App.Click(m.Game.nextTextButton!);
        // The run starts with the click itself, while the names page is still on its way out. The
        // page is gone only by the check 1.1 s later, and its fields are emptied for the next use.
        Assert.True(m.Game.IsPlaying);
        Assert.Equal(("Ivan", "Anna"), (m.App.Gm.manName, m.App.Gm.womanName));
        Assert.Equal("Anna and Ivan", m.Game.names!.Text);
        m.App.Advance(1.1f);
        Assert.False(m.Game.SetNamesPanel!.ActiveSelf);
        Assert.Equal("", m.Game.womanText!.Text);

        // The next start no longer asks.
        m.App.Click(m.App.Gm.settingsButton!);
        m.App.Advance(0.6f);
        m.App.Click(m.HubPanel.gameStartButton!);
        Assert.True(m.Game.IsPlaying);
        Assert.False(m.Game.SetNamesPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("Anna", "")]
    [InlineData("", "Ivan")]
    [InlineData("", "")]
    public void The_names_page_with_a_name_missing_dims_its_button_and_a_press_says_why(string woman, string man)
    {
        // OpenHub has already set Anna and Ivan. The last check compares with them, which shows
        // that a refused page leaves the names in the controller untouched.
        var m = Minigame.OpenHub();
        m.App.Click(m.HubPanel.setNamesButton!);
        m.App.Advance(0.6f);
        Assert.True(m.Game.SetNamesPanel!.ActiveInTree);
        if (woman.Length > 0) m.App.Host.Type(m.Game.womanText!, woman);
        if (man.Length > 0) m.App.Host.Type(m.Game.manText!, man);
        Assert.False(m.Game.nextTextButton!.Interactable);
        // Click is called on the button itself although it isn't interactable: a dimmed button
        // still has to answer with the reason and must not start the run.
        m.Game.nextTextButton.Click();
        m.App.Advance(0.4f);
        Assert.Equal("Type both names first", m.App.Host.Text("Canvas/Notice/Text"));
        m.App.Advance(1.2f);
        Assert.False(m.Game.IsPlaying);
        Assert.True(m.Game.SetNamesPanel.ActiveInTree);
        Assert.Equal(0, m.Game.SetNamesPanel.X);
        Assert.Equal(("Ivan", "Anna"), (m.App.Gm.manName, m.App.Gm.womanName));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Anna and Ivan")]
    [InlineData(SystemLanguage.Russian, "Anna и Ivan")]
    public void The_names_label_joins_her_name_and_his_in_the_current_language(SystemLanguage language, string expected)
    {
        // Only the joining word is translated. The names appear as they were given, hers first.
        var m = Minigame.Run(language: language);
        Assert.Equal(expected, m.Game.names!.Text);
        Assert.True(m.Game.names.Node.ActiveInTree);
    }

    /// <summary>
    /// The speed starts at 5 and gains 0.1 a second: 5 + 10 × 0.1 = 6 and 5 + 60 × 0.1 = 11. The
    /// score gains one a second and is shown with five digits.
    /// </summary>
    [Theory]
    [InlineData(10, 6f, "00010")]
    [InlineData(60, 11f, "00060")]
    public void Speed_grows_and_the_score_counts_whole_seconds(int seconds, float speed, string label)
    {
        var m = Minigame.OpenHub();
        m.Spawner.minSpawnRate = m.Spawner.maxSpawnRate = 1e6f;
        // The run controller's own speed-up (the scene's run grows faster).
        m.Game.gameSpeedIncrease = 0.1f;
        // Without a lead-in the run's clock starts at the click, so the seconds advanced below are
        // all seconds of play.
        m.Game.leadIn = 0;
        m.App.Click(m.HubPanel.gameStartButton!);
        Assert.InRange(m.Game.gameSpeed, 5, 5.01f);
        Assert.Equal("00000", m.Game.scoreText!.Text);
        m.App.Advance(seconds);
        Assert.Equal(speed, m.Game.gameSpeed, 2);
        Assert.Equal(label, m.Game.scoreText.Text);
    }

    /// <summary>
    /// The fraction is cut off before comparing and showing: 42.9 against a record of 42 counts as
    /// 42 and changes nothing, against 41 it sets 42. With 12.7 against 100 the old record stays.
    /// </summary>
    [Theory]
    [InlineData(42.9f, 42, "00042", 42)]
    [InlineData(42.9f, 41, "00042", 42)]
    [InlineData(12.7f, 100, "00012", 100)]
    [InlineData(0.4f, 0, "00000", 0)]
    public void A_lost_run_beats_the_record_only_with_more_whole_seconds(float score, int record, string shown, int newRecord)
    {
        var m = Minigame.Run(seedStore: s => s.SetInt("Score", record));
        // Set directly and followed by GameOver with no frame between, so the run's clock can't
        // add to the value.
        m.Game.currentScore = score;
        m.Game.GameOver();
        Assert.True(m.Game.isGameEnd);
        Assert.True(m.Game.scorePanel!.ActiveInTree);
        Assert.Equal(shown, m.Game.finalScoreText!.Text);
        Assert.Equal(newRecord, Store.Score);
        Assert.Equal(newRecord.ToString("D5", CultureInfo.InvariantCulture), m.Game.highScoreText!.Text);
    }

    [Fact]
    public void Three_coins_and_a_finished_video_pay_three_more_and_the_button_waits_for_the_next_run()
    {
        var m = Minigame.Run(seedStore: s => s.SetInt("Money", 10));
        // Each coin is made on the runner and gets a frame of its own, so the three are caught one
        // after another: 10 + 3 = 13, with one sound for each.
        for (var i = 0; i < 3; i++)
        {
            m.Make(m.Coin, m.RunnerWorld);
            m.App.Host.Frame();
        }
        Assert.Equal(13, Store.Money);
        Assert.Equal(3, m.Sounds.Count("Money"));
        Assert.Equal(0, m.Live<Bonus>());
        m.Game.GameOver();
        Assert.Equal("3", m.Game.moneyText!.Text);

        // The video has to be ready before the click, and the click alone pays nothing: the
        // balance is still 13 while it plays. The payment comes with the finished callback and
        // equals the three coins of the run, not the amount of 1 passed in, so 13 becomes 16.
        m.App.Ads.VideoReady = true;
        m.App.Click(m.Game.adsButton!);
        Assert.Contains(AdShowStyle.RewardedVideo, m.App.Ads.Shown);
        Assert.Equal(13, Store.Money);
        m.App.Ads.Listener!.OnRewardedVideoFinished(1, "coins");
        Assert.Equal(16, Store.Money);
        Assert.Equal(6, m.Game.currentMoney);
        Assert.Equal("6", m.Game.moneyText.Text);
        Assert.False(m.Game.adsButton!.Interactable);
        // A lost run raises this counter by one, as the runner tests check; after the rewarded
        // video it stands at 0.
        Assert.Equal(0, m.App.Gm.adsCounter);

        m.App.Click(m.Game.replayButton!);
        Assert.True(m.Game.adsButton.Interactable);
    }

    [Fact]
    public void Enter_on_a_lost_run_plays_again_and_does_nothing_during_a_run()
    {
        var m = Minigame.Run();
        // Enter replays only from the result page. Pressed during a run it must leave that run
        // going, so the same key is tried in both states.
        m.App.Host.Press(Key.Enter);
        Assert.True(m.Game.IsPlaying);
        m.Game.GameOver();
        Assert.False(m.Game.IsPlaying);
        m.App.Host.Press(Key.Enter);
        Assert.True(m.Game.IsPlaying);
        Assert.False(m.Game.scorePanel!.ActiveSelf);
    }

    [Fact]
    public void A_coin_that_lands_on_the_runner_after_the_loss_counts_and_the_result_page_shows_it()
    {
        var m = Minigame.Run(seedStore: s => s.SetInt("Money", 10));
        m.Game.GameOver();
        Assert.Equal("0", m.Game.moneyText!.Text);
        // A loss clears the bars but lets coins fall on, so one can still arrive when the result
        // page is already open. The label there has to follow it from 0 to 1.
        m.Make(m.Coin, m.RunnerWorld);
        m.App.Host.Frame();
        Assert.Equal(11, Store.Money);
        Assert.Equal("1", m.Game.moneyText.Text);
    }

    [Fact]
    public void A_run_without_a_coin_dims_the_doubling_offer_and_says_why_until_a_coin_comes()
    {
        var m = Minigame.Run();
        m.Game.GameOver();
        Assert.False(m.Game.adsButton.Interactable);
        Assert.True(m.Game.adsReason.Node.ActiveInTree);
        Assert.Equal("No coins this run, nothing to double", m.Game.adsReason.Text);
        // A coin still falling onto the runner after the loss makes the offer worth it.
        m.Make(m.Coin, m.RunnerWorld);
        m.App.Host.Frame();
        Assert.True(m.Game.adsButton.Interactable);
        Assert.False(m.Game.adsReason.Node.ActiveInTree);

        // The other order of events: the coin is caught during the run and the loss comes after.
        // The offer must then be open from the start, with nothing left of the reason shown for
        // the run before.
        m.App.Click(m.Game.replayButton);
        m.PastLeadIn();
        m.Make(m.Coin, m.RunnerWorld);
        m.App.Host.Frame();
        m.Game.GameOver();
        Assert.True(m.Game.adsButton.Interactable);
        Assert.False(m.Game.adsReason.Node.ActiveInTree);
    }

    [Fact]
    public void A_run_counts_down_three_two_one_with_the_runner_standing_and_nothing_falling()
    {
        // Starts from OpenHub because Run would skip the lead-in under test. The spawner keeps its
        // usual rates, so finding no bar at the end is the lead-in's doing and not the test's.
        var m = Minigame.OpenHub();
        m.App.Click(m.HubPanel.gameStartButton);
        Assert.True(m.Game.IsCountingDown);
        var runner = m.Player.Node.Get<Collider>()!.Bounds;
        Assert.True(runner.Left > -Scene.CanvasWidth / 2 && runner.Right < Scene.CanvasWidth / 2, "the runner starts inside the field");
        Assert.Equal(0, m.Player.Node.X, 3);
        var seen = new List<string>();
        var direction = m.Player.Direction;
        for (var t = 0f; m.Game.IsCountingDown; t += 1 / 60f)
        {
            // Notes a text only while the label is visible and only when it differs from the last
            // one, so many frames of the same digit give a single entry.
            if (m.Game.countdownText.Node.ActiveInTree && (seen.Count == 0 || seen[^1] != m.Game.countdownText.Text)) seen.Add(m.Game.countdownText.Text);
            // Taps about half a second in, well inside the count. The direction is compared once
            // the count is over, so the tap must neither turn the runner nor be kept for later.
            if (t is > 0.5f and < 0.52f) m.TapField();
            else m.App.Host.Frame();
            // Also bounds the loop: a count that never ended would fail here instead of running on
            // for ever.
            Assert.True(t < m.Game.leadIn + 0.1f, "the lead-in ends");
        }
        Assert.Equal(["3", "2", "1"], seen);
        Assert.Equal(direction, m.Player.Direction);
        Assert.Equal(0, m.Player.Node.X, 3);
        Assert.Equal("00000", m.Game.scoreText.Text);
        Assert.Equal(0, m.Live<Obstacle>() + m.Live<SmartObstacle>());
        Assert.False(m.Game.countdownText.Node.ActiveInTree);

        m.App.Advance(0.2f);
        // The product is positive when the runner has moved the way it faces, whichever side that
        // is.
        Assert.True(m.Player.Node.X * direction.X > 0, "the runner runs once the count is over");
    }

    /// <summary>
    /// The stored record decides: at 9 seconds the lesson still appears, at 10 it no longer does.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Runs_teach_the_turn_until_one_has_lasted_ten_seconds(int record, bool taught)
    {
        var m = Minigame.Run(seedStore: s => s.SetInt("Score", record));
        Assert.Equal(taught, m.Game.lesson.ActiveInTree);
        if (taught) Assert.Equal("Click to turn", m.App.Host.Text(m.Game.lesson.Path + "/Text"));
        m.App.Advance(GameLogicScript.LessonSeconds + 0.1f);
        // Holds for all three rows: a lesson that was shown has run out by now, and one that was
        // not shown must not turn up late.
        Assert.False(m.Game.lesson.ActiveInTree);
    }

    [Fact]
    public void A_video_before_any_run_pays_nothing()
    {
        var m = Minigame.OpenHub(seedStore: s => s.SetInt("Money", 10));
        // The callback pays what the run has earned. Before any run that is nothing, so the
        // balance stays at 10 even though a video was reported as finished.
        m.App.Ads.Listener!.OnRewardedVideoFinished(1, "coins");
        Assert.Equal(10, Store.Money);
    }

    [Fact]
    public void Replay_starts_afresh_with_no_obstacle_left_from_the_lost_run()
    {
        var m = Minigame.Run();
        // Twenty seconds of play raise speed and score well above their starting values. With two
        // bars on the field and one coin added, there is something of each kind for the replay to
        // clear.
        m.App.Advance(20);
        m.Make(m.Plain, new Vector2(1, 2));
        m.Make(m.Smart, new Vector2(-1, 3));
        m.Game.AddMoney();
        m.Make(m.Plain, m.RunnerWorld);
        m.App.Host.Frame();
        Assert.True(m.Game.isGameEnd);
        Assert.Equal(0, m.Live<Obstacle>() + m.Live<SmartObstacle>());
        // The speed is read at the loss and again a second later: it must stand still while the
        // result page is open.
        var speedAtLoss = m.Game.gameSpeed;
        m.App.Advance(1);
        Assert.Equal(speedAtLoss, m.Game.gameSpeed);

        m.App.Click(m.Game.replayButton!);
        Assert.False(m.Game.isGameEnd);
        Assert.Equal(m.Game.initialGameSpeed, m.Game.gameSpeed, 2);
        Assert.Equal(0, m.Game.currentMoney);
        // A small range and not exactly 0, because the click itself may let a frame or so pass.
        Assert.InRange(m.Game.currentScore, 0, 0.05f);
        Assert.Equal("00000", m.Game.scoreText!.Text);
        Assert.False(m.Game.scorePanel!.ActiveInTree);
    }

    [Fact]
    public void The_corner_button_during_play_removes_everything_falling_keeps_the_coins_and_uncovers_the_hub()
    {
        var m = Minigame.Run(seedStore: s => s.SetInt("Money", 5));
        // This coin is caught and banked at once, 5 + 1 = 6. The one made further up is still
        // falling when the run is left, so it disappears without being paid.
        m.Make(m.Coin, m.RunnerWorld);
        m.App.Host.Frame();
        m.Make(m.Plain, new Vector2(1, 3));
        m.Make(m.Smart, new Vector2(-1, 3));
        m.Make(m.Coin, new Vector2(0, 4));
        m.Spawner.minSpawnRate = m.Spawner.maxSpawnRate = 0.1f;
        m.App.Click(m.App.Gm.settingsButton!);
        Assert.Equal(0, m.Live<Obstacle>() + m.Live<SmartObstacle>() + m.Live<Bonus>());
        // The corner button closes the game panel over the hub; the hub was active beneath it the
        // whole time.
        Assert.False(m.Game.Node.ActiveInTree);
        Assert.True(m.App.Node(Minigame.Hub).ActiveInTree);
        Assert.Equal(6, Store.Money);
        Assert.False(m.App.Gm.isGame);
        m.App.Advance(3);
        Assert.Equal(0, m.Live<Obstacle>() + m.Live<SmartObstacle>() + m.Live<Bonus>());
    }

    [Fact]
    public void Escape_on_the_names_page_leaves_it_for_the_hub()
    {
        var m = Minigame.OpenHub();
        m.App.Click(m.HubPanel.setNamesButton!);
        m.App.Advance(0.6f);
        m.App.Host.Press(Key.Escape);
        Assert.False(m.Game.Node.ActiveInTree);
        Assert.True(m.App.Node(Minigame.Hub).ActiveInTree);
        // Escape is taken by the names page alone. Had the same press travelled on, the settings
        // could have opened over the hub.
        Assert.False(m.App.Gm.SettingsPanel!.Node.ActiveInTree);
    }

    [Fact]
    public void A_test_result_starts_a_run_through_the_controller()
    {
        var app = AppHost.Start();
        app.Advance(1.1f);
        var test = app.PlayNameTest(reveal: 7, her: "Maria", his: "Petr");
        // The pointer is put over the page first, since the wheel acts on what lies under it. The
        // frame that follows applies the scroll before the button is clicked.
        app.Scene.Input.PointerPosition = app.Node("Canvas/FirstTestPanel/SecondPanel/ScrollView").WorldRect.Center;
        app.Scene.Input.Wheel = -10;
        app.Host.Frame();
        app.Click(test.gameButton!);
        app.Advance(0.6f);
        var game = GameLogicScript.Instance!;
        Assert.True(app.Node(Minigame.Hub).ActiveInTree);
        Assert.True(game.Node.ActiveInTree);
        Assert.True(game.IsPlaying);
        // The run uses the names typed into the test, with no stop at the names page.
        Assert.Equal("Maria and Petr", game.names!.Text);
        Assert.Equal(1, game.Node.LocalScale.X, 3);
    }
}

public class RunnerTests
{
    /// <summary>
    /// The runner starts to the right and each tap reverses it, so an odd number of taps ends to
    /// the left and mirrored, an even number to the right and unmirrored.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, -1, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, -1, true)]
    public void Each_tap_turns_the_runner_and_the_picture_is_mirrored_only_while_it_runs_left(int taps, int direction, bool mirrored)
    {
        var m = Minigame.Run();
        // Alternates pointer taps and Space, so both inputs are shown to make the same turn and
        // the same sound.
        for (var i = 0; i < taps; i++)
            if (i % 2 == 0) m.TapField(); else m.App.Host.Press(Key.Space);
        Assert.Equal(new Vector2(direction, 0), m.Player.Direction);
        Assert.Equal(mirrored, m.Player.IsMirrored);
        Assert.Equal(taps, m.Sounds.Count("Turn"));
        // Direction only states the intention; the sign of the distance covered in 0.1 s shows
        // that the runner really moves that way.
        var x = m.Player.Node.X;
        m.App.Advance(0.1f);
        Assert.Equal(direction, MathF.Sign(m.Player.Node.X - x));
    }

    [Fact]
    public void The_runner_stops_at_the_side_border_and_a_new_run_starts_where_the_last_one_left_off_in_direction()
    {
        var m = Minigame.Run();
        m.TapField();
        // Three seconds of running to the left are enough to reach the border. The runner's left
        // edge must then lie inside the canvas and within 20 units of its side.
        m.App.Advance(3);
        var left = m.Player.Node.WorldRect.Left;
        Assert.InRange(left, -Scene.CanvasWidth / 2, -Scene.CanvasWidth / 2 + 20);
        m.Make(m.Plain, m.RunnerWorld);
        m.App.Host.Frame();
        m.App.Click(m.Game.replayButton!);
        // Back at the start, standing there through the lead-in, then running left from it.
        Assert.Equal(0, m.Player.Node.X, 3);
        // Replay puts the position back to 0 but keeps the direction, so once the lead-in is over
        // the runner leaves the middle to the left again.
        m.PastLeadIn();
        Assert.True(m.Player.Node.X < 0);
        Assert.Equal(new Vector2(-1, 0), m.Player.Direction);
        Assert.True(m.Player.IsMirrored);
    }

    [Fact]
    public void A_press_on_a_button_over_the_field_does_not_turn_the_runner()
    {
        var m = Minigame.Run();
        m.Game.GameOver();
        // The replay button lies over the field. Its press belongs to the button alone, so the new
        // run starts facing right and no turn sound is played.
        m.App.Click(m.Game.replayButton!);
        Assert.Equal(new Vector2(1, 0), m.Player.Direction);
        Assert.Equal(0, m.Sounds.Count("Turn"));
    }

    [Fact]
    public void Two_obstacles_touched_in_the_same_frame_end_the_run_once()
    {
        var m = Minigame.Run();
        // Remembered because only the rise matters: two contacts in one frame may add one to the
        // counter, not two.
        var counter = m.App.Gm.adsCounter;
        m.Make(m.Plain, m.RunnerWorld);
        m.Make(m.Smart, m.RunnerWorld);
        m.App.Host.Frame();
        Assert.True(m.Game.isGameEnd);
        Assert.Equal(1, m.Sounds.Count("GameOver"));
        Assert.Equal(1, m.App.Shake.VibrateCount);
        Assert.Equal(counter + 1, m.App.Gm.adsCounter);
        // Touching another obstacle after the loss only vibrates.
        m.Make(m.Plain, m.RunnerWorld + new Vector2(0, 0.05f));
        m.App.Host.Frame();
        Assert.Equal(1, m.Sounds.Count("GameOver"));
        Assert.Equal(2, m.App.Shake.VibrateCount);
    }

    /// <summary>
    /// One coin and one bar make two contacts, hence two vibrations with the setting on and none
    /// with it off. The game itself goes the same way in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Contacts_vibrate_only_while_vibration_is_on(bool on, int vibrations)
    {
        var m = Minigame.Run(seedStore: s => s.SetInt("IsVibrationOn", on ? 1 : 0));
        Assert.Equal(on, Store.IsVibrationOn);
        m.Make(m.Coin, m.RunnerWorld);
        m.App.Host.Frame();
        m.Make(m.Plain, m.RunnerWorld);
        m.App.Host.Frame();
        Assert.True(m.Game.isGameEnd);
        Assert.Equal(vibrations, m.App.Shake.VibrateCount);
    }

    [Fact]
    public void Something_without_either_tag_is_not_noticed()
    {
        var m = Minigame.Run();
        var stranger = m.Make(m.Plain, m.RunnerWorld);
        // The node is still a complete bar with its collider, so only the tag can make the
        // difference. Contacts are told apart by tag: without a known one there is no loss and no
        // sound.
        stranger.Tag = "Untagged";
        m.App.Host.Frame();
        Assert.False(m.Game.isGameEnd);
        Assert.Equal(0, m.Sounds.Total);
    }

    [Fact]
    public void Falling_objects_leave_below_the_screen_and_coins_fall_on_after_a_loss()
    {
        var m = Minigame.Run();
        // Placed two units to the side, out of the standing runner's way, so that it falls past
        // instead of being caught.
        var coin = m.Make(m.Coin, new Vector2(2, 0));
        m.App.Host.Frame();
        var y = coin.WorldPosition.Y;
        m.Game.GameOver();
        m.App.Host.Frame();
        Assert.True(coin.WorldPosition.Y < y);
        // Two more seconds take the coin from about the middle of the field to below the bottom
        // edge, where it is destroyed because Make created it outside the pool.
        m.App.Advance(2);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(-6, coin.Get<Bonus>()?.BotEdge ?? -6);
    }
}

public class SmartObstacleTests
{
    /// <summary>
    /// The side of the start decides the way: right of the middle goes left, left of it goes right,
    /// and exactly 0 goes right.
    /// </summary>
    [Theory]
    [InlineData(1.0f, -1)]
    [InlineData(0.3f, -1)]
    [InlineData(0f, 1)]
    [InlineData(-1.0f, 1)]
    public void A_sliding_bar_crosses_to_the_other_spawn_point_and_stops_within_one_step(float startX, int direction)
    {
        var m = Minigame.Run();
        var node = m.Make(m.Smart, new Vector2(startX, 4));
        var smart = node.Get<SmartObstacle>()!;
        smart.Init(m.Spawner.rPoint, m.Spawner.lPoint);
        // Far larger than the field, so the runner counts as near from the first frame and the
        // distance rule plays no part.
        smart.thresholdDistance = 100;
        // The flash before the slide has its own test; here the bar slides at once.
        smart.warnSeconds = 0;
        var target = direction < 0 ? m.Spawner.lPoint! : m.Spawner.rPoint!;
        var targetX = World.Position(target).X;
        var lastX = World.Position(node).X;
        for (var i = 0; i < 120; i++)
        {
            m.App.Host.Frame();
            var x = World.Position(node).X;
            // The small tolerance only allows for float rounding; a real step back would be far
            // larger.
            Assert.True((x - lastX) * direction >= -1e-4f, "the bar never moves back");
            lastX = x;
        }
        // One frame's travel: the bar's own speed times the game speed, divided by 60. The bar
        // need not land exactly on the point, but what remains has to be less than such a step.
        var step = smart.speed * m.Game.gameSpeed / 60f;
        Assert.InRange(MathF.Abs(targetX - lastX), 0, step + 1e-3f);
        Assert.Contains(m.App.Scene.Log.Recent, l => l.Level == LogLevel.Debug && l.Text.Contains(' '));
    }

    [Fact]
    public void A_sliding_bar_flashes_in_place_before_it_moves()
    {
        var m = Minigame.Run();
        var node = m.Make(m.Smart, new Vector2(1, 4));
        var smart = node.Get<SmartObstacle>()!;
        smart.Init(m.Spawner.rPoint, m.Spawner.lPoint);
        smart.thresholdDistance = 100;
        Assert.True(smart.warnSeconds > 0);
        var look = node.Get<Image>()!;
        // Read before the first frame, since the flash changes the image's colour from then on.
        var own = look.Color;
        var colours = new HashSet<Color>();
        m.App.Host.Frame();
        // Stops 0.02 s short of the end, a little more than one frame, so every check in the loop
        // falls within the warning.
        for (var t = 0f; t < smart.warnSeconds - 0.02f; t += 1 / 60f)
        {
            m.App.Host.Frame();
            Assert.NotNull(smart.WarningLeft);
            Assert.Equal(1, World.Position(node).X, 3);
            colours.Add(look.Color);
        }
        // The set comparison demands both colours and no third: the bar must really alternate,
        // with no blend in between.
        Assert.Equal(new HashSet<Color> { own, smart.warnColor }, colours);
        // Carries the clock over the end of the warning. The slide must have begun by then, and
        // the bar must have its own colour back and not the one of the last flash.
        m.App.Advance(0.1f);
        Assert.Null(smart.WarningLeft);
        Assert.True(smart.IsSliding);
        Assert.True(World.Position(node).X < 1);
        Assert.Equal(own, look.Color);
    }

    [Fact]
    public void A_sliding_bar_waits_until_the_runner_is_near_enough()
    {
        var m = Minigame.Run();
        var node = m.Make(m.Smart, new Vector2(1, 4));
        var smart = node.Get<SmartObstacle>()!;
        smart.Init(m.Spawner.rPoint, m.Spawner.lPoint);
        // At this distance the bar starts out of reach. It falls straight down for 0.4 s, and only
        // as it comes nearer does it warn and slide, so it has moved aside a second later.
        smart.thresholdDistance = 5;
        m.App.Host.Frame();
        m.App.Advance(0.4f);
        Assert.Equal(1, World.Position(node).X, 3);
        m.App.Advance(1f);
        Assert.True(World.Position(node).X < 0.9f);
    }
}

public class DropPoolTests
{
    /// <summary>A run that drops only sliding bars, on demand.</summary>
    private static Minigame SlidingBarsOnly()
    {
        var m = Minigame.Run();
        var smart = m.Spawner.objects.First(o => o.isSmart);
        // The chance of 1 makes every draw yield a bar. The sliding row is looked up before the
        // table is replaced, because its template is needed for the new one.
        m.Spawner.objects = [new Spawner.SpawnableObject { prefab = smart.prefab, isSmart = true, spawnChance = 1 }];
        return m;
    }

    private static Node Drop(Minigame m)
    {
        m.Spawner.Spawn();
        // A drop becomes the container's last child whether it is new or taken from the pool, so
        // the last child is the one just dropped.
        return m.Spawner.container!.Children[^1];
    }

    [Fact]
    public void A_bar_removed_while_it_flashes_comes_down_again_as_a_new_bar()
    {
        var m = SlidingBarsOnly();
        var first = Drop(m);
        var smart = first.Get<SmartObstacle>()!;
        var look = first.Get<Image>()!;
        var own = look.Color;
        // Waits for the most awkward moment to remove a bar: the warning is running and the image
        // shows the warning colour. Neither may still be there when the bar comes down again.
        m.App.Host.AdvanceUntil(() => smart.WarningLeft != null && look.Color != own, 5);
        World.MoveBy(first, new Vector2(0.7f, -1)); // its last life also moved it
        smart.Remove();
        Assert.False(smart.IsOnField);
        m.App.Host.Frame();

        // The copies made ready at the start come first; the bar comes back after them.
        var again = Drop(m);
        // Other copies wait in the pool ahead of this bar, so each one is dropped and removed
        // until its turn comes. The bound ends the loop if the bar never returns, and the check
        // after it then fails.
        for (var i = 0; i < Spawner.ReadyCopies && again != first; i++)
        {
            again.Get<FallingObject>()!.Remove();
            m.App.Host.Frame();
            again = Drop(m);
        }
        Assert.Same(first, again); // taken from the pool, not built anew
        Assert.Same(smart, again.Get<SmartObstacle>());
        Assert.True(smart.IsOnField);
        // Everything the first life changed has to be set anew: the height, one of the two spawn
        // columns, the width, the colour, the warning and the slide.
        Assert.Equal(5.5f, World.Position(again).Y, 3);
        Assert.Contains(MathF.Round(World.Position(again).X, 3), new[] { -1.5f, 1.5f });
        Assert.Equal(0.2f, again.LocalScale.Y);
        Assert.InRange(again.LocalScale.X, m.Spawner.minBarWidth, m.Spawner.maxBarWidth);
        Assert.Equal(own, look.Color);
        Assert.Null(smart.WarningLeft);
        Assert.False(smart.IsSliding);
        Assert.Equal(1, m.Live<SmartObstacle>());

        // It lives its new life in full: falls, warns, slides across, and leaves below the screen into the pool again.
        var startX = World.Position(again).X;
        m.App.Host.Frame();
        Assert.True(World.Position(again).Y < 5.5f);
        m.App.Host.AdvanceUntil(() => smart.WarningLeft != null, 5);
        m.App.Host.AdvanceUntil(() => smart.IsSliding, 1);
        // Leaving by the bottom edge is the second way back to the pool. The node must not be
        // destroyed by it, unlike an object placed with Make.
        m.App.Host.AdvanceUntil(() => !smart.IsOnField, 10);
        Assert.NotEqual(startX, World.Position(again).X);
        Assert.Equal(own, look.Color);
        Assert.Equal(-6, smart.BotEdge);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void A_caught_coin_taken_again_is_caught_and_paid_again()
    {
        var m = Minigame.Run();
        var caught = 0;
        Node Catch()
        {
            // Counts the catches itself, so the total can be compared with the run's money however
            // many rounds it takes to meet the first coin again.
            caught++;
            m.Spawner.BonusSpawn();
            var coin = m.Spawner.container!.Children[^1];
            // Moves the coin straight onto the runner; two frames then leave time for the contact
            // and for the coin to go out of play.
            World.Place(coin, m.RunnerWorld);
            m.App.Host.Frame();
            m.App.Host.Frame();
            return coin;
        }
        var first = Catch();
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, m.Game.currentMoney);
        // Caught coins go back behind the ones made ready at the start.
        m.App.Host.Frame();
        var again = Catch();
        for (var i = 0; i < Spawner.ReadyCopies && again != first; i++) again = Catch();
        Assert.Same(first, again);
        // One coin paid for each catch, the reused one included: a mark left from its first catch
        // would make the total fall short.
        Assert.Equal(caught, m.Game.currentMoney);
        Assert.Equal(0, m.Live<Bonus>());
    }

    [Fact]
    public void The_end_of_a_run_puts_every_bar_back_and_the_next_run_drops_them_again()
    {
        var m = Minigame.Run(drops: true, random: new SeededRandom(8));
        m.App.Host.AdvanceUntil(() => m.Live<Obstacle>() + m.Live<SmartObstacle>() > 1, 6);
        // The container holds the waiting copies as well as those on the field. The same count in
        // the next run shows that its bars came from the pool and none was built.
        var made = m.Spawner.container!.Children.Count;
        m.Game.GameOver();
        Assert.Equal(0, m.Live<Obstacle>() + m.Live<SmartObstacle>());
        // Starts the next run directly, without the replay button, and with its lead-in.
        m.Game.Init();
        m.PastLeadIn();
        m.App.Host.AdvanceUntil(() => m.Live<Obstacle>() + m.Live<SmartObstacle>() > 1, 6);
        Assert.Equal(made, m.Spawner.container.Children.Count);
    }
}

public class SpawnerTests
{
    private static List<string> Drops(Minigame m, int count)
    {
        var before = m.Spawner.container!.Children.Count;
        var names = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var n = m.Spawner.container.Children.Count;
            m.Spawner.Spawn();
            // A draw may yield nothing. The container then doesn't grow, and an empty name stands
            // for the miss, so misses can be counted like the two kinds of bar.
            names.Add(m.Spawner.container.Children.Count > n ? m.Spawner.container.Children[^1].Name : "");
            Assert.InRange(m.Spawner.NextDropIn, m.Spawner.minSpawnRate, m.Spawner.maxSpawnRate);
        }
        return names;
    }

    /// <summary>
    /// What the chances leave up to 1 is the share of draws without a bar: 0.6 + 0.3 leaves 0.1, a
    /// single 0.5 leaves 0.5, and 0.7 + 0.3 leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.6f, 0.3f }, 0.6, 0.3, 0.1)]
    [InlineData(new[] { 0.5f }, 0.5, 0, 0.5)]
    [InlineData(new[] { 0.7f, 0.3f }, 0.7, 0.3, 0)]
    public void Drops_follow_the_chances_of_the_table(float[] chances, double plain, double smart, double none)
    {
        var m = Minigame.OpenHub(random: new SeededRandom(12));
        var table = m.Spawner.objects;
        // Each chance is laid over the existing row with the same index, so the first number
        // belongs to the plain bar and the second to the sliding one.
        m.Spawner.objects = chances.Select((c, i) => new Spawner.SpawnableObject { prefab = table[i].prefab, isSmart = table[i].isSmart, spawnChance = c }).ToArray();
        const int n = 3000;
        var names = Drops(m, n);
        // With 3000 draws the spread of such a share is about 0.009, so a margin of 0.03 is more
        // than three times that.
        Assert.InRange(names.Count(x => x == "Obstacle") / (double)n, plain - 0.03, plain + 0.03);
        Assert.InRange(names.Count(x => x == "SmartObstacle") / (double)n, smart - 0.03, smart + 0.03);
        Assert.InRange(names.Count(x => x == "") / (double)n, none - 0.03, none + 0.03);
    }

    [Fact]
    public void Bars_are_flat_of_random_width_at_one_of_the_two_points_and_sliding_ones_know_both_points()
    {
        var m = Minigame.OpenHub(random: new SeededRandom(3));
        var xs = new HashSet<float>();
        // No frame runs between or after these drops, so all the bars are still at the height
        // where they appeared.
        for (var i = 0; i < 200; i++) m.Spawner.Spawn();
        foreach (var bar in m.Spawner.container!.Children)
        {
            Assert.InRange(bar.LocalScale.X, m.Spawner.minBarWidth, m.Spawner.maxBarWidth);
            Assert.Equal(0.2f, bar.LocalScale.Y);
            Assert.Equal(5.5f, World.Position(bar).Y, 3);
            xs.Add(MathF.Round(World.Position(bar).X, 3));
            if (bar.Get<SmartObstacle>() is { } s) Assert.Equal((m.Spawner.rPoint, m.Spawner.lPoint), (s.rPoint, s.lPoint));
        }
        // Compares the whole set: both columns must occur in the 200 drops, and no other may.
        Assert.Equal(new HashSet<float> { -1.5f, 1.5f }, xs);
    }

    [Fact]
    public void Drops_come_one_to_two_seconds_apart_and_three_in_ten_bring_a_coin_two_to_four_seconds_later()
    {
        // The schedule alone, five minutes of a run in steps of a frame; what it makes is counted and cleared.
        var m = Minigame.Run(drops: true, random: new SeededRandom(5));
        var container = m.Spawner.container!;
        // Works on a copy of the list, since destroying a child changes the container's own.
        foreach (var c in container.Children.ToList()) c.Destroy();
        var spawnedAt = new List<double>();
        var coinsAt = new List<double>();
        var drops = 0;
        const float dt = 1 / 60f;
        var time = 0.0;
        for (var frame = 0; frame < 60 * 300; frame++)
        {
            var before = m.Spawner.NextDropIn;
            time += dt;
            // The spawner is stepped by itself with no frame of the game around it, so nothing
            // falls or collides. The 18,000 steps of 1/60 s make 300 s.
            m.Spawner.Step(dt);
            // The wait only counts down between drops, so a rise means that a drop was due and a
            // new wait was drawn. That also catches draws that bring no bar.
            if (m.Spawner.NextDropIn > before) { drops++; spawnedAt.Add(time); }
            foreach (var c in container.Children.ToList())
            {
                if (c.Get<Bonus>() != null) coinsAt.Add(time);
                c.Destroy();
            }
        }
        Assert.True(drops > 100, $"only {drops} drops in five minutes");
        for (var i = 1; i < spawnedAt.Count; i++) Assert.InRange(spawnedAt[i] - spawnedAt[i - 1], 1 - 0.02, 2 + 0.02);
        // Waits of one to two seconds give roughly 200 drops in 300 s, and three in ten of them
        // bring a coin; the range allows 0.08 to either side.
        Assert.InRange(coinsAt.Count / (double)drops, 0.22, 0.38);
        // A coin doesn't say which drop it belongs to, so it is enough that some drop lies two to
        // four seconds before it. The 0.02 s covers the rounding to whole frames.
        foreach (var at in coinsAt)
            Assert.Contains(spawnedAt, s => at - s is >= 2 - 0.02 and <= 4 + 0.02);
        Assert.True(m.Spawner.PendingCoins <= 2);
    }

    /// <summary>
    /// EdgeRandom gives the lowest or the highest draw, which puts the coin at one end of its
    /// range: 1.2 units left or right of the coin point.
    /// </summary>
    [Theory]
    [InlineData(false, -1.2f)]
    [InlineData(true, 1.2f)]
    public void A_coin_appears_within_one_point_two_units_of_the_coin_point(bool highest, float offset)
    {
        var m = Minigame.OpenHub(random: new EdgeRandom(highest));
        m.Spawner.BonusSpawn();
        var coin = m.Spawner.container!.Children[^1];
        Assert.Equal("Bonus", coin.Tag);
        Assert.Equal(World.Position(m.Spawner.bonusPoint!) + new Vector2(offset, 0), World.Position(coin));
    }

    [Fact]
    public void Stopping_cancels_the_pending_drop_and_coins()
    {
        // The lowest draw always falls under the coin chance, so the single Spawn below is certain
        // to leave one coin pending.
        var m = Minigame.Run(drops: true, random: new EdgeRandom(false));
        Assert.True(m.Spawner.IsRunning);
        m.Spawner.Spawn();
        Assert.Equal(1, m.Spawner.PendingCoins);
        m.Game.GameOver();
        Assert.False(m.Spawner.IsRunning);
        Assert.Equal(0, m.Spawner.PendingCoins);
        var count = m.Spawner.container!.Children.Count;
        // Five seconds are longer than the longest wait for a drop, two seconds, and for a coin,
        // four. Anything not cancelled would have appeared by now.
        m.App.Advance(5);
        Assert.True(m.Spawner.container.Children.Count <= count);
    }
}

public class PauseTests
{
    [Fact]
    public void Losing_the_focus_freezes_the_run_until_the_user_is_back_and_taps()
    {
        var m = Minigame.Run(drops: true, random: new SeededRandom(4));
        m.App.Advance(3);
        var bar = m.Make(m.Plain, new Vector2(2, 3));
        m.App.Host.Frame();
        // All that moves in a run, taken as one tuple and compared exactly: a single frame of play
        // during the pause would change it.
        var state = (m.Game.currentScore, m.Game.gameSpeed, m.Spawner.NextDropIn, bar.WorldPosition, m.Player.Node.X, m.Game.scoreText!.Text);

        m.Focus.HasFocus = false;
        m.App.Advance(4);
        Assert.True(m.Game.IsPaused);
        Assert.True(m.Game.pausePanel!.ActiveInTree);
        Assert.Equal(state, (m.Game.currentScore, m.Game.gameSpeed, m.Spawner.NextDropIn, bar.WorldPosition, m.Player.Node.X, m.Game.scoreText.Text));

        m.Focus.HasFocus = true;
        // Getting the focus back is not enough. The run stays frozen for this whole second, until
        // the user taps.
        m.App.Advance(1);
        Assert.True(m.Game.IsPaused);
        Assert.Equal(state.currentScore, m.Game.currentScore);

        // This tap only resumes the run. The runner must still face right afterwards, so the same
        // tap may not count as a turn.
        m.TapField();
        Assert.False(m.Game.IsPaused);
        Assert.False(m.Game.pausePanel.ActiveInTree);
        Assert.Equal(new Vector2(1, 0), m.Player.Direction);
        m.App.Advance(0.5f);
        Assert.True(m.Game.currentScore > state.currentScore);
        Assert.True(bar.IsDestroyed || bar.WorldPosition.Y < state.WorldPosition.Y);
    }

    [Fact]
    public void The_focus_matters_only_during_a_run()
    {
        // Tries the two states around a run, the hub before it and the result page after it. In
        // neither may a lost focus set the pause or show its panel.
        var m = Minigame.OpenHub();
        m.Focus.HasFocus = false;
        m.App.Advance(0.5f);
        Assert.False(m.Game.IsPaused);
        m.Focus.HasFocus = true;
        m.App.Click(m.HubPanel.gameStartButton!);
        m.Game.GameOver();
        m.Focus.HasFocus = false;
        m.App.Advance(0.5f);
        Assert.False(m.Game.IsPaused);
        Assert.False(m.Game.pausePanel!.ActiveInTree);
    }
}

public class MinigameHubTests
{
    [Fact]
    public void The_hub_shows_the_record_and_the_balance_with_five_digits()
    {
        var m = Minigame.OpenHub(seedStore: s => { s.SetInt("Money", 42); s.SetInt("Score", 7); });
        Assert.Equal("00007", m.HubPanel.recordText!.Text);
        Assert.Equal("00042", m.HubPanel.currentMoney!.Text);
        // The balance is changed in the store alone, with no call to the hub. The label has to
        // pick it up by itself within a frame.
        Store.Money = 1234;
        m.App.Host.Frame();
        Assert.Equal("01234", m.HubPanel.currentMoney.Text);
    }

    [Fact]
    public void Each_opening_grows_the_hub_from_nothing_and_hides_the_game_panel()
    {
        var m = Minigame.Run();
        m.App.Click(m.App.Gm.settingsButton!);
        var hub = m.App.Node(Minigame.Hub);
        m.App.Click(m.HubPanel.homeButton!);
        m.App.Advance(1.5f);
        Assert.False(hub.ActiveSelf);
        m.App.Click("Canvas/ManePanel/MinigameButton");
        // The menu takes a second to shrink, so at 1.05 s the hub has only begun its growth. Its
        // position must be 0 again although it slid aside when it was last left.
        m.App.Advance(1.05f);
        Assert.True(hub.ActiveInTree);
        Assert.Equal(0, hub.X);
        Assert.InRange(hub.LocalScale.X, 0, 0.3f);
        Assert.False(m.Game.Node.ActiveSelf);
        m.App.Advance(0.5f);
        Assert.Equal(1, hub.LocalScale.X, 3);
    }

    [Fact]
    public void Home_brings_the_menu_back_at_once_while_the_hub_slides_away()
    {
        var m = Minigame.OpenHub();
        m.App.Click(m.HubPanel.homeButton!);
        var menu = m.App.Node("Canvas/ManePanel");
        var hub = m.App.Node(Minigame.Hub);
        // Checked with no time passed since the click: the menu doesn't wait for the hub, which is
        // still sliding to the right half a second later.
        Assert.True(menu.ActiveInTree);
        m.App.Advance(0.5f);
        Assert.True(hub.ActiveInTree);
        Assert.True(hub.X > 0);
        Assert.Equal(0, menu.X, 1);
        m.App.Advance(0.6f);
        Assert.False(hub.ActiveInTree);
        Assert.Equal(new long[] { 0 }, m.App.Analytics.ValuesOf("minigatePanelHomeClick"));
        Assert.False(m.App.Gm.isGame);
    }

    [Theory]
    [InlineData("gameStartButton", "onGameStartClickCounter")]
    [InlineData("setNamesButton", "onSetNameClickCounter")]
    [InlineData("rulleteButton", "onRulleteClickCounter")]
    [InlineData("collectionButton", "onCollectionClickCounter")]
    public void Each_button_logs_its_own_counter_from_zero(string button, string eventName)
    {
        var m = Minigame.OpenHub();
        // Finds the button by the name of its public field, so renaming a field in MinigamePanel
        // breaks this at run time and not when compiling.
        var b = (Button)typeof(MinigamePanel).GetField(button)!.GetValue(m.HubPanel)!;
        // Two rounds are needed to tell a counter from a constant: the first press logs 0, the
        // second 1.
        for (var i = 0; i < 2; i++)
        {
            m.App.Click(b);
            m.App.Advance(0.6f);
            // Back to the hub through the corner button, whatever the button opened.
            m.App.Click(m.App.Gm.settingsButton!);
            m.App.Advance(1.2f);
            Assert.True(m.HubPanel.gameElements!.ActiveInTree);
            Assert.False(m.App.Gm.SettingsPanel!.Node.ActiveInTree);
        }
        Assert.Equal(new long[] { 0, 1 }, m.App.Analytics.ValuesOf(eventName));
    }

    [Fact]
    public void The_hub_and_the_run_over_it_keep_Tab_to_themselves_and_Space_still_turns_the_runner()
    {
        var m = Minigame.OpenHub();
        // A test's way to the run leaves the menu shown under the hub; its buttons stay out of reach.
        m.App.Node("Canvas/ManePanel").Show();
        void TabStaysIn(string screen)
        {
            for (var i = 0; i < 8; i++)
            {
                m.App.Host.Press(Key.Tab);
                // Having no focus at all passes here. The NotNull check after the first call is
                // what shows that Tab did reach a button of the hub.
                if (m.App.Scene.Ui.Focused is { } f) Assert.True(f.Node.IsDescendantOf(m.App.Node(screen)), $"Tab reached {f.Node.Path}");
            }
        }
        TabStaysIn(Minigame.Hub);
        Assert.NotNull(m.App.Scene.Ui.Focused);

        m.App.Click(m.HubPanel.gameStartButton);
        m.PastLeadIn();
        Assert.True(m.Game.IsPlaying);
        TabStaysIn(Minigame.Panel);
        var direction = m.Player.Direction;
        // Tab may have left the focus on a button of the run's panel. Space must turn the runner
        // all the same and not press that button.
        m.App.Host.Press(Key.Space);
        Assert.Equal(-direction, m.Player.Direction);

        m.App.Host.Press(Key.Escape);
        m.App.Advance(0.6f);
        Assert.False(m.Game.Node.ActiveInTree);
        // With the run closed the hub must be the modal screen again, or Tab could reach the menu
        // buttons shown beneath it.
        Assert.Same(m.App.Node(Minigame.Hub), m.App.Scene.Ui.Modal);
        Assert.False(m.App.Gm.isGame);
    }

    [Fact]
    public void The_names_button_always_opens_the_names_page_without_a_run()
    {
        // Both names are known here, and the start button would begin a run at once. This button
        // has to open the page regardless, so that the names can be changed.
        var m = Minigame.OpenHub();
        m.App.Click(m.HubPanel.setNamesButton!);
        Assert.True(m.Game.Node.ActiveInTree);
        Assert.True(m.Game.SetNamesPanel!.ActiveInTree);
        Assert.Equal(0, m.Game.SetNamesPanel.X);
        Assert.False(m.Game.IsPlaying);
    }

    [Fact]
    public void The_collection_hides_the_hub_content_only_after_its_shrink()
    {
        var m = Minigame.OpenHub();
        var collection = m.HubPanel.collectionPanel!.Node;
        m.App.Click(m.HubPanel.collectionButton!);
        Assert.True(collection.ActiveInTree);
        var content = m.HubPanel.gameElements!;
        // The shrink takes about half a second: at 0.4 s the content is smaller but active, at 0.6
        // s it is hidden. The hub's own node stays active around it.
        m.App.Advance(0.4f);
        Assert.True(content.ActiveSelf);
        Assert.True(content.LocalScale.X is > 0 and < 1);
        m.App.Advance(0.2f);
        Assert.False(content.ActiveSelf);
        Assert.True(m.App.Node(Minigame.Hub).ActiveInTree);
        // The collection is drawn over the hub, and its close brings the hub's content back.
        var hit = m.App.Scene.Ui.HitTest(Vector2.Zero);
        // The hit test at the centre returns the topmost node, so a hit on the collection or
        // something inside it proves the drawing order.
        Assert.True(hit == collection || hit!.IsDescendantOf(collection), "the collection is drawn over the hub");
        m.App.Click(m.App.Gm.settingsButton!);
        m.App.Advance(0.6f);
        Assert.True(content.ActiveInTree);
        Assert.Equal(1, content.LocalScale.X, 3);
        Assert.False(collection.ActiveInTree);
    }

    [Fact]
    public void The_roulette_opens_over_the_hub_which_stays_as_it_is()
    {
        var m = Minigame.OpenHub();
        var roulette = m.HubPanel.rulletePanel!.Node;
        m.App.Click(m.HubPanel.rulleteButton!);
        Assert.True(roulette.ActiveInTree);
        Assert.True(m.HubPanel.gameElements!.ActiveInTree);
        // Exactly 1 straight after the click: unlike the collection, the roulette doesn't shrink
        // the hub's content, so there is nothing to restore when it closes.
        Assert.Equal(1, m.HubPanel.gameElements.LocalScale.X);
        m.App.Advance(0.6f);
        var hit = m.App.Scene.Ui.HitTest(Vector2.Zero);
        Assert.True(hit == roulette || hit!.IsDescendantOf(roulette), "the roulette is drawn over the hub");
        m.App.Click(m.App.Gm.settingsButton!);
        m.App.Advance(0.6f);
        Assert.False(roulette.ActiveInTree);
        Assert.True(m.App.Node(Minigame.Hub).ActiveInTree);
    }

    [Fact]
    public void The_script_plays_a_run_from_the_menu_to_the_result_page()
    {
        // The only test here that starts with the daily bonus on, so the script meets it on its
        // way from the menu. The test itself checks just where the script ends, at a lost run with
        // its result page open.
        var app = AppHost.Start(dailyBonus: true);
        app.RunRepositoryScript("minigame.script");
        var game = GameLogicScript.Instance!;
        Assert.True(game.isGameEnd);
        Assert.True(game.scorePanel!.ActiveInTree);
    }
}
