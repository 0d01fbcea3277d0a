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
    /// <summary>A way out of the result page was taken; the keys no longer act on it.</summary>
    private bool leaving;
    private bool focusFirstField;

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
        inputFemale?.OnValueChanged.AddListener(_ => RefreshNext());
        inputMale?.OnValueChanged.AddListener(_ => RefreshNext());
        arrowImage?.Node.Get<Button>()?.OnClick.AddListener(ScrollToBottom);
    }

    /// <summary>The forward button looks and acts disabled until both names are given.</summary>
    private void RefreshNext()
    {
        if (nextButton == null) return;
        nextButton.Interactable = (inputFemale?.Text.Trim().Length ?? 0) > 0 && (inputMale?.Text.Trim().Length ?? 0) > 0;
    }

    private void ScrollToBottom()
    {
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0;
    }

    /// <summary>Whether the result page is the page on screen (arrived and not leaving).</summary>
    private bool ResultPageShown => secondPanel is { ActiveInTree: true } p && p.X == 0 && (firstPanel == null || !firstPanel.ActiveSelf);

    /// <summary>
    /// The result page from the keyboard: Up, Down, Page Up, Page Down, Home and End scroll the
    /// view; Escape acts as the home button.
    /// </summary>
    protected override void OnFrame()
    {
        if (focusFirstField && inputFemale is { CanFocus: true } first)
        {
            focusFirstField = false;
            if (Scene.Ui.Focused is not TextInput) Scene.Ui.Focus(first);
        }
        if (!ResultPageShown || leaving) return;
        var input = Scene.Input;
        if (input.WasPressed(Key.Escape))
        {
            input.Consume(Key.Escape);
            onHomeClick();
            return;
        }
        if (scrollRect == null || scrollRect.Range <= 0) return;
        var line = scrollRect.WheelStep / scrollRect.Range;
        var page = scrollRect.Node.Size.Y * 0.9f / scrollRect.Range;
        var step = 0f;
        if (input.WasPressed(Key.Up)) step += line;
        if (input.WasPressed(Key.Down)) step -= line;
        if (input.WasPressed(Key.PageUp)) step += page;
        if (input.WasPressed(Key.PageDown)) step -= page;
        if (step != 0) scrollRect.VerticalNormalizedPosition += step;
        if (input.WasPressed(Key.Home)) scrollRect.VerticalNormalizedPosition = 1;
        if (input.WasPressed(Key.End)) scrollRect.VerticalNormalizedPosition = 0;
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
        leaving = false;
        RefreshNext();
        // The first name field is where typing starts (focused in the next frame, once the fields are shown).
        focusFirstField = true;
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
        // Surrounding spaces are no part of a name; a name of spaces only is no name.
        var female = inputFemale.Text.Trim();
        var male = inputMale.Text.Trim();
        if (female.Length == 0 || male.Length == 0) return;
        if (revealStarted) return;
        revealStarted = true;

        var percentage = CheckName(male.ToLowerInvariant(), female.ToLowerInvariant());
        if (slugText != null) slugText.Text = Verdicts.Pick(data, percentage, Devices.Random);
        if (resultText != null) resultText.Text = percentage.ToString(CultureInfo.InvariantCulture) + "%";
        if (maleNameText != null) maleNameText.Text = male;
        if (femaleNameText != null) femaleNameText.Text = female;
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.manName = male;
            gm.womanName = female;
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
        leaving = true;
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
        FadeOutResult();
        Analytics.LogEvent("FirstTestRewardClick", firstTestRewardClick);
        firstTestRewardClick++;
        var gm = GameManager.Instance;
        gm?.showRewardAds();
        SlideAway(secondPanel, 1f);
        gm?.ShowRewardPanel(inputFemale?.Text.Trim() ?? "", inputMale?.Text.Trim() ?? "");
    }

    private void onGameClick()
    {
        settingsButton?.Show();
        StopParticles();
        FadeOutResult();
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
        if (mainPanel != null)
        {
            // A menu button pressed meanwhile takes the menu's scale over, and its screen opens instead.
            var shrink = mainPanel.ScaleTo(0, 1f);
            await shrink;
            if (!shrink.IsComplete) return;
        }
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
        // The corner button that asks for this has given its own pop already.
        StopParticles();
        FadeOutResult();
        var page = secondPanel != null && secondPanel.WorldPosition.X == 0 ? secondPanel : firstPanel;
        SlideAway(page, 1f);
        var gm = GameManager.Instance;
        if (gm != null) _ = gm.TestEnd(false);
    }
}
