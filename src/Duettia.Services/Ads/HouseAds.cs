using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

/// <summary>When house adverts become ready.</summary>
public enum HouseAdsMode
{
    /// <summary>Each kind is ready <see cref="HouseAds.ReadyDelay"/> seconds after start and after each show.</summary>
    Timed,
    /// <summary>Each kind is ready at once, and again at once after each show.</summary>
    Ready,
    /// <summary>Nothing ever becomes ready; every rewarded-video load attempt fails.</summary>
    None,
}

/// <summary>
/// Adverts of our own, drawn by the app in its window: a banner strip at the top, an interstitial
/// card that can be closed after <see cref="InterstitialCloseDelay"/> seconds, and a rewarded video
/// with a visible countdown that pays only when it runs to its end. This class runs them (loading,
/// readiness, showing, the countdowns, closing, the reward); the app's <see cref="IAdvertView"/>
/// shows them.
/// </summary>
/// <remarks>
/// <para>The app calls <see cref="Attach"/> once, with its advert screens; the adverts' clock then
/// runs on the scene's frame time, and every listener callback runs on the main thread, inside the
/// frame or inside the call that caused it.</para>
/// <para>Loading starts at <see cref="Initialize"/> for the kinds it names, and again when a shown
/// advert closes. A loaded rewarded video that is not shown within <see cref="VideoExpiry"/> expires
/// and loads again. Rewarded-video callbacks come in this order: Loaded(false) when it becomes ready;
/// on show, Shown; Clicked for each press on the card; Finished(amount, currency) when it has run to
/// its end; Closed(finished) when the user closes it. A show with nothing loaded calls ShowFailed.</para>
/// <para>The application key is checked for its shape only and is never logged or shown.</para>
/// </remarks>
public sealed class HouseAds : IAdvertising, IDrawnAdverts
{
    public const double RewardAmount = 10;
    public const string RewardCurrency = "coins";
    public const string MalformedKeyError = "The application key is not 48 lowercase hexadecimal digits; no adverts will load.";

    private readonly Slot _interstitial = new(AdKind.Interstitial);
    private readonly Slot _banner = new(AdKind.Banner);
    private readonly Slot _video = new(AdKind.RewardedVideo);
    private IRewardedVideoListener? _videoListener;
    private Scene? _scene;
    private IAdvertView? _view;
    private Overlay _overlay = Overlay.None;
    private double _shownAt;
    private bool _videoFinished;
    private bool _bannerWanted;
    private bool _bannerShown;
    private int _countdownShown = -1;
    private int _secondsShown = -1;
    private float _progressShown = -1;

    public HouseAds(HouseAdsMode mode = HouseAdsMode.Timed) => Mode = mode;

    public bool CoversScreen => _overlay != Overlay.None;

    public HouseAdsMode Mode { get; }

    /// <summary>Seconds from start (or from the close of the last show) until a kind is ready, in <see cref="HouseAdsMode.Timed"/>.</summary>
    public float ReadyDelay { get; init; } = 2f;
    /// <summary>Seconds before an interstitial's close button works.</summary>
    public float InterstitialCloseDelay { get; init; } = 2f;
    /// <summary>Length of a rewarded video in seconds.</summary>
    public float VideoLength { get; init; } = 5f;
    /// <summary>Seconds after which a loaded, unshown rewarded video expires.</summary>
    public float VideoExpiry { get; init; } = 30 * 60f;
    /// <summary>Seconds between load attempts when loading fails (<see cref="HouseAdsMode.None"/>).</summary>
    public float RetryInterval { get; init; } = 30f;

    public bool IsBannerShown => _bannerShown;
    public bool IsInterstitialShown => _overlay == Overlay.Interstitial;
    public bool IsRewardedVideoShown => _overlay == Overlay.Video;

    public bool CanClose => _overlay switch
    {
        Overlay.Interstitial => Now >= _shownAt + InterstitialCloseDelay,
        Overlay.Video => true,
        _ => false,
    };

    /// <summary>The mode a command-line or test switch names ("timed", "ready", "none"); false for anything else.</summary>
    public static bool TryParseMode(string? text, out HouseAdsMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "timed": mode = HouseAdsMode.Timed; return true;
            case "ready": mode = HouseAdsMode.Ready; return true;
            case "none": mode = HouseAdsMode.None; return true;
            default: mode = HouseAdsMode.Timed; return false;
        }
    }

    /// <summary>Whether a key has the shape of an application key: 48 lowercase hexadecimal digits.</summary>
    public static bool IsWellFormedKey(string? key) =>
        key is { Length: 48 } && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public void Attach(Node host, IAdvertView view)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(view);
        if (_scene != null) throw new InvalidOperationException("House adverts are already attached to a scene.");
        _scene = host.Scene;
        _view = view;
        host.Add(new Driver(this));
        foreach (var slot in Slots)
            if (slot.PendingStart) StartLoading(slot);
    }

    public void Initialize(string appKey, AdKind adTypes, IAdInitializationListener listener)
    {
        var errors = new List<string>();
        if (!IsWellFormedKey(appKey))
        {
            errors.Add(MalformedKeyError);
            _scene?.Log.Error("House adverts: " + MalformedKeyError);
        }
        else
        {
            foreach (var slot in Slots)
            {
                if ((adTypes & slot.Kind) == 0 || slot.Enabled) continue;
                slot.Enabled = true;
                StartLoading(slot);
            }
        }
        try { listener?.OnInitializationFinished(errors); }
        catch (Exception e) { _scene?.Log.Error($"House adverts: the initialisation listener failed: {e}"); }
    }

    public void SetRewardedVideoCallbacks(IRewardedVideoListener listener) => _videoListener = listener;

    public bool Show(AdShowStyle showStyle)
    {
        switch (showStyle)
        {
            case AdShowStyle.BannerTop:
                _bannerWanted = true;
                if (_banner.Loaded) ShowBanner();
                return IsBannerShown;
            case AdShowStyle.Interstitial:
                if (_overlay != Overlay.None || !_interstitial.Loaded || _view == null) return false;
                _interstitial.Loaded = false;
                Open(Overlay.Interstitial);
                return true;
            case AdShowStyle.RewardedVideo:
                if (_overlay != Overlay.None || !_video.Loaded || _view == null)
                {
                    Notify(l => l.OnRewardedVideoShowFailed(), "ShowFailed");
                    return false;
                }
                _video.Loaded = false;
                _videoFinished = false;
                Open(Overlay.Video);
                Notify(l => l.OnRewardedVideoShown(), "Shown");
                return true;
            default:
                _scene?.Log.Once($"house-ads-style-{(int)showStyle}", LogLevel.Error, $"House adverts: show style {(int)showStyle} is not supported.");
                return false;
        }
    }

    public bool IsLoaded(AdKind adType) => adType switch
    {
        AdKind.Interstitial => _interstitial.Loaded,
        AdKind.Banner => _banner.Loaded,
        AdKind.RewardedVideo => _video.Loaded,
        _ => false,
    };

    public (double Amount, string Currency) GetRewardParameters(string placement) => (RewardAmount, RewardCurrency);

    public bool Close()
    {
        if (!CanClose) return false;
        var which = _overlay;
        if (which == Overlay.Video) UpdateVideo();
        _overlay = Overlay.None;
        _view?.CloseCard(which == Overlay.Video ? AdCard.RewardedVideo : AdCard.Interstitial);
        if (which == Overlay.Video)
        {
            StartLoading(_video);
            var finished = _videoFinished;
            Notify(l => l.OnRewardedVideoClosed(finished), "Closed");
        }
        else
        {
            StartLoading(_interstitial);
        }
        return true;
    }

    public void CardPressed()
    {
        if (_overlay == Overlay.Video) Notify(l => l.OnRewardedVideoClicked(), "Clicked");
    }

    private double Now => _scene?.Time.Total ?? 0;

    /// <summary>The three slots, in one array made once: the adverts' clock walks it every frame without allocating.</summary>
    private Slot[] Slots => _slots ??= [_interstitial, _banner, _video];
    private Slot[]? _slots;

    private void StartLoading(Slot slot)
    {
        slot.Loaded = false;
        if (_scene == null) { slot.PendingStart = true; return; }
        slot.PendingStart = false;
        if (Mode == HouseAdsMode.Ready)
        {
            MarkLoaded(slot, notifyNow: false);
            return;
        }
        slot.LoadAt = Now + ReadyDelay;
    }

    private void MarkLoaded(Slot slot, bool notifyNow)
    {
        slot.Loaded = true;
        slot.LoadedAt = Now;
        slot.LoadAt = double.NaN;
        if (slot == _video)
        {
            // A video loaded inside a call (ready mode) is announced on the next frame, when the
            // listener registered after initialisation is in place.
            if (notifyNow) Notify(l => l.OnRewardedVideoLoaded(false), "Loaded");
            else slot.AnnouncePending = true;
        }
        if (slot == _banner && _bannerWanted) ShowBanner();
    }

    /// <summary>One frame of the adverts' clock; runs in the every-frame phase.</summary>
    private void Step()
    {
        var now = Now;
        foreach (var slot in Slots)
        {
            if (!slot.Enabled) continue;
            if (slot.AnnouncePending && slot.Loaded)
            {
                slot.AnnouncePending = false;
                Notify(l => l.OnRewardedVideoLoaded(false), "Loaded");
            }
            if (!double.IsNaN(slot.LoadAt) && now >= slot.LoadAt)
            {
                if (Mode == HouseAdsMode.None)
                {
                    slot.LoadAt = now + RetryInterval;
                    if (slot == _video) Notify(l => l.OnRewardedVideoFailedToLoad(), "FailedToLoad");
                }
                else
                {
                    MarkLoaded(slot, notifyNow: true);
                }
            }
        }
        if (_video.Loaded && now >= _video.LoadedAt + VideoExpiry)
        {
            _video.AnnouncePending = false;
            StartLoading(_video);
            Notify(l => l.OnRewardedVideoExpired(), "Expired");
        }
        if (_overlay == Overlay.Interstitial) UpdateInterstitial();
        else if (_overlay == Overlay.Video) UpdateVideo();
    }

    private void Open(Overlay which)
    {
        _overlay = which;
        _shownAt = Now;
        _countdownShown = _secondsShown = -1;
        _progressShown = -1;
        _view!.OpenCard(which == Overlay.Video ? AdCard.RewardedVideo : AdCard.Interstitial);
        if (which == Overlay.Interstitial) UpdateInterstitial(); else UpdateVideo();
    }

    /// <summary>Tells the view the whole seconds until the close button works, when they change.</summary>
    private void UpdateInterstitial()
    {
        var left = (int)Math.Max(0, Math.Ceiling(_shownAt + InterstitialCloseDelay - Now));
        if (left == _countdownShown) return;
        _countdownShown = left;
        _view?.InterstitialCountdown(left);
    }

    /// <summary>Tells the view how far the video has run, and pays once it has run to its end.</summary>
    private void UpdateVideo()
    {
        var elapsed = Now - _shownAt;
        var progress = VideoLength <= 0 ? 1 : (float)Math.Clamp(elapsed / VideoLength, 0, 1);
        var left = progress < 1 ? (int)Math.Max(1, Math.Ceiling(VideoLength - elapsed)) : 0;
        if (progress != _progressShown || left != _secondsShown)
        {
            _progressShown = progress;
            _secondsShown = left;
            _view?.VideoProgress(progress, left);
        }
        if (progress < 1 || _videoFinished) return;
        _videoFinished = true;
        Notify(l => l.OnRewardedVideoFinished(RewardAmount, RewardCurrency), "Finished");
    }

    private void ShowBanner()
    {
        if (_bannerShown || _view == null) return;
        _bannerShown = true;
        _view.ShowBanner();
    }

    private void Notify(Action<IRewardedVideoListener> call, string name)
    {
        var listener = _videoListener;
        if (listener == null) return;
        try { call(listener); }
        catch (Exception e) { _scene?.Log.Error($"House adverts: the rewarded-video listener failed in {name}: {e}"); }
    }

    private enum Overlay { None, Interstitial, Video }

    private sealed class Slot(AdKind kind)
    {
        public AdKind Kind { get; } = kind;
        public bool Enabled;
        public bool Loaded;
        public bool PendingStart;
        public bool AnnouncePending;
        public double LoadAt = double.NaN;
        public double LoadedAt;
    }

    /// <summary>Steps the adverts' clock every frame.</summary>
    private sealed class Driver(HouseAds owner) : Component
    {
        protected override void OnFrame() => owner.Step();
    }
}
