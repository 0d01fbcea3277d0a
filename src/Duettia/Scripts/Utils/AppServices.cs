using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The scene the app's code runs in, for the app's static facades (the settings store, the
/// localisation, the table reader, the controller, analytics, vibration): the scene whose frame,
/// hook, listener, tween callback or build is running, as its main-thread context tells. Two app
/// scenes in one process each see their own devices and their own <see cref="AppState"/>.
/// </summary>
public static class AppServices
{
    public static Scene Scene => Engine.Scene.Current ?? throw new InvalidOperationException(
        "No app scene is running on this thread: call the app from the scene's frame or inside its context (Scene.Context.Enter()).");
    public static Devices Devices => Scene.Devices;
    public static Log Log => Scene.Log;
    /// <summary>The app's state kept by the running scene.</summary>
    public static AppState State => Scene.State<AppState>();
    /// <summary>True when an app scene is current on this thread.</summary>
    public static bool IsReady => Engine.Scene.Current != null;
}

/// <summary>
/// What the app keeps while a scene runs, owned by that scene: the settings' cached values, the
/// interface-text table and its language event, the controller, the minigame's run, the catalogue, the collection in
/// use and the save files found unreadable.
/// </summary>
public sealed class AppState
{
    internal readonly Store.Values Store = new();
    internal readonly List<LocalData> LocalTable = new();
    internal Action<CurrentLocal>? LocalChanged;
    internal GameManager? Controller;
    internal GameLogicScript? Minigame;
    internal DataManager? Catalogue;
    internal SaveData? Collection;
    internal readonly HashSet<string> UnreadableSaves = new(StringComparer.Ordinal);
    internal Func<DateTime> SaveClock = () => DateTime.Now;
    /// <summary>Why the last save that failed did not reach the disk.</summary>
    internal Exception? LastSaveFailure;
}

/// <summary>Analytics events with the one integer parameter, the SDK's predefined score parameter.</summary>
public static class Analytics
{
    public static void LogEvent(string name, int score)
    {
        var sdk = AppServices.Devices.Analytics;
        if (sdk == null)
        {
            AppServices.Log.Once("analytics-missing", LogLevel.Debug, "Analytics is not available; events are not recorded.");
            return;
        }
        try { sdk.LogEvent(name, sdk.ScoreParameter, score); }
        catch (Exception e) { AppServices.Log.Error($"Analytics event {name} could not be recorded: {e.Message}"); }
    }
}

/// <summary>
/// The device's vibration service (on a desktop, a short shake of the whole canvas). Screens call
/// <see cref="PopIfOn"/> or <see cref="VibrateIfOn"/>, which check <see cref="Store.IsVibrationOn"/>
/// at the moment of the call, so switching vibration off silences every call at once.
/// </summary>
public static class Vibration
{
    private static IVibration Service => AppServices.Devices.Vibration ?? AppServices.Scene.Shake;
    public static void Init() => Service.Initialize();
    public static void Vibrate() => Service.Vibrate();
    public static void VibratePop() => Service.VibratePop();
    /// <summary>A short pop (about 0.08 s) when vibration is on.</summary>
    public static void PopIfOn() { if (Store.IsVibrationOn) Service.VibratePop(); }
    /// <summary>A standard vibration (about 0.3 s) when vibration is on.</summary>
    public static void VibrateIfOn() { if (Store.IsVibrationOn) Service.Vibrate(); }
}
