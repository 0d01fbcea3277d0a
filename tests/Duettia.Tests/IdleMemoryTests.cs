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
