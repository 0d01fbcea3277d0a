using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The main menu: six buttons, each test, the minigame and the developers' page opened by an
/// animated hand-over (analytics event, pop vibration, a 1-s shrink, then the controller opens the
/// screen and the menu hides); the roulette opens at once over the menu. The title picture follows
/// the current language every frame.
/// </summary>
public sealed class ManePanel : Component
{
    private int countOfFirstTest;
    private int countOfFullTest;
    private int countOfGoroscopeTest;
    private int countOfMinigameTest;
    private int countOfDevelopersPanel;

    public required Button firstTestButton, fullTestButton, goroscopeTestButton, minigameButton, rulleteButton, developersButton;
    public required Image nameImage;
    public Sprite? ruNameSprite, enNameSprite;

    protected override void OnCreated()
    {
        firstTestButton.OnClick.AddListener(() => _ = HandOver("FirstTestClick", ref countOfFirstTest, gm => gm.onFirstTestStart()));
        fullTestButton.OnClick.AddListener(() => _ = HandOver("FullTestClick", ref countOfFullTest, gm => gm.onFullTestStart()));
        goroscopeTestButton.OnClick.AddListener(() => _ = HandOver("GoroscopeTestClick", ref countOfGoroscopeTest, gm => gm.onGoroscopeTestStart()));
        minigameButton.OnClick.AddListener(() => _ = HandOver("MinigameTestClick", ref countOfMinigameTest, gm => gm.onMinigameTestStart()));
        rulleteButton.OnClick.AddListener(OnRulleteClick);
        developersButton.OnClick.AddListener(() => _ = HandOver("DevelopersButtonClick", ref countOfDevelopersPanel, gm => gm.onDeveloperPageStart()));
    }

    /// <summary>How long the menu takes to grow in when it comes back and to shrink away when a screen is opened.</summary>
    private const float MotionSeconds = 1f;

    /// <summary>Set once a press has started the menu's way out: further presses (a quick second click, another button) do nothing until it is shown again.</summary>
    private bool leaving;

    protected override void OnShown()
    {
        leaving = false;
        ScreenMotion.PopIn(Node, MotionSeconds);
    }

    protected override void OnFirstFrame() => TargetFrameRateSetter.SetTargetFrameRate(300);

    protected override void OnFrame()
    {
        nameImage.Sprite = LocalScript.GetCurrentLocal() == CurrentLocal.EN ? enNameSprite : ruNameSprite;
    }

    /// <summary>Logs the event with the counter before the press, vibrates, shrinks over 1 s, opens the screen and hides the menu.</summary>
    private Task HandOver(string eventName, ref int counter, Action<GameManager> open)
    {
        if (leaving) return Task.CompletedTask;
        leaving = true;
        Analytics.LogEvent(eventName, counter);
        counter++;
        if (Store.IsVibrationOn) Vibration.VibratePop();
        return Shrink(open);
    }

    private async Task Shrink(Action<GameManager> open)
    {
        // Another tween on the menu's scale meanwhile (another screen asked for) takes over: this one opens nothing.
        if (!await ScreenMotion.ShrinkAway(Node, MotionSeconds))
        {
            leaving = false;
            return;
        }
        var gm = GameManager.Instance;
        if (gm != null) open(gm);
    }

    private void OnRulleteClick()
    {
        if (leaving) return;
        var gm = GameManager.Instance;
        var roulette = gm?.rulletePanel;
        if (roulette == null) { gm?.ScreenMissing("roulette"); return; }
        roulette.Show();
    }

    internal int FirstTestCount => countOfFirstTest;
}
