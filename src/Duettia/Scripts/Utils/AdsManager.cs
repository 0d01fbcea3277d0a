using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The app's facade over the advertising SDK: initialised on its first frame with a banner at
/// the top for the whole run, it shows interstitials and rewarded videos on request and reports a
/// video watched to its end through <see cref="onRewardEnd"/>. The same first frame starts the
/// analytics SDK's dependency check.
/// </summary>
public sealed class AdsManager : Component, IAdInitializationListener, IRewardedVideoListener
{
    /// <summary>The build's default application key; the setting DUETTIA_ADS_KEY replaces it. Never logged.</summary>
    private const string DefaultAppKey = "5d1f8a2c0b7e4963fa18c2d7e05b936a4c8d1e7f2a6b0c94";

    public Action? onRewardEnd;
    private object? app;

    public static string APPKEY => ResolveKey(Environment.GetEnvironmentVariable, out _);

    /// <summary>The setting that replaces the build's key.</summary>
    public const string KeySetting = "DUETTIA_ADS_KEY";

    /// <summary>
    /// The key in force: the setting when it is long enough to be a key, else the build's key. A
    /// setting too short to be one is refused, with a sentence for the log that does not repeat it.
    /// </summary>
    public static string ResolveKey(Func<string, string?> environment, out string? refusal)
    {
        refusal = null;
        var key = environment(KeySetting)?.Trim();
        if (string.IsNullOrEmpty(key)) return DefaultAppKey;
        if (Log.IsMaskable(key)) return key;
        refusal = $"The advert key in {KeySetting} is too short to be a key (fewer than {Log.MinSecretLength} characters); the build's key is used instead.";
        return DefaultAppKey;
    }

    private IAdvertising? Sdk => Devices.Advertising;

    protected override void OnFirstFrame()
    {
        var sdk = Sdk;
        if (sdk != null)
        {
            sdk.Initialize(APPKEY, AdKind.Interstitial | AdKind.Banner | AdKind.RewardedVideo, this);
            sdk.SetRewardedVideoCallbacks(this);
            sdk.Show(AdShowStyle.BannerTop);
        }
        else Scene.Log.Once("no-ads-sdk", LogLevel.Information, "Adverts are off: no advertising SDK.");
        CheckAnalytics();
    }

    private void CheckAnalytics()
    {
        var analytics = Devices.Analytics;
        if (analytics == null) return;
        var log = Scene.Log;
        analytics.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) app = analytics.DefaultInstance;
            else log.Error($"Could not resolve all analytics dependencies: {status}");
        }, TaskScheduler.Default);
    }

    /// <summary>Shows an interstitial if one is loaded; returns whether one was shown.</summary>
    public bool ShowAds()
    {
        var sdk = Sdk;
        if (sdk == null || !sdk.IsLoaded(AdKind.Interstitial)) return false;
        sdk.Show(AdShowStyle.Interstitial);
        return true;
    }

    /// <summary>
    /// Shows a rewarded video if one is loaded, then asks for the default placement's reward.
    /// <paramref name="promisesReward"/> false: the video pays nothing the caller waits for, and its card says no reward.
    /// </summary>
    public void ShowAward(bool promisesReward = true)
    {
        var sdk = Sdk;
        if (sdk == null || !sdk.IsLoaded(AdKind.RewardedVideo)) return;
        if (Scene.FindComponent<AdvertScreens>() is { } screens) screens.promisesReward = promisesReward;
        sdk.Show(AdShowStyle.RewardedVideo);
        sdk.GetRewardParameters("default");
    }

    public bool RewardIsLoading() => Sdk?.IsLoaded(AdKind.RewardedVideo) ?? false;
    public bool AdsIsLoading() => Sdk?.IsLoaded(AdKind.Interstitial) ?? false;

    internal bool HasAnalyticsApp => app != null;

    public void OnInitializationFinished(List<string> errors) { }
    public void OnRewardedVideoLoaded(bool isPrecache) => Scene.Log.Information("Video loaded");
    public void OnRewardedVideoFailedToLoad() => Scene.Log.Information("Video failed");
    public void OnRewardedVideoShowFailed() => Scene.Log.Information("Video show failed");
    public void OnRewardedVideoShown() => Scene.Log.Information("Video shown");
    public void OnRewardedVideoFinished(double amount, string name) => onRewardEnd?.Invoke();
    public void OnRewardedVideoClosed(bool finished) => Scene.Log.Information("Video closed");
    public void OnRewardedVideoExpired() => Scene.Log.Information("Video expired");
    public void OnRewardedVideoClicked() => Scene.Log.Information("Video clicked");
}
