using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// Builds the screens of the adverts the app draws itself, over everything else: the banner strip
/// at the top of the canvas with its "Ad" badge, and two cards (the interstitial and the rewarded
/// video, which adds a countdown and a progress bar) over a dimmed backdrop, each with a round
/// close button in its corner. All start hidden; the advert service opens them.
/// </summary>
public static class AdvertScene
{
    private static readonly Vector2 BannerSize = new(Scene.CanvasWidth, 150), CardSize = new(900, 1400),
        HeartSize = new(340, 310), ProgressSize = new(700, 36), BadgeSize = new(150, 48), CloseSize = new(110, 110);

    public static AdvertScreens Build(Scene scene, IDrawnAdverts adverts)
    {
        var root = Ui.Screen(scene.Root, AdvertScreens.RootName);
        var screens = root.Add(new AdvertScreens
        {
            adverts = adverts,
            banner = Banner(root),
            interstitial = Card(root, AdvertScreens.InterstitialName, "ads_pause_title", "ads_pause_text", adverts, video: false),
            rewardedVideo = Card(root, AdvertScreens.RewardedVideoName, "ads_break_title", "ads_break_text", adverts, video: true),
        });
        adverts.Attach(root, screens);
        return screens;
    }

    /// <summary>The strip along the top edge: the heart on the left, the line in the middle, the badge on the right.</summary>
    private static Node Banner(Node root)
    {
        var banner = Ui.Panel(root, AdvertScreens.BannerName, BannerSize, anchor: Anchor.Top);
        banner.Add(Gradient(0));
        banner.AddChild("Heart", new(90, 84), at: new(35, 0), anchor: Anchor.Left, components: [Ui.Heart(Theme.Primary)]);
        Caption(banner, "Text", new(780, BannerSize.Y), "ads_banner", Theme.Body, Theme.Text);
        Badge(banner, new(-15, 0), Anchor.Right);
        banner.Hide();
        return banner;
    }

    /// <summary>The "Ad" badge: wide enough for the longest caption ("Реклама") on one line.</summary>
    private static void Badge(Node parent, Vector2 at, Anchor anchor)
    {
        var badge = parent.AddChild("Badge", BadgeSize, at, anchor, Ui.Surface(Theme.Gold, ImageShape.Pill, hits: false));
        Caption(badge, "Text", BadgeSize, "ads_badge", Theme.MinText, Theme.Text);
    }

    /// <summary>
    /// A card over a dimmed backdrop: the badge and the close button in its top corners, the
    /// beating heart, then its title and text (and the video's countdown and bar) stacked under it.
    /// </summary>
    private static AdvertScreens.Card Card(Node root, string name, string titleKey, string textKey, IDrawnAdverts adverts, bool video)
    {
        var overlay = Ui.Screen(root, name);
        // Wider than the canvas, so that presses in the window's letterbox margins are taken too.
        overlay.AddChild("Backdrop", Ui.CanvasSize * 4, components: [Ui.Surface(Theme.Text.WithAlpha(0.6f), ImageShape.Rect, 0)]);

        var card = overlay.AddChild(AdvertScreens.CardName, CardSize, components: [Gradient(48)]);
        if (video) card.Add(new Button()).OnClick.AddListener(adverts.CardPressed);
        Badge(card, new(40, -46), Anchor.TopLeft);
        // The heart beats (it scales), so it stands on its own above the stacked texts.
        var heart = card.AddChild("Heart", HeartSize, at: new(0, -245), anchor: Anchor.Top, components: [Ui.Heart(Theme.Primary, hits: true)]);
        var texts = Ui.Column(card, "Texts", CardSize.X, spacing: 40, at: new(0, -245 - HeartSize.Y - 65), anchor: Anchor.Top);
        Caption(texts, "Title", new(800, 120), titleKey, Theme.Heading, Theme.Text);
        Caption(texts, "Text", new(760, 160), textKey, Theme.Body, Theme.TextSecondary);

        Label? countdown = null;
        Node? track = null, fill = null;
        if (video)
        {
            countdown = Caption(texts, AdvertScreens.CountdownName, new(800, 90), null, 56, Theme.Text);
            track = texts.AddChild(AdvertScreens.ProgressName, ProgressSize, components: [Ui.Surface(Theme.White.WithAlpha(0.7f), ImageShape.Pill)]);
            fill = track.AddChild("Fill", new(0, ProgressSize.Y), components: [Ui.Surface(Theme.Primary, ImageShape.Pill, hits: false)]);
        }

        var ring = Ui.Surface(Theme.White, ImageShape.Ellipse, shadow: true);
        ring.OutlineThickness = 4;
        ring.OutlineColor = Theme.Primary;
        var closeButton = new Button();
        closeButton.OnClick.AddListener(() => adverts.Close());
        var close = card.AddChild(AdvertScreens.CloseName, CloseSize, at: new(-30, -30), anchor: Anchor.TopRight, components: [ring, closeButton]);
        var closeLabel = Caption(close, "Text", CloseSize, null, 60, Theme.Text, AdvertScreens.CloseGlyph);

        overlay.Hide();
        return new AdvertScreens.Card(overlay, heart, closeButton, closeLabel, countdown, track, fill);
    }

    /// <summary>The adverts' own surface: rose at the top to lavender at the bottom, with a soft shadow.</summary>
    private static Image Gradient(float radius) =>
        new() { Shape = ImageShape.Gradient, Color = Theme.Rose, GradientBottom = Theme.Lavender, CornerRadius = radius, Shadow = true };

    /// <summary>An advert text: it shrinks to fit, but never below the smallest text size or much below its own.</summary>
    private static Label Caption(Node parent, string name, Vector2 size, string? key, float font, Color color, string text = "")
    {
        var label = Ui.Text(parent, name, size, key, text, font, color);
        label.MinFontSize = MathF.Max(Theme.MinText, font * 0.6f);
        return label;
    }
}
