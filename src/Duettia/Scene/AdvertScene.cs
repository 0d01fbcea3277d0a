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
    private const float BannerHeight = 150;
    private const float CardWidth = 900, CardHeight = 1400;
    private const float ProgressWidth = 700, ProgressHeight = 36;

    public static AdvertScreens Build(Scene scene, IDrawnAdverts adverts)
    {
        var root = Ui.Screen(scene.Root, AdvertScreens.RootName);
        var screens = root.Add<AdvertScreens>();
        screens.adverts = adverts;
        screens.banner = Banner(root);
        screens.interstitial = Card(root, AdvertScreens.InterstitialName, "ads_pause_title", "ads_pause_text", adverts, video: false);
        screens.rewardedVideo = Card(root, AdvertScreens.RewardedVideoName, "ads_break_title", "ads_break_text", adverts, video: true);
        adverts.Attach(root, screens);
        return screens;
    }

    private static Node Banner(Node root)
    {
        var banner = Ui.Panel(root, AdvertScreens.BannerName, Scene.CanvasWidth, BannerHeight, 0, Scene.CanvasHeight / 2 - BannerHeight / 2);
        Ui.Fill(banner, Theme.Rose, ImageShape.Gradient, 0, shadow: true).GradientBottom = Theme.Lavender;
        Ui.Heart(Ui.Panel(banner, "Heart", 90, 84, -460), Theme.Primary);
        Caption(banner, "Text", 780, BannerHeight, Theme.Body, Theme.Text, "ads_banner");
        // Wide enough for the longest caption ("Реклама") on one line.
        Badge(banner, 450, 0);
        banner.Hide();
        return banner;
    }

    private static void Badge(Node parent, float x, float y)
    {
        var badge = Ui.Panel(parent, "Badge", 150, 48, x, y);
        Ui.Fill(badge, Theme.Gold, ImageShape.Pill).RaycastTarget = false;
        Caption(badge, "Text", badge.Size.X, badge.Size.Y, Theme.MinText, Theme.Text, "ads_badge");
    }

    private static AdvertScreens.Card Card(Node root, string name, string titleKey, string textKey, IDrawnAdverts adverts, bool video)
    {
        var overlay = Ui.Screen(root, name);
        // Wider than the canvas, so that presses in the window's letterbox margins are taken too.
        Ui.Fill(Ui.Panel(overlay, "Backdrop", Scene.CanvasWidth * 4, Scene.CanvasHeight * 4), Theme.Text.WithAlpha(0.6f), ImageShape.Rect, 0);

        var card = Ui.Panel(overlay, AdvertScreens.CardName, CardWidth, CardHeight);
        Ui.Fill(card, Theme.Rose, ImageShape.Gradient, 48, shadow: true).GradientBottom = Theme.Lavender;
        var heart = Ui.Panel(card, "Heart", 340, 310, 0, 300);
        Ui.Heart(heart, Theme.Primary).RaycastTarget = true;
        Caption(card, "Title", 800, 120, Theme.Heading, Theme.Text, titleKey, y: 20);
        Caption(card, "Text", 760, 160, Theme.Body, Theme.TextSecondary, textKey, y: -130);
        Badge(card, -CardWidth / 2 + 115, CardHeight / 2 - 70);

        Label? countdown = null;
        Node? track = null, fill = null;
        if (video)
        {
            card.Add<Button>().OnClick.AddListener(adverts.CardPressed);
            countdown = Caption(card, AdvertScreens.CountdownName, 800, 90, 56, Theme.Text, y: -330);
            track = Ui.Panel(card, AdvertScreens.ProgressName, ProgressWidth, ProgressHeight, 0, -450);
            Ui.Fill(track, Theme.White.WithAlpha(0.7f), ImageShape.Pill);
            fill = Ui.Panel(track, "Fill", 0, ProgressHeight);
            Ui.Fill(fill, Theme.Primary, ImageShape.Pill).RaycastTarget = false;
        }

        var close = Ui.Panel(card, AdvertScreens.CloseName, 110, 110, CardWidth / 2 - 85, CardHeight / 2 - 85);
        var ring = Ui.Fill(close, Theme.White, ImageShape.Ellipse, shadow: true);
        ring.OutlineThickness = 4;
        ring.OutlineColor = Theme.Primary;
        var closeButton = close.Add<Button>();
        closeButton.OnClick.AddListener(() => adverts.Close());
        var closeLabel = Caption(close, "Text", close.Size.X, close.Size.Y, 60, Theme.Text, text: AdvertScreens.CloseGlyph);

        overlay.Hide();
        return new AdvertScreens.Card(overlay, heart, closeButton, closeLabel, countdown, track, fill);
    }

    /// <summary>An advert text: it shrinks to fit, but never below the smallest text size or much below its own.</summary>
    private static Label Caption(Node parent, string name, float width, float height, float fontSize, Color color,
        string? localKey = null, string text = "", float y = 0)
    {
        var label = Ui.Text(parent, name, width, height, fontSize, color, localKey, text, y: y);
        label.MinFontSize = MathF.Max(Theme.MinText, fontSize * 0.6f);
        return label;
    }
}
