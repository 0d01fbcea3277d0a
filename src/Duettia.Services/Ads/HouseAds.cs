using System.Globalization;
using System.Numerics;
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
/// Adverts of our own, drawn in the window as scene nodes: a banner strip at the top of the canvas,
/// an interstitial card that can be closed after <see cref="InterstitialCloseDelay"/> seconds, and a
/// rewarded video card with a visible countdown that pays only when it runs to its end.
/// </summary>
/// <remarks>
/// <para>Call <see cref="Attach"/> once the scene exists; it adds the root node <see cref="RootName"/>
/// under the scene root, which moves to the last sibling whenever something is on screen so that it
/// draws over the app. All timing uses the scene's frame time, and every listener callback runs on
/// the main thread, inside the frame or inside the call that caused it.</para>
/// <para>Loading starts at <see cref="Initialize"/> for the kinds it names, and again when a shown
/// advert closes. A loaded rewarded video that is not shown within <see cref="VideoExpiry"/> expires
/// and loads again. Rewarded-video callbacks come in this order: Loaded(false) when it becomes ready;
/// on show, Shown; Clicked for each press on the card; Finished(amount, currency) when it has run to
/// its end; Closed(finished) when the user closes it. A show with nothing loaded calls ShowFailed.</para>
/// <para>While an interstitial or a video is on screen, a full-window backdrop takes every pointer
/// press, and Escape or Enter closes the card when closing is allowed (otherwise they are swallowed).</para>
/// <para>The application key is checked for its shape only and is never logged or shown.</para>
/// </remarks>
public sealed class HouseAds : IAdvertising, IDrawnAdverts
{
    public const string RootName = "HouseAds";
    public const string BannerName = "Banner";
    public const string InterstitialName = "Interstitial";
    public const string RewardedVideoName = "RewardedVideo";
    public const string CardName = "Card";
    public const string CloseName = "Close";
    public const string CountdownName = "Countdown";
    public const string ProgressName = "Progress";
    public const double RewardAmount = 10;
    public const string RewardCurrency = "coins";
    public const string BannerText = "Duettia — find your match";
    /// <summary>What the rewarded card says once the video has run to its end (the app decides what the reward is).</summary>
    public const string RewardUnlockedText = "Reward unlocked";
    public const string MalformedKeyError = "The application key is not 48 lowercase hexadecimal digits; no adverts will load.";

    private const float BannerHeight = 150;
    private const float CardWidth = 900, CardHeight = 1400;
    private const float ProgressWidth = 700, ProgressHeight = 36;
    private const string CloseGlyph = "×";
    /// <summary>No advert text is drawn smaller than this.</summary>
    private const float MinTextSize = 28;

    private readonly Slot _interstitial = new(AdKind.Interstitial);
    private readonly Slot _banner = new(AdKind.Banner);
    private readonly Slot _video = new(AdKind.RewardedVideo);
    private IRewardedVideoListener? _videoListener;
    private Scene? _scene;
    private Node? _root;
    private Overlay _overlay = Overlay.None;
    private double _shownAt;
    private bool _videoFinished;
    private bool _bannerWanted;
    private Node? _bannerNode;
    private Card? _interstitialCard;
    private Card? _videoCard;

    public HouseAds(HouseAdsMode mode = HouseAdsMode.Timed) => Mode = mode;

    public Func<string, string?>? Texts { get; set; }
    public bool CoversScreen => _overlay != Overlay.None;

    /// <summary>The advert texts by interface-text key, with the English text used when the app gives none.</summary>
    private static readonly (string Key, string English)[] TextKeys =
    [
        ("ads_banner", BannerText), ("ads_badge", "Ad"),
        ("ads_pause_title", "A little pause"), ("ads_pause_text", "Take a breath — your match is waiting."),
        ("ads_break_title", "A short break"), ("ads_break_text", "Watch to the end to unlock your reward."),
        ("ads_reward_in", "Reward in {0} s"), ("ads_reward_unlocked", RewardUnlockedText),
    ];

    private string T(string key)
    {
        string? text = null;
        try { text = Texts?.Invoke(key); }
        catch (Exception e) { _scene?.Log.Once("house-ads-texts", LogLevel.Error, $"House adverts: the texts could not be read: {e.Message}"); }
        if (!string.IsNullOrEmpty(text)) return text;
        foreach (var (k, english) in TextKeys) if (k == key) return english;
        return key;
    }

    private readonly List<(Label Label, string Key)> _texts = new();

    /// <summary>Puts every advert text in the app's current language (the language may change at any time).</summary>
    private void RefreshTexts()
    {
        foreach (var (label, key) in _texts) label.Text = T(key);
    }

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

    /// <summary>The root node of the adverts, once attached.</summary>
    public Node? Root => _root;

    public bool IsBannerShown => _bannerNode is { ActiveSelf: true };
    public bool IsInterstitialShown => _overlay == Overlay.Interstitial;
    public bool IsRewardedVideoShown => _overlay == Overlay.Video;

    /// <summary>Whether the card on screen may be closed now.</summary>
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

    /// <summary>Adds the adverts' root node to the scene. Call once, after the scene exists.</summary>
    public void Attach(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_scene != null) throw new InvalidOperationException("House adverts are already attached to a scene.");
        _scene = scene;
        _root = scene.CreateNode(RootName);
        _root.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
        _bannerNode = BuildBanner(_root);
        _interstitialCard = BuildCard(_root, InterstitialName, "ads_pause_title", "ads_pause_text", clickable: false);
        _videoCard = BuildCard(_root, RewardedVideoName, "ads_break_title", "ads_break_text", clickable: true);
        RefreshTexts();
        _root.Add(new Driver(this));
        foreach (var slot in Slots)
            if (slot.PendingStart) StartLoading(slot);
    }

    public void Initialize(string appKey, int adTypes, IAdInitializationListener listener)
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

    public bool Show(int showStyle)
    {
        switch (showStyle)
        {
            case AdKind.BannerTop:
                _bannerWanted = true;
                if (_banner.Loaded && _bannerNode != null) ShowBanner();
                return IsBannerShown;
            case AdKind.ShowInterstitial:
                if (_overlay != Overlay.None || !_interstitial.Loaded || _interstitialCard == null) return false;
                _interstitial.Loaded = false;
                Open(Overlay.Interstitial, _interstitialCard);
                return true;
            case AdKind.ShowRewardedVideo:
                if (_overlay != Overlay.None || !_video.Loaded || _videoCard == null)
                {
                    Notify(l => l.OnRewardedVideoShowFailed(), "ShowFailed");
                    return false;
                }
                _video.Loaded = false;
                _videoFinished = false;
                Open(Overlay.Video, _videoCard);
                Notify(l => l.OnRewardedVideoShown(), "Shown");
                return true;
            default:
                _scene?.Log.Once($"house-ads-style-{showStyle}", LogLevel.Error, $"House adverts: show style {showStyle} is not supported.");
                return false;
        }
    }

    public bool IsLoaded(int adType) => adType switch
    {
        AdKind.Interstitial => _interstitial.Loaded,
        AdKind.Banner => _banner.Loaded,
        AdKind.RewardedVideo => _video.Loaded,
        _ => false,
    };

    public (double Amount, string Currency) GetRewardParameters(string placement) => (RewardAmount, RewardCurrency);

    /// <summary>Closes the card on screen, as its close button does; false when nothing may be closed now.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        var which = _overlay;
        if (which == Overlay.Video) UpdateVideo();
        var card = which == Overlay.Video ? _videoCard! : _interstitialCard!;
        card.Node.Hide();
        if (_scene?.Ui.Modal == card.Node) _scene.Ui.SetModal(null);
        _overlay = Overlay.None;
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
        RefreshTexts();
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
        if (_overlay != Overlay.None)
        {
            var card = _overlay == Overlay.Video ? _videoCard! : _interstitialCard!;
            var beat = 1 + 0.05f * MathF.Sin((float)((now - _shownAt) * Math.PI * 2));
            card.Heart.LocalScale = new Vector3(beat, beat, 1);
        }
        KeepOnTop();
    }

    private void Open(Overlay which, Card card)
    {
        _overlay = which;
        _shownAt = Now;
        card.Node.Show();
        card.Node.SetAsLastSibling();
        if (which == Overlay.Interstitial) UpdateInterstitial(); else UpdateVideo();
        KeepOnTop();
        _scene?.Ui.SetModal(card.Node, OnCardKeys);
    }

    private void UpdateInterstitial()
    {
        var card = _interstitialCard!;
        var left = _shownAt + InterstitialCloseDelay - Now;
        card.CloseButton.Interactable = left <= 0;
        card.CloseLabel.Text = left <= 0 ? CloseGlyph : Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateVideo()
    {
        var card = _videoCard!;
        var elapsed = Now - _shownAt;
        var progress = VideoLength <= 0 ? 1 : Math.Clamp(elapsed / VideoLength, 0, 1);
        SetProgress(card, (float)progress);
        if (progress < 1)
        {
            var left = Math.Max(1, Math.Ceiling(VideoLength - elapsed));
            card.Countdown!.Text = Format(T("ads_reward_in"), left.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // The card does not promise what the app pays: it only says that the reward is unlocked.
        card.Countdown!.Text = T("ads_reward_unlocked");
        if (_videoFinished) return;
        _videoFinished = true;
        Notify(l => l.OnRewardedVideoFinished(RewardAmount, RewardCurrency), "Finished");
    }

    private static string Format(string pattern, string value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, value); }
        catch (FormatException) { return pattern + " " + value; }
    }

    private static void SetProgress(Card card, float progress)
    {
        var fill = card.ProgressFill!;
        var width = ProgressWidth * progress;
        fill.Size = new Vector2(width, ProgressHeight);
        fill.X = -ProgressWidth / 2 + width / 2;
        fill.Get<Image>()!.Visible = width >= 1;
    }

    private void ShowBanner()
    {
        if (_bannerNode == null || _bannerNode.ActiveSelf) return;
        _bannerNode.Show();
        KeepOnTop();
    }

    private void KeepOnTop()
    {
        var root = _root;
        if (root?.Parent == null) return;
        if ((IsBannerShown || _overlay != Overlay.None) && root.Parent.Children[^1] != root) root.SetAsLastSibling();
    }

    /// <summary>While a card is on screen: Escape and Enter close it when closing is allowed (the presses go no further either way).</summary>
    private void OnCardKeys(InputState input)
    {
        if (_overlay == Overlay.None) return;
        var pressed = input.WasPressed(Key.Escape) || input.WasPressed(Key.Enter);
        input.Consume(Key.Escape);
        input.Consume(Key.Enter);
        if (pressed) Close();
    }

    private void Notify(Action<IRewardedVideoListener> call, string name)
    {
        var listener = _videoListener;
        if (listener == null) return;
        try { call(listener); }
        catch (Exception e) { _scene?.Log.Error($"House adverts: the rewarded-video listener failed in {name}: {e}"); }
    }

    private Node BuildBanner(Node root)
    {
        var banner = root.AddChild(BannerName);
        banner.Size = new Vector2(Scene.CanvasWidth, BannerHeight);
        banner.Y = Scene.CanvasHeight / 2 - BannerHeight / 2;
        banner.Add(new Image { Shape = ImageShape.Gradient, Color = Palette.Rose, GradientBottom = Palette.Lavender, Shadow = true });
        var heart = banner.AddChild("Heart");
        heart.Size = new Vector2(90, 84);
        heart.X = -460;
        heart.Add(new Image { Shape = ImageShape.Heart, Color = Palette.Primary, RaycastTarget = false });
        Localised(AddLabel(banner, "Text", BannerText, new Vector2(780, BannerHeight), 44, Palette.DeepText), "ads_banner");
        var badge = banner.AddChild("Badge");
        // Wide enough for the longest caption ("Реклама") on one line.
        badge.Size = new Vector2(150, 48);
        badge.X = 450;
        badge.Add(new Image { Shape = ImageShape.Pill, Color = Palette.Gold, RaycastTarget = false });
        Localised(AddLabel(badge, "Text", "Ad", badge.Size, 28, Palette.DeepText), "ads_badge");
        banner.Hide();
        return banner;
    }

    private Node Localised(Node labelNode, string key)
    {
        _texts.Add((labelNode.Get<Label>()!, key));
        return labelNode;
    }

    private Card BuildCard(Node root, string name, string titleKey, string textKey, bool clickable)
    {
        var overlay = root.AddChild(name);
        overlay.Size = new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);
        // Wider than the canvas, so that presses in the window's letterbox margins are taken too.
        var backdrop = overlay.AddChild("Backdrop");
        backdrop.Size = new Vector2(Scene.CanvasWidth * 4, Scene.CanvasHeight * 4);
        backdrop.Add(new Image { Color = Palette.DeepText.WithAlpha(0.6f) });

        var cardNode = overlay.AddChild(CardName);
        cardNode.Size = new Vector2(CardWidth, CardHeight);
        cardNode.Add(new Image { Shape = ImageShape.Gradient, Color = Palette.Rose, GradientBottom = Palette.Lavender, CornerRadius = 48, Shadow = true });
        var heart = cardNode.AddChild("Heart");
        heart.Size = new Vector2(340, 310);
        heart.Y = 300;
        heart.Add(new Image { Shape = ImageShape.Heart, Color = Palette.Primary });
        Localised(AddLabel(cardNode, "Title", "", new Vector2(800, 120), 64, Palette.DeepText), titleKey).Y = 20;
        Localised(AddLabel(cardNode, "Text", "", new Vector2(760, 160), 44, Palette.SecondaryText), textKey).Y = -130;
        var badge = cardNode.AddChild("Badge");
        badge.Size = new Vector2(150, 48);
        badge.LocalPosition = new Vector3(-CardWidth / 2 + 115, CardHeight / 2 - 70, 0);
        badge.Add(new Image { Shape = ImageShape.Pill, Color = Palette.Gold, RaycastTarget = false });
        Localised(AddLabel(badge, "Text", "Ad", badge.Size, 28, Palette.DeepText), "ads_badge");

        Label? countdown = null;
        Node? fill = null;
        if (clickable)
        {
            var body = cardNode.Add(new Button());
            body.OnClick.AddListener(() =>
            {
                if (_overlay == Overlay.Video) Notify(l => l.OnRewardedVideoClicked(), "Clicked");
            });
            var countdownNode = AddLabel(cardNode, CountdownName, "", new Vector2(800, 90), 56, Palette.DeepText);
            countdownNode.Y = -330;
            countdown = countdownNode.Get<Label>();
            var track = cardNode.AddChild(ProgressName);
            track.Size = new Vector2(ProgressWidth, ProgressHeight);
            track.Y = -450;
            track.Add(new Image { Shape = ImageShape.Pill, Color = Color.White.WithAlpha(0.7f) });
            fill = track.AddChild("Fill");
            fill.Size = new Vector2(0, ProgressHeight);
            fill.Add(new Image { Shape = ImageShape.Pill, Color = Palette.Primary, RaycastTarget = false });
        }

        var close = cardNode.AddChild(CloseName);
        close.Size = new Vector2(110, 110);
        close.LocalPosition = new Vector3(CardWidth / 2 - 85, CardHeight / 2 - 85, 0);
        close.Add(new Image { Shape = ImageShape.Ellipse, Color = Color.White, Shadow = true, OutlineThickness = 4, OutlineColor = Palette.Primary });
        var closeButton = close.Add(new Button());
        closeButton.OnClick.AddListener(() => Close());
        var closeLabel = AddLabel(close, "Text", CloseGlyph, close.Size, 60, Palette.DeepText).Get<Label>()!;

        overlay.Hide();
        return new Card(overlay, heart, closeButton, closeLabel, countdown, fill);
    }

    private static Node AddLabel(Node parent, string name, string text, Vector2 size, float fontSize, Color color)
    {
        var node = parent.AddChild(name);
        node.Size = size;
        node.Add(new Label { Text = text, FontSize = fontSize, MinFontSize = MathF.Max(MinTextSize, fontSize * 0.6f), Color = color });
        return node;
    }

    private enum Overlay { None, Interstitial, Video }

    private sealed class Slot(int kind)
    {
        public int Kind { get; } = kind;
        public bool Enabled;
        public bool Loaded;
        public bool PendingStart;
        public bool AnnouncePending;
        public double LoadAt = double.NaN;
        public double LoadedAt;
    }

    private sealed record Card(Node Node, Node Heart, Button CloseButton, Label CloseLabel, Label? Countdown, Node? ProgressFill);

    /// <summary>Steps the adverts' clock every frame.</summary>
    private sealed class Driver(HouseAds owner) : Component
    {
        protected override void OnFrame() => owner.Step();
    }
}
