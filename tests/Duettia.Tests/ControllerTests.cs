/*
 * Checks the game controller: the corner settings button, the pacing of adverts, the one-time
 * prize, the return to the menu and the frame rate set at start-up. Each test starts an app,
 * presses buttons or calls the controller directly, and advances time where a tween has to run
 * before the result can be read. The corner button has two meanings, depending on whether a screen
 * has registered onSettingInGameClick: it closes that screen, or else toggles the settings
 * overlay. Money, the prize flag and the advert counter are the state the tests follow. The last
 * class covers menu buttons whose screen is absent.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class ControllerTests
{
    [Fact]
    public void The_settings_button_opens_then_closes_the_overlay_and_counts_presses()
    {
        var app = AppHost.Start();
        var overlay = app.Node("Canvas/Overlays/SettingsPanel");
        var picture = app.Gm.settingsButton!.Get<Image>()!;
        Assert.False(overlay.ActiveInTree);

        app.Click(app.Gm.settingsButton!);
        Assert.True(overlay.ActiveInTree);
        // The number in the text counts presses from 0, so the closing press below shows 1.
        Assert.Equal("Hello it's work 0", app.Gm.testText!.Text);
        Assert.Same(app.Gm.disableSettingsImage, picture.Sprite);
        Assert.Equal(GameManager.SettingsPanelState.open, app.Gm.SettingsState);

        app.Click(app.Gm.settingsButton!);
        Assert.Equal("Hello it's work 1", app.Gm.testText!.Text);
        Assert.Same(app.Gm.activeSettingsImage, picture.Sprite);
        // State and picture change at the press, but the overlay leaves the tree after its closing
        // tween, hence the wait.
        app.Advance(0.6f);
        Assert.False(overlay.ActiveInTree);
        // Opening is reported and closing is not, while both presses give a vibration pop: one
        // event, two pops.
        Assert.Equal([0L], app.Analytics.ValuesOf("openSetting"));
        Assert.Equal(2, app.Shake.PopCount);
    }

    [Fact]
    public void Escape_acts_as_the_settings_button()
    {
        var app = AppHost.Start();
        app.Host.Press(Key.Escape);
        Assert.True(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
    }

    [Fact]
    public void While_a_screen_is_open_the_settings_button_closes_it_and_leaves_the_overlay_alone()
    {
        var app = AppHost.Start();
        app.Advance(1);
        app.Click("Canvas/ManePanel/DevelopersButton");
        app.Advance(1.2f);
        var page = app.Node("Canvas/Overlays/DeveloperPanel");
        Assert.True(page.ActiveInTree);
        Assert.True(app.Gm.isGame);
        Assert.False(app.Node("Canvas/ManePanel").ActiveInTree);

        app.Click(app.Gm.settingsButton!);
        // isGame drops at the press itself; the page and the menu need the following 1.2 seconds
        // to change places.
        Assert.False(app.Gm.isGame);
        Assert.Equal("", app.Gm.testText!.Text);
        app.Advance(1.2f);
        Assert.False(page.ActiveInTree);
        Assert.False(app.Node("Canvas/Overlays/SettingsPanel").ActiveInTree);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X, 1);
        // The callback must be cleared once the screen is gone, or the next corner press would go
        // to a closed screen instead of the overlay.
        Assert.Null(app.Gm.onSettingInGameClick);
        Assert.Equal(GameManager.SettingsPanelState.close, app.Gm.SettingsState);
    }

    /// <summary>
    /// The counter starts at 1, each call adds its count, and at 3 or more a ready interstitial is
    /// shown and the counter returns to 0. Five calls of 1 run 2, 3 (shown, 0), 1, 2, 3 (shown, 0),
    /// so two adverts. When none is ready the counter keeps its sum: 1 + 1 + 1 = 3.
    /// </summary>
    public static TheoryData<int[], bool, int[], int> Pacing => new()
    {
        // counts added, interstitial ready, how many interstitials shown, counter after
        { [1], true, [], 2 },
        { [1, 1], true, [1], 0 },
        { [1, 1, 1, 1, 1], true, [1, 1], 0 },
        { [1, 1], false, [], 3 },
        { [1, 1, 1], false, [], 4 },
        { [1000], true, [1], 0 },
        { [1000], false, [], 1001 },
        { [3], true, [1], 0 },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void Interstitials_are_paced_by_the_counter(int[] counts, bool ready, int[] shown, int counterAfter)
    {
        var app = AppHost.Start();
        app.Ads.InterstitialReady = ready;
        foreach (var c in counts) app.Gm.showAds(c);
        // The length of the shown array is what counts; its elements are not compared.
        Assert.Equal(shown.Length, app.Ads.Shown.Count(s => s == AdShowStyle.Interstitial));
        Assert.Equal(counterAfter, app.Gm.adsCounter);
    }

    [Fact]
    public void A_counter_that_could_not_show_asks_again_on_every_later_call()
    {
        var app = AppHost.Start();
        // 1 + 1000 = 1001 is past the threshold but nothing is ready. The counter is kept, so the
        // next call, at 1002, shows the advert and resets it.
        app.Gm.showAds(1000);
        Assert.DoesNotContain(AdShowStyle.Interstitial, app.Ads.Shown);
        app.Ads.InterstitialReady = true;
        app.Gm.showAds(1);
        // The top banner is recorded in the same list, so it is filtered out before full-screen
        // adverts are compared.
        Assert.Equal([AdShowStyle.Interstitial], app.Ads.Shown.Where(s => s != AdShowStyle.BannerTop));
        Assert.Equal(0, app.Gm.adsCounter);
    }

    [Theory]
    [InlineData(true, false, AdShowStyle.RewardedVideo)]
    [InlineData(false, true, AdShowStyle.Interstitial)]
    [InlineData(false, false, null)]
    public void The_rewarded_offer_falls_back_to_an_interstitial_and_always_resets_the_counter(bool video, bool interstitial, AdShowStyle? expected)
    {
        var app = AppHost.Start();
        app.Ads.VideoReady = video;
        app.Ads.InterstitialReady = interstitial;
        // Set to a value other than 0 so that the reset can be seen, also in the row where neither
        // kind of advert is ready.
        app.Gm.adsCounter = 2;
        app.Gm.showRewardAds();
        Assert.Equal(0, app.Gm.adsCounter);
        Assert.Equal(expected is { } style ? [style] : [], app.Ads.Shown.Where(s => s != AdShowStyle.BannerTop));
    }

    [Fact]
    public void The_prize_overlay_pays_once_per_installation()
    {
        var app = AppHost.Start();
        var prize = app.Node("Canvas/Overlays/PrizePanel");
        // The returned task is dropped because the overlay and the payment are already in place
        // when the call returns; just the slide of the menu takes time.
        _ = app.Gm.TestEnd(app.Gm.ShouldShowPrizePanel());
        Assert.True(prize.ActiveInTree);
        // 100 coins at the start plus 10 for the prize. The flag is cleared at the same moment, so
        // closing the card later adds nothing.
        Assert.Equal(110, Store.Money);
        Assert.False(Store.ShouldShowPrizePanel);
        app.Advance(0.6f);
        app.Click("Canvas/Overlays/PrizePanel/Card/CloseButton");
        app.Advance(0.6f);
        Assert.False(prize.ActiveInTree);
        Assert.Equal(110, Store.Money);

        _ = app.Gm.TestEnd(app.Gm.ShouldShowPrizePanel());
        app.Advance(0.6f);
        Assert.False(prize.ActiveInTree);
        // A second app on the same store stands for a restart: the cleared flag and the 110 coins
        // must both come from the saved values.
        AppHost.Start(app.Prefs);
        Assert.False(GameManager.Instance!.ShouldShowPrizePanel());
        Assert.Equal(110, Store.Money);
    }

    [Fact]
    public void The_return_to_the_menu_slides_it_in_from_the_left_and_completes_when_in_place()
    {
        var app = AppHost.Start();
        var menu = app.Node("Canvas/ManePanel");
        // Hidden first, so that the call has to show the menu as well as move it.
        menu.Hide();
        var done = app.Gm.TestEnd(false);
        Assert.True(menu.ActiveInTree);
        Assert.Equal(-3000, menu.X);
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        // Halfway through the slide the task is still pending; at 0.55 seconds the menu stands at
        // 0 and the task has completed, so a caller may await it before using the menu.
        app.Advance(0.25f);
        Assert.False(done.IsCompleted);
        Assert.InRange(menu.X, -2999, -1);
        app.Advance(0.3f);
        Assert.True(done.IsCompleted);
        Assert.Equal(0, menu.X);
        Assert.Equal(100, Store.Money);
    }

    [Fact]
    public void Start_up_registers_one_controller_and_a_second_one_destroys_itself()
    {
        var app = AppHost.Start();
        var first = app.Gm;
        // The first instance keeps the static reference. The newcomer destroys itself as it is
        // added and must not replace it.
        var second = app.Scene.CreateNode("Second").Add<GameManager>();
        Assert.Same(first, GameManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.True(app.Scene.Shake.Initialized);
    }

    [Fact]
    public void Opening_a_screen_the_app_does_not_have_yet_only_logs()
    {
        var app = AppHost.Start();
        app.Gm.FullTestPanel = null;
        // With no panel to open, the menu must stay where it is, or the user would be left with an
        // empty screen.
        app.Gm.onFullTestStart();
        Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains("questionnaire"));
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
    }

    /// <summary>
    /// Memory can outweigh clock speed: 3072 MB at 1000 MHz gets 60, while 2048 MB at the faster
    /// 1800 MHz gets 30.
    /// </summary>
    [Theory]
    [InlineData(8192, 2400, 120)]
    [InlineData(3072, 1000, 60)]
    [InlineData(2048, 1800, 30)]
    [InlineData(6000, 2000, 120)]
    public void The_start_up_frame_rate_follows_the_device_then_the_menu_sets_300(int memory, int mhz, int expected)
    {
        var prefs = new MemoryKeyValueStore();
        var analytics = new RecordingAnalytics();
        var devices = new Devices { Store = prefs, Analytics = analytics, SystemInfo = new FixedSystemInfo { SystemMemoryMB = memory, ProcessorFrequencyMHz = mhz } };
        var host = new Duettia.Engine.Hosting.HeadlessHost(devices);
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        // Read before a frame has run, so this is the rate set while the scene is built. The first
        // frame then replaces it with 300 whatever the device.
        Assert.Equal(expected, devices.FrameRate.TargetFrameRate);
        host.Frame();
        Assert.Equal(300, devices.FrameRate.TargetFrameRate);
    }
}

/// <summary>
/// Takes a screen away from the controller and presses its menu button: the menu goes through its
/// leaving animation, a notice is shown and the menu returns. The wait before the press lets the
/// start-up run, and the two waits after it catch the notice and then the restored menu.
/// </summary>
public class AbsentScreenTests
{
    [Theory]
    [InlineData("FullTestButton")]
    [InlineData("MinigameButton")]
    public void A_menu_button_whose_screen_is_not_there_yet_says_so_and_the_menu_comes_back(string button)
    {
        var app = AppHost.Start();
        // Every menu screen exists now: take one away, as in a build without it.
        if (button == "FullTestButton") app.Gm.FullTestPanel = null;
        else app.Gm.MinigamePanel = null;
        app.Advance(1);
        app.Click("Canvas/ManePanel/" + button);
        app.Advance(1.2f);
        Assert.True(app.Node("Canvas/Notice").ActiveInTree);
        Assert.Equal("This part of the app is coming soon", app.Host.Text("Canvas/Notice/Text"));
        app.Advance(1.2f);
        var menu = app.Node("Canvas/ManePanel");
        Assert.True(menu.ActiveInTree);
        // Position and scale are both checked, since a menu that came back shifted or still shrunk
        // would be active but unusable. isGame must be false too, so that the corner button opens
        // the settings again.
        Assert.Equal(0, menu.X);
        Assert.Equal(1, menu.LocalScale.X, 3);
        Assert.False(app.Gm.isGame);
    }
}
