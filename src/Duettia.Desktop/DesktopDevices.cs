using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Desktop;

/// <summary>The raylib pieces the devices are made of; they need an open window.</summary>
public sealed record RaylibPieces(FontSet Fonts, RaylibAudio Audio, RaylibScreenCapture ScreenCapture);

/// <summary>
/// Puts together the device services of the desktop program in the folders given (everything
/// lives in them): the log file, the settings store, system info, links, analytics, the house
/// adverts and the reminders. Dispose it when the program ends.
/// </summary>
public sealed class DesktopDevices : IDisposable
{
    private readonly SqliteKeyValueStore _store;
    private readonly FileLogSink _logFile;

    private readonly FreedesktopNotifier _notifier;

    private DesktopDevices(Devices devices, HouseAds ads, DesktopNotifications reminders, FreedesktopNotifier notifier, SqliteKeyValueStore store, FileLogSink logFile)
    {
        Devices = devices;
        Ads = ads;
        Reminders = reminders;
        _notifier = notifier;
        _store = store;
        _logFile = logFile;
    }

    public Devices Devices { get; }
    public HouseAds Ads { get; }
    public DesktopNotifications Reminders { get; }

    public static DesktopDevices Create(DesktopOptions options, DesktopFolders folders, Log log, RaylibPieces raylib, string resourcesRoot, TextWriter stderr)
    {
        // Nothing goes to disk when no data folder could be used safely.
        var dataFolder = folders.DataUsable ? folders.DataPath : null;
        var earlier = log.Recent;
        var logFile = FileLogSink.Attach(log, dataFolder, stderr);
        foreach (var (level, text) in earlier) logFile.Write(level, text);
        var store = new SqliteKeyValueStore(dataFolder, log);
        HouseAds.TryParseMode(options.Ads, out var mode);
        var ads = new HouseAds(mode);
        var clock = TimeProvider.System;
        var notifier = new FreedesktopNotifier(log);
        var reminders = new DesktopNotifications(folders.DataPath, log, clock, notifier);
        var devices = new Devices
        {
            Log = log,
            Random = options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom(),
            Folders = folders,
            Store = store,
            SystemInfo = new DesktopSystemInfo(),
            FrameRate = new RaylibFrameRate(refreshRate: DesktopWindow.RefreshRate(), uncapped: options.Uncapped),
            Links = new DesktopLinkOpener(log),
            Audio = raylib.Audio,
            ScreenCapture = raylib.ScreenCapture,
            Clipboard = new RaylibClipboard(),
            TextMeasurer = raylib.Fonts,
            Resources = new FolderResources(resourcesRoot),
            Analytics = new LocalAnalytics(dataFolder, log),
            Advertising = ads,
            Notifications = reminders,
            Clock = clock,
            Options = options.AppOptions(),
            Window = new RaylibWindowFocus(scripted: options.Script != null),
        };
        return new DesktopDevices(devices, ads, reminders, notifier, store, logFile);
    }

    /// <summary>Lets the adverts and the reminder banner draw in the scene; call before its first frame.</summary>
    public void Attach(Scene scene)
    {
        Ads.Attach(scene);
        Reminders.Attach(scene);
    }

    public void Dispose()
    {
        _notifier.Dispose();
        _store.Dispose();
        _logFile.Dispose();
    }
}
