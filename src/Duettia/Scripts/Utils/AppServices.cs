using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The devices of the scene the app runs in, for the app's static facades (the settings store,
/// the localisation, the table reader, analytics, vibration). The scene builder points it at its
/// scene; a new scene (a restart, the next test) replaces it.
/// </summary>
public static class AppServices
{
    private static Scene? _scene;

    public static Scene Scene => _scene ?? throw new InvalidOperationException("The app scene has not been built yet: call AppScene.Build first.");
    public static Devices Devices => Scene.Devices;
    public static Log Log => Scene.Log;
    public static bool IsReady => _scene != null;

    /// <summary>Makes <paramref name="scene"/> the app's scene and forgets everything the previous one left in static state.</summary>
    public static void Use(Scene scene)
    {
        _scene = scene;
        Store.Reset();
        LocalScript.Reset();
        GameManager.Instance = null;
        GameLogicScript.Instance = null;
        DataManager.Instance = null;
        SaveData.Reset();
        SerializationManager.Reset();
    }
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
