using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>Analytics that keeps the events it is given.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, string Parameter, long Value)> Events { get; } = new();
    public string ScoreParameter => "score";
    public object DefaultInstance { get; } = new();
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);
    public void LogEvent(string name, string parameter, long value) => Events.Add((name, parameter, value));
    public List<long> ValuesOf(string name) => Events.Where(e => e.Name == name).Select(e => e.Value).ToList();
}

/// <summary>A random source that always draws the lowest or always the highest value of a range.</summary>
public sealed class EdgeRandom(bool highest) : IRandom
{
    public int Range(int min, int max) => max <= min ? min : highest ? max - 1 : min;
    public float Range(float min, float max) => highest ? max : min;
    public float Value() => highest ? 1 : 0;
}

/// <summary>An advertising SDK whose readiness the test sets, recording what the app asked of it.</summary>
public sealed class FakeAds : IAdvertising
{
    public bool InterstitialReady { get; set; }
    public bool VideoReady { get; set; }
    public List<AdShowStyle> Shown { get; } = new();
    public string? Key { get; private set; }
    public AdKind AdTypes { get; private set; }
    public IRewardedVideoListener? Listener { get; private set; }
    public int RewardQueries { get; private set; }

    public void Initialize(string appKey, AdKind adTypes, IAdInitializationListener listener)
    {
        Key = appKey;
        AdTypes = adTypes;
        listener.OnInitializationFinished(new List<string>());
    }

    public void SetRewardedVideoCallbacks(IRewardedVideoListener listener) => Listener = listener;

    public bool Show(AdShowStyle showStyle)
    {
        var ready = showStyle switch
        {
            AdShowStyle.Interstitial => InterstitialReady,
            AdShowStyle.RewardedVideo => VideoReady,
            _ => true,
        };
        if (ready) Shown.Add(showStyle);
        return ready;
    }

    public bool IsLoaded(AdKind adType) => adType == AdKind.Interstitial ? InterstitialReady : adType == AdKind.RewardedVideo && VideoReady;
    public (double Amount, string Currency) GetRewardParameters(string placement) { RewardQueries++; return (10, "coins"); }
}

/// <summary>The app's resources with some text resources replaced (a null text: that resource is missing).</summary>
public sealed class ReplacedResources(IReadOnlyDictionary<string, string?> texts) : IResources
{
    private readonly FolderResources _app = AppHost.AppResources();
    public string? LoadText(string path) => texts.TryGetValue(path, out var text) ? text : _app.LoadText(path);
    public Sprite? LoadSprite(string path) => _app.LoadSprite(path);
}

/// <summary>A wall clock the test sets and moves, in a time zone of its own (UTC unless given).</summary>
public sealed class TestClock(DateTime localNow, TimeZoneInfo? zone = null) : TimeProvider
{
    private readonly TimeZoneInfo _zone = zone ?? TimeZoneInfo.Utc;
    public DateTime LocalNow { get; set; } = localNow;
    public override TimeZoneInfo LocalTimeZone => _zone;
    public override DateTimeOffset GetUtcNow() => new(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(LocalNow, DateTimeKind.Unspecified), _zone), TimeSpan.Zero);
    public void AdvanceHours(double hours) => LocalNow = LocalNow.AddHours(hours);
}

/// <summary>The whole app in a headless host, with devices a test can look into.</summary>
public sealed class AppHost
{
    private AppHost(HeadlessHost host, MemoryKeyValueStore prefs, RecordingAnalytics analytics, FakeAds ads, FixedSystemInfo info)
    {
        Host = host; Prefs = prefs; Analytics = analytics; Ads = ads; Info = info;
    }

    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Prefs { get; }
    public RecordingAnalytics Analytics { get; }
    public FakeAds Ads { get; }
    public FixedSystemInfo Info { get; }
    public Scene Scene => Host.Scene;
    public GameManager Gm => Host.Run(() => GameManager.Instance) ?? throw new InvalidOperationException("No controller.");
    public CanvasShake Shake => Scene.Shake;
    public SilentAudio Audio => (SilentAudio)Scene.Devices.Audio;

    /// <summary>
    /// Starts the app and runs its first frame. Pass the store of an earlier run to restart. Unless
    /// <paramref name="dailyBonus"/> is true, the daily bonus is closed before that frame, as on a
    /// start when it is not due, so a test of another screen starts at the menu with nothing paid.
    /// </summary>
    public static AppHost Start(MemoryKeyValueStore? prefs = null, SystemLanguage language = SystemLanguage.English,
        int seed = 7, Action<MemoryKeyValueStore>? seedStore = null, int memoryMB = 8192, int mhz = 2400, IRandom? random = null,
        bool dailyBonus = false, TimeProvider? clock = null, IResources? resources = null,
        INotifications? notifications = null, IScreenCapture? capture = null, IFolders? folders = null)
    {
        prefs ??= new MemoryKeyValueStore();
        seedStore?.Invoke(prefs);
        var analytics = new RecordingAnalytics();
        var ads = new FakeAds();
        var info = new FixedSystemInfo { Language = language, SystemMemoryMB = memoryMB, ProcessorFrequencyMHz = mhz };
        var devices = new Devices
        {
            Random = random ?? new SeededRandom(seed),
            Store = prefs,
            SystemInfo = info,
            Analytics = analytics,
            Advertising = ads,
            Clock = clock ?? TimeProvider.System,
            Resources = resources ?? AppResources(),
            Notifications = notifications,
            ScreenCapture = capture ?? new BlankScreenCapture(),
            Folders = folders ?? new TempFolders(),
        };
        var host = new HeadlessHost(devices);
        AppScene.Build(host.Scene);
        // A test drives its app from its own thread and reads the app's state between frames.
        host.UseOnThisThread();
        if (!dailyBonus) GameManager.Instance?.dailyAwards?.Node.Hide();
        host.Frame();
        return new AppHost(host, prefs, analytics, ads, info);
    }

    /// <summary>
    /// Runs a script of the repository's tools/scripts folder to its end and returns the files its
    /// shots named (nothing is written); the script must not fail.
    /// </summary>
    public List<string> RunRepositoryScript(string name)
    {
        var lines = ScriptLines(name);
        var shots = new List<string>();
        var failure = Host.RunScript(lines, (file, _) => { shots.Add(file); return null; });
        Assert.Null(failure);
        return shots;
    }

    /// <summary>The lines of a script of the repository's tools/scripts folder.</summary>
    public static string[] ScriptLines(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Duettia.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadAllLines(Path.Combine(dir.FullName, "tools", "scripts", name));
    }

    /// <summary>The app's own resources, as the build copies them next to the tests.</summary>
    public static FolderResources AppResources() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/>; see <see cref="HeadlessHost.AdvanceUntil"/>.</summary>
    public float AdvanceUntil(Func<bool> condition, float maxSeconds = 10) => Host.AdvanceUntil(condition, maxSeconds);

    /// <summary>Runs frames until the target is shown, at most <paramref name="maxSeconds"/>.</summary>
    public float AdvanceUntilShown(string target, float maxSeconds = 10) => Host.AdvanceUntil(() => Node(target).ActiveInTree, maxSeconds);

    /// <summary>
    /// From the menu: opens the name test, types her and his names (Anna and Ivan unless given), presses forward and lets the reveal
    /// run for <paramref name="reveal"/> seconds. Returns the test's panel.
    /// </summary>
    public FirstTestPanel PlayNameTest(float reveal = 6.2f, string her = "Anna", string his = "Ivan")
    {
        Click("Canvas/ManePanel/FirstTestButton");
        Advance(1.6f);
        var panel = Scene.FindComponent<FirstTestPanel>()!;
        Host.Type(panel.inputFemale, her);
        Host.Type(panel.inputMale, his);
        Click(panel.nextButton);
        Advance(reveal);
        return panel;
    }

    /// <summary>
    /// Fails when a visible graphic of the screen at <paramref name="root"/> reaches under the advert
    /// banner (the top 150 units) or covers the corner settings button. Particles, clear surfaces,
    /// pages waiting off screen and the inside of <paramref name="scrollView"/> (clipped to itself) are left out.
    /// </summary>
    public void AssertClearOfBannerAndCorner(string root, string scrollView, string page)
    {
        var banner = new Rect(-540, 810, 1080, 150);
        var corner = Rect.FromCenter(new System.Numerics.Vector2(440, 700), new System.Numerics.Vector2(132, 132));
        var view = Node(scrollView);
        foreach (var n in Node(root).Walk(includeHidden: false))
        {
            if (!n.ActiveInTree || n.Get<Graphic>() is not { } g || n.Name == "Particle" || g.Color.A == 0) continue;
            if (n.IsDescendantOf(view)) continue;
            var r = n.WorldRect;
            if (r.Right < -540 || r.Left > 540) continue; // a page waiting off screen
            Assert.True(r.Intersect(banner).Width * r.Intersect(banner).Height == 0, $"{page}: {n.Path} reaches under the banner ({r})");
            Assert.True(r.Intersect(corner).Width * r.Intersect(corner).Height == 0, $"{page}: {n.Path} covers the corner button ({r})");
        }
        Assert.True(view.WorldRect.Top <= 810);
    }
    public void Click(Button b) => Host.Click(b.Node);
    public void Click(string target) => Host.Click(target);
    public Node Node(string target) => Host.Node(target);
}
