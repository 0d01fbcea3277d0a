/*
 * Checks how AdsManager drives the advertising SDK, pays out rewards, handles the analytics check
 * and picks its key. AppHost.Start has already run the first frame, so the SDK is initialised
 * before a test sets readiness on FakeAds, calls AdsManager and reads what was recorded. The key
 * tests need no app and call ResolveKey directly.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class AdsTests
{
    [Fact]
    public void The_first_frame_starts_the_sdk_with_the_key_all_kinds_and_a_top_banner()
    {
        var app = AppHost.Start();
        Assert.Equal("5d1f8a2c0b7e4963fa18c2d7e05b936a4c8d1e7f2a6b0c94", app.Ads.Key);
        Assert.Equal(7, (int)app.Ads.AdTypes);
        Assert.Contains(AdShowStyle.BannerTop, app.Ads.Shown);
        Assert.NotNull(app.Ads.Listener);
        // The key went to the SDK but must not turn up in any log line.
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Text.Contains(app.Ads.Key!));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_interstitial_is_shown_only_when_one_is_loaded(bool loaded, bool shown)
    {
        var app = AppHost.Start();
        app.Ads.InterstitialReady = loaded;
        var ads = app.Scene.FindComponent<AdsManager>()!;
        Assert.Equal(shown, ads.ShowAds());
        Assert.Equal(shown, app.Ads.Shown.Contains(AdShowStyle.Interstitial));
    }

    [Fact]
    public void A_rewarded_video_is_shown_only_when_loaded_and_then_asks_for_the_reward()
    {
        var app = AppHost.Start();
        var ads = app.Scene.FindComponent<AdsManager>()!;
        // Nothing is loaded yet, so this call must neither show a video nor ask for the reward.
        ads.ShowAward();
        Assert.DoesNotContain(AdShowStyle.RewardedVideo, app.Ads.Shown);
        Assert.Equal(0, app.Ads.RewardQueries);
        app.Ads.VideoReady = true;
        Assert.True(ads.RewardIsLoading());
        ads.ShowAward();
        Assert.Contains(AdShowStyle.RewardedVideo, app.Ads.Shown);
        Assert.Equal(1, app.Ads.RewardQueries);
    }

    [Fact]
    public void A_watched_video_calls_every_reward_handler_once_in_order_and_other_callbacks_only_log()
    {
        var app = AppHost.Start();
        var ads = app.Scene.FindComponent<AdsManager>()!;
        var calls = new List<string>();
        ads.onRewardEnd += () => calls.Add("first");
        ads.onRewardEnd += () => calls.Add("second");
        var l = app.Ads.Listener!;
        // Loading, showing and closing pay nothing; only the finished callback further down runs
        // the handlers.
        l.OnRewardedVideoLoaded(false);
        l.OnRewardedVideoShown();
        l.OnRewardedVideoClosed(false);
        Assert.Empty(calls);
        l.OnRewardedVideoFinished(10, "coins");
        Assert.Equal(["first", "second"], calls);
        foreach (var line in new[] { "Video loaded", "Video shown", "Video closed" })
            Assert.Contains(app.Scene.Log.Recent, r => r.Level == LogLevel.Information && r.Text == line);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    public void The_analytics_dependency_check_keeps_the_handle_or_logs_the_status(DependencyStatus status, bool available)
    {
        var app = AppHost.Start();
        var prefs = app.Prefs;
        var analytics = new RecordingAnalytics { Status = status };
        // Built by hand because AppHost.Start creates its own analytics, whose status is Available
        // during the first frame. The started app only lends its store.
        var host = new Duettia.Engine.Hosting.HeadlessHost(new Devices { Store = prefs, Analytics = analytics, Advertising = new FakeAds() });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        host.Frame();
        var ads = host.Scene.FindComponent<AdsManager>()!;
        // The check completes on a worker thread; a generous bound, so a busy machine only makes it slower.
        SpinWait.SpinUntil(() => ads.HasAnalyticsApp || host.Log.Contains("analytics dependencies"), 60_000);
        // The wait ends on either outcome, a kept handle or a logged status, so both cases get
        // here without using up the time limit.
        Assert.Equal(available, ads.HasAnalyticsApp);
        Assert.Equal(!available, host.Log.Contains("UnavailableMissing", LogLevel.Error));
    }
}

public class AdsKeyTests
{
    /// <summary>
    /// Repeats the key expected in the first test of AdsTests; a new build key has to be entered in
    /// both places.
    /// </summary>
    private const string BuildKey = "5d1f8a2c0b7e4963fa18c2d7e05b936a4c8d1e7f2a6b0c94";

    /// <summary>
    /// Missing and empty settings fall back to the build key without a refusal, while 1 or 6
    /// characters are refused with a message. Sixteen characters are accepted, and surrounding
    /// spaces are trimmed.
    /// </summary>
    [Theory]
    [InlineData(null, BuildKey, false)]
    [InlineData("", BuildKey, false)]
    [InlineData("x", BuildKey, true)]
    [InlineData("abc123", BuildKey, true)]
    [InlineData("0123456789abcdef", "0123456789abcdef", false)]
    [InlineData(" 0123456789abcdef0123 ", "0123456789abcdef0123", false)]
    public void The_setting_replaces_the_build_key_only_when_it_is_long_enough_to_be_one(string? setting, string expected, bool refused)
    {
        // Answers only for the one setting name, so a lookup under another name would find nothing
        // and fail the accepted cases.
        var key = AdsManager.ResolveKey(name => name == AdsManager.KeySetting ? setting : null, out var refusal);

        Assert.Equal(expected, key);
        Assert.Equal(refused, refusal != null);
        if (refusal != null)
        {
            Assert.Contains(AdsManager.KeySetting, refusal);
            // The setting's name is taken out first, since a short value such as "x" could occur
            // in the name itself; what is left must not reveal the refused value.
            Assert.DoesNotContain(setting!, refusal.Replace(AdsManager.KeySetting, ""));
        }
    }
}
