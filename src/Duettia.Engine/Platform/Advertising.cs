namespace Duettia.Engine.Platform;

/// <summary>The kinds of advert, numbered as the advertising network numbers them; they combine as flags at initialisation.</summary>
[Flags]
public enum AdKind
{
    Interstitial = 1,
    Banner = 2,
    RewardedVideo = 4,
}

/// <summary>How an advert is shown, numbered as the advertising network numbers its show styles.</summary>
public enum AdShowStyle
{
    Interstitial = 1,
    /// <summary>A banner at the top of the screen.</summary>
    BannerTop = 4,
    RewardedVideo = 32,
}

/// <summary>The two advert cards that cover the screen.</summary>
public enum AdCard { Interstitial, RewardedVideo }

/// <summary>
/// The screens of adverts the app draws itself. The advert service decides what is on screen and
/// when; the view only shows it. Every call comes on the main thread, inside a frame or inside the
/// call that caused it.
/// </summary>
public interface IAdvertView
{
    /// <summary>The banner strip at the top appears; it stays for the rest of the run.</summary>
    void ShowBanner();
    /// <summary>A card covers the screen and takes every press and key until <see cref="CloseCard"/>.</summary>
    void OpenCard(AdCard card);
    void CloseCard(AdCard card);
    /// <summary>The interstitial's close button: whole seconds until it works, 0 once it does.</summary>
    void InterstitialCountdown(int secondsLeft);
    /// <summary>
    /// The rewarded video: how far it has run (0 to 1) and the whole seconds left, 0 once it has run
    /// to its end and its reward is unlocked.
    /// </summary>
    void VideoProgress(float progress, int secondsLeft);
}

/// <summary>
/// Adverts the app draws itself: the service runs them (loading, readiness, showing, countdowns,
/// closing, the reward) and shows them through the app's <see cref="IAdvertView"/>.
/// </summary>
public interface IDrawnAdverts
{
    /// <summary>
    /// Connects the app's advert screens. The adverts' clock runs with the frames of
    /// <paramref name="host"/>'s scene, in the every-frame step of <paramref name="host"/>.
    /// </summary>
    void Attach(Node host, IAdvertView view);
    /// <summary>Whether an interstitial or a rewarded video covers the screen now.</summary>
    bool CoversScreen { get; }
    /// <summary>Whether the card on screen may be closed now.</summary>
    bool CanClose { get; }
    /// <summary>Closes the card on screen, as its close button does; false when nothing may be closed now.</summary>
    bool Close();
    /// <summary>A press on the rewarded video's card (not on its close button).</summary>
    void CardPressed();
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
    void Initialize(string appKey, AdKind adTypes, IAdInitializationListener listener);
    void SetRewardedVideoCallbacks(IRewardedVideoListener listener);
    /// <summary>Shows by style; returns whether something was shown.</summary>
    bool Show(AdShowStyle showStyle);
    bool IsLoaded(AdKind adType);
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
