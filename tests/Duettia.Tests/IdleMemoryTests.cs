using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

/// <summary>
/// The menu left alone must not allocate: at 60 frames a second even a hundred bytes a frame
/// grows the process by megabytes before the first collection.
/// </summary>
public class IdleMemoryTests
{
    [Theory]
    [InlineData(HouseAdsMode.Timed)]
    [InlineData(HouseAdsMode.Ready)]
    [InlineData(HouseAdsMode.None)]
    public void The_idle_menu_with_its_banner_and_a_settings_notice_allocates_nothing_per_frame(HouseAdsMode mode)
    {
        var folder = Directory.CreateTempSubdirectory("duettia-idle").FullName;
        var log = new Log();
        using var store = new SqliteKeyValueStore(folder, log);
        var ads = new HouseAds(mode);
        var host = new HeadlessHost(new Devices { Log = log, Store = store, Analytics = new RecordingAnalytics(), Advertising = ads });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        for (var i = 0; i < 900; i++) host.Frame(); // the start-up animations, the daily bonus, the notices and the banner settle

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) host.Frame();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Assert.True(perFrame == 0, $"{perFrame:0.#} bytes a frame");
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// Every screen held steady allocates nothing a frame either: each is reached by the script that
/// bench/run measures it with, then 210 more frames run (the particle burst of a result page, a
/// collection of 2,000 entries, the roulette's strip running and a minigame run that keeps dropping
/// bars and coins included; the last two must still be under way at the end).
/// Debug lines are off, as in the program by default; the clock stands still.
/// </summary>
public class ScreenAllocationTests
{
    [Theory]
    [InlineData("name-test")]
    [InlineData("name-result")]
    [InlineData("questionnaire")]
    [InlineData("zodiac")]
    [InlineData("minigame-hub")]
    [InlineData("collection-2000")]
    [InlineData("collection-24")]
    [InlineData("roulette")]
    [InlineData("minigame-run")]
    [InlineData("settings")]
    [InlineData("developers")]
    public void A_steady_frame_of_every_screen_allocates_nothing(string screen)
    {
        // A clock that stands still: what changes with the time of day (once a second) is not a frame's cost.
        var app = AppHost.Start(seed: 1, seedStore: s => s.SetInt("Money", 10_000), clock: new TestClock(new DateTime(2026, 12, 24, 13, 37, 0)));
        app.Scene.Log.MinimumLevel = LogLevel.Information;
        var lines = BenchScript(screen);
        if (lines.FirstOrDefault(l => l.StartsWith("# collection:", StringComparison.Ordinal)) is { } made)
        {
            var count = int.Parse(made["# collection:".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var cases = DataManager.Instance!.cases;
            for (var i = 0; i < count; i++) SaveData.Instance!.saveCaseItems.Add(new SaveCaseItem(cases[i % cases.Count].name_ru, (DataManager.Rank)(i % 5)));
        }
        Assert.Null(app.Host.RunScript(lines, (_, _) => null));
        for (var i = 0; i < 30; i++) app.Host.Frame(); // lists grown, the last atlases made
        var dropped = app.Host.Run(() => GameLogicScript.Instance?.spawner.Dropped ?? 0);

        // Three windows of 60 frames: a steady cost shows in every one, while a single answer of a
        // worker (the analytics check, the storage warm-up) arriving on the main thread shows in one.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++) app.Host.Frame();
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(windows.Order().ElementAt(1) == 0, $"{screen}: {string.Join(", ", windows)} bytes in three windows of 60 frames");
        app.Host.Run(() =>
        {
            if (screen == "roulette") Assert.False(app.Scene.FindComponent<RulletePanel>()!.RollStopped, "the strip stopped before the frames were counted");
            if (screen != "minigame-run") return;
            var game = GameLogicScript.Instance!;
            Assert.False(game.isGameEnd, "the run ended before the frames were counted");
            Assert.True(game.spawner.Dropped > dropped, "nothing was dropped while the frames were counted");
        });
    }

    private static string[] BenchScript(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Duettia.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadAllLines(Path.Combine(dir.FullName, "bench", "scripts", name + ".script"));
    }
}
