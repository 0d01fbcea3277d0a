/*
 * Drives the app's advert screens from start to finish on a headless host and checks what the
 * player would see. One group of tests runs repository scripts, or inline script lines, through
 * RunWithHouseAds, which builds the scene with house adverts and a fixed random seed. It returns
 * the host, the adverts and the screenshot names in the order taken. The assertions then read the
 * scene and static state such as Store and GameManager.Instance, so they must follow the run. The
 * daily bonus theory uses AppHost instead, because it expects its script to fail.
 */
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

public class RewardsScriptTests
{
    /// <summary>Runs a repository script over the app as the program runs it with --ads ready: house adverts that are always ready.</summary>
    private static (HeadlessHost Host, HouseAds Ads, List<string> Shots) RunWithHouseAds(string script) => RunWithHouseAds(AppHost.ScriptLines(script));

    /// <summary>
    /// The run itself asserts that no script line failed, so callers only check the end state. The
    /// screenshot callback writes no picture: it notes the file name and returns null.
    /// </summary>
    private static (HeadlessHost Host, HouseAds Ads, List<string> Shots) RunWithHouseAds(IEnumerable<string> lines)
    {
        var ads = new HouseAds(HouseAdsMode.Ready);
        var host = new HeadlessHost(new Devices { Random = new SeededRandom(1), Advertising = ads, Analytics = new RecordingAnalytics() });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        var shots = new List<string>();
        var failure = host.RunScript(lines.ToList(), (file, _) => { shots.Add(file); return null; });
        Assert.Null(failure);
        return (host, ads, shots);
    }

    [Fact]
    public void The_rewards_script_collects_the_daily_bonus_and_reaches_the_suggestions_through_a_rewarded_advert()
    {
        var (host, ads, shots) = RunWithHouseAds("rewards.script");

        Assert.Equal(["daily-bonus.png", "suggestions-her.png", "suggestions-him.png"], shots);
        Assert.Equal(1, Store.CurrentDay);
        Assert.Equal(120, Store.Money); // the first day of the bonus and the prize overlay on the way home
        Assert.False(ads.IsRewardedVideoShown);
        var panel = host.Scene.FindComponent<RewardPanel>()!;
        Assert.Equal(("Names that go well with Anna:", "Names that go well with Ivan:"), (panel.femaleText!.Text, panel.maleText!.Text));
    }

    [Fact]
    public void The_adverts_script_meets_the_interstitial_on_the_way_to_the_questionnaire_and_closes_it_once_allowed()
    {
        var (host, ads, shots) = RunWithHouseAds("adverts.script");

        Assert.Equal(["advert-interstitial.png", "advert-closed.png"], shots);
        Assert.False(ads.CoversScreen);
        // The card took the focus from the questionnaire's name field; it is back there, so typing goes on.
        Assert.Same(host.Scene.FindComponent<FullTestPanel>()!.inputFemale, host.Scene.Ui.Focused);
        Assert.Equal(0, GameManager.Instance!.adsCounter);
    }

    [Fact]
    public void The_video_before_the_name_ideas_promises_no_reward_and_the_minigame_video_does()
    {
        // The two waits straddle the five-second video. At 0.5 s the countdown still reads 5 s,
        // and the further 5 s bring it to 5.5 s, past the end, so the text changes and the card
        // can be closed.
        var (host, _, _) = RunWithHouseAds(
        [
            "wait 0.5", "click DailyAwards.buttons[0]", "wait 1.2", "click ManePanel.firstTestButton", "wait 1.7",
            "type FirstTestPanel.inputFemale Anna", "type FirstTestPanel.inputMale Ivan", "click FirstTestPanel.nextButton", "wait 6.5",
            "click FirstTestPanel.rewardButton", "wait 0.5",
            "expect-text HouseAds/RewardedVideo/Card/Texts/Text Your name ideas are ready and waiting under this video.",
            "expect-text HouseAds/RewardedVideo/Card/Texts/Countdown Video: 5 s",
            "wait 5",
            "expect-text HouseAds/RewardedVideo/Card/Texts/Countdown The video is over",
            "click HouseAds/RewardedVideo/Card/Close",
        ]);
        var ads = host.Scene.FindComponent<AdsManager>()!;
        // The second video is asked for directly on the same host, after the first was closed, so
        // this also shows that the name-ideas wording does not stick. One frame is enough for the
        // texts, and the countdown is still at its full 5 s.
        ads.ShowAward();
        host.Frame();
        Assert.Equal("Watch to the end to unlock your reward.", host.Text("HouseAds/RewardedVideo/Card/Texts/Text"));
        Assert.Equal("Reward in 5 s", host.Text("HouseAds/RewardedVideo/Card/Texts/Countdown"));
    }

    [Theory]
    [InlineData("click DailyAwards.buttons[7]", "out of range: it holds 7 elements")]
    [InlineData("click DailyAwards.buttons[1]", "not interactable")]
    public void Only_todays_day_button_can_be_clicked_and_there_are_seven(string line, string reason)
    {
        // Index 7 is one past the last of seven buttons (0 to 6), while index 1 exists but belongs
        // to a later day, so the two cases must fail for different reasons.
        var app = AppHost.Start(dailyBonus: true);
        var failure = app.Host.RunScript(["wait 0.1", line]);
        Assert.NotNull(failure);
        // Script lines count from 1, so 2 is the click under test. A failure in the opening wait
        // would report 1 and not pass for the expected one.
        Assert.Equal(2, failure.Line);
        Assert.Contains(reason, failure.Message);
    }
}
