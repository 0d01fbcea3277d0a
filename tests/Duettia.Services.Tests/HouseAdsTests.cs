/*
 * Checks the life of an advert in HouseAds: loading, showing, countdown, reward, closing and
 * loading again. A Rig joins the adverts to a headless host, a view that records what it is told
 * to show and a listener that records callbacks; tests then advance host time, call Show, Close or
 * CardPressed, and compare the recorded lists, order included. In Timed mode a load takes more
 * than one second but no more than 2.5, in Ready mode it is immediate and in None mode it fails,
 * so Advance(2.5f) recurs as the wait for a load.
 */
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Services.Tests;

public sealed class HouseAdsTests
{
    /// <summary>
    /// 48 lower-case hexadecimal digits, a shape that Initialize accepts; the same digits in upper
    /// case are refused.
    /// </summary>
    private const string AppKey = "5dc0879030cb6b6ea452d9f5b9d2f0a0e230aa873060012a";

    /// <summary>Records the rewarded-video callbacks in the order they come.</summary>
    private sealed class Recorder : IRewardedVideoListener, IAdInitializationListener
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// One entry per callback: an empty inner list is a success, and the outer count tells how
        /// often initialisation reported.
        /// </summary>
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

    /// <summary>Records what the adverts ask their screens to show.</summary>
    private sealed class RecordingView : IAdvertView
    {
        public List<string> Calls { get; } = new();
        public List<int> Countdowns { get; } = new();
        public List<(float Progress, int Seconds)> Video { get; } = new();
        public bool Banner { get; private set; }
        public AdCard? Open { get; private set; }
        public void ShowBanner() { Banner = true; Calls.Add("banner"); }
        public void OpenCard(AdCard card) { Open = card; Calls.Add($"open {card}"); }
        public void CloseCard(AdCard card) { if (Open == card) Open = null; Calls.Add($"close {card}"); }
        public void InterstitialCountdown(int secondsLeft) => Countdowns.Add(secondsLeft);
        public void VideoProgress(float progress, int secondsLeft) => Video.Add((progress, secondsLeft));
    }

    private sealed class Rig
    {
        public Rig(HouseAdsMode mode, string key = AppKey)
        {
            Ads = new HouseAds(mode);
            // View and Listener already exist here, because property initialisers run before the
            // constructor body. The screens are attached before Initialize, so loading need not
            // wait for them.
            Host = new HeadlessHost(new Devices { Advertising = Ads }, scene => Ads.Attach(scene.CreateNode("Adverts"), View));
            Host.Frame();
            Ads.Initialize(key, AdKind.Interstitial | AdKind.Banner | AdKind.RewardedVideo, Listener);
            // Set after Initialize, yet in Ready mode the first Loaded(False) still reaches the
            // listener; the expected lists below rely on that.
            Ads.SetRewardedVideoCallbacks(Listener);
        }

        public HouseAds Ads { get; }
        public HeadlessHost Host { get; }
        public RecordingView View { get; } = new();
        public Recorder Listener { get; } = new();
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
                // Failed loads are tried again: a minute must bring at least two FailedToLoad
                // reports. The low frame rate keeps the loop short.
                rig.Host.Advance(60f, fps: 10);
                Assert.All(kinds, k => Assert.False(rig.Ads.IsLoaded(k)));
                Assert.True(rig.Listener.Calls.Count >= 2, "each load attempt reports a failure");
                Assert.All(rig.Listener.Calls, c => Assert.Equal("FailedToLoad", c));
                Assert.False(rig.Ads.Show(AdShowStyle.Interstitial));
                break;
        }
    }

    [Fact]
    public void Initialisation_checks_the_key_shape_and_never_reveals_the_key()
    {
        var good = new Rig(HouseAdsMode.Ready);
        // The outer Single counts the callbacks, the inner list holds the errors.
        Assert.Empty(Assert.Single(good.Listener.InitErrors));

        // Upper case keeps the digits but breaks the shape, so one error is reported and nothing
        // loads.
        var badKey = AppKey.ToUpperInvariant();
        var bad = new Rig(HouseAdsMode.Ready, badKey);
        bad.Host.Advance(3f);

        Assert.Single(Assert.Single(bad.Listener.InitErrors));
        Assert.False(bad.Ads.IsLoaded(AdKind.RewardedVideo));
        Assert.True(bad.Host.Log.Contains("application key", LogLevel.Error));
        // Ignoring case covers both forms of the key, in either rig's log.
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

        Assert.True(rig.Ads.Show(AdShowStyle.RewardedVideo));
        Assert.False(rig.Ads.IsLoaded(AdKind.RewardedVideo));
        Assert.Equal(AdCard.RewardedVideo, rig.View.Open);
        // The view hears of the start within Show, before a frame has run: no progress and five
        // seconds to go.
        Assert.Equal((0f, 5), rig.View.Video[0]);
        rig.Ads.CardPressed();
        rig.Host.Advance(2.5f);
        var halfway = rig.View.Video[^1];
        // Halfway, about 2.5 of the 5 seconds are left, and the remainder is rounded up to 3. The
        // progress gets a tolerance because time passes in whole frames.
        Assert.Equal(3, halfway.Seconds);
        Assert.InRange(halfway.Progress, 0.45f, 0.55f);
        rig.Host.Advance(2f);
        // 4.5 seconds in, nothing has been paid. The next second takes the video past its end, but
        // the card stays open.
        Assert.DoesNotContain(rig.Listener.Calls, c => c.StartsWith("Finished", StringComparison.Ordinal));
        rig.Host.Advance(1f);
        Assert.Equal((1f, 0), rig.View.Video[^1]);
        Assert.True(rig.Ads.IsRewardedVideoShown, "the finished card waits for the user to close it");
        // The seconds told to the screen only go down, one whole second at a time.
        var seconds = rig.View.Video.Select(v => v.Seconds).Distinct().ToList();
        Assert.Equal([5, 4, 3, 2, 1, 0], seconds);
        Assert.True(rig.Ads.Close());

        // The reward is reported before the closing, and Closed(True) says that the video ran to
        // its end.
        Assert.Equal(["Loaded(False)", "Shown", "Clicked", "Finished(10,coins)", "Closed(True)"], rig.Listener.Calls);
        Assert.False(rig.Ads.IsRewardedVideoShown);
        Assert.Null(rig.View.Open);
        rig.Host.Advance(2.5f);
        Assert.True(rig.Ads.IsLoaded(AdKind.RewardedVideo));
        Assert.Equal("Loaded(False)", rig.Listener.Calls[^1]);
    }

    [Fact]
    public void A_video_closed_before_its_end_does_not_pay()
    {
        var rig = new Rig(HouseAdsMode.Ready);
        rig.Host.Frame();
        Assert.True(rig.Ads.Show(AdShowStyle.RewardedVideo));
        rig.Host.Advance(3f);

        Assert.True(rig.Ads.CanClose);
        Assert.True(rig.Ads.Close());
        // Closing after three of five seconds was allowed but unpaid. Six more seconds would bring
        // out a late Finished; they bring only the next load.
        rig.Host.Advance(6f);

        Assert.False(rig.Ads.IsRewardedVideoShown);
        Assert.Equal(["Loaded(False)", "Shown", "Closed(False)", "Loaded(False)"], rig.Listener.Calls);
        // The banner loads independently and writes to the same list, so it is filtered out.
        Assert.Equal(["open RewardedVideo", "close RewardedVideo"], rig.View.Calls.Where(c => c != "banner"));
    }

    [Fact]
    public void Showing_a_video_when_none_is_loaded_fails_and_shows_nothing()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        rig.Host.Advance(0.5f);

        Assert.False(rig.Ads.Show(AdShowStyle.RewardedVideo));
        Assert.Equal(["ShowFailed"], rig.Listener.Calls);
        Assert.Null(rig.View.Open);
        Assert.False(rig.Ads.CoversScreen);
        // With no card open, a press must not count as a click.
        rig.Ads.CardPressed();
        Assert.Equal(["ShowFailed"], rig.Listener.Calls);
    }

    [Fact]
    public void A_loaded_video_left_unshown_for_half_an_hour_expires_and_loads_again()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        rig.Host.Advance(2.5f);
        // The video loaded between one and 2.5 seconds into the run, so 29 minutes later it is
        // still under half an hour old, and one further minute takes it to thirty minutes or just
        // over. Two frames a second keep the number of frames low.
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
        Assert.False(rig.Ads.Show(AdShowStyle.Interstitial));
        rig.Host.Advance(2.5f);
        Assert.True(rig.Ads.Show(AdShowStyle.Interstitial));
        Assert.False(rig.Ads.Show(AdShowStyle.Interstitial));
        // The video is loaded by now, so the open interstitial is the reason for this refusal.
        Assert.False(rig.Ads.Show(AdShowStyle.RewardedVideo), "one card at a time");
        Assert.True(rig.Ads.CoversScreen);

        rig.Host.Advance(0.5f);
        Assert.False(rig.Ads.CanClose);
        Assert.False(rig.Ads.Close());
        Assert.True(rig.Ads.IsInterstitialShown);
        // 1.1 seconds in, 0.9 are left, which rounds up to 1. The view hears a number only when it
        // changes, so many frames give just two entries.
        rig.Host.Advance(0.6f);
        Assert.Equal([2, 1], rig.View.Countdowns);

        // Two seconds have now passed in all: the countdown reaches 0 and closing is allowed.
        rig.Host.Advance(0.9f);
        Assert.Equal([2, 1, 0], rig.View.Countdowns);
        Assert.True(rig.Ads.Close());
        Assert.False(rig.Ads.IsInterstitialShown);
        Assert.False(rig.Ads.CoversScreen);
        Assert.Equal(["open Interstitial", "close Interstitial"], rig.View.Calls.Where(c => c != "banner"));

        Assert.False(rig.Ads.IsLoaded(AdKind.Interstitial));
        rig.Host.Advance(2.5f);
        Assert.True(rig.Ads.IsLoaded(AdKind.Interstitial));
    }

    [Fact]
    public void The_banner_appears_once_loaded_and_only_once()
    {
        var rig = new Rig(HouseAdsMode.Timed);
        // Refused while the banner is still loading, yet the banner comes up later without another
        // request.
        Assert.False(rig.Ads.Show(AdShowStyle.BannerTop));
        rig.Host.Advance(1f);
        Assert.False(rig.Ads.IsBannerShown);
        rig.Host.Advance(1.5f);

        Assert.True(rig.Ads.IsBannerShown);
        Assert.True(rig.View.Banner);
        // With the banner up, Show succeeds without a second call to the view, and neither an
        // interstitial nor a further minute makes it appear again.
        Assert.True(rig.Ads.Show(AdShowStyle.BannerTop));
        rig.Ads.Show(AdShowStyle.Interstitial);
        rig.Host.Advance(2.5f);
        rig.Ads.Close();
        rig.Host.Advance(60f, fps: 10);
        Assert.True(rig.Ads.IsBannerShown);
        Assert.Single(rig.View.Calls, "banner");
    }

    [Fact]
    public void Without_screens_nothing_loads_or_shows_and_a_second_attach_is_refused()
    {
        var ads = new HouseAds(HouseAdsMode.Ready);
        var listener = new Recorder();
        // Initialised before there are screens: even in Ready mode nothing loads until Attach,
        // which then starts the load without a frame having run.
        ads.Initialize(AppKey, AdKind.Interstitial | AdKind.RewardedVideo, listener);
        Assert.False(ads.IsLoaded(AdKind.Interstitial));
        Assert.False(ads.Show(AdShowStyle.Interstitial));

        var host = new HeadlessHost(new Devices { Advertising = ads });
        var view = new RecordingView();
        ads.Attach(host.Scene.CreateNode("Adverts"), view);
        Assert.True(ads.IsLoaded(AdKind.Interstitial), "loading waits for the screens, then starts");
        // The refusal leaves the first attachment working, as the Show after it proves.
        Assert.Throws<InvalidOperationException>(() => ads.Attach(host.Scene.CreateNode("Again"), view));
        Assert.True(ads.Show(AdShowStyle.Interstitial));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_video_still_closes()
    {
        var ads = new HouseAds(HouseAdsMode.Ready);
        var host = new HeadlessHost(new Devices { Advertising = ads });
        ads.Attach(host.Scene.CreateNode("Adverts"), new RecordingView());
        var listener = new ThrowingListener();
        ads.Initialize(AppKey, AdKind.RewardedVideo, listener);
        ads.SetRewardedVideoCallbacks(listener);
        host.Frame();

        Assert.True(ads.Show(AdShowStyle.RewardedVideo));
        // Runs past the five-second end, so that Close follows a complete video and a reward is
        // due.
        host.Advance(5.5f);
        Assert.True(ads.Close());

        Assert.False(ads.IsRewardedVideoShown);
        // The log names the callback that threw. The exception stops neither Close nor the new
        // load, which Ready mode makes at once.
        Assert.True(host.Log.Contains("Finished", LogLevel.Error));
        Assert.True(ads.IsLoaded(AdKind.RewardedVideo));
    }

    /// <summary>
    /// Throws from each rewarded-video callback but not from the initialisation one, so the faults
    /// under test are those of the video alone.
    /// </summary>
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
