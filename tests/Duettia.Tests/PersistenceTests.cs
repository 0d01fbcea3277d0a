using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

public class PersistenceTests
{
    private static HeadlessHost Start(string folder, out SqliteKeyValueStore store)
    {
        var log = new Log();
        store = new SqliteKeyValueStore(folder, log);
        var host = new HeadlessHost(new Devices { Log = log, Store = store, Analytics = new RecordingAnalytics(), Advertising = new FakeAds() });
        AppScene.Build(host.Scene);
        host.Frame();
        return host;
    }

    [Fact]
    public void Settings_written_by_the_app_survive_a_kill_without_any_explicit_save()
    {
        var folder = Directory.CreateTempSubdirectory("duettia-kill").FullName;
        var first = Start(folder, out _);
        first.Advance(1);
        first.Click(first.Scene.FindComponent<ManePanel>()!.goroscopeTestButton!.Node);
        LocalScript.ChangeLocal(CurrentLocal.RU);
        _ = GameManager.Instance!.TestEnd(true);
        first.Advance(1);
        // The first store is never disposed or saved: the program was killed.
        Start(folder, out var second);
        Assert.Equal(110, Store.Money);
        Assert.False(Store.ShouldShowPrizePanel);
        Assert.True(Store.GoroscopeButton);
        Assert.Equal(CurrentLocal.RU, LocalScript.GetCurrentLocal());
        second.Dispose();
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_the_app_starts_with_defaults_and_says_so()
    {
        var folder = Directory.CreateTempSubdirectory("duettia-damaged").FullName;
        File.WriteAllBytes(Path.Combine(folder, "prefs.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        var host = Start(folder, out var store);
        Assert.Equal(100, Store.Money);
        Assert.NotNull(store.Problem);
        host.Frame();
        Assert.True(host.Scene.Find("Canvas/Notice")!.ActiveInTree);
        Assert.Single(Directory.GetFiles(folder, "prefs.db.damaged-*"));
        store.Dispose();
    }

    [Fact]
    public void Settings_that_stop_saving_mid_run_are_told_on_screen_once_in_plain_words()
    {
        var folder = Directory.CreateTempSubdirectory("duettia-failing").FullName;
        var host = Start(folder, out var store);
        LocalScript.ChangeLocal(CurrentLocal.EN);
        host.Advance(6);
        var notice = host.Scene.Find("Canvas/Notice")!;
        var text = host.Scene.Find("Canvas/Notice/Text")!.Get<Label>()!;
        Assert.False(notice.ActiveInTree);

        Directory.Delete(folder, recursive: true);
        Store.Money = 150;
        host.Frame();

        Assert.False(store.IsPersistent);
        Assert.True(notice.ActiveInTree);
        Assert.Equal("Settings could not be saved. Further changes will be lost when the app closes", text.Text);
        Assert.Equal(150, Store.Money);

        host.Advance(6);
        Store.Money = 160;
        host.Advance(1);
        Assert.False(notice.ActiveInTree);
        store.Dispose();
    }

    [Fact]
    public void A_settings_problem_at_start_is_told_in_the_current_language_without_technical_detail()
    {
        var folder = Directory.CreateTempSubdirectory("duettia-damaged-ru").FullName;
        File.WriteAllBytes(Path.Combine(folder, "prefs.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        var host = Start(folder, out var store);
        var text = host.Scene.Find("Canvas/Notice/Text")!.Get<Label>()!.Text;
        var ru = LocalScript.localDatas.Single(d => d.id == ProblemTexts.SettingsReplaced);
        Assert.Contains(text, new[] { ru.ru, ru.en });
        Assert.DoesNotContain(folder, text);
        Assert.DoesNotContain("prefs.db", text);
        store.Dispose();
    }
}
