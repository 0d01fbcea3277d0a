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
public sealed class FirstTestPanel : ResultTestPanel
{
    public required TextInput inputFemale;
    public required TextInput inputMale;
    public required Button nextButton;
    public required Node settingsButton;
    public required Node firstPanel;
    public required Node secondPanel;
    private int firstTestRewardClick;
    private int firstTestHomeClick;
    private int firstTestFullTestReplay;
    public required Node mainPanel;
    private Sequence? sequence;
    private int onGameCLickFromFirstTestCounter;
    /// <summary>A reveal is under way or done since the test was opened: a second forward press is ignored.</summary>
    private bool revealStarted;
    /// <summary>A way out of the result page was taken; the keys no longer act on it.</summary>
    private bool leaving;
    private bool focusFirstField;

    private const float PageShift = 3000;

    /// <summary>The way from the result page to the questionnaire.</summary>
    public Button replayFullButton => resultParts.Way("FullTestButton");

    protected override void OnCreated()
    {
        base.OnCreated();
        nextButton.OnClick.AddListener(onClick);
        replayFullButton.OnClick.AddListener(onReplayFullClick);
        // Enter in either name field acts as the forward button.
        inputFemale.OnSubmit.AddListener(_ => onClick());
        inputMale.OnSubmit.AddListener(_ => onClick());
        inputFemale.OnValueChanged.AddListener(_ => RefreshNext());
        inputMale.OnValueChanged.AddListener(_ => RefreshNext());
        nextButton.OnRefused.AddListener(SayWhyNotForward);
    }

    /// <summary>A press on the dimmed forward button (or Enter in a field) without both names says what is missing.</summary>
    private static void SayWhyNotForward()
    {
        if (GameManager.Instance?.notice is { } notice && LocalScript.Text("first_type_names") is { } text) notice.Show(text);
    }

    /// <summary>The forward button looks and acts disabled until both names are given.</summary>
    private void RefreshNext() =>
        nextButton.Interactable = inputFemale.Text.Trim().Length > 0 && inputMale.Text.Trim().Length > 0;

    /// <summary>Whether the result page is the page on screen (arrived, not leaving); its view scrolls from the keyboard only then.</summary>
    internal bool ResultPageShown => secondPanel is { ActiveInTree: true, X: 0 } && !firstPanel.ActiveSelf && !leaving;

    /// <summary>The first name field takes the typing when the test opens; Escape on the result page acts as the home button.</summary>
    protected override void OnFrame()
    {
        if (focusFirstField && inputFemale.CanFocus)
        {
            focusFirstField = false;
            if (Scene.Ui.Focused is not TextInput) Scene.Ui.Focus(inputFemale);
        }
        if (!ResultPageShown || !Scene.Input.WasPressed(Key.Escape)) return;
        Scene.Input.Consume(Key.Escape);
        onHomeClick();
    }

    protected override void OnShown()
    {
        ScreenMotion.TakeCorner(ClosePanel);
        revealStarted = false;
        ResultReveal.Reset(heartIcon, resultText, FirstTestScene.HeartRestY);
        heartIcon.Node.Show();
        inputFemale.Text = "";
        inputMale.Text = "";
        leaving = false;
        RefreshNext();
        // The first name field is where typing starts (focused in the next frame, once the fields are shown).
        focusFirstField = true;
        ScreenMotion.PopIn(Node);
        firstPanel.Move(Vector3.Zero, 0);
        firstPanel.Show();
        secondPanel.Move(new Vector3(-PageShift, 0, 0), 0);
    }

    protected override void OnHidden()
    {
        ScreenMotion.GiveCornerBack(ClosePanel);
    }

    /// <summary>
    /// The percentage (60–100) of a pair, both names already in lower case, the man's first: taken
    /// from the store when the pair was seen before (in either order), else computed and stored.
    /// </summary>
    private static int CheckName(string male, string female) => PairPercentage.Get(male, female);

    private void onClick()
    {
        // Surrounding spaces are no part of a name; a name of spaces only is no name.
        var female = inputFemale.Text.Trim();
        var male = inputMale.Text.Trim();
        if (revealStarted) return;
        if (female.Length == 0 || male.Length == 0)
        {
            SayWhyNotForward();
            return;
        }
        revealStarted = true;

        FillResult(CheckName(male.ToLowerInvariant(), female.ToLowerInvariant()), female, male);
        resultText.Node.Show();
        firstPanel.MoveXBy(PageShift, 1f).SetEase(Ease.InOutSine);
        sequence = Reveal();
    }

    /// <summary>Heart out, in, out, in while rising; the percentage appears while the heart grows. The whole timeline is eased too.</summary>
    private Sequence Reveal()
    {
        var s = Scene.Sequence();
        ResultReveal.AppendHeartbeat(s, heartIcon, resultText);
        s.SetEase(Ease.InOutSine);
        s.OnComplete(OnRevealed);
        return s;
    }

    private void OnRevealed()
    {
        settingsButton.Hide();
        secondPanel.Show();
        secondPanel.MoveX(0, 1f).SetEase(Ease.OutQuint).Then(() =>
        {
            particle.Looping = true;
            particle.Play();
            firstPanel.Hide();
        });
    }

    private void StopParticles()
    {
        leaving = true;
        particle.Looping = false;
    }

    private void FadeOutResult()
    {
        heartIcon.FadeTo(0, 0.5f);
        resultText.FadeTo(0, 0.5f);
    }

    /// <summary>Slides the result page away to the right; the test hides when it has gone.</summary>
    private void SlideAway(Node page, float seconds)
    {
        page.MoveXBy(PageShift, seconds).Then(Node.Hide);
    }

    protected override void onHomeClick()
    {
        StopParticles();
        Analytics.LogEvent("FirstTestHomeClick", firstTestHomeClick);
        firstTestHomeClick++;
        FadeOutResult();
        var gm = GameManager.Instance;
        gm?.showAds(1);
        SlideAway(secondPanel, 1f);
        if (gm != null) _ = gm.TestEnd(Store.ShouldShowPrizePanel);
        settingsButton.Show();
    }

    protected override void onRewardClick()
    {
        settingsButton.Show();
        StopParticles();
        FadeOutResult();
        Analytics.LogEvent("FirstTestRewardClick", firstTestRewardClick);
        firstTestRewardClick++;
        var gm = GameManager.Instance;
        gm?.showRewardAds();
        SlideAway(secondPanel, 1f);
        gm?.ShowRewardPanel(inputFemale.Text.Trim(), inputMale.Text.Trim());
    }

    protected override void onGameClick()
    {
        settingsButton.Show();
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
        settingsButton.Show();
        StopParticles();
        Analytics.LogEvent("FirstTestFullTestReplay", firstTestFullTestReplay);
        firstTestFullTestReplay++;
        FadeOutResult();
        var gm = GameManager.Instance;
        gm?.showAds(3);
        SlideAway(secondPanel, 1f);
        if (gm == null) return;
        await gm.TestEnd(false);
        // A menu button pressed meanwhile takes the menu's scale over, and its screen opens instead.
        var shrink = mainPanel.ScaleTo(0, 1f);
        await shrink;
        if (!shrink.IsComplete) return;
        gm.onFullTestStart();
        mainPanel.Hide();
    }

    /// <summary>
    /// Closes the test early (the corner settings button while the test is open): the animations stop
    /// where they stand, the page on screen slides away, and the menu comes back without the prize.
    /// </summary>
    public void ClosePanel()
    {
        settingsButton.Show();
        Node.StopTweens();
        sequence?.Stop();
        // The corner button that asks for this has given its own pop already.
        StopParticles();
        FadeOutResult();
        var page = secondPanel.WorldPosition.X == 0 ? secondPanel : firstPanel;
        SlideAway(page, 1f);
        var gm = GameManager.Instance;
        if (gm != null) _ = gm.TestEnd(false);
    }
}
