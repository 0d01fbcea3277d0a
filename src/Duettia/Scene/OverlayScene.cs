using Duettia.Engine;

namespace Duettia;

/// <summary>Builds the three overlays over the menu: settings, the prize and the developers' page.</summary>
public static class OverlayScene
{
    public static SettingsPanel Settings(Node overlays)
    {
        var root = Ui.Screen(overlays, "SettingsPanel");
        var panel = root.Add<SettingsPanel>();
        panel.backdrop = Backdrop(root);
        // Below the app's title picture, so the card never cuts it in half.
        var card = Ui.Card(root, "Card", 860, 940, 0, -140);
        Ui.Text(card, "Title", 760, 100, Theme.Heading, Theme.Text, "settings_title", y: 370);
        Ui.Text(card, "LanguageCaption", 760, 70, Theme.Body, Theme.TextSecondary, "settings_language", y: 250);
        panel.ruButtonSprite = Ui.Sprite("images/lang_ru");
        panel.enButtonSprite = Ui.Sprite("images/lang_en");
        var language = Ui.Panel(card, "LanguageButton", 420, 162, 0, 130);
        var img = language.Add<Image>();
        img.Sprite = panel.ruButtonSprite;
        language.Add<Button>();
        language.Add<ButtonAnimation>();
        panel.languageButton = language.Get<Button>();
        Ui.Text(card, "Hint", 760, 80, Theme.Small, Theme.TextSecondary, "settings_hint", y: 10);
        Switch<AudioButton>(card, "AudioButton", "settings_sound", "images/sound_on", "images/sound_off", -190);
        Switch<VibroButton>(card, "VibroButton", "settings_vibration", "images/vibro_on", "images/vibro_off", 190);
        return panel;
    }

    /// <summary>A round on/off switch with its caption underneath; its picture follows the setting.</summary>
    private static T Switch<T>(Node card, string name, string captionKey, string onPicture, string offPicture, float x) where T : SettingSwitch, new()
    {
        var on = Ui.Sprite(onPicture);
        var button = Ui.IconButton(card, name, 180, on, x, -180);
        var s = button.Node.Add<T>();
        s.activeImage = on;
        s.disableImage = Ui.Sprite(offPicture);
        Ui.Text(card, name + "Caption", 340, 70, Theme.Body, Theme.TextSecondary, captionKey, x: x, y: -330);
        return s;
    }

    /// <summary>The dimmed layer under a dialog: it takes every press, and a press on it closes the dialog.</summary>
    private static Button Backdrop(Node root)
    {
        Ui.Scrim(root);
        var b = root.FindPath("Scrim")!.Add<Button>();
        b.Focusable = false;
        return b;
    }

    public static PrizePanel Prize(Node overlays)
    {
        var root = Ui.Screen(overlays, "PrizePanel");
        Ui.Scrim(root);
        var panel = root.Add<PrizePanel>();
        var card = Ui.Card(root, "Card", 880, 980);
        var gift = Ui.Panel(card, "Heart", 240, 216, 0, 300);
        Ui.Heart(gift, Theme.Primary);
        Ui.Text(gift, "Coins", 200, 90, Theme.Heading, Theme.White, text: "+10");
        Ui.Text(card, "Title", 800, 100, Theme.Heading, Theme.Text, "prize_title", y: 110);
        Ui.Text(card, "Text", 780, 200, Theme.Body, Theme.TextSecondary, "prize_text", y: -50);
        panel.rulleteButton = Ui.Button(card, "RulleteButton", 700, 130, Theme.Primary, Theme.White, "prize_roulette", "☆", 0, -250);
        panel.closeButton = Ui.Button(card, "CloseButton", 700, 110, Theme.White, Theme.TextSecondary, "prize_close", null, 0, -400, fontSize: Theme.Small);
        return panel;
    }

    /// <summary>Our own pages the developers' page links to, each paying its coins once per installation.</summary>
    public static readonly (ButtonCoinType Type, string Key, string Glyph, string Url, int Coins)[] CoinLinks =
    [
        (ButtonCoinType.youtubeButton, "dev_link_video", "♪", "https://duettia.app/video", 50),
        (ButtonCoinType.telegramButton, "dev_link_channel", "✦", "https://duettia.app/channel", 50),
        (ButtonCoinType.vkButton, "dev_link_community", "☺", "https://duettia.app/community", 50),
        (ButtonCoinType.rateUsButton, "dev_link_rate", "★", "https://duettia.app/rate", 100),
    ];

    /// <summary>The site's front page, opened by a plain link without coins.</summary>
    public const string SiteUrl = "https://duettia.app";

    public static DeveloperPanel Developers(Node overlays)
    {
        var root = Ui.Screen(overlays, "DeveloperPanel");
        var panel = root.Add<DeveloperPanel>();
        panel.backdrop = Backdrop(root);
        var card = Ui.Card(root, "Card", 940, 1460, 0, -110);
        var heart = Ui.Panel(card, "Heart", 140, 126, 0, 630);
        Ui.Heart(heart, Theme.Primary);
        Ui.Text(card, "Title", 800, 100, Theme.Heading, Theme.Text, "dev_title", y: 505);
        Ui.Text(card, "Text", 860, 280, Theme.Body, Theme.TextSecondary, "dev_text", y: 310);
        Ui.Text(card, "LinksCaption", 860, 80, Theme.Small, Theme.TextSecondary, "dev_links_caption", y: 135);

        var coin = Ui.Sprite("images/coin");
        var y = 20f;
        foreach (var (type, key, glyph, url, coins) in CoinLinks)
        {
            var button = Ui.Button(card, "Link_" + type, 840, 130, Theme.White, Theme.Primary, key, glyph, 0, y);
            button.Node.Get<Image>()!.OutlineThickness = 3;
            button.Node.Get<Image>()!.OutlineColor = new Color(224, 69, 123, 70);
            // The caption keeps clear of the coin badge on the right.
            var caption = button.Node.Children.First(c => c.Name == "Caption");
            caption.Size = new System.Numerics.Vector2(480, caption.Size.Y);
            caption.X = -40;
            caption.Get<Label>()!.Color = Theme.Text;
            var badge = Ui.Panel(button.Node, "CoinBadge", 170, 76, 840 / 2f - 105, 0);
            Ui.Fill(badge, Theme.Gold, ImageShape.Pill).RaycastTarget = false;
            Ui.Picture(badge, "Coin", 56, 56, coin, -52, 0);
            Ui.Text(badge, "Coins", 100, 60, Theme.Small, Theme.Text, text: "+" + coins, x: 26).Wrap = false;
            var link = button.Node.Add<ButtonWithCoin>();
            link.type = type;
            link.url = url;
            link.coins = coins;
            link.coinObject = badge;
            y -= 150;
        }

        var site = Ui.Button(card, "SiteButton", 520, 96, new Color(255, 236, 242), Theme.Primary, null, null, 0, -600);
        Ui.Text(site.Node, "Caption", 460, 96, Theme.Small, Theme.Text, text: "duettia.app");
        var recommendation = site.Node.Add<MyRecommindation>();
        site.OnClick.AddListener(() => recommendation.OpenUrl(SiteUrl));
        Ui.Text(card, "Hint", 780, 70, Theme.Small, Theme.TextSecondary, "dev_close_hint", y: -690);
        return panel;
    }
}
