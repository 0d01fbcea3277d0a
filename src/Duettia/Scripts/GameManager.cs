using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The single controller of the app's scene: start-up, which screen is open, the corner settings
/// button, the return to the menu (with the one-time prize overlay), advert pacing and the two
/// names entered last. Screens reach it through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// Start-up runs in the created hook, before any screen's shown hook (the scene builder creates
/// this component first). A screen that is not part of the app yet is an empty field: opening it
/// writes one log line and does nothing else.
/// </remarks>
public sealed class GameManager : Component
{
    public enum SettingsPanelState { open = 0, close = 1 }

    public Node? MainPanel;
    public SettingsPanel? SettingsPanel;
    public FirstTestPanel? FastTestPanel;
    public Node? FullTestPanel;
    public GoroscopePanel? GoroscopePanel;
    public Node? MinigamePanel;
    public Node? RewardPanel;
    public Node? rulletePanel;
    public DeveloperPanel? developerPanel;
    public PrizePanel? PrizePanel;
    public Button? settingsButton;
    public Sprite? activeSettingsImage;
    public Sprite? disableSettingsImage;
    public Label? testText;
    private int textCounter;
    public bool isGame;
    public Action? onSettingInGameClick;
    private Image? settingsButtonImage;
    public string manName = "";
    public string womanName = "";
    /// <summary>The controller of the running scene.</summary>
    public static GameManager? Instance { get => AppServices.State.Controller; internal set => AppServices.State.Controller = value; }
    public Node? gamePanelUI;
    public DailyAwards? dailyAwards;
    private SettingsPanelState currentSettingsPanelState;
    public int adsCounter = 1;
    /// <summary>Where short messages for the user appear.</summary>
    public Notice? notice;

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        settingsButtonImage = settingsButton?.Get<Image>();
        currentSettingsPanelState = SettingsPanelState.close;
        Instance = this;
        Vibration.Init();
        Store.Init();
        LocalScript.LoadData();
        TargetFrameRateSetter.SetTargetFrameRate();
        FastTestPanel?.Node.Hide();
        FullTestPanel?.Hide();
        SettingsPanel?.Node.Hide();
        PrizePanel?.Node.Hide();
        developerPanel?.Node.Hide();
        MainPanel?.Show();
        dailyAwards?.Node.Show();
    }

    protected override void OnFirstFrame()
    {
        if (Store.IsSoundOn) PlaySound("Background");
    }

    private void PlaySound(string name)
    {
        var audio = Scene.FindComponent<IAudioManager>();
        if (audio == null) { Scene.Log.Once("no-audio-manager", LogLevel.Debug, $"No sound manager in the scene; \"{name}\" is not played."); return; }
        audio.Play(name);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void SetGlobalNames(string man, string woman)
    {
        manName = man;
        womanName = woman;
    }

    private void Open(Node? screen, string name)
    {
        if (screen == null)
        {
            Scene.Log.Information($"The {name} is not part of the app yet.");
            return;
        }
        screen.Show();
    }

    /// <summary>
    /// Opens a screen that takes the menu's place. When the app does not have that screen yet, the
    /// user is told so and the menu comes back once its hand-over has hidden it, so nobody is left
    /// on an empty screen.
    /// </summary>
    private void OpenInsteadOfMenu(Node? screen, string name)
    {
        if (screen != null) screen.Show();
        else ScreenMissing(name);
    }

    /// <summary>
    /// For a screen the app does not have yet: one log line, a notice for the user, and the menu
    /// back (once whatever hides it now has done so).
    /// </summary>
    public void ScreenMissing(string name)
    {
        Scene.Log.Information($"The {name} is not part of the app yet.");
        if (notice != null && LocalScript.Text("screen_soon") is { } text) notice.Show(text);
        Invoke("menu-back", 0.05f, () => { if (MainPanel is { ActiveSelf: false }) _ = TestEnd(false); });
    }

    /// <summary>
    /// Opens the name suggestions for the couple just entered (the woman's name first, both as
    /// typed) and fills them; the tests' reward buttons call this after asking for the rewarded advert.
    /// When the app has no suggestion screen the menu comes back instead.
    /// </summary>
    public void ShowRewardPanel(string femaleName, string maleName)
    {
        if (RewardPanel == null)
        {
            ScreenMissing("name suggestions");
            return;
        }
        RewardPanel.Show();
        var screen = RewardPanel.Get<IRewardPanel>();
        if (screen == null)
        {
            Scene.Log.Information($"'{RewardPanel.Path}' has no name-suggestion component to fill.");
            return;
        }
        screen.Init(femaleName ?? "", maleName ?? "");
    }

    public void onFirstTestStart() => OpenInsteadOfMenu(FastTestPanel?.Node, "name test");
    public void onFullTestStart() => OpenInsteadOfMenu(FullTestPanel, "questionnaire");
    public void onGoroscopeTestStart() => OpenInsteadOfMenu(GoroscopePanel?.Node, "zodiac test");
    public void onMinigameTestStart() => OpenInsteadOfMenu(MinigamePanel, "minigame");
    public void onDeveloperPageStart() => OpenInsteadOfMenu(developerPanel?.Node, "developers' page");

    /// <summary>Brings the main menu back from the left, with the prize overlay when asked; completes when the menu is in place.</summary>
    public async Task TestEnd(bool shouldShowPrizePanel)
    {
        if (MainPanel == null) return;
        MainPanel.Show();
        MainPanel.LocalPosition = new System.Numerics.Vector3(-3000, 0, 0);
        if (shouldShowPrizePanel) Open(PrizePanel?.Node, "prize overlay");
        await MainPanel.MoveX(0, 0.5f);
    }

    /// <summary>Opens the minigame hub and its run panel and starts a run.</summary>
    public void RunGameFromTests()
    {
        if (MinigamePanel == null) { ScreenMissing("minigame"); return; }
        MainPanel?.Show();
        Open(MinigamePanel, "minigame");
        if (gamePanelUI == null) { Open(gamePanelUI, "minigame run"); return; }
        gamePanelUI.Show();
        gamePanelUI.ScaleTo(0, 0);
        gamePanelUI.ScaleTo(1, 0.5f);
        gamePanelUI.Get<IRunStarter>()?.Init();
    }

    public void inGame()
    {
        if (settingsButtonImage != null) settingsButtonImage.Sprite = disableSettingsImage;
        isGame = true;
    }

    public void leaveGame()
    {
        isGame = false;
        if (settingsButtonImage != null) settingsButtonImage.Sprite = activeSettingsImage;
    }

    /// <summary>The corner settings button: opens or closes the settings overlay on the menu, closes the open screen otherwise.</summary>
    public void onSettingButtonClick()
    {
        if (Store.IsVibrationOn) Vibration.VibratePop();
        if (!isGame)
        {
            if (testText != null) testText.Text = "Hello it's work " + textCounter;
            textCounter++;
            if (currentSettingsPanelState == SettingsPanelState.close)
            {
                currentSettingsPanelState = SettingsPanelState.open;
                if (settingsButtonImage != null) settingsButtonImage.Sprite = disableSettingsImage;
                Open(SettingsPanel?.Node, "settings overlay");
            }
            else
            {
                currentSettingsPanelState = SettingsPanelState.close;
                if (settingsButtonImage != null) settingsButtonImage.Sprite = activeSettingsImage;
                SettingsPanel?.Disable();
            }
        }
        else
        {
            onSettingInGameClick?.Invoke();
            if (settingsButtonImage != null) settingsButtonImage.Sprite = activeSettingsImage;
            isGame = false;
        }
    }

    /// <summary>Shows a rewarded video when one is ready, else an interstitial; the pacing starts over.</summary>
    public void showRewardAds()
    {
        var ads = Scene.FindComponent<AdsManager>();
        if (ads != null)
        {
            // The name ideas open whatever happens to the video: its card promises nothing for them.
            if (ads.RewardIsLoading()) ads.ShowAward(promisesReward: false);
            else ads.ShowAds();
        }
        adsCounter = 0;
    }

    /// <summary>Adds to the pacing counter; from 3 on an interstitial is asked for, and a shown one resets the counter.</summary>
    public void showAds(int count)
    {
        adsCounter += count;
        if (adsCounter < 3) return;
        var ads = Scene.FindComponent<AdsManager>();
        if (ads != null && ads.ShowAds()) adsCounter = 0;
    }

    public bool ShouldShowPrizePanel() => Store.ShouldShowPrizePanel;

    internal SettingsPanelState SettingsState => currentSettingsPanelState;
}

/// <summary>The sound manager as the controller uses it.</summary>
public interface IAudioManager
{
    void Play(string name);
}

/// <summary>The minigame run panel as the controller starts it.</summary>
public interface IRunStarter
{
    void Init();
}
