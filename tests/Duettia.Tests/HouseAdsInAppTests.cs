using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

/// <summary>The house adverts inside the app: its language, and notices that wait for them.</summary>
public class HouseAdsInAppTests
{
    private static (HeadlessHost Host, HouseAds Ads) Start(SystemLanguage language)
    {
        var ads = new HouseAds(HouseAdsMode.Ready);
        var host = new HeadlessHost(new Devices
        {
            Random = new SeededRandom(3),
            Store = new MemoryKeyValueStore(),
            SystemInfo = new FixedSystemInfo { Language = language },
            Advertising = ads,
        });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        ads.Attach(host.Scene);
        host.Frame();
        host.Advance(0.5f);
        return (host, ads);
    }

    private static string Text(HeadlessHost host, string path) => host.Node($"{HouseAds.RootName}/{path}").Get<Label>()!.Text;

    public static TheoryData<string, string, string> Texts() => new()
    {
        // label, in Russian, in English
        { "Banner/Text", "Дуэттия — найдите свою пару", "Duettia — find your match" },
        { "Banner/Badge/Text", "Реклама", "Ad" },
        { "Interstitial/Card/Title", "Небольшая пауза", "A little pause" },
        { "RewardedVideo/Card/Text", "Досмотрите до конца, чтобы открыть награду.", "Watch to the end to unlock your reward." },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_adverts_speak_the_app_language_and_follow_the_switch(string label, string russian, string english)
    {
        var (host, _) = Start(SystemLanguage.Russian);
        Assert.Equal(russian, Text(host, label));
        LocalScript.ChangeLocal(CurrentLocal.EN);
        host.Frame();
        Assert.Equal(english, Text(host, label));
        LocalScript.ChangeLocal(CurrentLocal.RU);
        host.Frame();
        Assert.Equal(russian, Text(host, label));
    }

    [Fact]
    public void The_rewarded_card_counts_down_and_ends_with_the_reward_unlocked_in_the_app_language()
    {
        var (host, ads) = Start(SystemLanguage.Russian);
        Assert.True(ads.Show(AdKind.ShowRewardedVideo));
        host.Frame();
        Assert.Equal("Награда через 5 с", Text(host, "RewardedVideo/Card/Countdown"));
        host.Advance(ads.VideoLength + 0.2f);
        Assert.Equal("Награда открыта", Text(host, "RewardedVideo/Card/Countdown"));
        Assert.DoesNotContain(host.Scene.Root.Walk(), n => n.Get<Label>()?.Text.Contains("10", StringComparison.Ordinal) == true && n.Path.StartsWith(HouseAds.RootName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_notice_asked_for_under_an_advert_waits_until_the_advert_has_closed()
    {
        var (host, ads) = Start(SystemLanguage.English);
        Assert.True(ads.Show(AdKind.ShowInterstitial));
        GameManager.Instance!.ScreenMissing("name suggestions");
        host.Advance(3f);
        var notice = host.Node("Canvas/Notice");
        Assert.False(notice.ActiveInTree);
        Assert.True(ads.Close());
        host.Advance(0.5f);
        Assert.True(notice.ActiveInTree);
        Assert.Equal("This part of the app is coming soon", host.Node("Canvas/Notice/Text").Get<Label>()!.Text);
    }
}
