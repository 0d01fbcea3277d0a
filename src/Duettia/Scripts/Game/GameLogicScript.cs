using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The minigame's run controller, on the game panel: asks for the couple's names before the first
/// run, starts and ends runs, keeps the speed, score and coins of the run, shows the result page
/// with the record, and doubles the run's coins after a rewarded video. Reached through
/// <see cref="Instance"/>; a second controller in the scene removes its own object.
/// </summary>
/// <remarks>
/// <para>Per frame, only while a run is on: the speed grows by <see cref="gameSpeedIncrease"/> per
/// second (5 at the start, 6 after 10 s, 11 after 60 s with the defaults) and the score counts the
/// seconds, shown rounded down with five digits (12.7 s reads 00012). Each coin caught adds one to
/// the balance at once. A lost run beats the record only with a greater whole number of seconds.</para>
/// <para>A rewarded video watched to its end, wherever in the app it was started, pays the last
/// run's coins again and doubles them; before the first run there is nothing to pay.</para>
/// <para>A run begins with a short lead-in (<see cref="leadIn"/>): "3", "2", "1" over the field,
/// the runner standing in its start place, nothing falling and no turn taken. Until a run has
/// lasted <see cref="LessonUntilRecord"/> seconds, the lead-in and the first seconds of each run
/// show the lesson "click to turn" over the runner.</para>
/// <para>The doubling advert is offered only after a run that caught a coin; after one that caught
/// none its button is dimmed and a line says that there is nothing to double.</para>
/// <para>While the window loses the focus or is minimised during a run, the run pauses: the clock,
/// the score, the speed and the drops stop, falling objects stand still, and the screen says so
/// until the user comes back and taps.</para>
/// </remarks>
public sealed class GameLogicScript : Component, IRunStarter
{
    public required Player player;
    public required Spawner spawner;
    /// <summary>The minigame run of the running scene.</summary>
    public static GameLogicScript? Instance { get => AppServices.State.Minigame; internal set => AppServices.State.Minigame = value; }
    public bool isGameEnd;
    public float initialGameSpeed = 5;
    public float gameSpeed = 5;
    public float gameSpeedIncrease = 0.1f;
    public float currentScore;
    public int currentMoney;
    public required Label scoreText;
    public required Node scorePanel;
    public required Label finalScoreText;
    public required Label highScoreText;
    public required Label names;
    public required Button replayButton;
    public required Label moneyText;
    public required Button adsButton;
    public required Node gameElements;
    public required Node SetNamesPanel;
    public required TextInput womanText;
    public required TextInput manText;
    public required Button nextTextButton;
    /// <summary>The notice over the field while the run is paused.</summary>
    public required Node pausePanel;
    /// <summary>Where a tap resumes a paused run (the play field).</summary>
    public required Node tapArea;
    /// <summary>Seconds of "3", "2", "1" before a run, with the runner standing in its start place (0: the run starts at once).</summary>
    public float leadIn;
    /// <summary>The big number of the lead-in, over the field.</summary>
    public required Label countdownText;
    /// <summary>The lesson over the runner ("click to turn"), shown during the lead-in and the first seconds of a run until the record reaches <see cref="LessonUntilRecord"/>.</summary>
    public required Node lesson;
    /// <summary>Why the coins cannot be doubled (no coin caught), under the advert button of the result page.</summary>
    public required Label adsReason;

    /// <summary>Runs go on teaching the turn until one has lasted this many seconds.</summary>
    public const int LessonUntilRecord = 10;
    /// <summary>Seconds of a run during which the lesson stays up.</summary>
    public const float LessonSeconds = 3;

    private bool isPaused;
    private long resumedFrame = -1;
    private int shownSeconds = -1;
    private float leadInLeft;
    private int shownCount = -1;
    private bool teaching;
    private bool doubled;

    /// <summary>A run is on and stands still until the user comes back and taps, or it has not begun yet (the lead-in).</summary>
    /// <remarks>A run whose window has just lost the focus counts as paused at once, before this frame's pause notice, so nothing on the field moves on.</remarks>
    public bool IsPaused => isPaused || IsCountingDown || (UpdateEnabled && !Devices.Window.HasFocus);
    /// <summary>The run is started and counts down before it begins: the runner stands, nothing falls.</summary>
    public bool IsCountingDown => UpdateEnabled && leadInLeft > 0;
    /// <summary>Whether the runner may take a tap this frame (not while paused, nor in the frame the pause ends).</summary>
    internal bool AcceptsTaps => !IsPaused && resumedFrame != Scene.Time.FrameCount;
    /// <summary>A run is on (started and neither lost nor left).</summary>
    public bool IsPlaying => UpdateEnabled;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.Scene == Scene)
        {
            Node.Destroy();
            return;
        }
        SetNamesPanel.Hide();
        countdownText.Node.Hide();
        lesson.Hide();
        adsReason.Node.Hide();
        replayButton.OnClick.AddListener(Init);
        adsButton.OnClick.AddListener(adsClick);
        nextTextButton.OnClick.AddListener(onNextTextButton);
        womanText.OnSubmit.AddListener(_ => onNextTextButton());
        manText.OnSubmit.AddListener(_ => onNextTextButton());
        // The names page's start button is dimmed until both names are typed; a press on it then says so.
        womanText.OnValueChanged.AddListener(_ => RefreshNamesButton());
        manText.OnValueChanged.AddListener(_ => RefreshNamesButton());
        nextTextButton.OnRefused.AddListener(SayNamesMissing);
        RefreshNamesButton();
        var ads = Scene.FindComponent<AdsManager>();
        if (ads != null) ads.onRewardEnd += onRewardedEnd;
        Instance = this;
        UpdateEnabled = false;
        pausePanel.Hide();
    }

    /// <summary>
    /// Over the hub (and the menu under it), the game panel takes every press, Tab and key; Escape is
    /// the corner button. Space stays the runner's: the play field is told of a Space press that no
    /// focused button or field takes. On a lost run Enter presses "Play again" unless a focused
    /// button or field takes it.
    /// </summary>
    protected override void OnShown()
    {
        var field = tapArea.Get<PlayField>();
        ScreenMotion.HoldInput(Node, ScreenMotion.PressCorner, keys: input =>
        {
            if (field != null && input.WasPressed(Key.Space) && Scene.Ui.Focused is not (Button or TextInput))
                field.SpaceFrame = Scene.Time.FrameCount;
            if (isGameEnd && scorePanel.ActiveInTree && input.WasPressed(Key.Enter) && Scene.Ui.Focused is not (Button or TextInput))
            {
                input.Consume(Key.Enter);
                replayButton.Click();
            }
        });
    }

    protected override void OnHidden() => ScreenMotion.ReleaseInput(Node);

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a run, or opens the names page while a name is missing.</summary>
    public void Init()
    {
        isGameEnd = false;
        scorePanel.Hide();
        names.Node.Hide();
        var gm = GameManager.Instance;
        if (gm == null || string.IsNullOrEmpty(gm.manName) || string.IsNullOrEmpty(gm.womanName))
        {
            ClaimSettingsButton();
            ShowNamesPage();
            return;
        }
        ClaimSettingsButton();
        adsButton.Interactable = true;
        doubled = false;
        adsReason.Node.Hide();
        gameElements.Show();
        player.StartGame();
        spawner.StartGame();
        gameSpeed = initialGameSpeed;
        currentScore = 0;
        currentMoney = 0;
        MakeScoreTexts();
        SetPaused(false);
        UpdateEnabled = true;
        ShowScore();
        leadInLeft = leadIn;
        shownCount = -1;
        ShowCountdown();
        teaching = Store.Score < LessonUntilRecord;
        lesson.SetActive(teaching);
        var and = LocalScript.GetCurrentLocal() == CurrentLocal.RU ? "и" : "and";
        names.Text = gm.womanName + " " + and + " " + gm.manName;
        names.Node.Show();
    }

    /// <summary>While the game panel is open, the corner settings button (and Escape) leave it.</summary>
    private void ClaimSettingsButton() => ScreenMotion.TakeCorner(ClosePanel);

    /// <summary>Opens the names page without starting a run.</summary>
    public void InitWithNames()
    {
        scorePanel.Hide();
        names.Node.Hide();
        SetNamesPanel.Move(Vector3.Zero, 0);
        ClaimSettingsButton();
        ShowNamesPage();
    }

    private void ShowNamesPage()
    {
        SetNamesPanel.Show();
        ScreenMotion.PopIn(SetNamesPanel);
    }

    private void RefreshNamesButton() => nextTextButton.Interactable = womanText.Text.Length > 0 && manText.Text.Length > 0;

    private static void SayNamesMissing()
    {
        if (GameManager.Instance?.notice is { } notice && LocalScript.Text("first_type_names") is { } text) notice.Show(text);
    }

    private void onNextTextButton()
    {
        if (womanText.Text.Length == 0 || manText.Text.Length == 0)
        {
            SayNamesMissing();
            return;
        }
        // Once confirmed, the page slides away; a second press meanwhile does nothing.
        if (!SetNamesPanel.ActiveInTree || SetNamesPanel.X != 0) return;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.manName = manText.Text;
            gm.womanName = womanText.Text;
        }
        var page = SetNamesPanel;
        page.MoveXBy(ScreenMotion.PageShift, ScreenMotion.SlideSeconds).SetEase(Ease.InOutSine).Then(() =>
        {
            page.Hide();
            womanText.Text = "";
            manText.Text = "";
        });
        Init();
    }

    protected override void OnFrame()
    {
        if (!Devices.Window.HasFocus)
        {
            if (!isPaused) SetPaused(true);
            return;
        }
        if (isPaused)
        {
            if (Tap.Happened(Scene, tapArea))
            {
                SetPaused(false);
                resumedFrame = Scene.Time.FrameCount;
            }
            return;
        }
        var dt = Scene.Time.SmoothDeltaTime;
        if (leadInLeft > 0)
        {
            leadInLeft -= dt;
            ShowCountdown();
            // A tap that falls in the last frame of the lead-in does not turn the runner yet.
            if (leadInLeft <= 0) resumedFrame = Scene.Time.FrameCount;
            return;
        }
        gameSpeed += gameSpeedIncrease * dt;
        currentScore += dt;
        ShowScore();
        if (teaching && currentScore >= LessonSeconds)
        {
            teaching = false;
            lesson.Hide();
        }
    }

    /// <summary>Shows the whole seconds left of the lead-in ("3", "2", "1"), or hides the number once the run begins.</summary>
    private void ShowCountdown()
    {
        if (leadInLeft <= 0)
        {
            countdownText.Node.Hide();
            return;
        }
        var count = Math.Max(1, (int)MathF.Ceiling(leadInLeft / (leadIn / 3)));
        if (count == shownCount) return;
        shownCount = count;
        countdownText.Text = count.ToString(CultureInfo.InvariantCulture);
        countdownText.Node.Show();
        countdownText.Node.LocalScale = new Vector3(0.6f, 0.6f, 1);
        countdownText.Node.ScaleTo(1, 0.3f).SetEase(Ease.OutQuint);
    }

    private void SetPaused(bool paused)
    {
        isPaused = paused;
        pausePanel.SetActive(paused);
    }

    /// <summary>Rewrites the running score only when its whole number of seconds changes.</summary>
    private void ShowScore()
    {
        var seconds = (int)MathF.Floor(currentScore);
        if (seconds == shownSeconds && scoreText.Text.Length > 0) return;
        shownSeconds = seconds;
        scoreText.Text = Format(seconds);
    }

    private static string Format(int seconds) =>
        (uint)seconds < (uint)ScoreTexts.Length ? ScoreTexts[seconds] ??= Digits(seconds) : Digits(seconds);

    private static string Digits(int seconds) => seconds.ToString("D5", CultureInfo.InvariantCulture);

    /// <summary>
    /// The running score's texts of the first 20 minutes, made when the first run starts: a run
    /// rewrites its score every second and allocates nothing for it.
    /// </summary>
    private static readonly string?[] ScoreTexts = new string?[20 * 60];

    private static void MakeScoreTexts()
    {
        if (ScoreTexts[^1] != null) return;
        for (var i = 0; i < ScoreTexts.Length; i++) ScoreTexts[i] ??= Digits(i);
    }

    /// <summary>Counts one coin caught, in the run and in the balance at once.</summary>
    public void AddMoney()
    {
        currentMoney++;
        Store.Money = Coins.Add(Store.Money, 1);
        // A coin that lands on the runner after the loss still counts; the result page shows it.
        if (isGameEnd)
        {
            moneyText.Text = currentMoney.ToString(CultureInfo.InvariantCulture);
            OfferDoubling();
        }
    }

    /// <summary>The advert that doubles the run's coins is offered only when the run caught some; otherwise the button is dimmed and says why.</summary>
    private void OfferDoubling()
    {
        var nothing = currentMoney == 0;
        if (nothing) adsButton.Interactable = false;
        else if (!doubled) adsButton.Interactable = true;
        adsReason.Node.SetActive(nothing);
    }


    /// <summary>Ends the run: everything stops, the obstacles go, the result page shows the score and the record.</summary>
    public void GameOver()
    {
        isGameEnd = true;
        StopRun();
        scorePanel.Show();
        moneyText.Text = currentMoney.ToString(CultureInfo.InvariantCulture);
        OfferDoubling();
        var seconds = (int)MathF.Floor(currentScore);
        finalScoreText.Text = Format(seconds);
        if (seconds > Store.Score) Store.Score = seconds;
        highScoreText.Text = Format(Store.Score);
        GameManager.Instance?.showAds(1);
    }

    /// <summary>The runner stands, no drop is pending, the clock stops and every obstacle goes (coins fall on).</summary>
    private void StopRun()
    {
        player.StopGame();
        spawner.StopGame();
        UpdateEnabled = false;
        SetPaused(false);
        leadInLeft = 0;
        countdownText.Node.Hide();
        teaching = false;
        lesson.Hide();
        RemoveAll<Obstacle>();
        RemoveAll<SmartObstacle>();
    }

    private void RemoveAll<T>() where T : FallingObject
    {
        foreach (var c in Scene.FindComponents<T>())
            if (c.IsOnField) c.Remove();
    }

    private void adsClick()
    {
        var ads = Scene.FindComponent<AdsManager>();
        if (ads == null) { Scene.Log.Information("No advertising facade; the coins are not doubled."); return; }
        ads.ShowAward();
    }

    private void onRewardedEnd()
    {
        Store.Money = Coins.Add(Store.Money, currentMoney);
        currentMoney *= 2;
        moneyText.Text = currentMoney.ToString(CultureInfo.InvariantCulture);
        adsButton.Interactable = false;
        doubled = true;
        var gm = GameManager.Instance;
        if (gm != null) gm.adsCounter = 0;
    }

    /// <summary>Leaves the game panel: the run stops, every falling object goes, the hub is uncovered. Coins caught stay paid.</summary>
    public void ClosePanel()
    {
        StopRun();
        RemoveAll<Bonus>();
        scorePanel.Hide();
        gameElements.Hide();
        SetNamesPanel.Hide();
        Node.Hide();
    }
}
