/*
 * Runs the house adverts inside the built app scene, without a window, and checks what the user
 * would see and be able to press. Each test makes a Rig, shows an advert through its Ads object or
 * lets time bring the banner, moves the clock with Frame or Advance, and then reads nodes under
 * the advert root. The Rig's Recorder takes the rewarded-video callbacks, so their order can be
 * compared too. Time passes only when a test advances the host, which is why the countdown checks
 * can name exact seconds.
 */
using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

/// <summary>The house adverts as the app draws them: their screens, language, keys and presses, and notices that wait for them.</summary>
public class HouseAdsInAppTests
{
    /// <summary>
    /// Builds a fresh app for one test, with a seeded random source and an in-memory store so that
    /// no saved state carries over. The constructor's order matters: the scene is built, the host
    /// is bound to this thread, the daily awards are hidden so they can't cover the screen, and a
    /// frame runs before the listener is replaced. Half a second has already passed when a test
    /// begins.
    /// </summary>
    private sealed class Rig
    {
        public Rig(SystemLanguage language = SystemLanguage.English, HouseAdsMode mode = HouseAdsMode.Ready)
        {
            Ads = new HouseAds(mode);
            Listener = new Recorder();
            Host = new HeadlessHost(new Devices
            {
                Random = new SeededRandom(3),
                Store = new MemoryKeyValueStore(),
                SystemInfo = new FixedSystemInfo { Language = language },
                Advertising = Ads,
            });
            AppScene.Build(Host.Scene);
            Host.UseOnThisThread();
            GameManager.Instance!.dailyAwards!.Node.Hide();
            Host.Frame();
            // The app's facade registered itself on the first frame; the test listens in its place.
            Ads.SetRewardedVideoCallbacks(Listener);
            Host.Advance(0.5f);
        }

        public HouseAds Ads { get; }
        public HeadlessHost Host { get; }
        public Recorder Listener { get; }
        /// <summary>
        /// Paths are relative to the advert root, so "Banner/Text" means the Text node of the
        /// banner and not a node of the app's canvas.
        /// </summary>
        public Node Node(string path) => Host.Node($"{AdvertScreens.RootName}/{path}");
        public string Text(string path) => Node(path).Get<Label>()!.Text;
        public Node Card(string card) => Node($"{card}/{AdvertScreens.CardName}");
        public Node Close(string card) => Node($"{card}/{AdvertScreens.CardName}/{AdvertScreens.CloseName}");
        /// <summary>
        /// The last child of the scene root lies over its siblings, so the adverts must move back
        /// to the end whenever the app adds a root node.
        /// </summary>
        public bool AdsOnTop => Host.Scene.Root.Children[^1] == Host.Node(AdvertScreens.RootName);
    }

    /// <summary>Records the rewarded-video callbacks in the order they come.</summary>
    private sealed class Recorder : IRewardedVideoListener
    {
        public List<string> Calls { get; } = new();
        public void OnRewardedVideoLoaded(bool isPrecache) => Calls.Add("Loaded");
        public void OnRewardedVideoFailedToLoad() => Calls.Add("FailedToLoad");
        public void OnRewardedVideoShowFailed() => Calls.Add("ShowFailed");
        public void OnRewardedVideoShown() => Calls.Add("Shown");
        public void OnRewardedVideoFinished(double amount, string name) => Calls.Add("Finished");
        /// <summary>
        /// Only this entry keeps its argument, because whether the video was watched to the end
        /// decides the reward. Finished drops its amount and name.
        /// </summary>
        public void OnRewardedVideoClosed(bool finished) => Calls.Add($"Closed({finished})");
        public void OnRewardedVideoExpired() => Calls.Add("Expired");
        public void OnRewardedVideoClicked() => Calls.Add("Clicked");
    }

    /// <summary>
    /// Each label is a path under the advert root. Its beginning also tells the test which card to
    /// show first; banner rows need none.
    /// </summary>
    public static TheoryData<string, string, string> Texts() => new()
    {
        // label, in Russian, in English
        { "Banner/Text", "Дуэттия — найдите свою пару", "Duettia — find your match" },
        { "Banner/Badge/Text", "Реклама", "Ad" },
        { "Interstitial/Card/Texts/Title", "Небольшая пауза", "A little pause" },
        { "Interstitial/Card/Badge/Text", "Реклама", "Ad" },
        { "RewardedVideo/Card/Texts/Text", "Досмотрите до конца, чтобы открыть награду.", "Watch to the end to unlock your reward." },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_adverts_speak_the_app_language_and_follow_the_switch(string label, string russian, string english)
    {
        // Starting in Russian and switching to English and back shows that a label follows each
        // change, and doesn't merely pick its text once when built. A frame runs after every
        // switch before the text is read.
        var rig = new Rig(SystemLanguage.Russian);
        // A card's texts are read as the user sees them: with the card on screen.
        if (label.StartsWith(AdvertScreens.InterstitialName, StringComparison.Ordinal)) Assert.True(rig.Ads.Show(AdShowStyle.Interstitial));
        if (label.StartsWith(AdvertScreens.RewardedVideoName, StringComparison.Ordinal)) Assert.True(rig.Ads.Show(AdShowStyle.RewardedVideo));
        rig.Host.Frame();
        Assert.Equal(russian, rig.Text(label));
        LocalScript.ChangeLocal(CurrentLocal.EN);
        rig.Host.Frame();
        Assert.Equal(english, rig.Text(label));
        LocalScript.ChangeLocal(CurrentLocal.RU);
        rig.Host.Frame();
        Assert.Equal(russian, rig.Text(label));
    }

    [Fact]
    public void The_banner_spans_the_top_of_the_canvas_and_stays_over_screens_added_later()
    {
        var rig = new Rig(mode: HouseAdsMode.Timed);
        // The timed mode starts without a banner: it is still hidden after the Rig's half second
        // and shown 2.5 s later.
        Assert.False(rig.Node(AdvertScreens.BannerName).ActiveInTree);
        rig.Host.Advance(2.5f);

        var banner = rig.Node(AdvertScreens.BannerName);
        Assert.True(banner.ActiveInTree);
        // The canvas has its origin at the centre with y pointing up, so half the canvas height is
        // its top edge.
        Assert.Equal(Scene.CanvasHeight / 2, banner.WorldRect.Top);
        Assert.Equal(Scene.CanvasWidth, banner.WorldRect.Width);
        rig.Host.Scene.CreateNode("LateAppOverlay");
        rig.Host.Frame();
        Assert.True(rig.AdsOnTop);
    }

    [Fact]
    public void The_rewarded_card_counts_down_fills_its_bar_and_ends_with_the_reward_unlocked_in_the_app_language()
    {
        var rig = new Rig(SystemLanguage.Russian);
        Assert.True(rig.Ads.Show(AdShowStyle.RewardedVideo));
        rig.Host.Frame();
        Assert.Equal("Награда через 5 с", rig.Text("RewardedVideo/Card/Texts/Countdown"));
        // Pressing the card itself is what reports Clicked, which the callback order at the end
        // expects between Shown and Finished.
        rig.Host.Click(rig.Card(AdvertScreens.RewardedVideoName));
        rig.Host.Advance(2.5f);
        // Remaining seconds are rounded up: about 2.5 s of 5 are left, shown as 3. The bar is 700
        // wide when full, so half way it is near 350.
        Assert.Equal("Награда через 3 с", rig.Text("RewardedVideo/Card/Texts/Countdown"));
        Assert.InRange(rig.Node("RewardedVideo/Card/Texts/Progress/Fill").Width, 300, 450);
        LocalScript.ChangeLocal(CurrentLocal.EN);
        rig.Host.Frame();
        Assert.Equal("Reward in 3 s", rig.Text("RewardedVideo/Card/Texts/Countdown"));
        // Advancing by the whole video length from the middle is sure to pass the end.
        rig.Host.Advance(rig.Ads.VideoLength);

        Assert.Equal("Reward unlocked", rig.Text("RewardedVideo/Card/Texts/Countdown"));
        Assert.Equal(700, rig.Node("RewardedVideo/Card/Texts/Progress/Fill").Width);
        // The card promises no amount the app may not pay.
        Assert.DoesNotContain(rig.Host.Node(AdvertScreens.RootName).Walk(), n => n.Get<Label>()?.Text.Contains("10", StringComparison.Ordinal) == true);
        rig.Host.Click(rig.Close(AdvertScreens.RewardedVideoName));
        // Loaded is left out, so the check covers just the course of one showing. Closed carries
        // True because the video finished before the close press.
        Assert.Equal(["Shown", "Clicked", "Finished", "Closed(True)"], rig.Listener.Calls.Where(c => c != "Loaded"));
        Assert.False(rig.Node(AdvertScreens.RewardedVideoName).ActiveSelf);
    }

    [Fact]
    public void The_interstitial_close_button_counts_down_and_works_only_at_the_end()
    {
        var rig = new Rig();
        Assert.True(rig.Ads.Show(AdShowStyle.Interstitial));
        // The close button shows the seconds left until it works, and then its glyph: "2" at 0.5
        // s, "1" at 1.1 s and the glyph at 2 s.
        rig.Host.Advance(0.5f);
        var close = rig.Close(AdvertScreens.InterstitialName);
        Assert.Equal("2", Targets.TextOf(close));
        Assert.NotNull(Targets.WhyNotClickable(close));
        // A tap on the button and three keys are all tried early, since any of them could
        // otherwise close the card by another route.
        rig.Host.Tap(close.WorldRect.Center);
        rig.Host.Press(Key.Escape);
        rig.Host.Press(Key.Tab);
        rig.Host.Press(Key.Enter);
        Assert.True(rig.Ads.IsInterstitialShown);
        rig.Host.Advance(0.6f);
        Assert.Equal("1", Targets.TextOf(close));

        rig.Host.Advance(0.9f);
        Assert.Equal(AdvertScreens.CloseGlyph, Targets.TextOf(close));
        Assert.Null(Targets.WhyNotClickable(close));
        rig.Host.Click(close);
        Assert.False(rig.Ads.IsInterstitialShown);
        Assert.False(rig.Node(AdvertScreens.InterstitialName).ActiveSelf);
        // A modal left behind would go on holding back input to the app after the card is gone.
        Assert.Null(rig.Host.Scene.Ui.Modal);
    }

    [Theory]
    [InlineData(AdShowStyle.Interstitial, "escape")]
    [InlineData(AdShowStyle.Interstitial, "enter")]
    [InlineData(AdShowStyle.RewardedVideo, "escape")]
    [InlineData(AdShowStyle.RewardedVideo, "enter")]
    public void A_card_takes_every_press_and_key_from_the_app_and_Escape_or_Enter_close_it_once_allowed(AdShowStyle style, string key)
    {
        var rig = new Rig();
        var settings = rig.Host.Node("Canvas/SettingsButton");
        Assert.True(rig.Ads.Show(style));
        // An app overlay added after the card would cover it and take its presses if the adverts
        // didn't return to the top on the next frame.
        rig.Host.Scene.CreateNode("LateAppOverlay").Add(new Image());
        rig.Host.Frame();
        Assert.True(rig.AdsOnTop);
        var settingsPanel = GameManager.Instance!.SettingsPanel!.Node;
        // The first point lies on the settings button, where a press that leaked through the card
        // would open the settings panel.
        foreach (var point in new[] { settings.WorldRect.Center, new Vector2(-530, 950), new Vector2(0, -1200), new Vector2(700, 0) })
            rig.Host.Tap(point);
        Assert.False(settingsPanel.ActiveInTree);

        // By now both cards may be closed. For the rewarded one this comes before its 5 s
        // countdown has ended, so closing doesn't depend on the reward.
        rig.Host.Advance(2.5f);
        rig.Host.Press(key == "escape" ? Key.Escape : Key.Enter);

        Assert.False(rig.Ads.CoversScreen);
        Assert.False(settingsPanel.ActiveInTree, "the key closed the card and went no further");
        // Pressing the same button again proves that the panel stayed shut because of the card,
        // and not because the button was dead.
        rig.Host.Click(settings);
        rig.Host.Advance(0.6f);
        Assert.True(settingsPanel.ActiveInTree, "with the card gone the app takes presses again");
    }

    [Fact]
    public void A_notice_asked_for_under_an_advert_waits_until_the_advert_has_closed()
    {
        var rig = new Rig();
        Assert.True(rig.Ads.Show(AdShowStyle.Interstitial));
        GameManager.Instance!.ScreenMissing("name suggestions");
        // Three seconds pass with the card still up, as it doesn't close by itself, so the notice
        // must be held for as long as the advert lasts and not for a fixed delay.
        rig.Host.Advance(3f);
        var notice = rig.Host.Node("Canvas/Notice");
        Assert.False(notice.ActiveInTree);
        Assert.True(rig.Ads.Close());
        rig.Host.Advance(0.5f);
        Assert.True(notice.ActiveInTree);
        Assert.Equal("This part of the app is coming soon", rig.Host.Node("Canvas/Notice/Text").Get<Label>()!.Text);
    }
}
