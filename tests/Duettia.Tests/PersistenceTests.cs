/*
 * Runs the app scene over a real SqliteKeyValueStore in a temporary folder and checks what
 * survives a kill, a damaged file, a folder that vanishes and a path that cannot hold a database.
 * Start builds store, host and scene in that order and runs the first frame; the last theory does
 * the same by hand because it also sets the system language and the path. Values are read back
 * through the static Store and LocalScript, which is why UseOnThisThread must come before those
 * reads.
 */
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

public class PersistenceTests
{
    /// <summary>
    /// Hands the store back as well as the host, because the caller decides whether and when it is
    /// disposed; the kill test depends on leaving one open.
    /// </summary>
    private static HeadlessHost Start(string folder, out SqliteKeyValueStore store)
    {
        var log = new Log();
        store = new SqliteKeyValueStore(folder, log);
        var host = new HeadlessHost(new Devices { Log = log, Store = store, Analytics = new RecordingAnalytics(), Advertising = new FakeAds() });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        // The daily bonus is closed before the first frame, as on a start when it is not due.
        GameManager.Instance?.dailyAwards?.Node.Hide();
        host.Frame();
        return host;
    }

    [Fact]
    public void Settings_written_by_the_app_survive_a_kill_without_any_explicit_save()
    {
        var folder = Directory.CreateTempSubdirectory("duettia-kill").FullName;
        var first = Start(folder, out _);
        first.Advance(1);
        // This press, the language change and the finished test leave the values checked below; by
        // the end the money stands 10 above the default of 100.
        first.Click(first.Scene.FindComponent<ManePanel>()!.goroscopeTestButton!.Node);
        LocalScript.ChangeLocal(CurrentLocal.RU);
        _ = GameManager.Instance!.TestEnd(true);
        first.Advance(1);
        // The first store is never disposed or saved: the program was killed.
        Start(folder, out var second);
        // The second start has its own store over the same folder, so these values can only have
        // come from what the first one had already written to disk.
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
        // A file of 4096 equal bytes lacks the header that a SQLite database begins with, so it
        // cannot be opened as one.
        File.WriteAllBytes(Path.Combine(folder, "prefs.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        var host = Start(folder, out var store);
        Assert.Equal(100, Store.Money);
        Assert.NotNull(store.Problem);
        host.Frame();
        Assert.True(host.Scene.Find("Canvas/Notice")!.ActiveInTree);
        // The damaged file is kept under a new name with a suffix, and exactly one such copy is
        // made.
        Assert.Single(Directory.GetFiles(folder, "prefs.db.damaged-*"));
        store.Dispose();
    }

    [Fact]
    public void Settings_that_stop_saving_mid_run_are_told_on_screen_once_in_plain_words()
    {
        var folder = Directory.CreateTempSubdirectory("duettia-failing").FullName;
        var host = Start(folder, out var store);
        LocalScript.ChangeLocal(CurrentLocal.EN);
        // Gives any notice from the start time to go away; the check that it is hidden ties the
        // later one to the failed save. The language is set first because the wording is compared
        // in English.
        host.Advance(6);
        var notice = host.Scene.Find("Canvas/Notice")!;
        var text = host.Scene.Find("Canvas/Notice/Text")!.Get<Label>()!;
        Assert.False(notice.ActiveInTree);

        // With its folder gone the open store cannot write the 150 that follows.
        Directory.Delete(folder, recursive: true);
        Store.Money = 150;
        host.Frame();

        Assert.False(store.IsPersistent);
        Assert.True(notice.ActiveInTree);
        Assert.Equal("Settings can no longer be saved. Your changes are kept until you close the app.", text.Text);
        // The failed write loses nothing for this run: the new value is still served from memory.
        Assert.Equal(150, Store.Money);

        host.Advance(6);
        // A second change while saving is still broken must not bring the notice back.
        Store.Money = 160;
        host.Advance(1);
        Assert.False(notice.ActiveInTree);
        store.Dispose();
    }

    public static TheoryData<string, SystemLanguage, string> Problems() => new()
    {
        // what is wrong with the data folder, the system language → what the notice says
        { "damaged", SystemLanguage.English, "The settings file was damaged, so your settings were reset. The damaged file was kept." },
        { "damaged", SystemLanguage.Russian, "Файл настроек был повреждён, поэтому настройки сброшены. Повреждённый файл сохранён." },
        { "not a folder", SystemLanguage.English, "Settings cannot be saved: the folder is read-only. They are kept until you close the app." },
        { "not a folder", SystemLanguage.Russian, "Настройки не сохранить: папка только для чтения. Они действуют, пока приложение открыто." },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_data_folder_problem_is_said_in_plain_words_in_the_app_language_with_the_detail_in_the_log(string problem, SystemLanguage language, string notice)
    {
        var folder = Directory.CreateTempSubdirectory("duettia-problem").FullName;
        var target = folder;
        // A damaged file sits inside a usable folder, whereas the other case passes the path of a
        // plain file as the data folder, so no database can be created beneath it.
        if (problem == "damaged") File.WriteAllBytes(Path.Combine(folder, "prefs.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        else { target = Path.Combine(folder, "file"); File.WriteAllText(target, "x"); }
        var log = new Log();
        var store = new SqliteKeyValueStore(target, log);
        var host = new HeadlessHost(new Devices
        {
            Log = log, Store = store, Analytics = new RecordingAnalytics(), Advertising = new FakeAds(),
            SystemInfo = new FixedSystemInfo { Language = language },
        });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        host.Frame();
        host.Advance(0.5f);
        var shown = host.Scene.Find("Canvas/Notice/Text")!.Get<Label>()!.Text;
        Assert.Equal(notice, shown);
        // The path must stay out of the notice, and the log must carry it or the database's file
        // name, so that the detail can still be found.
        Assert.DoesNotContain(folder, shown);
        Assert.Contains(log.Recent, e => e.Text.Contains(target, StringComparison.Ordinal) || e.Text.Contains("prefs.db", StringComparison.Ordinal));
        store.Dispose();
        Directory.Delete(folder, true);
    }
}
