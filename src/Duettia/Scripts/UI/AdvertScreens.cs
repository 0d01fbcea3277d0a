using System.Globalization;
using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The screens of the adverts the app draws itself: the banner strip at the top, the interstitial
/// card and the rewarded video's card. The advert service says what is on screen; this component
/// shows it. While a card is open it is modal: its backdrop takes every press, and Escape or Enter
/// close it when closing is allowed (otherwise they are swallowed). Whenever something is on
/// screen the adverts draw over the app, also over screens added after them.
/// </summary>
public sealed class AdvertScreens : Component, IAdvertView
{
    public const string RootName = "HouseAds";
    public const string BannerName = "Banner";
    public const string InterstitialName = "Interstitial";
    public const string RewardedVideoName = "RewardedVideo";
    public const string CardName = "Card";
    public const string CloseName = "Close";
    public const string CountdownName = "Countdown";
    public const string ProgressName = "Progress";
    /// <summary>What the interstitial's close button shows once it works.</summary>
    public const string CloseGlyph = "×";

    public IDrawnAdverts? adverts;
    public Node? banner;
    public Card? interstitial;
    public Card? rewardedVideo;

    /// <summary>
    /// Whether the rewarded video now opening pays something at its end (the minigame's doubled
    /// coins); false when it only stands before what is shown anyway (the name ideas), so the card
    /// says nothing about a reward. Set by whoever asks for the video.
    /// </summary>
    public bool promisesReward = true;

    private Card? _open;
    private double _openedAt;
    private bool _bannerShown;
    private int _secondsShown = -1;
    private CurrentLocal _languageShown;

    /// <summary>The nodes of one card that change while it is on screen.</summary>
    public sealed record Card(Node Node, Node Heart, Button CloseButton, Label CloseLabel, Label? Countdown, Node? ProgressTrack, Node? ProgressFill);

    public void ShowBanner()
    {
        _bannerShown = true;
        banner?.Show();
        KeepOnTop();
    }

    public void OpenCard(AdCard card)
    {
        var c = CardOf(card);
        if (c == null) return;
        _open = c;
        _openedAt = Scene.Time.Total;
        _secondsShown = -1;
        c.Heart.LocalScale = Vector3.One;
        if (c == rewardedVideo && c.Node.FindPath("Card/Texts/Text")?.Get<LocalText>() is { } body)
        {
            body.localKey = promisesReward ? "ads_break_text" : "ads_break_text_names";
            body.Refresh();
        }
        c.Node.Show();
        c.Node.SetAsLastSibling();
        KeepOnTop();
        Scene.Ui.SetModal(c.Node, OnCardKeys);
    }

    public void CloseCard(AdCard card)
    {
        var c = CardOf(card);
        if (c == null) return;
        c.Node.Hide();
        Scene.Ui.EndModal(c.Node);
        if (_open == c) _open = null;
    }

    public void InterstitialCountdown(int secondsLeft)
    {
        if (interstitial is not { } c) return;
        c.CloseButton.Interactable = secondsLeft <= 0;
        c.CloseLabel.Text = secondsLeft <= 0 ? CloseGlyph : secondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    public void VideoProgress(float progress, int secondsLeft)
    {
        if (rewardedVideo is not { ProgressTrack: { } track, ProgressFill: { } fill, Countdown: { } countdown }) return;
        var full = track.Size.X;
        var width = full * Math.Clamp(progress, 0, 1);
        fill.Size = new Vector2(width, track.Size.Y);
        fill.X = -full / 2 + width / 2;
        fill.Get<Image>()!.Visible = width >= 1;
        var language = LocalScript.GetCurrentLocal();
        if (secondsLeft == _secondsShown && language == _languageShown) return;
        _secondsShown = secondsLeft;
        _languageShown = language;
        // The card does not promise what the app pays: once the video has run, it only says that the reward is unlocked.
        countdown.Text = secondsLeft > 0
            ? Format(LocalScript.Text(promisesReward ? "ads_reward_in" : "ads_video_left") ?? "{0}", secondsLeft.ToString(CultureInfo.InvariantCulture))
            : LocalScript.Text(promisesReward ? "ads_reward_unlocked" : "ads_video_over") ?? "";
    }

    private static string Format(string pattern, string value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, value); }
        catch (FormatException) { return pattern + " " + value; }
    }

    private Card? CardOf(AdCard card) => card == AdCard.RewardedVideo ? rewardedVideo : interstitial;

    /// <summary>The open card's heart beats once a second; the adverts stay over the app.</summary>
    protected override void OnFrame()
    {
        if (_open is { } c)
        {
            var beat = 1 + 0.05f * MathF.Sin((float)((Scene.Time.Total - _openedAt) * Math.PI * 2));
            c.Heart.LocalScale = new Vector3(beat, beat, 1);
        }
        KeepOnTop();
    }

    private void KeepOnTop()
    {
        if (!_bannerShown && _open == null) return;
        if (Node.Parent is { } parent && parent.Children[^1] != Node) Node.SetAsLastSibling();
    }

    /// <summary>While a card is on screen: Escape and Enter close it when closing is allowed (the presses go no further either way).</summary>
    private void OnCardKeys(InputState input)
    {
        if (adverts is not { CoversScreen: true } ads) return;
        var pressed = input.WasPressed(Key.Escape) || input.WasPressed(Key.Enter);
        input.Consume(Key.Escape);
        input.Consume(Key.Enter);
        if (pressed) ads.Close();
    }
}
