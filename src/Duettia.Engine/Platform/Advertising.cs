namespace Duettia.Engine.Platform;

/// <summary>Ad kinds and show styles, numbered as the advertising network numbers them.</summary>
public static class AdKind
{
    public const int Interstitial = 1;
    public const int Banner = 2;
    public const int RewardedVideo = 4;
    public const int BannerTop = 4;
    public const int ShowInterstitial = 1;
    public const int ShowRewardedVideo = 32;
}

/// <summary>Adverts drawn by the app itself: their texts come from the app (in its language), and they say when they cover the screen.</summary>
public interface IDrawnAdverts
{
    /// <summary>Gives the interface text of a key in the app's current language, or null; the adverts fall back to English.</summary>
    Func<string, string?>? Texts { get; set; }
    /// <summary>Whether an interstitial or a rewarded video covers the screen now.</summary>
    bool CoversScreen { get; }
}

public interface IAdInitializationListener
{
    void OnInitializationFinished(List<string> errors);
}

public interface IRewardedVideoListener
{
    void OnRewardedVideoLoaded(bool isPrecache);
    void OnRewardedVideoFailedToLoad();
    void OnRewardedVideoShowFailed();
    void OnRewardedVideoShown();
    void OnRewardedVideoFinished(double amount, string name);
    void OnRewardedVideoClosed(bool finished);
    void OnRewardedVideoExpired();
    void OnRewardedVideoClicked();
}

/// <summary>The advertising network's SDK as the app calls it.</summary>
public interface IAdvertising
{
    void Initialize(string appKey, int adTypes, IAdInitializationListener listener);
    void SetRewardedVideoCallbacks(IRewardedVideoListener listener);
    /// <summary>Shows by style; returns whether something was shown.</summary>
    bool Show(int showStyle);
    bool IsLoaded(int adType);
    /// <summary>The reward (amount, currency) of a placement.</summary>
    (double Amount, string Currency) GetRewardParameters(string placement);
}

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

/// <summary>The analytics SDK as the app calls it.</summary>
public interface IAnalytics
{
    /// <summary>The SDK's predefined score parameter.</summary>
    string ScoreParameter { get; }
    /// <summary>Checks the SDK's dependencies; the task may complete on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>The SDK's default app handle, once the dependencies are available.</summary>
    object DefaultInstance { get; }
    void LogEvent(string name, string parameter, long value);
}
