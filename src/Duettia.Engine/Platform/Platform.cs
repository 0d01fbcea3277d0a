namespace Duettia.Engine.Platform;

/// <summary>
/// Every device service the app may use, owned by one scene or host. Anything not supplied gets a
/// quiet in-memory stand-in, so a headless scene runs without a device.
/// </summary>
public sealed class Devices
{
    public Log Log { get; init; } = new();
    public IRandom Random { get; init; } = new SeededRandom();
    /// <summary>The wall clock (local time and time zone); tests give a clock of their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    public IKeyValueStore Store { get; init; } = new MemoryKeyValueStore();
    public IFolders Folders { get; init; } = new TempFolders();
    public ISystemInfo SystemInfo { get; init; } = new FixedSystemInfo();
    public IFrameRate FrameRate { get; init; } = new FrameRateTarget();
    public ILinkOpener Links { get; init; } = new RecordingLinkOpener();
    public IAudio Audio { get; init; } = new SilentAudio();
    public IScreenCapture ScreenCapture { get; init; } = new BlankScreenCapture();
    public IResources Resources { get; init; } = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
    /// <summary>Set by the app's scene to its in-app share sheet unless the host supplies its own.</summary>
    public IShareSheet? Share { get; set; }
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();
    public IAdvertising? Advertising { get; init; }
    public IAnalytics? Analytics { get; init; }
    public INotifications? Notifications { get; init; }
    /// <summary>Set by the scene to its canvas shake unless the host supplies its own.</summary>
    public IVibration? Vibration { get; set; }
    /// <summary>Extra command-line or test switches (for example "ads" = "ready").</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    /// <summary>Whether the app's window has the user's attention; headless it is focused unless a test says otherwise.</summary>
    public IWindowFocus Window { get; init; } = new WindowFocus();
}

/// <summary>A window focus that its owner sets: the headless default, and what tests switch.</summary>
public sealed class WindowFocus : IWindowFocus
{
    public bool HasFocus { get; set; } = true;
}

public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public int SaveCount { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <summary>The keys of every change so far, in order: one key for a single write, several for a change written together.</summary>
    public List<string[]> Changes { get; } = new();
    public void SetInt(string key, int value) { _values[key] = value; Changes.Add([key]); }
    public void SetString(string key, string value) { _values[key] = value; Changes.Add([key]); }
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) { _values.Remove(key); Changes.Add([key]); }
    public void Save() => SaveCount++;

    public void SetAll(IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        foreach (var (key, value) in values)
        {
            if (value is null) _values.Remove(key);
            else if (value is int or string) _values[key] = value;
            else throw new ArgumentException($"A {value.GetType().Name} cannot be stored under '{key}'.", nameof(values));
        }
        Changes.Add(values.Select(v => v.Key).ToArray());
    }
}

/// <summary>Data and cache folders under a fresh temporary folder, made on first use.</summary>
public sealed class TempFolders : IFolders
{
    private readonly string _data, _cache;

    public TempFolders(string? root = null)
    {
        root ??= Path.Combine(Path.GetTempPath(), "duettia-" + Guid.NewGuid().ToString("N")[..12]);
        _data = Path.Combine(root, "data");
        _cache = Path.Combine(root, "cache");
    }

    public string DataPath => Directory.CreateDirectory(_data).FullName;
    public string CachePath => Directory.CreateDirectory(_cache).FullName;
}

public sealed class FixedSystemInfo : ISystemInfo
{
    public SystemLanguage Language { get; set; } = SystemLanguage.English;
    public int SystemMemoryMB { get; set; } = 8192;
    public int ProcessorFrequencyMHz { get; set; } = 2400;
}

public sealed class FrameRateTarget : IFrameRate
{
    public int TargetFrameRate { get; set; } = 60;
}

/// <summary>
/// Records what it was asked to open. <see cref="Fails"/> plays an opener that starts but reports a
/// failure (no application for the link): the request is recorded and the answer is false.
/// </summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public bool Fails { get; set; }
    public Task<bool> Open(string url)
    {
        if (!LinkRules.IsAllowed(url)) return Task.FromResult(false);
        Opened.Add(url);
        return Task.FromResult(!Fails);
    }
    public List<string> OpenedFolders { get; } = new();
    public Task<bool> OpenFolder(string path)
    {
        if (!Directory.Exists(path)) return Task.FromResult(false);
        OpenedFolders.Add(path);
        return Task.FromResult(!Fails);
    }
}

/// <summary>Which links the app may hand to the system.</summary>
/// <summary>
/// Which links may be handed to the system: http and https links without a user name or password
/// in them, and mailto links that do not ask the mail program to attach a file.
/// </summary>
public static class LinkRules
{
    public static bool IsAllowed(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) return HasNoUserInfo(u);
        if (u.Scheme == Uri.UriSchemeMailto) return !AsksForAFile(url!);
        return false;
    }

    /// <summary>The parsed link is what is handed on; an '@' only in its path or query is harmless.</summary>
    private static bool HasNoUserInfo(Uri u) =>
        u.UserInfo.Length == 0 && !Uri.UnescapeDataString(u.Authority).Contains('@', StringComparison.Ordinal);

    /// <summary>True when a mailto link carries a header naming a file (attach, attachment, file and the like).</summary>
    private static bool AsksForAFile(string url)
    {
        var q = url.IndexOf('?');
        if (q < 0) return false;
        foreach (var pair in url[(q + 1)..].Split('&'))
        {
            var eq = pair.IndexOf('=');
            var name = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]).Trim().ToLowerInvariant();
            if (name.Contains("attach", StringComparison.Ordinal) || name.Contains("file", StringComparison.Ordinal) || name == "path")
                return true;
        }
        return false;
    }
}

public sealed class SilentAudio : IAudio
{
    public List<SilentPlayer> Players { get; } = new();
    public IAudioPlayer CreatePlayer() { var p = new SilentPlayer(); Players.Add(p); return p; }

    public sealed class SilentPlayer : IAudioPlayer
    {
        public AudioClip? Clip { get; set; }
        public float Volume { get; set; } = 1;
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }
        public int PlayCount { get; private set; }
        public void Play() { IsPlaying = true; PlayCount++; }
        public void Stop() => IsPlaying = false;
    }
}

public sealed class BlankScreenCapture : IScreenCapture
{
    public byte[] CapturePng()
    {
        var w = 108; var h = 192;
        var rgb = new byte[w * h * 3];
        return PngEncoder.EncodeRgb(rgb, w, h);
    }
}

public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string File, string Subject, string Text)> Shared { get; } = new();
    public List<string> Failures { get; } = new();
    public void Share(string filePath, string subject, string text) => Shared.Add((filePath, subject, text));
    public void ShareFailed(string message) => Failures.Add(message);
}

/// <summary>
/// A local notification service in memory: it keeps the channels, the scheduled notifications and
/// counts the cancellations, for tests and hosts without a desktop.
/// </summary>
public sealed class MemoryNotifications : INotifications
{
    private int _nextId = 1;
    public Dictionary<string, (string Name, string Description, int Importance)> Channels { get; } = new();
    public List<(int Id, Notification Notification, string Channel)> Scheduled { get; } = new();
    public int DisplayedCancels { get; private set; }
    public int ScheduledCancels { get; private set; }

    public void RegisterChannel(string id, string name, string description, int importance) => Channels[id] = (name, description, importance);

    public int Schedule(Notification notification, string channelId)
    {
        var id = _nextId++;
        Scheduled.Add((id, notification, channelId));
        return id;
    }

    public void CancelAllDisplayed() => DisplayedCancels++;

    public void CancelAllScheduled()
    {
        ScheduledCancels++;
        Scheduled.Clear();
    }
}

public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>A measurer that needs no font: every character is half the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var n = 0;
        foreach (var c in text) if (!char.IsLowSurrogate(c)) n++;
        return n * fontSize * 0.5f;
    }
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>Resources from a folder: text as .csv, .txt or .json; sprites as .png.</summary>
public sealed class FolderResources : IResources
{
    private static readonly string[] TextExtensions = [".csv", ".txt", ".json", ""];
    private readonly string _root;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public FolderResources(string root) => _root = Path.GetFullPath(root);

    public string Root => _root;

    public string? LoadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var file = Resolve(path + ext);
            if (file != null && File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        var file = Resolve(path + ".png");
        Sprite? sprite = null;
        if (file != null && File.Exists(file))
        {
            var (w, h) = PngEncoder.ReadSize(file);
            sprite = new Sprite(path, file, w, h);
        }
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>A file under the resource folder, or null when the path would leave it.</summary>
    private string? Resolve(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
