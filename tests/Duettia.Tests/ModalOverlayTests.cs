/*
 * Drives a running app through taps, key presses and advanced time, and checks that an open
 * overlay keeps input from the menu underneath and gives it back once closed. The two theories
 * start from OpenOverlay, which returns an app with the chosen overlay already active; the prize
 * test raises its overlay through TestEnd instead. Input is followed by Advance before the
 * resulting panel states are read, so the order of these calls matters. Analytics events serve as
 * evidence of which buttons reacted.
 */
using System.Numerics;
using Duettia.Engine;

namespace Duettia.Tests;

/// <summary>The settings overlay and the developers' page hold the input while open; the prize overlay too.</summary>
public class ModalOverlayTests
{
    private const string Settings = "Canvas/Overlays/SettingsPanel";
    private const string Developers = "Canvas/Overlays/DeveloperPanel";
    // Outside every card, over the dimmed backdrop.
    private static readonly Vector2 Backdrop = new(-480, -900);

    /// <summary>Opens the overlay as a user would: the corner button, or the menu's developers button.</summary>
    private static AppHost OpenOverlay(string overlay)
    {
        var app = AppHost.Start();
        app.Advance(1.1f);
        if (overlay == Settings) app.Click(app.Gm.settingsButton!);
        else app.Click("Canvas/ManePanel/DevelopersButton");
        // The developers' page gets 1.7 to become active and the settings 0.6; the assertion below
        // stops a test early if the overlay did not open.
        app.Advance(overlay == Settings ? 0.6f : 1.7f);
        Assert.True(app.Node(overlay).ActiveInTree);
        return app;
    }

    [Theory]
    [InlineData(Settings)]
    [InlineData(Developers)]
    public void Nothing_below_an_open_overlay_takes_a_press_or_the_focus(string overlay)
    {
        var app = OpenOverlay(overlay);
        // Opening the overlay may already have logged events, so later checks compare against this
        // count instead of expecting an empty list.
        var events = app.Analytics.Events.Count;
        // The menu's name-test button lies under the card.
        app.Host.Tap(new Vector2(0, 250));
        app.Advance(1.2f);
        Assert.Equal(events, app.Analytics.Events.Count);
        Assert.False(app.Node("Canvas/FirstTestPanel").ActiveInTree);
        var menu = app.Node("Canvas/ManePanel");
        for (var i = 0; i < 8; i++)
        {
            app.Host.Press(Key.Tab);
            // No focus at all also passes; only focus on a node outside the overlay fails.
            if (app.Scene.Ui.Focused is { } f) Assert.True(f.Node.IsDescendantOf(app.Node(overlay)), $"Tab reached {f.Node.Path}");
        }
        app.Host.Press(Key.Enter);
        app.Advance(1.2f);
        // Enter may activate whatever Tab focused, so other new events are allowed here, but none
        // whose name ends in "Click".
        Assert.DoesNotContain(app.Analytics.Events.Skip(events), e => e.Name.EndsWith("Click", StringComparison.Ordinal));
        // Only the settings case requires the menu to stay active itself; for the developers' page
        // this holds whatever the menu's state.
        Assert.True(menu.ActiveSelf || overlay == Developers);
    }

    public static TheoryData<string, string> Closers() => new()
    {
        { Settings, "backdrop" },
        { Settings, "escape" },
        { Settings, "corner" },
        { Developers, "backdrop" },
        { Developers, "escape" },
        { Developers, "corner" },
    };

    [Theory]
    [MemberData(nameof(Closers))]
    public void A_press_on_the_backdrop_or_Escape_closes_the_overlay_as_the_corner_button_does(string overlay, string how)
    {
        var app = OpenOverlay(overlay);
        var pops = app.Shake.PopCount;
        switch (how)
        {
            case "backdrop": app.Host.Tap(Backdrop); break;
            case "escape": app.Host.Press(Key.Escape); break;
            default: app.Click(app.Gm.settingsButton!); break;
        }
        // Read before time advances, so the press itself must raise the count, and by exactly one:
        // from 2 to 3 passes, from 2 to 4 fails.
        Assert.Equal(1, app.Shake.PopCount - pops);
        app.Advance(1.2f);
        Assert.False(app.Node(overlay).ActiveInTree);
        Assert.Equal(GameManager.SettingsPanelState.close, app.Gm.SettingsState);
        Assert.False(app.Gm.isGame);
        Assert.True(app.Node("Canvas/ManePanel").ActiveInTree);
        Assert.Equal(0, app.Node("Canvas/ManePanel").X);
        Assert.Null(app.Scene.Ui.Modal);
        // The menu answers again.
        app.Click("Canvas/ManePanel/FirstTestButton");
        // One event with value 0 shows that this click registered once and that no earlier step
        // logged the same event.
        Assert.Equal([0L], app.Analytics.ValuesOf("FirstTestClick"));
    }

    [Fact]
    public void With_the_prize_overlay_up_the_corner_button_and_the_menu_do_not_react()
    {
        var app = AppHost.Start();
        app.Advance(1.1f);
        _ = app.Gm.TestEnd(true);
        app.Advance(0.6f);
        Assert.True(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        var corner = app.Gm.settingsButton!.Node;
        // The corner cannot act: it is dimmed with the backdrop.
        Assert.Equal(CornerDim.DimmedAlpha, corner.GroupAlpha);
        // Tapping by position lets whatever lies on top at that point take the press.
        app.Host.Tap(corner.WorldRect.Center);
        app.Host.Tap(new Vector2(0, -600));
        app.Advance(0.6f);
        Assert.False(app.Node(Settings).ActiveInTree);
        Assert.Equal(GameManager.SettingsPanelState.close, app.Gm.SettingsState);
        Assert.Empty(app.Analytics.ValuesOf("openSetting"));
        app.Host.Press(Key.Escape);
        app.Advance(0.6f);
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        // The panel is already inactive after 0.6, but the corner's alpha is checked only after
        // 1.0 in total.
        app.Advance(0.4f);
        Assert.Equal(1, corner.GroupAlpha);
        app.Click(app.Gm.settingsButton!);
        app.Advance(0.6f);
        Assert.True(app.Node(Settings).ActiveInTree);
        // Over the settings the corner closes them: it stays bright.
        Assert.Equal(1, corner.GroupAlpha);
    }
}
