using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Desktop;

/// <summary>The raylib pieces the devices are made of; none needs the window to be open yet.</summary>
public sealed record RaylibPieces(FontSet Fonts, RaylibAudio Audio, RaylibScreenCapture ScreenCapture, RaylibFrameRate FrameRate);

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

    /// <summary>
    /// The services that need no window: the log file, the settings store, the adverts, the
    /// reminders, the analytics. Made on a worker thread while the window opens (the log is
    /// thread-safe, and nothing here touches raylib).
    /// </summary>
    public sealed record Services(DesktopFolders Folders, FileLogSink LogFile, SqliteKeyValueStore Store, HouseAds Ads,
        FreedesktopNotifier Notifier, DesktopNotifications Reminders, LocalAnalytics Analytics, TimeProvider Clock);

    public static Services Prepare(DesktopOptions options, DesktopFolders folders, Log log, TextWriter stderr)
    {
        // Nothing goes to disk when no data folder could be used safely.
        var dataFolder = folders.DataUsable ? folders.DataPath : null;
        // One clock for every part of the program: the log, the store, the reminders, analytics and the app.
        var clock = TimeProvider.System;
        DateTime Local() => clock.GetLocalNow().DateTime;
        var earlier = log.Recent;
        var logFile = FileLogSink.Attach(log, dataFolder, stderr, Local);
        foreach (var (level, text) in earlier) logFile.Write(level, text);
        var store = new SqliteKeyValueStore(dataFolder, log, Local);
        _ = HouseAds.TryParseMode(options.Ads, out var mode); // no --ads keeps the timed default
        var ads = new HouseAds(mode);
        var notifier = new FreedesktopNotifier(log);
        var reminders = new DesktopNotifications(folders.DataPath, log, clock, notifier, Timers(folders, log));
        var analytics = new LocalAnalytics(dataFolder, log, clock: clock.GetLocalNow);
        return new Services(folders, logFile, store, ads, notifier, reminders, analytics, clock);
    }

    /// <summary>
    /// On Linux with systemd, the user's timers, so that the reminders fire with the program closed;
    /// elsewhere none (the app shows them while it runs, said once in the log).
    /// </summary>
    /// <summary>The program's dll, which the dotnet host runs (a native build is its own executable and has none).</summary>
    private static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Duettia.Desktop.dll");

    private static SystemdTimers? Timers(DesktopFolders folders, Log log)
    {
        if (!folders.DataUsable) return null;
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "systemctl")));
        if (!OperatingSystem.IsLinux() || !onPath)
        {
            log.Information("There is no systemd here; the reminders are shown by the app while it runs.");
            return null;
        }
        var timers = new SystemdTimers(log, folders.DataPath, SystemdTimers.ThisProgram(ProgramDll), SystemdTimers.ConfigHome());
        // The first frame plans the reminders: the manager's answer is ready by then.
        timers.AskAhead();
        return timers;
    }

    /// <summary>Closes what <see cref="Prepare"/> opened when the program stops before using it (no window).</summary>
    public static void Discard(Task<Services> prepared)
    {
        try
        {
            var s = prepared.GetAwaiter().GetResult();
            s.Notifier.Dispose();
            s.Store.Dispose();
            s.LogFile.Dispose();
        }
        catch (Exception)
        {
            // The program is stopping for another reason, which has been reported; this one adds nothing.
        }
    }

    public static DesktopDevices Create(DesktopOptions options, Log log, RaylibPieces raylib, string resourcesRoot, Services s)
    {
        var devices = new Devices
        {
            Log = log,
            Random = options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom(),
            Folders = s.Folders,
            Store = s.Store,
            SystemInfo = new DesktopSystemInfo(),
            FrameRate = raylib.FrameRate,
            Links = new DesktopLinkOpener(log),
            Audio = raylib.Audio,
            ScreenCapture = raylib.ScreenCapture,
            Clipboard = new RaylibClipboard(),
            TextMeasurer = raylib.Fonts,
            Resources = new FolderResources(resourcesRoot),
            Analytics = s.Analytics,
            Advertising = s.Ads,
            Notifications = s.Reminders,
            Clock = s.Clock,
            Options = options.AppOptions(),
            Window = new RaylibWindowFocus(scripted: options.Script != null),
        };
        return new DesktopDevices(devices, s.Ads, s.Reminders, s.Notifier, s.Store, s.LogFile);
    }

    public void Dispose()
    {
        _notifier.Dispose();
        _store.Dispose();
        _logFile.Dispose();
    }
}
