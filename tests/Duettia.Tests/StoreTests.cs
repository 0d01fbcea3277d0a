/*
 * Checks Store, the static front to the key-value store, and the choice of language built on it.
 * Starting an app makes its scene the current one, so the direct Store calls here speak to the app
 * started last. A restart is played by starting a second app on the first one's Prefs. Defaults
 * are given on reading and are not saved, so a missing key means that no value has been set yet,
 * and the language choice relies on that.
 */
using System.Globalization;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class StoreTests
{
    [Fact]
    public void Empty_store_gives_the_defaults_and_writes_nothing()
    {
        // Taken before the start, because the default last date is the current time and has to
        // fall between this moment and the check.
        var before = DateTime.Now;
        var app = AppHost.Start(language: SystemLanguage.German);
        Assert.Equal(100, Store.Money);
        Assert.Equal(0, Store.Score);
        Assert.True(Store.IsSoundOn);
        Assert.True(Store.IsVibrationOn);
        Assert.False(Store.GoroscopeButton);
        Assert.False(Store.MinigateButton);
        Assert.False(Store.GameButton);
        Assert.True(Store.ShouldShowPrizePanel);
        Assert.Equal(0, Store.CurrentDay);
        // The default is the four-letter text "null", not a null reference, so a null check would
        // not detect it.
        Assert.Equal("null", Store.LastPlannedNotification);
        Assert.Equal("EN", Store.Language);
        Assert.False(Store.YoutubeButtonClicked || Store.TelegramButtonClicked || Store.VKButtonClicked || Store.RateUsButtonClicked);
        var lastDate = DateTime.Parse(Store.LastDate!, CultureInfo.CurrentCulture);
        // The two seconds of slack allow for a date text that leaves out fractions of a second.
        Assert.InRange(lastDate, before.AddSeconds(-2), DateTime.Now.AddSeconds(2));
        foreach (var key in new[] { "Money", "Score", "language", "lastDate", "IsSoundOn", "shouldShowPrizePanel" })
            Assert.False(app.Prefs.HasKey(key), key);
    }

    [Fact]
    public void Values_written_survive_a_restart()
    {
        var app = AppHost.Start();
        Store.Money = 250;
        Store.Score = 17;
        Store.IsSoundOn = false;
        Store.GameButton = true;
        Store.LastPlannedNotification = "01.02.2026 10:00:00";
        Store.CurrentDay = 4;
        Store.RateUsButtonClicked = true;
        // From here on Store reads through the new app, so values kept only in the first app's
        // memory would be lost.
        AppHost.Start(app.Prefs);
        Assert.Equal(250, Store.Money);
        Assert.Equal(17, Store.Score);
        Assert.False(Store.IsSoundOn);
        Assert.True(Store.GameButton);
        Assert.Equal("01.02.2026 10:00:00", Store.LastPlannedNotification);
        Assert.Equal(4, Store.CurrentDay);
        Assert.True(Store.RateUsButtonClicked);
        // False is stored as 0 and not by removing the key, otherwise the fallback of 5 would come
        // back.
        Assert.Equal(0, app.Prefs.GetInt("IsSoundOn", 5));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Any_non_zero_integer_reads_as_true(int stored, bool expected)
    {
        // The list mixes flags that default to true, such as IsSoundOn, with flags that default to
        // false, such as gameButton. A getter that ignored the stored number would therefore fail
        // for either expected value.
        AppHost.Start(seedStore: s =>
        {
            foreach (var k in new[] { "IsVibrationOn", "IsSoundOn", "goroscopeButton", "minigameButton", "gameButton", "shouldShowPrizePanel", "vkButtonClicked" })
                s.SetInt(k, stored);
        });
        Assert.Equal(expected, Store.IsVibrationOn);
        Assert.Equal(expected, Store.IsSoundOn);
        Assert.Equal(expected, Store.GoroscopeButton);
        Assert.Equal(expected, Store.MinigateButton);
        Assert.Equal(expected, Store.GameButton);
        Assert.Equal(expected, Store.ShouldShowPrizePanel);
        Assert.Equal(expected, Store.VKButtonClicked);
    }

    [Fact]
    public void Keys_are_spelled_as_stored_and_setters_always_write()
    {
        var app = AppHost.Start();
        // Assigning the value just read looks idle, but the setter writes even when nothing
        // changes. This turns the default of 100 into a stored 100, which the fallback of -1 below
        // tells apart from a missing key.
        Store.Money = Store.Money;
        Store.MinigateButton = false;
        Store.IsVibrationOn = true;
        Store.Language = "RU";
        Assert.Equal(100, app.Prefs.GetInt("Money", -1));
        Assert.Equal(0, app.Prefs.GetInt("minigameButton", -1));
        Assert.Equal(1, app.Prefs.GetInt("IsVibrationOn", -1));
        Assert.Equal("RU", app.Prefs.GetString("language", "?"));
    }

    [Fact]
    public void Before_loading_every_property_is_empty()
    {
        // A bare scene without an app is made current. Store then answers with plain type defaults
        // and not the app's own: 0 coins instead of 100, and sound off instead of on.
        SynchronizationContext.SetSynchronizationContext(new Duettia.Engine.Scene().Context);
        Assert.Equal(0, Store.Money);
        Assert.False(Store.IsSoundOn);
        Assert.Null(Store.Language);
        Assert.Null(Store.LastDate);
    }

    [Theory]
    [InlineData(SystemLanguage.Russian, "RU")]
    [InlineData(SystemLanguage.Ukrainian, "RU")]
    [InlineData(SystemLanguage.Belarusian, "RU")]
    [InlineData(SystemLanguage.English, "EN")]
    [InlineData(SystemLanguage.Kazakh, "EN")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    public void The_language_follows_the_device_until_the_user_switches(SystemLanguage device, string expected)
    {
        var app = AppHost.Start(language: device);
        Assert.Equal(expected, Store.Language);
        // The language taken from the device is not saved, so a later change of the device
        // language is still followed.
        Assert.False(app.Prefs.HasKey("language"));
    }

    [Fact]
    public void A_device_switched_to_Russian_starts_in_Russian_until_a_choice_is_stored()
    {
        var app = AppHost.Start(language: SystemLanguage.English);
        Assert.Equal(CurrentLocal.EN, LocalScript.GetCurrentLocal());
        // The first start left no language key, so this one follows the device. ChangeLocal then
        // stores EN, and the third start keeps it although the device is still Russian.
        AppHost.Start(app.Prefs, language: SystemLanguage.Russian);
        Assert.Equal(CurrentLocal.RU, LocalScript.GetCurrentLocal());
        LocalScript.ChangeLocal(CurrentLocal.EN);
        AppHost.Start(app.Prefs, language: SystemLanguage.Russian);
        Assert.Equal(CurrentLocal.EN, LocalScript.GetCurrentLocal());
    }

    [Theory]
    [InlineData("RU", CurrentLocal.RU)]
    [InlineData("ru", CurrentLocal.EN)]
    [InlineData("EN", CurrentLocal.EN)]
    [InlineData("Russian", CurrentLocal.EN)]
    [InlineData("", CurrentLocal.EN)]
    public void Only_the_exact_text_RU_selects_Russian(string stored, CurrentLocal expected)
    {
        // The device is Russian in every case, so an EN result shows that a stored text outranks
        // it: "ru" does not match the exact "RU" and gives English rather than falling back to the
        // device.
        AppHost.Start(language: SystemLanguage.Russian, seedStore: s => s.SetString("language", stored));
        Assert.Equal(expected, LocalScript.GetCurrentLocal());
    }
}
