using System.Globalization;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// A test that ends on a result page built by <see cref="ResultPage"/>: the page's parts under the
/// names the test's code and the scripts use, the heart and the percentage of the reveal, the burst
/// behind them, and the filling of the page once the percentage is known.
/// </summary>
public abstract class ResultTestPanel : Component, ISharedResult
{
    /// <summary>Her name, his name and the percentage shown on the result page.</summary>
    public (string Her, string Him, string Percentage) SharedResult => (femaleNameText.Text, maleNameText.Text, resultText.Text);

    /// <summary>The result page's parts, as the kit built them.</summary>
    public required ResultPage.Parts resultParts { get; init; }
    public required UIParticleSystem particle;
    public required Image heartIcon;
    public required Label resultText;

    public Label femaleNameText => resultParts.FemaleName;
    public Label maleNameText => resultParts.MaleName;
    public ScrollView scrollRect => resultParts.Scroll;
    public Label slugText => resultParts.Verdict;
    public Image arrowImage => resultParts.Arrow;
    public Button homeButton => resultParts.Way("HomeButton");
    public Button rewardButton => resultParts.Way("RewardButton");
    public Button gameButton => resultParts.Way("GameButton");

    /// <summary>The ways out every result page has are bound when the panel is created.</summary>
    protected override void OnCreated()
    {
        homeButton.OnClick.AddListener(onHomeClick);
        rewardButton.OnClick.AddListener(onRewardClick);
        gameButton.OnClick.AddListener(onGameClick);
    }

    /// <summary>Home: the menu comes back (with the prize when it is due).</summary>
    protected abstract void onHomeClick();

    /// <summary>The name suggestions, after a rewarded advert.</summary>
    protected abstract void onRewardClick();

    /// <summary>A minigame run.</summary>
    protected abstract void onGameClick();

    /// <summary>
    /// Fills the result page for the couple (names as they were given): the percentage, a verdict
    /// sentence drawn anew for it, the names, the view at its top; the controller keeps the names.
    /// </summary>
    protected void FillResult(int percentage, string female, string male)
    {
        slugText.Text = Verdicts.Pick(Verdicts.Table, percentage, Devices.Random);
        resultText.Text = percentage.ToString(CultureInfo.InvariantCulture) + "%";
        femaleNameText.Text = female;
        maleNameText.Text = male;
        scrollRect.VerticalNormalizedPosition = 1;
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.manName = male;
        gm.womanName = female;
    }
}

/// <summary>A screen with a result page: what a share of it names (her, him, the percentage; empty until a result is shown).</summary>
public interface ISharedResult
{
    (string Her, string Him, string Percentage) SharedResult { get; }
}
