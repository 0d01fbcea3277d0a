using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Services.Tests;

public sealed class HouseAdsTests
{
    private const string AppKey = "5d1f8a2c0b7e4963fa18c2d7e05b936a4c8d1e7f2a6b0c94";

    /// <summary>Records the rewarded-video callbacks in the order they come.</summary>
    private sealed class Recorder : IRewardedVideoListener, IAdInitializationListener
    {
        public List<string> Calls { get; } = new();
        public List<List<string>> InitErrors { get; } = new();
        public void OnInitializationFinished(List<string> errors) => InitErrors.Add(errors);
        public void OnRewardedVideoLoaded(bool isPrecache) => Calls.Add($"Loaded({isPrecache})");
        public void OnRewardedVideoFailedToLoad() => Calls.Add("FailedToLoad");
        public void OnRewardedVideoShowFailed() => Calls.Add("ShowFailed");
        public void OnRewardedVideoShown() => Calls.Add("Shown");
        public void OnRewardedVideoFinished(double amount, string name) => Calls.Add($"Finished({amount},{name})");
        public void OnRewardedVideoClosed(bool finished) => Calls.Add($"Closed({finished})");
        public void OnRewardedVideoExpired() => Calls.Add("Expired");
        public void OnRewardedVideoClicked() => Calls.Add("Clicked");
    }

    /// <summary>An app screen under the adverts: a full-window button and a component that watches the keys.</summary>
    private sealed class AppScreen : Component
    {
        public int Clicks;
        public int EscapesSeen;
        public int EntersSeen;

        protected override void OnFrame()
        {
            if (Scene.Input.WasPressed(Key.Escape)) EscapesSeen++;
            if (Scene.Input.WasPressed(Key.Enter)) EntersSeen++;
        }
    }

    private sealed class Rig
    {
        public Rig(HouseAdsMode mode, string key = AppKey)
        {
            Ads = new HouseAds(mode);
            Host = new HeadlessHost(new Devices { Advertising = Ads }, scene =>
            {
                var screen = scene.CreateNode("App");
                screen.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
                screen.Add(new Image { Color = Color.White });
                var button = screen.Add(new Button());
                App = screen.Add(new AppScreen());
                button.OnClick.AddListener(() => App.Clicks++);
            });
            Ads.Attach(Host.Scene);
            Host.Frame();
            Ads.Initialize(key, AdKind.Interstitial | AdKind.Banner | AdKind.RewardedVideo, Listener);
            Ads.SetRewardedVideoCallbacks(Listener);
        }

        public HouseAds Ads { get; }
        public HeadlessHost Host { get; }
        public AppScreen App { get; private set; } = null!;
        public Recorder Listener { get; } = new();

        public Node Node(string path) => Host.Node($"{HouseAds.RootName}/{path}");
        public Node VideoClose => Node($"{HouseAds.RewardedVideoName}/{HouseAds.CardName}/{HouseAds.CloseName}");
        public Node InterstitialClose => Node($"{HouseAds.InterstitialName}/{HouseAds.CardName}/{HouseAds.CloseName}");
        public string Countdown => Host.Text($"{HouseAds.RootName}/{HouseAds.RewardedVideoName}/{HouseAds.CardName}/{HouseAds.CountdownName}");
        public float ProgressWidth => Node($"{HouseAds.RewardedVideoName}/{HouseAds.CardName}/{HouseAds.ProgressName}/Fill").Width;
        public bool AdsOnTop => Host.Scene.Root.Children[^1] == Ads.Root;
    }

    [Theory]
    [InlineData(HouseAdsMode.Timed)]
    [InlineData(HouseAdsMode.Ready)]
    [InlineData(HouseAdsMode.None)]
    public void Each_kind_becomes_ready_as_its_mode_says(HouseAdsMode mode)
    {
        var rig = new Rig(mode);
        var readyAtOnce = rig.Ads.IsLoaded(AdKind.Interstitial);
        rig.Host.Advance(1f);
        var readyAtOneSecond = rig.Ads.IsLoaded(AdKind.RewardedVideo);
        rig.Host.Advance(1.5f);
        var kinds = new[] { AdKind.Interstitial, AdKind.Banner, AdKind.RewardedVideo };

        switch (mode)
        {
            case HouseAdsMode.Timed:
                Assert.False(readyAtOnce);
                Assert.False(readyAtOneSecond);
                Assert.All(kinds, k => Assert.True(rig.Ads.IsLoaded(k)));
                Assert.Equal(["Loaded(False)"], rig.Listener.Calls);
                break;
            case HouseAdsMode.Ready:
                Assert.True(readyAtOnce);
                Assert.All(kinds, k => Assert.True(rig.Ads.IsLoaded(k)));
                Assert.Equal(["Loaded(False)"], rig.Listener.Calls);
                break;
            case HouseAdsMode.None:
                rig.Host.Advance(60f, fps: 10);
                Assert.All(kinds, k => Assert.False(rig.Ads.IsLoaded(k)));
                Assert.True(rig.Listener.Calls.Count >= 2, "each load attempt reports a failure");
                Assert.All(rig.Listener.Calls, c => Assert.Equal("FailedToLoad", c));
                Assert.False(rig.Ads.Show(AdKind.ShowInterstitial));
                break;
        }
    }

    [Fact]
    public void Initialisation_checks_the_key_shape_and_never_reveals_the_key()
    {
        var good = new Rig(HouseAdsMode.Ready);
        Assert.Empty(Assert.Single(good.Listener.InitErrors));

        var badKey = AppKey.ToUpperInvariant();
        var bad = new Rig(HouseAdsMode.Ready, badKey);
        bad.Host.Advance(3f);

        Assert.Single(Assert.Single(bad.Listener.InitErrors));
        Assert.False(bad.Ads.IsLoaded(AdKind.RewardedVideo));
        Assert.True(bad.Host.Log.Contains("application key", LogLevel.Error));
        foreach (var rig in new[] { good, bad })
            Assert.DoesNotContain(rig.Host.Log.Recent, l => l.Text.Contains(AppKey, StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(bad.Listener.InitErrors[0][0], badKey);
        Assert.Equal((10d, "coins"), good.Ads.GetRewardParameters("DefaultRewardedVideo"));
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_and_reports_in_order()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        rig.Host.Advance(2.5f);

        Assert.True(rig.Ads.Show(AdKind.ShowRewardedVideo));
        Assert.False(rig.Ads.IsLoaded(AdKind.RewardedVideo));
        rig.Host.Frame();
        Assert.Equal("Reward in 5 s", rig.Countdown);
        rig.Host.Click(rig.Node($"{HouseAds.RewardedVideoName}/{HouseAds.CardName}"));
        rig.Host.Advance(2.5f);
        Assert.Equal("Reward in 3 s", rig.Countdown);
        var halfway = rig.ProgressWidth;
        rig.Host.Advance(2f);
        Assert.DoesNotContain(rig.Listener.Calls, c => c.StartsWith("Finished", StringComparison.Ordinal));
        Assert.InRange(halfway, 300, 450);
        rig.Host.Advance(1f);
        Assert.Equal(HouseAds.RewardUnlockedText, rig.Countdown); // the card promises no amount the app may not pay
        Assert.Equal(700, rig.ProgressWidth);
        Assert.True(rig.Ads.IsRewardedVideoShown, "the finished card waits for the user to close it");
        rig.Host.Click(rig.VideoClose);

        Assert.Equal(["Loaded(False)", "Shown", "Clicked", "Finished(10,coins)", "Closed(True)"], rig.Listener.Calls);
        Assert.False(rig.Ads.IsRewardedVideoShown);
        Assert.False(rig.Node(HouseAds.RewardedVideoName).ActiveSelf);
        rig.Host.Advance(2.5f);
        Assert.True(rig.Ads.IsLoaded(AdKind.RewardedVideo));
        Assert.Equal("Loaded(False)", rig.Listener.Calls[^1]);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("escape")]
    [InlineData("enter")]
    public void A_video_closed_before_its_end_does_not_pay(string how)
    {
        var rig = new Rig(HouseAdsMode.Ready);
        rig.Host.Frame();
        Assert.True(rig.Ads.Show(AdKind.ShowRewardedVideo));
        rig.Host.Advance(3f);

        switch (how)
        {
            case "close button": rig.Host.Click(rig.VideoClose); break;
            case "escape": rig.Host.Press(Key.Escape); break;
            default: rig.Host.Press(Key.Enter); break;
        }
        rig.Host.Advance(6f);

        Assert.False(rig.Ads.IsRewardedVideoShown);
        Assert.Equal(["Loaded(False)", "Shown", "Closed(False)", "Loaded(False)"], rig.Listener.Calls);
        Assert.Equal(0, rig.App.EscapesSeen + rig.App.EntersSeen);
    }

    [Fact]
    public void Showing_a_video_when_none_is_loaded_fails_and_shows_nothing()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        rig.Host.Advance(0.5f);

        Assert.False(rig.Ads.Show(AdKind.ShowRewardedVideo));
        Assert.Equal(["ShowFailed"], rig.Listener.Calls);
        Assert.False(rig.Node(HouseAds.RewardedVideoName).ActiveSelf);
    }

    [Fact]
    public void A_loaded_video_left_unshown_for_half_an_hour_expires_and_loads_again()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        rig.Host.Advance(2.5f);
        rig.Host.Advance(29 * 60f, fps: 2);
        Assert.Equal(["Loaded(False)"], rig.Listener.Calls);

        rig.Host.Advance(60f, fps: 2);
        Assert.Equal(["Loaded(False)", "Expired"], rig.Listener.Calls);
        Assert.False(rig.Ads.IsLoaded(AdKind.RewardedVideo));

        rig.Host.Advance(2.5f);
        Assert.Equal(["Loaded(False)", "Expired", "Loaded(False)"], rig.Listener.Calls);
        Assert.True(rig.Ads.IsLoaded(AdKind.RewardedVideo));
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        Assert.False(rig.Ads.Show(AdKind.ShowInterstitial));
        rig.Host.Advance(2.5f);
        Assert.True(rig.Ads.Show(AdKind.ShowInterstitial));
        Assert.False(rig.Ads.Show(AdKind.ShowInterstitial));

        rig.Host.Advance(0.5f);
        Assert.Equal("2", Targets.TextOf(rig.InterstitialClose));
        Assert.NotNull(Targets.WhyNotClickable(rig.InterstitialClose));
        rig.Host.Tap(rig.InterstitialClose.WorldRect.Center);
        rig.Host.Press(Key.Escape);
        rig.Host.Press(Key.Tab);
        rig.Host.Press(Key.Enter);
        Assert.True(rig.Ads.IsInterstitialShown);
        rig.Host.Advance(0.6f);
        Assert.Equal("1", Targets.TextOf(rig.InterstitialClose));

        rig.Host.Advance(0.9f);
        Assert.Null(Targets.WhyNotClickable(rig.InterstitialClose));
        rig.Host.Click(rig.InterstitialClose);
        Assert.False(rig.Ads.IsInterstitialShown);
        Assert.False(rig.Node(HouseAds.InterstitialName).ActiveSelf);
        Assert.Equal(0, rig.App.Clicks + rig.App.EscapesSeen + rig.App.EntersSeen);

        Assert.False(rig.Ads.IsLoaded(AdKind.Interstitial));
        rig.Host.Advance(2.5f);
        Assert.True(rig.Ads.IsLoaded(AdKind.Interstitial));
    }

    [Fact]
    public void Escape_closes_an_interstitial_once_closing_is_allowed()
    {
        var rig = new Rig(HouseAdsMode.Ready);
        Assert.True(rig.Ads.Show(AdKind.ShowInterstitial));
        rig.Host.Advance(2.5f);

        rig.Host.Press(Key.Escape);

        Assert.False(rig.Ads.IsInterstitialShown);
        Assert.Equal(0, rig.App.EscapesSeen);
        Assert.True(rig.Ads.IsLoaded(AdKind.Interstitial), "ready mode loads the next one at once");
    }

    [Theory]
    [InlineData(AdKind.ShowInterstitial)]
    [InlineData(AdKind.ShowRewardedVideo)]
    public void A_card_on_screen_swallows_presses_meant_for_the_app(int style)
    {
        var rig = new Rig(HouseAdsMode.Ready);
        rig.Host.Tap(new Vector2(0, -700));
        Assert.Equal(1, rig.App.Clicks);

        Assert.True(rig.Ads.Show(style));
        rig.Host.Scene.CreateNode("LateAppOverlay").Add(new Image());
        rig.Host.Frame();
        Assert.True(rig.AdsOnTop);
        foreach (var point in new[] { new Vector2(0, -700), new Vector2(-530, 950), new Vector2(0, -1200), new Vector2(700, 0) })
            rig.Host.Tap(point);
        Assert.Equal(1, rig.App.Clicks);

        rig.Host.Advance(2.5f);
        rig.Ads.Close();
        rig.Host.Tap(new Vector2(0, -700));
        Assert.Equal(2, rig.App.Clicks);
    }

    [Fact]
    public void The_banner_appears_at_the_top_once_loaded_and_stays_over_the_app()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        Assert.False(rig.Ads.Show(AdKind.BannerTop));
        rig.Host.Advance(1f);
        Assert.False(rig.Ads.IsBannerShown);
        rig.Host.Advance(1.5f);

        Assert.True(rig.Ads.IsBannerShown);
        var banner = rig.Node(HouseAds.BannerName);
        Assert.Equal(Scene.CanvasHeight / 2, banner.WorldRect.Top);
        Assert.Equal(Scene.CanvasWidth, banner.WorldRect.Width);
        Assert.Equal(HouseAds.BannerText, Targets.TextOf(banner.FindPath("Text")!));

        rig.Host.Scene.CreateNode("LateAppOverlay");
        rig.Ads.Show(AdKind.ShowInterstitial);
        rig.Host.Advance(2.5f);
        rig.Ads.Close();
        rig.Host.Advance(60f, fps: 10);
        Assert.True(rig.Ads.IsBannerShown);
        Assert.True(rig.AdsOnTop);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_video_still_closes()
    {
        var ads = new HouseAds(HouseAdsMode.Ready);
        var host = new HeadlessHost(new Devices { Advertising = ads });
        ads.Attach(host.Scene);
        var listener = new ThrowingListener();
        ads.Initialize(AppKey, AdKind.RewardedVideo, listener);
        ads.SetRewardedVideoCallbacks(listener);
        host.Frame();

        Assert.True(ads.Show(AdKind.ShowRewardedVideo));
        host.Advance(5.5f);
        Assert.True(ads.Close());

        Assert.False(ads.IsRewardedVideoShown);
        Assert.True(host.Log.Contains("Finished", LogLevel.Error));
        Assert.True(ads.IsLoaded(AdKind.RewardedVideo));
    }

    private sealed class ThrowingListener : IRewardedVideoListener, IAdInitializationListener
    {
        public void OnInitializationFinished(List<string> errors) { }
        public void OnRewardedVideoLoaded(bool isPrecache) => throw new InvalidOperationException("listener fault");
        public void OnRewardedVideoFailedToLoad() => throw new InvalidOperationException("listener fault");
        public void OnRewardedVideoShowFailed() => throw new InvalidOperationException("listener fault");
        public void OnRewardedVideoShown() => throw new InvalidOperationException("listener fault");
        public void OnRewardedVideoFinished(double amount, string name) => throw new InvalidOperationException("listener fault");
        public void OnRewardedVideoClosed(bool finished) => throw new InvalidOperationException("listener fault");
        public void OnRewardedVideoExpired() => throw new InvalidOperationException("listener fault");
        public void OnRewardedVideoClicked() => throw new InvalidOperationException("listener fault");
    }
}
