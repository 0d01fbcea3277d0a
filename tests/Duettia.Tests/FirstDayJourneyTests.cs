using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

/// <summary>
/// A new user's first day and the next, in one app that is closed and started again on the same
/// settings and data folder: what is on screen (through the tree dump's texts) and what is stored,
/// at each step.
/// </summary>
public class FirstDayJourneyTests
{
    private sealed class Install : IDisposable
    {
        public readonly MemoryKeyValueStore Prefs = new();
        public readonly TestClock Clock = new(new DateTime(2026, 12, 23, 10, 0, 0));
        public readonly TempFolders Folders = new();
        public HeadlessHost Host = null!;

        /// <summary>Starts the app as the program starts it (house adverts always ready), on this installation's settings, folder and clock.</summary>
        public void Start(SystemLanguage language = SystemLanguage.English)
        {
            var devices = new Devices
            {
                Random = new SeededRandom(5),
                Store = Prefs,
                Clock = Clock,
                Folders = Folders,
                SystemInfo = new FixedSystemInfo { Language = language, SystemMemoryMB = 8192, ProcessorFrequencyMHz = 2400 },
                Advertising = new HouseAds(HouseAdsMode.Ready),
                Analytics = new RecordingAnalytics(),
                Resources = AppHost.AppResources(),
            };
            Host = new HeadlessHost(devices);
            AppScene.Build(Host.Scene);
            Host.UseOnThisThread();
            Host.Frame();
        }

        /// <summary>Runs script lines; they must not fail.</summary>
        public void Do(params string[] lines)
        {
            var failure = Host.RunScript(lines);
            Assert.True(failure == null, failure?.Message);
        }

        /// <summary>The texts the tree dump shows, one per line.</summary>
        public string[] Shown() => Targets.Dump(Host.Scene).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t')).Where(f => f.Length > 2 && f[2].Length > 0).Select(f => f[2]).ToArray();

        public string Text(string target) => Host.Text(target);

        public int Items => SerializationManager.Load("items") is SaveData d ? d.saveCaseItems.Count : 0;

        public void Dispose()
        {
            try { Directory.Delete(Path.GetDirectoryName(Folders.DataPath)!, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_new_user_plays_a_first_day_and_comes_back_the_next()
    {
        using var user = new Install();
        user.Start();

        // A fresh folder: the daily bonus of the first day over the menu, paid as it shows (100 to start with, 10 of the day).
        user.Do("wait-until DailyAwards.buttons[0] shown 5", "expect-text Canvas/ManePanel/Coins/Value 00110");
        Assert.Equal((110, 1), (user.Prefs.GetInt("Money"), user.Prefs.GetInt("currentDay")));
        user.Do("click DailyAwards.buttons[0]", "wait-until GameManager.dailyAwards hidden 5");

        // The name test, its result remembered, and the prize overlay on the way home.
        user.Do("wait 1.2", "click ManePanel.firstTestButton", "wait 1.7",
            "type FirstTestPanel.inputFemale Anna", "type FirstTestPanel.inputMale Ivan", "click FirstTestPanel.nextButton",
            "wait-until FirstTestPanel.secondPanel shown 15", "wait 0.5", "expect-text FirstTestPanel.resultText 100%");
        Assert.Equal(100, user.Prefs.GetInt("ivananna"));
        user.Do("click FirstTestPanel.homeButton", "wait-until GameManager.PrizePanel shown 10", "wait 1");
        Assert.Contains("A gift!", user.Shown());
        user.Do("click PrizePanel.closeButton", "wait-until GameManager.PrizePanel hidden 5", "expect-text Canvas/ManePanel/Coins/Value 00120");
        Assert.Equal((120, 0), (Store.Money, user.Prefs.GetInt("shouldShowPrizePanel", 1)));

        // The roulette: one spin for 25 coins, its item saved in the collection, which shows it.
        user.Do("wait 1", "click ManePanel.rulleteButton", "wait-until RulletePanel.rollButton shown 5", "wait 0.3",
            "click RulletePanel.rollButton", "wait-until RulletePanel.prisePanel shown 15", "wait 1");
        Assert.Equal(95, Store.Money);
        Assert.Equal(1, user.Items);
        var won = ((SaveData)SerializationManager.Load("items")!).saveCaseItems[0].name;
        user.Do("key Enter", "wait-until RulletePanel.prisePanel hidden 5");
        // The third advert moment of the day: an interstitial once the prize card is closed, closed once its countdown allows.
        user.Do("wait-until HouseAds/Interstitial/Card shown 5", "wait 3", "key Escape", "wait-until HouseAds/Interstitial hidden 5");
        user.Do("click RulletePanel.collectionButton", "wait 0.7",
            "expect-shown Canvas/CollectionPanel/ScrollView/Grid/AwardButton", "key Escape", "wait 0.7", "key Escape",
            "wait-until RulletePanel.rollButton hidden 5", "wait 1");

        // The minigame: the couple's names on its names page, then a run that ends and keeps its coins.
        user.Do("click ManePanel.minigameButton", "wait 1.6", "click MinigamePanel.setNamesButton", "wait-until GameLogicScript.SetNamesPanel shown 5",
            "wait 0.6", "type GameLogicScript.womanText Anna", "type GameLogicScript.manText Ivan");
        user.Do("click GameLogicScript.nextTextButton", "wait-until GameLogicScript.gameElements shown 5", "tap 0 0",
            "wait-until GameLogicScript.scorePanel shown 90");
        var afterRun = Store.Money;
        Assert.True(afterRun >= 95, $"a run took coins: {afterRun}");
        Assert.True(user.Prefs.GetInt("Score") > 0);
        user.Do("key Escape", "wait-until MinigamePanel shown 5", "wait 1.5", "click Canvas/MinigamePanel/Content/Buttons/HomeButton",
            "wait-until GameManager.MainPanel shown 5", "wait 1.5");

        // The language switch in the settings.
        user.Do("key Escape", "wait-until GameManager.SettingsPanel shown 5", "wait 1", "click SettingsPanel.languageButton", "wait 0.5",
            "key Escape", "wait-until GameManager.SettingsPanel hidden 5");
        Assert.Equal("ru", user.Prefs.GetString("language").ToLowerInvariant()[..2]);
        // Name suggestions through a rewarded advert watched to its end, now in Russian.
        user.Do("click ManePanel.firstTestButton", "wait 1.7", "type FirstTestPanel.inputFemale Anna", "type FirstTestPanel.inputMale Ivan",
            "click FirstTestPanel.nextButton", "wait-until FirstTestPanel.secondPanel shown 15", "wait 0.5",
            "click FirstTestPanel.rewardButton", "wait-until HouseAds/RewardedVideo/Card shown 5", "wait 5",
            "click HouseAds/RewardedVideo/Card/Close", "wait-until RewardPanel.firstPanel shown 5");
        Assert.Contains("Имена, которые подходят к имени Anna:", user.Shown());
        user.Do("click RewardPanel.nextButton", "wait 1", "click RewardPanel.homeButton", "wait-until GameManager.MainPanel shown 5", "wait 1.5");

        var menuInRussian = user.Shown();

        // Closed and started again: everything stored is still there, in the other language, no bonus twice in a day.
        user.Clock.AdvanceHours(2);
        user.Start();
        user.Do("wait 1", "expect-hidden GameManager.dailyAwards", $"expect-text Canvas/ManePanel/Coins/Value {afterRun:00000}");
        Assert.Equal(menuInRussian.Where(t => !t.StartsWith('0')), user.Shown().Where(t => !t.StartsWith('0')));
        Assert.Equal(1, user.Items);
        Assert.Equal(won, ((SaveData)SerializationManager.Load("items")!).saveCaseItems[0].name);
        Assert.Equal(100, user.Prefs.GetInt("ivananna"));

        // A day later: the second day's bonus.
        user.Clock.AdvanceHours(23);
        user.Start();
        user.Do("wait-until DailyAwards.buttons[1] shown 5");
        Assert.Equal(2, user.Prefs.GetInt("currentDay"));
        Assert.True(user.Prefs.GetInt("Money") > afterRun, $"the second day paid nothing: {Store.Money}");
        user.Do("click DailyAwards.buttons[1]", "wait-until GameManager.dailyAwards hidden 5");
        Assert.Equal(1, user.Items);
    }
}
