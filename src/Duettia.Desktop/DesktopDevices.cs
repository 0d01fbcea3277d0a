using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Desktop;

/// <summary>The raylib pieces the devices are made of; they need an open window.</summary>
public sealed record RaylibPieces(FontSet Fonts, RaylibAudio Audio, RaylibScreenCapture ScreenCapture);

/// <summary>Puts together the device services of the desktop program.</summary>
public static class DesktopDevices
{
    public static Devices Create(DesktopOptions options, Log log, RaylibPieces raylib, string resourcesRoot) => new()
    {
        Log = log,
        Random = new SeededRandom(options.Seed),
        Folders = new DataFolders(options.DataDir),
        FrameRate = new RaylibFrameRate(),
        Audio = raylib.Audio,
        ScreenCapture = raylib.ScreenCapture,
        Clipboard = new RaylibClipboard(),
        TextMeasurer = raylib.Fonts,
        Resources = new FolderResources(resourcesRoot),
        // In memory for now: the key-value store, system info, links, share sheet; no adverts,
        // analytics or notifications yet.
        Store = new MemoryKeyValueStore(),
        SystemInfo = new FixedSystemInfo(),
        Links = new RecordingLinkOpener(),
        Share = new RecordingShareSheet(),
        Options = options.AppOptions(),
    };

    /// <summary>
    /// The data folder: $DUETTIA_DATA_DIR, else --data-dir, else $XDG_DATA_HOME/duettia
    /// (~/.local/share/duettia); the cache folder: $DUETTIA_CACHE_DIR, else $XDG_CACHE_HOME/duettia
    /// (~/.cache/duettia). Both are created when missing.
    /// </summary>
    public sealed class DataFolders : IFolders
    {
        public DataFolders(string? dataDirOption)
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            DataPath = Full(Env("DUETTIA_DATA_DIR") ?? dataDirOption
                ?? Path.Combine(Env("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), "duettia"));
            CachePath = Full(Env("DUETTIA_CACHE_DIR")
                ?? Path.Combine(Env("XDG_CACHE_HOME") ?? Path.Combine(home, ".cache"), "duettia"));
            Directory.CreateDirectory(DataPath);
            Directory.CreateDirectory(CachePath);
        }

        public string DataPath { get; }
        public string CachePath { get; }

        private static string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;
        private static string Full(string p) => Path.GetFullPath(p);
    }
}
