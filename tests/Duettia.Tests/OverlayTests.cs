/*
 * Exercises the overlays from the user's side: a recorded script through all of them, the language
 * switch, the count logged on opening the settings, and the way from the prize to the roulette.
 * Each test starts its own AppHost, presses real buttons of the scene, and reads the outcome from
 * nodes, Store, preferences and recorded analytics.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class OverlayTests
{
    [Fact]
    public void The_menu_and_overlays_script_goes_through_every_overlay_by_pointer_and_keyboard()
    {
        var app = AppHost.Start(dailyBonus: true);
        var shots = app.RunRepositoryScript("menu-overlays.script");
        Assert.Equal(["menu.png", "menu-focus.png", "settings.png", "settings-switches-off.png", "developers.png", "prize.png"], shots);
        // Both switches were turned off and on again, and that is what is stored.
        Assert.True(Store.IsSoundOn);
        Assert.True(Store.IsVibrationOn);
        // A start on defaults has 100, so the run leaves the balance 20 higher.
        Assert.Equal(120, Store.Money);
    }

    [Fact]
    public void The_language_button_switches_both_ways_with_its_picture_and_every_label()
    {
        var app = AppHost.Start(language: SystemLanguage.English);
        app.Advance(1);
        app.Click(app.Gm.settingsButton!);
        app.Advance(0.6f);
        var panel = app.Scene.FindComponent<SettingsPanel>()!;
        var picture = panel.languageButton!.Get<Image>()!;
        // The picture shows the language in use, not the one a press would switch to.
        Assert.Same(panel.enButtonSprite, picture.Sprite);
        var caption = app.Node("Canvas/ManePanel/FirstTestButton/Caption").Get<Label>()!;

        app.Click(panel.languageButton!);
        Assert.Same(panel.ruButtonSprite, picture.Sprite);
        Assert.Equal("Тест по именам", caption.Text);
        Assert.Equal("RU", app.Prefs.GetString("language"));
        // One pop for the corner button that opened the panel and one for the language button.
        Assert.Equal(2, app.Shake.PopCount);

        app.Advance(0.5f);
        app.Click(panel.languageButton!);
        Assert.Same(panel.enButtonSprite, picture.Sprite);
        Assert.Equal("Name test", caption.Text);
    }

    [Fact]
    public void Opening_the_settings_three_times_logs_0_1_2()
    {
        var app = AppHost.Start();
        app.Advance(1);
        // Presses alternate between opening and closing, so six give three openings. The value
        // logged is the number of earlier openings, and closings log nothing under this name.
        for (var i = 0; i < 6; i++)
        {
            app.Click(app.Gm.settingsButton!);
            app.Advance(0.6f);
        }
        Assert.Equal([0L, 1L, 2L], app.Analytics.ValuesOf("openSetting"));
    }

    [Fact]
    public void Leaving_the_prize_overlay_for_the_roulette_hides_it_at_once()
    {
        var app = AppHost.Start();
        var roulette = app.Scene.CreateNode("Roulette");
        // Hidden first, so that finding it active at the end shows the prize button did it.
        roulette.Hide();
        app.Gm.rulletePanel = roulette;
        _ = app.Gm.TestEnd(true);
        app.Advance(0.6f);
        app.Click("Canvas/Overlays/PrizePanel/Card/RulleteButton");
        // No time is advanced after the click, so a fading overlay would fail here.
        Assert.False(app.Node("Canvas/Overlays/PrizePanel").ActiveInTree);
        Assert.True(roulette.ActiveInTree);
        Assert.Equal([0L], app.Analytics.ValuesOf("clickRulletePanelFromPrizePanel"));
        Assert.Equal([0L], app.Analytics.ValuesOf("openPrizePanel"));
    }
}
