using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The name compatibility test: the woman's and the man's name on the input page, a 5-s heart
/// animation, then the result page with the percentage, a verdict and four ways out (home, name
/// suggestions after a rewarded advert, the questionnaire, the minigame).
/// </summary>
/// <remarks>
/// <para>The percentage of a pair is 10 per pair of equal letters plus 60 plus a random part in
/// [0, 20), at most 100. It is remembered in the key-value store under the man's name followed by
/// the woman's name, both in lower case, with no separator (ivan and anna: "ivananna"), so the same
/// pair gets the same percentage again, in either order and after a restart. The verdict sentence is
/// drawn anew each time.</para>
/// <para>Hooks: created once (handlers subscribed); shown each time the controller opens the test
/// (input page, empty fields, heart at rest, a 0.5-s pop-in; the corner settings button then closes
/// the test through <see cref="ClosePanel"/>); hidden when a way out has slid the page away.
/// Pages sit at local x 0 on screen, -3000 waiting on the left, and leave by +3000 to the right.</para>
/// <para>Analytics events carry per-run counters, logged before they are raised.</para>
/// </remarks>
public sealed class FirstTestPanel : Component
{
    public TextInput? inputFemale;
    public TextInput? inputMale;
    public Button? nextButton;
    public Button? rewardButton;
    public Button? replayFullButton;
    public Node? settingsButton;
    public Node? firstPanel;
    public Node? secondPanel;
    public UIParticleSystem? particle;
    public Label? resultText;
    public Label? slugText;
    public Label? maleNameText;
    public Label? femaleNameText;
    public Image? heartIcon;
    private int firstTestRewardClick;
    private int firstTestHomeClick;
    private int firstTestFullTestReplay;
    public Button? homeButton;
    public Button? gameButton;
    public ScrollView? scrollRect;
    public Image? arrowImage;
    public Node? mainPanel;
    private Sequence? sequence;
    private readonly Dictionary<string, Dictionary<int, string[]>> data = Verdicts.Table;
    private int onGameCLickFromFirstTestCounter;
    /// <summary>A reveal is under way or done since the test was opened: a second forward press is ignored.</summary>
    private bool revealStarted;

    private const float StartY = -159;
    private const float PageShift = 3000;

    protected override void OnCreated()
    {
        homeButton?.OnClick.AddListener(onHomeClick);
        nextButton?.OnClick.AddListener(onClick);
        rewardButton?.OnClick.AddListener(onRewardClick);
        replayFullButton?.OnClick.AddListener(onReplayFullClick);
        gameButton?.OnClick.AddListener(onGameClick);
        scrollRect?.OnValueChanged.AddListener(OnScroll);
        // Enter in either name field acts as the forward button.
        inputFemale?.OnSubmit.AddListener(_ => onClick());
        inputMale?.OnSubmit.AddListener(_ => onClick());
    }

    private void OnScroll(float position) => arrowImage?.Node.SetActive(position >= 0.2f);

    protected override void OnShown()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.inGame();
            gm.onSettingInGameClick = ClosePanel;
        }
        revealStarted = false;
        ResultReveal.Reset(heartIcon, resultText, StartY);
        heartIcon?.Node.Show();
        if (inputFemale != null) inputFemale.Text = "";
        if (inputMale != null) inputMale.Text = "";
        Node.ScaleTo(0, 0);
        Node.ScaleTo(1, 0.5f);
        if (firstPanel != null)
        {
            firstPanel.Move(Vector3.Zero, 0);
            firstPanel.Show();
        }
        secondPanel?.Move(new Vector3(-PageShift, 0, 0), 0);
    }

    protected override void OnHidden()
    {
        ResultReveal.EndTest(GameManager.Instance, ClosePanel);
    }

    /// <summary>
    /// The percentage (60–100) of a pair, both names already in lower case, the man's first: taken
    /// from the store when the pair was seen before (in either order), else computed and stored.
    /// </summary>
    private static int CheckName(string male, string female) => PairPercentage.Get(male, female);

    private void onClick()
    {
        if (inputFemale == null || inputMale == null) return;
        if (inputFemale.Text.Length == 0 || inputMale.Text.Length == 0) return;
        if (revealStarted) return;
        revealStarted = true;

        var percentage = CheckName(inputMale.Text.ToLowerInvariant(), inputFemale.Text.ToLowerInvariant());
        if (slugText != null) slugText.Text = Verdicts.Pick(data, percentage, Devices.Random);
        if (resultText != null) resultText.Text = percentage.ToString(CultureInfo.InvariantCulture) + "%";
        if (maleNameText != null) maleNameText.Text = inputMale.Text;
        if (femaleNameText != null) femaleNameText.Text = inputFemale.Text;
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.manName = maleNameText?.Text ?? inputMale.Text;
            gm.womanName = femaleNameText?.Text ?? inputFemale.Text;
        }
        resultText?.Node.Show();
        firstPanel?.MoveXBy(PageShift, 1f).SetEase(Ease.InOutSine);
        sequence = Reveal();
    }

    /// <summary>Heart out, in, out, in while rising; the percentage appears while the heart grows. The whole timeline is eased too.</summary>
    private Sequence? Reveal()
    {
        if (heartIcon == null || resultText == null) { OnRevealed(); return null; }
        var s = Scene.Sequence();
        ResultReveal.AppendHeartbeat(s, heartIcon, resultText);
        s.SetEase(Ease.InOutSine);
        s.OnComplete(OnRevealed);
        return s;
    }

    private void OnRevealed()
    {
        settingsButton?.Hide();
        if (secondPanel == null) return;
        secondPanel.Show();
        secondPanel.MoveX(0, 1f).SetEase(Ease.OutQuint).Then(() =>
        {
            if (particle != null)
            {
                particle.Looping = true;
                particle.Play();
            }
            firstPanel?.Hide();
        });
    }

    private void StopParticles()
    {
        if (particle != null) particle.Looping = false;
    }

    private void FadeOutResult()
    {
        heartIcon?.FadeTo(0, 0.5f);
        resultText?.FadeTo(0, 0.5f);
    }

    /// <summary>Slides the result page away to the right; the test hides when it has gone.</summary>
    private void SlideAway(Node? page, float seconds)
    {
        if (page == null) { Node.Hide(); return; }
        page.MoveXBy(PageShift, seconds).Then(Node.Hide);
    }

    private void onHomeClick()
    {
        StopParticles();
        Analytics.LogEvent("FirstTestHomeClick", firstTestHomeClick);
        firstTestHomeClick++;
        FadeOutResult();
        var gm = GameManager.Instance;
        gm?.showAds(1);
        SlideAway(secondPanel, 1f);
        if (gm != null) _ = gm.TestEnd(Store.ShouldShowPrizePanel);
        settingsButton?.Show();
    }

    private void onRewardClick()
    {
        settingsButton?.Show();
        StopParticles();
        Analytics.LogEvent("FirstTestRewardClick", firstTestRewardClick);
        firstTestRewardClick++;
        var gm = GameManager.Instance;
        gm?.showRewardAds();
        SlideAway(secondPanel, 1f);
        gm?.ShowRewardPanel(inputFemale?.Text ?? "", inputMale?.Text ?? "");
    }

    private void onGameClick()
    {
        settingsButton?.Show();
        StopParticles();
        Analytics.LogEvent("onGameCLickFromFirstTestCounter", onGameCLickFromFirstTestCounter);
        onGameCLickFromFirstTestCounter++;
        SlideAway(secondPanel, 0.5f);
        GameManager.Instance?.RunGameFromTests();
    }

    /// <summary>Hands over to the questionnaire: the menu slides back in, then shrinks away, then the questionnaire opens.</summary>
    private async void onReplayFullClick()
    {
        settingsButton?.Show();
        StopParticles();
        Analytics.LogEvent("FirstTestFullTestReplay", firstTestFullTestReplay);
        firstTestFullTestReplay++;
        FadeOutResult();
        var gm = GameManager.Instance;
        gm?.showAds(3);
        SlideAway(secondPanel, 1f);
        if (gm == null) return;
        await gm.TestEnd(false);
        if (mainPanel != null) await mainPanel.ScaleTo(0, 1f);
        gm.onFullTestStart();
        mainPanel?.Hide();
    }

    /// <summary>
    /// Closes the test early (the corner settings button while the test is open): the animations stop
    /// where they stand, the page on screen slides away, and the menu comes back without the prize.
    /// </summary>
    public void ClosePanel()
    {
        settingsButton?.Show();
        Node.StopTweens();
        sequence?.Stop();
        if (Store.IsVibrationOn) Vibration.VibratePop();
        StopParticles();
        FadeOutResult();
        var page = secondPanel != null && secondPanel.WorldPosition.X == 0 ? secondPanel : firstPanel;
        SlideAway(page, 1f);
        var gm = GameManager.Instance;
        if (gm != null) _ = gm.TestEnd(false);
    }
}
