/*
 * Drives the main menu in a headless app and checks what a press sets in motion: the logged
 * counter, the vibration, the shrinking of the menu and the screen that takes its place. Before
 * its first click a test advances about a second, so that the menu's pop-in is over. StandIn picks
 * or creates the screen a button leads to, and a restart is played by handing the stored
 * preferences of one app to a second one. ComingSoonTests covers the path where the controller has
 * no screen to open.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class MenuTests
{
    /// <summary>
    /// Pairs each button that leaves the menu with the analytics event it logs. The names don't
    /// follow one pattern (MinigameButton logs MinigameTestClick), so both are spelled out. The
    /// roulette button is absent because it keeps the menu on screen and logs no such event.
    /// </summary>
    public static TheoryData<string, string> HandOvers => new()
    {
        { "FirstTestButton", "FirstTestClick" },
        { "FullTestButton", "FullTestClick" },
        { "GoroscopeTestButton", "GoroscopeTestClick" },
        { "MinigameButton", "MinigameTestClick" },
        { "DevelopersButton", "DevelopersButtonClick" },
    };

    /// <summary>Gives the controller a screen for every menu button, so the hand-over can be watched alone.</summary>
    internal static Node StandIn(AppHost app, string button)
    {
        // The node is hidden from the start, because the hand-over test asserts that the screen
        // stays inactive until the menu has gone.
        Node Make(string name) { var n = app.Scene.CreateNode(name); n.Hide(); return n; }
        var gm = app.Gm;
        // The two ??= arms keep a panel the controller already has and create one only where there
        // is none. The last arm serves DevelopersButton, and any unknown name would land there
        // too.
        return button switch
        {
            "FirstTestButton" => gm.FastTestPanel!.Node,
            "FullTestButton" => gm.FullTestPanel ??= Make("Questionnaire"),
            "GoroscopeTestButton" => gm.GoroscopePanel!.Node,
            "MinigameButton" => gm.MinigamePanel ??= Make("Minigame"),
            _ => gm.developerPanel!.Node,
        };
    }

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void Each_hand_over_logs_its_counter_then_vibrates_shrinks_and_hides_the_menu(string button, string eventName)
    {
        var app = AppHost.Start();
        app.Advance(1);
        var screen = StandIn(app, button);
        var menu = app.Node("Canvas/ManePanel");
        app.Click("Canvas/ManePanel/" + button);
        // The logged value is the number of earlier presses, so the first one logs 0. Counter and
        // vibration are checked before any time passes: they belong to the press, not to the end
        // of the shrink.
        Assert.Equal([0L], app.Analytics.ValuesOf(eventName));
        Assert.Equal("score", app.Analytics.Events.Single(e => e.Name == eventName).Parameter);
        Assert.Equal(1, app.Shake.PopCount);
        // Half a second in, the menu is partly shrunk but still active and the new screen is not.
        // After 1.1 s in all, the two have changed places.
        app.Advance(0.5f);
        Assert.InRange(menu.LocalScale.X, 0.01f, 0.99f);
        Assert.True(menu.ActiveInTree);
        Assert.False(screen.ActiveInTree);
        app.Advance(0.6f);
        Assert.False(menu.ActiveInTree);
        Assert.True(screen.ActiveInTree);
    }

    [Fact]
    public void A_pressed_menu_button_bounces_in_place_while_the_others_and_the_balance_keep_theirs()
    {
        var app = AppHost.Start();
        app.Advance(1);
        var menu = app.Node("Canvas/ManePanel");
        // Keyed by name, so two children of the menu with the same name would make ToDictionary
        // throw.
        var places = menu.Children.ToDictionary(c => c.Name, c => c.LocalPosition);
        StandIn(app, "FullTestButton");
        app.Click("Canvas/ManePanel/FullTestButton");
        app.Advance(0.15f);
        // The bounce must be under way here, or the position checks that follow would prove
        // nothing. They compare exactly, so a layout that made room for the grown button would
        // fail them.
        Assert.True(app.Node("Canvas/ManePanel/FullTestButton").LocalScale.Y > 1.01f);
        foreach (var child in menu.Children) Assert.Equal(places[child.Name], child.LocalPosition);
        // The balance sits in the corner across from the settings button, out of the menu's column.
        Assert.Equal(new System.Numerics.Vector3(-380, MainMenu.CornerY, 0), places["Coins"]);
        Assert.Equal(app.Gm.settingsButton!.Node.Y, places["Coins"].Y);
    }

    [Fact]
    public void Counters_rise_per_press_and_start_again_after_a_restart()
    {
        var app = AppHost.Start();
        app.Advance(1);
        StandIn(app, "FirstTestButton");
        app.Click("Canvas/ManePanel/FirstTestButton");
        app.Advance(1.1f);
        // Brings the menu back. The returned value is dropped, since the test moves the clock
        // itself and gives the menu 1.1 s to grow in before the next click.
        _ = app.Gm.TestEnd(false);
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/FirstTestButton");
        Assert.Equal([0L, 1L], app.Analytics.ValuesOf("FirstTestClick"));
        // Only the stored preferences carry over. The first press logs 0 again, so the count is
        // kept for one session and not in the store.
        var again = AppHost.Start(app.Prefs);
        again.Advance(1);
        again.Click("Canvas/ManePanel/FirstTestButton");
        Assert.Equal([0L], again.Analytics.ValuesOf("FirstTestClick"));
    }

    [Fact]
    public void Once_the_menu_has_started_leaving_further_presses_do_nothing_and_one_screen_opens()
    {
        var app = AppHost.Start();
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/FullTestButton");
        app.Advance(0.1f);
        // The same button is pressed again 0.1 s into the shrink and two others at 0.3 s, while
        // the menu can still be seen. The 2.5 s after that give a second hand-over time to finish,
        // had one begun, so the checks would catch it.
        app.Click("Canvas/ManePanel/FullTestButton");
        app.Advance(0.2f);
        app.Click("Canvas/ManePanel/FirstTestButton");
        app.Click("Canvas/ManePanel/RulleteButton");
        app.Advance(2.5f);
        Assert.True(app.Node("Canvas/FullTestPanel").ActiveInTree);
        Assert.False(app.Node("Canvas/FirstTestPanel").ActiveInTree);
        Assert.False(app.Gm.rulletePanel!.ActiveInTree);
        Assert.False(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.Equal([0L], app.Analytics.ValuesOf("FullTestClick"));
        Assert.Empty(app.Analytics.ValuesOf("FirstTestClick"));
        Assert.Equal(1, app.Shake.PopCount);

        // Back on the menu, it takes presses again.
        _ = app.Gm.TestEnd(false);
        // Whatever blocks presses while the menu leaves has to be lifted when it returns;
        // otherwise the next click would open nothing.
        app.Advance(1.1f);
        app.Click("Canvas/ManePanel/FirstTestButton");
        app.Advance(2.5f);
        Assert.True(app.Node("Canvas/FirstTestPanel").ActiveInTree);
    }

    [Fact]
    public void With_vibration_off_a_press_gives_no_feedback_and_is_otherwise_the_same()
    {
        var app = AppHost.Start(seedStore: s => s.SetInt("IsVibrationOn", 0));
        app.Advance(1);
        StandIn(app, "FullTestButton");
        app.Click("Canvas/ManePanel/FullTestButton");
        app.Advance(1.1f);
        Assert.Equal(0, app.Shake.PopCount);
        Assert.Equal([0L], app.Analytics.ValuesOf("FullTestClick"));
        Assert.False(app.Node("Canvas/ManePanel").ActiveInTree);
    }

    [Fact]
    public void The_roulette_button_leaves_the_menu_on_screen_and_logs_no_event()
    {
        var app = AppHost.Start();
        app.Advance(1);
        // An empty node takes the place of the controller's roulette panel, so only the opening
        // itself is observed.
        var roulette = app.Scene.CreateNode("Roulette");
        roulette.Hide();
        app.Gm.rulletePanel = roulette;
        app.Click("Canvas/ManePanel/RulleteButton");
        Assert.True(roulette.ActiveInTree);
        app.Advance(1.1f);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.Equal(1, app.Node("Canvas/ManePanel").LocalScale.X, 3);
        Assert.DoesNotContain(app.Analytics.Events, e => e.Name.EndsWith("Click", StringComparison.Ordinal));
        Assert.Equal(0, app.Shake.PopCount);
    }

    [Theory]
    [InlineData("GoroscopeTestButton", "goroscopeButton")]
    [InlineData("MinigameButton", "minigameButton")]
    [InlineData("RulleteButton", "gameButton")]
    public void A_badge_goes_with_the_first_press_and_stays_gone_after_a_restart(string button, string key)
    {
        var app = AppHost.Start();
        app.Advance(1);
        var badge = app.Node($"Canvas/ManePanel/{button}/NewBadge");
        Assert.True(badge.ActiveInTree);
        app.Click("Canvas/ManePanel/" + button);
        app.Host.Frame();
        // ActiveSelf is the badge's own flag. ActiveInTree would also turn false once the menu
        // around it is hidden, and the check would pass for the wrong reason.
        Assert.False(badge.ActiveSelf);
        Assert.Equal(1, app.Prefs.GetInt(key));
        var again = AppHost.Start(app.Prefs);
        Assert.False(again.Node($"Canvas/ManePanel/{button}/NewBadge").ActiveSelf);
        // Each badge has its own stored key, so a press on one button must leave the other two
        // badges in place after the restart.
        foreach (var other in new[] { "GoroscopeTestButton", "MinigameButton", "RulleteButton" }.Where(b => b != button))
            Assert.True(again.Node($"Canvas/ManePanel/{other}/NewBadge").ActiveSelf);
    }

    [Fact]
    public void A_badge_goes_once_its_screen_was_opened_another_way()
    {
        var app = AppHost.Start();
        app.Advance(1);
        // The roulette panel is shown directly and the minigame is started through the
        // controller's callback, with no menu button pressed. The horoscope screen stays unopened
        // as the control case: its badge remains and its key is still 0.
        app.Gm.rulletePanel!.Show();
        app.Gm.onMinigameTestStart();
        app.Advance(0.1f);
        Assert.False(app.Node("Canvas/ManePanel/RulleteButton/NewBadge").ActiveSelf);
        Assert.False(app.Node("Canvas/ManePanel/MinigameButton/NewBadge").ActiveSelf);
        Assert.True(app.Node("Canvas/ManePanel/GoroscopeTestButton/NewBadge").ActiveSelf);
        Assert.Equal((1, 1, 0), (app.Prefs.GetInt("gameButton"), app.Prefs.GetInt("minigameButton"), app.Prefs.GetInt("goroscopeButton")));
    }

    [Fact]
    public void The_title_follows_the_language_within_a_frame_even_while_shrinking()
    {
        var app = AppHost.Start(language: SystemLanguage.Russian);
        var menu = app.Scene.FindComponent<ManePanel>()!;
        Assert.Same(menu.ruNameSprite, menu.nameImage!.Sprite);
        app.Advance(1);
        app.Click("Canvas/ManePanel/FirstTestButton");
        app.Advance(0.3f);
        // The language changes 0.3 s into the shrink, when the menu is on its way out but still
        // drawn, and one frame must be enough to swap the title.
        LocalScript.ChangeLocal(CurrentLocal.EN);
        app.Host.Frame();
        Assert.Same(menu.enNameSprite, menu.nameImage.Sprite);
        // Assert.Same also passes for two nulls, so this makes sure there was a picture to
        // compare.
        Assert.NotNull(menu.enNameSprite);
    }

    [Fact]
    public void The_menu_pops_in_over_one_second_each_time_it_is_shown()
    {
        var app = AppHost.Start();
        var menu = app.Node("Canvas/ManePanel");
        Assert.InRange(menu.LocalScale.X, 0, 0.1f);
        app.Advance(0.5f);
        Assert.InRange(menu.LocalScale.X, 0.5f, 0.95f);
        app.Advance(0.55f);
        Assert.Equal(1, menu.LocalScale.X, 3);
    }
}

/// <summary>A button whose screen is not in the app yet says so and leaves the user on the menu.</summary>
public class ComingSoonTests
{
    /// <summary>
    /// The single name is only a label for the case: the switch in the test has nothing but a
    /// default arm.
    /// </summary>
    public static TheoryData<string> Buttons() => new() { "result minigame" };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_button_gives_the_coming_soon_notice_and_the_menu_is_back(string button)
    {
        var app = AppHost.Start(seedStore: s => s.SetInt("shouldShowPrizePanel", 0));
        app.Advance(1.1f);
        switch (button)
        {
            default:
                // The minigame exists now: take it away, as in a build without it.
                app.Gm.MinigamePanel = null;
                var panel = app.PlayNameTest();
                // The button lies in a scrolled page, so the page is moved to its end before the
                // click.
                app.Host.Press(Key.End);
                app.Click("Canvas/FirstTestPanel/SecondPanel/ScrollView/Content/GameButton");
                break;
        }
        // The notice is read 0.2 s after the press; the menu is judged 1.5 s later, when it must
        // be exactly in place and at full size.
        app.Advance(0.2f);
        Assert.Equal("This part of the app is coming soon", app.Node("Canvas/Notice/Text").Get<Label>()!.Text);
        Assert.True(app.Node("Canvas/Notice").ActiveInTree);
        app.Advance(1.5f);
        var menu = app.Node("Canvas/ManePanel");
        Assert.True(menu.ActiveInTree);
        Assert.Equal((0f, 1f), (menu.X, menu.LocalScale.X));
        Assert.False(app.Node("Canvas/FirstTestPanel").ActiveInTree);
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        Assert.Contains(app.Scene.Log.Recent, l => l.Text.Contains("not part of the app yet", StringComparison.Ordinal));
    }
}
