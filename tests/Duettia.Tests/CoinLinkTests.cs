/*
 * Checks the link buttons of the developers' page through a simulated app: which address is
 * opened, when and how often coins are paid, and how the coin and record labels format numbers.
 * The link tests start from OpenPage, press a button and move simulated time forward, because
 * payment comes about half a second after the press. Results are read from the recording link
 * opener, the static Store and the preferences behind it. Expected balances count from the 100
 * coins of a fresh start.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class CoinLinkTests
{
    /// <summary>
    /// Single throws on no match or on two, so this lookup also requires exactly one button of the
    /// given type in the scene.
    /// </summary>
    private static ButtonWithCoin Link(AppHost app, ButtonCoinType type) =>
        app.Scene.FindComponents<ButtonWithCoin>().Single(b => b.type == type);

    /// <summary>
    /// The cast relies on AppHost having installed a RecordingLinkOpener. The list holds attempts
    /// in order, including those the opener reported as failed.
    /// </summary>
    private static List<string> Opened(AppHost app) => ((RecordingLinkOpener)app.Scene.Devices.Links).Opened;

    /// <summary>Starts the app (or restarts it on <paramref name="prefs"/>) and opens the developers' page from the menu.</summary>
    private static AppHost OpenPage(MemoryKeyValueStore? prefs = null)
    {
        var app = AppHost.Start(prefs);
        // Time moves only through Advance, so the menu and then the panel get their simulated
        // seconds before the page is required to be active.
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/DevelopersButton");
        app.Advance(1.6f);
        Assert.True(app.Node("Canvas/Overlays/DeveloperPanel").ActiveInTree);
        return app;
    }

    /// <summary>
    /// The flag is the preference key that marks a reward as taken. With 100 coins at the start, a
    /// 50-coin row must end at 150 and the rateUsButton row at 200.
    /// </summary>
    public static TheoryData<ButtonCoinType, string, int> Links => new()
    {
        { ButtonCoinType.youtubeButton, "youtubeButtonClicked", 50 },
        { ButtonCoinType.telegramButton, "telegramButtonClicked", 50 },
        { ButtonCoinType.vkButton, "vkButtonClicked", 50 },
        { ButtonCoinType.rateUsButton, "rateUsButtonClicked", 100 },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_pays_half_a_second_after_its_first_use_and_never_again_also_after_a_restart(ButtonCoinType type, string flag, int coins)
    {
        var app = OpenPage();
        var link = Link(app, type);
        Assert.Equal(coins, link.coins);
        Assert.True(link.coinObject.ActiveInTree);

        app.Click(link.Get<Button>()!);
        Assert.Equal([link.url], Opened(app));
        Assert.StartsWith("https://duettia.app/", link.url);
        // The two steps bracket the delay: at 0.4 s the balance is still 100, at 0.6 s the coins
        // are in.
        app.Advance(0.4f);
        Assert.Equal(100, Store.Money);
        app.Advance(0.2f);
        Assert.Equal(100 + coins, Store.Money);
        Assert.Equal(1, app.Prefs.GetInt(flag));
        Assert.False(link.coinObject.ActiveSelf);
        // Rewards are independent, so taking one must leave the coin pictures of the other types
        // showing.
        Assert.All(app.Scene.FindComponents<ButtonWithCoin>().Where(b => b.type != type), b => Assert.True(b.coinObject.ActiveSelf));

        // A later press still opens the page, giving two recorded openings, but the balance stays
        // put.
        app.Click(link.Get<Button>()!);
        app.Advance(1);
        Assert.Equal(100 + coins, Store.Money);
        Assert.Equal(2, Opened(app).Count);

        // Starting again on the same preferences shows that the saved flag, not state held by the
        // button, blocks a second reward. The new app has its own opener, so its list begins
        // empty.
        var again = OpenPage(app.Prefs);
        var same = Link(again, type);
        Assert.False(same.coinObject.ActiveSelf);
        again.Click(same.Get<Button>()!);
        again.Advance(1);
        Assert.Equal([same.url], Opened(again));
        Assert.Equal(100 + coins, Store.Money);
    }

    [Fact]
    public void Two_quick_presses_open_the_page_twice_and_pay_once()
    {
        var app = OpenPage();
        var link = Link(app, ButtonCoinType.telegramButton);
        app.Click(link.Get<Button>()!);
        app.Advance(0.1f);
        // The second press comes 0.1 s after the first, before any payment is due, so a flag set
        // only on payment would not stop it by itself. Paying per press would end at 200 instead
        // of 150.
        app.Click(link.Get<Button>()!);
        app.Advance(1);
        Assert.Equal(2, Opened(app).Count);
        Assert.Equal(150, Store.Money);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:hello@duettia.app")]
    [InlineData("duettia.app/video")]
    public void A_link_that_is_not_a_web_page_is_not_opened_pays_nothing_and_says_so(string url)
    {
        var app = OpenPage();
        var link = Link(app, ButtonCoinType.vkButton);
        // The address is replaced before the press, so the check has to happen at click time. The
        // last row fails because it has no scheme, the others for being empty or having a scheme
        // other than a web one.
        link.url = url;
        app.Click(link.Get<Button>()!);
        app.Advance(1);
        Assert.Empty(Opened(app));
        Assert.Equal(100, Store.Money);
        Assert.False(Store.VKButtonClicked);
        Assert.True(link.coinObject.ActiveSelf);
        Assert.True(app.Node("Canvas/Notice").ActiveInTree);
        Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains("not a web page"));
    }

    [Fact]
    public void A_link_the_system_could_not_open_pays_nothing_says_so_and_keeps_its_reward()
    {
        var app = OpenPage();
        var opener = (RecordingLinkOpener)app.Scene.Devices.Links;
        opener.Fails = true;
        var link = Link(app, ButtonCoinType.youtubeButton);
        app.Click(link.Get<Button>()!);
        app.Advance(1);
        // The attempt is recorded although it failed, so the missing payment has to come from the
        // opener's result and not from the button skipping the call.
        Assert.Equal([link.url], Opened(app));
        Assert.Equal(100, Store.Money);
        // The flag must stay unset here, otherwise the retry below could not pay.
        Assert.False(Store.YoutubeButtonClicked);
        Assert.True(link.coinObject.ActiveSelf);
        Assert.True(app.Node("Canvas/Notice").ActiveInTree);
        Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains("could not be opened"));

        // Once the system can open it, the same button pays.
        opener.Fails = false;
        app.Click(link.Get<Button>()!);
        app.Advance(1);
        Assert.Equal(150, Store.Money);
        Assert.False(link.coinObject.ActiveSelf);
    }

    [Fact]
    public void The_site_button_opens_the_front_page_without_coins()
    {
        var app = OpenPage();
        app.Click("Canvas/Overlays/DeveloperPanel/Card/SiteButton");
        app.Advance(1);
        Assert.Equal(["https://duettia.app"], Opened(app));
        Assert.Equal(100, Store.Money);
    }

    [Fact]
    public void Tab_reaches_every_link_on_the_page_and_Enter_opens_it()
    {
        var app = OpenPage();
        // The list keeps scene order, which the index 3 below depends on: that button must be the
        // one that opens the rating page and pays 100.
        var links = app.Scene.FindComponents<ButtonWithCoin>().Select(b => b.Get<Button>()).ToList();
        var reached = new HashSet<object?>();
        // Thirty presses are meant to exceed one round of the focus order. The set absorbs repeats
        // when focus comes round again.
        for (var i = 0; i < 30; i++)
        {
            app.Host.Press(Key.Tab);
            reached.Add(app.Scene.Ui.Focused);
        }
        // This also guards the loop that follows, which would not end if Tab could not reach
        // links[3].
        Assert.All(links, b => Assert.Contains(b, reached));
        while (app.Scene.Ui.Focused != links[3]) app.Host.Press(Key.Tab);
        app.Host.Press(Key.Enter);
        app.Advance(0.6f);
        Assert.Equal(["https://duettia.app/rate"], Opened(app));
        Assert.Equal(200, Store.Money);
    }

    [Theory]
    [InlineData(100, "00100")]
    [InlineData(7, "00007")]
    [InlineData(0, "00000")]
    [InlineData(123456, "123456")]
    [InlineData(-7, "-00007")]
    public void The_coin_and_record_labels_show_five_digits(int value, string shown)
    {
        var app = AppHost.Start();
        // Takes the first MoneyText met in tree order. The other coin label is checked by its path
        // at the end.
        var money = app.Scene.Root.Walk().Select(n => n.Get<MoneyText>()).First(m => m != null)!;
        var record = Counters.Record(app.Node("Canvas/ManePanel"), "Record");
        // The values are set after the start, so the labels must pick them up on the next frame.
        // Padding counts digits only, so -7 becomes a sign plus five digits, and 123456 is shown
        // whole rather than cut.
        Store.Money = value;
        Store.Score = value;
        app.Host.Frame();
        Assert.Equal(shown, money.Get<Label>()!.Text);
        Assert.Equal(shown, record.Get<Label>()!.Text);
        Assert.Equal(shown, app.Host.Text("Canvas/ManePanel/Coins/Value"));
    }
}
