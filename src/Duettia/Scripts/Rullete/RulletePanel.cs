using System.Collections;
using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The case roulette: a roll costs <see cref="rollPrice"/> coins, a strip of hidden tiles (only
/// their rank shows) runs past the marker, slows down and stops, and the item of the tile under the
/// marker is revealed on the prize panel and joins the collection unless it is there already.
/// </summary>
/// <remarks>
/// <para>Hooks: created once (buttons bound); shown each time it is opened (a 0.5-s pop-in, the
/// strip refilled with 200 tiles, the corner settings button then closes the roulette through
/// <see cref="ClosePanel"/>, and the panel holds the input: what it is opened over, the menu or the
/// hub, takes no press, Tab or key until it is hidden); first frame (the strip's rest position is
/// taken); every frame (the roll button goes non-interactable while the coins are short of the
/// price). Keys: Space rolls; Enter, Space or Escape takes the prize; Escape otherwise acts as the
/// corner button.</para>
/// <para>The strip moves in world units (192 canvas units each): a roll starts at
/// <see cref="initScrollSpeed"/> and slows exponentially with a time constant drawn from 0.7–1.1 s;
/// once slower than 1 unit per second it stops on the first tile the marker's upward ray meets. A tick
/// sounds once for every tile that comes under the marker while the strip is faster than that.</para>
/// <para>Each roll stops on tiles drawn afresh for it: the strip of the last roll is released and a
/// new one of 200 tiles is laid, so the odds of a rank and of an item are the same on every spin.</para>
/// <para>A roll is an earning stored whole (<see cref="RollLedger"/>): the charge and a record of the
/// open roll in one change, the item in the collection file, then the record cleared. A prize that
/// cannot be saved is not shown as won: the coins come back and a notice says why. An item already
/// owned says so on its card. The advert a stop counts towards comes after the prize card is closed.
/// A roll interrupted by closing the panel still pays: one random item with a random rank joins the
/// collection, exactly once, and is told ("While you were away: …") at the next opening of the
/// roulette or the collection.</para>
/// <para>While the coins are short of the price, a line under the buttons tells how to earn them,
/// with a button to the minigame.</para>
/// </remarks>
public sealed class RulletePanel : Component
{
    private const int TilesPerFill = 200;

    public required Template scrollItem;
    public required Node scrollPanel;
    public required Node centerTransform;
    public required Button rollButton;
    public required Button okButton;
    public required Button collectionButton;
    public float scrollSpeed = -20;
    public float initScrollSpeed = -70;
    private float velocity = 3;
    private bool wasPlayed;
    public bool doCouroutine;
    public required Node prisePanel;
    public required Image priseImageBorder;
    public Sprite? blackSprite;
    public required Node settingsButton;
    public int rollPrice;
    /// <summary>The collection view it opens over itself; set when the view is built over the roulette.</summary>
    public CollectionPanel? collectionPanel;
    public Image? collectionPanelBgImage;
    public required CasePrefab casePrefab;
    private Vector3 scrollPanelDefaultPosition;
    private bool rollStopped = true;
    private int onCollectionClickFromRulleteCounter;
    private int rollPlay;

    /// <summary>The rank's name on the prize panel.</summary>
    public required Label priseRankText;
    /// <summary>The line beside the roll button that tells the odds.</summary>
    public required Label oddsText;
    public required Label rollButtonText;
    /// <summary>The prize card's title: "Your prize!", or that the item is already in the collection.</summary>
    public required LocalText priseTitle;
    /// <summary>How to earn coins, with its button to the minigame; shown while the coins are short of the price.</summary>
    public required Node earnHint;
    public required Button earnButton;

    private TileRow? row;
    /// <summary>The tile the tick last sounded for.</summary>
    private ScrollItem? tickedTile;
    private IAudioManager? audio;
    private bool audioLookedUp;
    private bool hidSettingsButton;
    /// <summary>The panel is shrinking away and its close has yet to finish.</summary>
    private bool closing;
    /// <summary>A stop has counted towards the advert pacing; the advert may come once its prize card is closed.</summary>
    private bool advertOwed;
    /// <summary>What to open once the close has finished (the minigame, from the earning hint).</summary>
    private Action? afterClose;

    protected override void OnCreated()
    {
        rollButton.OnClick.AddListener(Roll);
        okButton.OnClick.AddListener(onOkClick);
        collectionButton.OnClick.AddListener(onCollectionClick);
        earnButton.OnClick.AddListener(OnEarnClick);
        row = scrollPanel.Get<TileRow>();
        LocalScript.OnLocalChanged += OnLanguage;
    }

    protected override void OnDestroyed() => LocalScript.OnLocalChanged -= OnLanguage;

    protected override void OnFirstFrame() => scrollPanelDefaultPosition = scrollPanel.LocalPosition;

    protected override void OnShown()
    {
        // The menu's "new" badge of this screen goes once the screen has been seen, whichever way it was opened.
        if (!Store.GameButton) Store.GameButton = true;
        FinishClose(hide: false);
        ScreenMotion.PopIn(Node);
        if (Store.Money < rollPrice) rollButton.Interactable = false;
        prisePanel.Hide();
        // A prize that came up while the panel was closing hid these; the panel opens with them in place.
        rollButton.Node.Show();
        collectionButton.Node.Show();
        ScreenMotion.TakeCorner(ClosePanel);
        // Opened over the menu or the hub, it takes their presses, Tab and keys; Escape is the corner button.
        ScreenMotion.HoldInput(Node, ScreenMotion.PressCorner, keys: HandleKeys);
        row?.DestroyAll();
        SimulateCases();
        RefreshTexts();
        UpdateEarnHint();
        RollLedger.TellAwayPrize();
        if (!audioLookedUp)
        {
            audioLookedUp = true;
            audio = Scene.FindComponent<IAudioManager>();
        }
    }

    protected override void OnHidden()
    {
        ScreenMotion.ReleaseInput(Node);
        ScreenMotion.GiveCornerBack(ClosePanel);
    }

    protected override void OnFrame()
    {
        if (Store.Money < rollPrice) rollButton.Interactable = false;
        UpdateEarnHint();
    }

    /// <summary>The earning hint shows while the coins are short of the price and no roll or prize is on.</summary>
    private void UpdateEarnHint()
    {
        var show = Store.Money < rollPrice && rollStopped && !prisePanel.ActiveSelf;
        if (show != earnHint.ActiveSelf) earnHint.SetActive(show);
    }

    /// <summary>The earning hint's button: the roulette closes and the minigame opens (or shows again, when the roulette was opened from it).</summary>
    private void OnEarnClick()
    {
        if (closing) return;
        afterClose = () =>
        {
            var gm = GameManager.Instance;
            if (gm?.MinigamePanel is { ActiveInTree: false }) gm.onMinigameTestStart();
        };
        ClosePanel();
    }

    /// <summary>Space rolls; Enter, Space or Escape takes the prize. A focused button keeps Enter and Space for itself.</summary>
    private void HandleKeys(InputState input)
    {
        if (collectionPanel is { Node.ActiveInTree: true }) return;
        if (prisePanel.ActiveSelf)
        {
            ScreenMotion.DismissKeys(input, okButton, Key.Enter, Key.Escape, Key.Space);
            return;
        }
        if (Scene.Ui.Focused is Button || !input.WasPressed(Key.Space)) return;
        input.Consume(Key.Space);
        rollButton.Click();
    }

    private void OnLanguage(CurrentLocal _) => RefreshTexts();

    private void RefreshTexts()
    {
        var culture = CultureInfo.InvariantCulture;
        rollButtonText.Text = string.Format(culture, LocalScript.Text("roulette_roll") ?? "{0}", rollPrice);
        var dm = DataManager.Instance;
        if (dm != null)
            oddsText.Text = string.Format(culture, LocalScript.Text("roulette_odds") ?? "{0} {1}", Math.Max(1, dm.borders.Length), Math.Max(1, dm.cases.Count));
    }

    /// <summary>Appends 200 tiles to the strip, each with an item and a rank drawn independently.</summary>
    private void SimulateCases()
    {
        var dm = DataManager.Instance;
        if (dm == null) return;
        if (dm.cases.Count == 0)
        {
            Scene.Log.Once("roulette-empty", LogLevel.Error, "The item catalogue is empty; the roulette has nothing to show.");
            return;
        }
        for (var i = 0; i < TilesPerFill; i++)
        {
            var cases = dm.GetCases();
            var item = cases[Devices.Random.Range(0, cases.Length)];
            var index = scrollPanel.Children.Count;
            var node = scrollItem.Create(scrollPanel, active: false);
            row?.Place(node, index);
            var tile = node.Get<ScrollItem>();
            tile?.Init(item, dm.GetRandomRank(), blackSprite);
            node.LocalScale = Vector3.One;
            node.Name = scrollItem.Name + " " + i.ToString(CultureInfo.InvariantCulture);
        }
        row?.Refresh();
    }

    /// <summary>The roll button: takes the price, lays a fresh strip of 200 tiles and starts it from its rest position.</summary>
    public void Roll()
    {
        if (DataManager.Instance is not { cases.Count: > 0 }) return;
        Analytics.LogEvent("rollPlay", rollPlay);
        rollPlay++;
        doCouroutine = false;
        StopRoutines();
        RollLedger.Charge(rollPrice);
        // The tiles of the last roll go: what lies where this roll can stop is drawn for this roll.
        row?.DestroyAll();
        SimulateCases();
        velocity = Devices.Random.Range(0.7f, 1.1f);
        scrollSpeed = initScrollSpeed;
        scrollPanel.LocalPosition = scrollPanelDefaultPosition;
        row?.Refresh();
        StartRoutine(RollRoutine());
    }

    private IEnumerator RollRoutine()
    {
        rollStopped = false;
        rollButton.Interactable = false;
        collectionButton.Interactable = false;
        doCouroutine = true;
        tickedTile = null;
        wasPlayed = false;
        while (doCouroutine)
        {
            var dt = Scene.Time.DeltaTime;
            var ds = Scene.Time.SmoothDeltaTime;
            scrollSpeed = MoveTowards(scrollSpeed, 0, dt * MathF.Abs(scrollSpeed / velocity));
            MoveStrip(scrollSpeed * ds);
            var tile = TileUnderMarker();
            if (tile != null)
            {
                if (scrollSpeed > -1)
                {
                    Stop(tile);
                    yield break;
                }
                // At full speed the strip jumps over a gap within one frame, so a new tile under
                // the marker also counts as the next tile, not only a gap seen in between.
                if (!wasPlayed || tile != tickedTile)
                {
                    Play("Rulete");
                    wasPlayed = true;
                    tickedTile = tile;
                }
            }
            else if (scrollSpeed > -2)
            {
                scrollSpeed = MoveTowards(scrollSpeed, 1, ds);
                MoveStrip(scrollSpeed * ds);
            }
            else
            {
                wasPlayed = false;
            }
            yield return null;
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Moves the strip by <paramref name="worldUnits"/> along its x axis.</summary>
    private void MoveStrip(float worldUnits)
    {
        scrollPanel.X += worldUnits * Scene.UnitsPerWorldUnit;
        row?.Refresh();
    }

    /// <summary>The tile whose box the marker's upward ray meets first, or null over a gap.</summary>
    private ScrollItem? TileUnderMarker() => Scene.Physics.RayCastUp(centerTransform.WorldPosition)?.Get<ScrollItem>();

    private void Stop(ScrollItem tile)
    {
        rollStopped = true;
        scrollSpeed = 0;
        doCouroutine = false;
        var items = SaveData.Instance!.saveCaseItems;
        var name = tile.caseItem.name_ru;
        var owned = items.Exists(e => string.Equals(e.name, name, StringComparison.Ordinal));
        if (owned) RollLedger.Settle();
        else if (!RollLedger.Pay(new SaveCaseItem(name, tile.rank), tellLater: false))
        {
            // Not won after all: the coins are back, the roulette is ready again and says why.
            rollButton.Interactable = true;
            collectionButton.Interactable = true;
            GameManager.Instance?.notice?.Show(RollLedger.SaveFailedText(rollPrice));
            GameManager.Instance?.showAds(1);
            return;
        }
        advertOwed = true;
        priseTitle.localKey = owned ? "roulette_owned" : "roulette_prize_title";
        priseTitle.Refresh();
        prisePanel.Show();
        ScreenMotion.PopIn(prisePanel);
        rollButton.Interactable = true;
        rollButton.Node.Hide();
        collectionButton.Interactable = true;
        collectionButton.Node.Hide();
        Play("OpenCase");
        if (Store.IsVibrationOn) Vibration.Vibrate();
        priseImageBorder.Sprite = tile.borderimage.Sprite;
        priseRankText.Text = RankLook.Name(tile.rank);
        casePrefab.Init(tile.caseItem);
        if (settingsButton.ActiveSelf)
        {
            settingsButton.Hide();
            hidSettingsButton = true;
        }
    }

    /// <summary>The advert a stop counted towards, once its prize card is closed.</summary>
    private void PayAdvertOwed()
    {
        if (!advertOwed) return;
        advertOwed = false;
        GameManager.Instance?.showAds(1);
    }

    /// <summary>OK on the prize panel: the buttons come back and the prize shrinks away.</summary>
    public void onOkClick()
    {
        ShowSettingsButton();
        rollButton.Node.Show();
        collectionButton.Node.Show();
        _ = ScreenMotion.ShrinkAway(prisePanel);
        PayAdvertOwed();
    }

    private void ShowSettingsButton()
    {
        settingsButton.Show();
        hidSettingsButton = false;
    }

    public void onCollectionClick()
    {
        Analytics.LogEvent("onCollectionClickFromRulleteCounter", onCollectionClickFromRulleteCounter);
        onCollectionClickFromRulleteCounter++;
        if (collectionPanel == null) return;
        collectionPanel.Node.Show();
        if (collectionPanelBgImage != null) collectionPanelBgImage.Visible = true;
        ScreenMotion.PopIn(collectionPanel.Node);
    }

    /// <summary>Stops the roll where it is and hides the prize panel.</summary>
    public void Restart()
    {
        doCouroutine = false;
        StopRoutines();
        prisePanel.Hide();
    }

    /// <summary>The panel's close: it shrinks, its tiles go, and a roll that was paid for but not finished pays out now.</summary>
    public void ClosePanel()
    {
        closing = true;
        Node.ScaleTo(0, 0.5f).Then(() => FinishClose(hide: true));
    }

    /// <summary>
    /// The end of a close, once: the tiles go and a paid roll pays out. Opened again while it shrank,
    /// the panel's opening takes the scale over, so the opening finishes the close first and stays shown.
    /// </summary>
    private void FinishClose(bool hide)
    {
        if (!closing) return;
        closing = false;
        row?.DestroyAll();
        doCouroutine = false;
        rollButton.Interactable = true;
        collectionButton.Interactable = true;
        if (!rollStopped) PayInterruptedRoll();
        rollStopped = true;
        // A stop during the shrink showed the prize and hid the corner button; neither stays.
        if (hidSettingsButton) ShowSettingsButton();
        prisePanel.Hide();
        if (hide) Node.Hide();
        PayAdvertOwed();
        var then = afterClose;
        afterClose = null;
        if (hide) then?.Invoke();
    }

    /// <summary>A roll closed before it stopped pays one random item with a random rank, told at the next opening; when it cannot be saved, the coins come back.</summary>
    private void PayInterruptedRoll()
    {
        var dm = DataManager.Instance;
        var cases = dm?.GetCases() ?? [];
        if (dm == null || cases.Length == 0)
        {
            RollLedger.Refund(rollPrice);
            return;
        }
        var item = cases[Devices.Random.Range(0, cases.Length)];
        if (!RollLedger.Pay(new SaveCaseItem(item.name_ru, dm.GetRandomRank()), tellLater: true))
            GameManager.Instance?.notice?.Show(RollLedger.SaveFailedText(rollPrice));
    }

    private void Play(string sound)
    {
        if (audio != null) audio.Play(sound);
        else Scene.Log.Once("roulette-no-audio", LogLevel.Debug, $"No sound manager in the scene; the roulette's sounds (\"{sound}\") are not played.");
    }

    internal int TileCount => scrollPanel.Children.Count;
    internal bool RollStopped => rollStopped;
}
