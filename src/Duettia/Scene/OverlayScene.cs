using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the three overlays over the menu: settings, the prize and the developers' page. Each is a
/// dimmed backdrop under a card whose content a column stacks from the top.
/// </summary>
public static class OverlayScene
{
    private static readonly Vector2 SwitchGroupSize = new(250, 275), LinkSize = new(840, 130);

    public static SettingsPanel Settings(Node overlays)
    {
        var root = Ui.Screen(overlays, "SettingsPanel");
        var backdrop = Backdrop(root);
        // Below the app's title picture, so the card never cuts it in half.
        var card = CardColumn(root, new(860, 940), at: new(0, -140), spacing: 45, top: 50);
        Ui.Text(card, "Title", new(760, 100), "settings_title", font: Theme.Heading);
        // The language: its caption, the flag button and the hint right under it.
        var language = Ui.Column(card, "Language", 760);
        Ui.Text(language, "LanguageCaption", new(760, 70), "settings_language", color: Theme.TextSecondary);
        var ru = Ui.Sprite("images/lang_ru");
        var languageButton = new Button();
        language.AddChild("LanguageButton", new(420, 162), components: [new Image { Sprite = ru }, languageButton, new ButtonAnimation()]);
        Ui.Text(language, "Hint", new(760, 80), "settings_hint", font: Theme.Small, color: Theme.TextSecondary);
        var switches = Ui.Row(card, "Switches", new(790, SwitchGroupSize.Y), spacing: 20);
        Switch<AudioButton>(switches, "AudioButton", "settings_sound", "images/sound_on", "images/sound_off");
        Switch<VibroButton>(switches, "VibroButton", "settings_vibration", "images/vibro_on", "images/vibro_off");
        Switch<ReminderButton>(switches, "ReminderButton", "settings_reminders", "images/remind_on", "images/remind_off");
        return root.Add(new SettingsPanel
        {
            backdrop = backdrop,
            languageButton = languageButton,
            ruButtonSprite = ru,
            enButtonSprite = Ui.Sprite("images/lang_en"),
        });
    }

    /// <summary>A round on/off switch with its caption underneath; its picture follows the setting.</summary>
    private static void Switch<T>(Node row, string name, string captionKey, string onPicture, string offPicture) where T : SettingSwitch, new()
    {
        var group = Ui.Column(row, name + "Group", SwitchGroupSize.X, spacing: 25);
        var on = Ui.Sprite(onPicture);
        var button = Ui.IconButton(group, name, 180, on);
        button.Node.Add(new T { activeImage = on, disableImage = Ui.Sprite(offPicture) });
        Ui.Text(group, name + "Caption", new(SwitchGroupSize.X, 70), captionKey, color: Theme.TextSecondary);
    }

    /// <summary>The dimmed layer under a dialog: it takes every press, and a press on it closes the dialog.</summary>
    private static Button Backdrop(Node root) => Ui.Scrim(root).Node.Add(new Button { Focusable = false });

    /// <summary>A dialog's white card whose children a column stacks from <paramref name="top"/> units under its top edge.</summary>
    private static Node CardColumn(Node root, Vector2 size, Vector2 at, float spacing, float top)
    {
        var card = Ui.Card(root, "Card", size, at);
        card.Add(new ColumnLayout { Spacing = spacing, Padding = new Padding(0, 0, top, 0) });
        return card;
    }

    /// <summary>A filled heart that lets presses through.</summary>
    private static Node Heart(Node parent, Vector2 size) =>
        parent.AddChild("Heart", size, components: [Ui.Heart(Theme.Primary)]);

    public static PrizePanel Prize(Node overlays)
    {
        var root = Ui.Screen(overlays, "PrizePanel");
        Ui.Scrim(root);
        var card = CardColumn(root, new(880, 980), at: default, spacing: 30, top: 70);
        var gift = Heart(card, new(240, 216));
        Ui.Text(gift, "Coins", new(200, 90), text: "+10", font: Theme.Heading, color: Theme.White);
        Ui.Text(card, "Title", new(800, 100), "prize_title", font: Theme.Heading);
        Ui.Text(card, "Text", new(780, 200), "prize_text", color: Theme.TextSecondary);
        var roulette = Ui.Button(card, "RulleteButton", new(700, 130), "prize_roulette", glyph: "☆");
        var close = Ui.Button(card, "CloseButton", new(700, 110), "prize_close", new ButtonLook(Theme.White, Theme.TextSecondary), font: Theme.Small);
        return root.Add(new PrizePanel { rulleteButton = roulette, closeButton = close });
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
        var backdrop = Backdrop(root);
        var card = CardColumn(root, new(940, 1460), at: new(0, -110), spacing: 8, top: 37);
        Heart(card, new(140, 126));
        Ui.Text(card, "Title", new(800, 100), "dev_title", font: Theme.Heading);
        Ui.Text(card, "Text", new(860, 280), "dev_text", color: Theme.TextSecondary);
        Ui.Text(card, "LinksCaption", new(860, 80), "dev_links_caption", font: Theme.Small, color: Theme.TextSecondary);

        var links = Ui.Column(card, "Links", LinkSize.X, spacing: 20);
        var coin = Ui.Sprite("images/coin");
        foreach (var (type, key, glyph, url, coins) in CoinLinks) CoinLink(links, coin, type, key, glyph, url, coins);

        // The site's link stands apart from the coin links; the closing hint hugs it.
        Ui.Panel(card, "Gap", new(0, 31));
        var site = Ui.Button(card, "SiteButton", new(520, 96), null, new ButtonLook(new Color(255, 236, 242), Theme.Primary));
        Ui.Text(site.Node, "Caption", new(460, 96), text: "duettia.app", font: Theme.Small);
        var recommendation = site.Node.Add(new MyRecommindation());
        site.OnClick.AddListener(() => recommendation.OpenUrl(SiteUrl));
        Ui.Text(card, "Hint", new(780, 70), "dev_close_hint", font: Theme.Small, color: Theme.TextSecondary);
        return root.Add(new DeveloperPanel { backdrop = backdrop });
    }

    /// <summary>A link button with its glyph, its caption clear of the coin badge on the right, and the badge of the coins it pays once.</summary>
    private static void CoinLink(Node links, Sprite? coin, ButtonCoinType type, string key, string glyph, string url, int coins)
    {
        var button = Ui.Button(links, "Link_" + type, LinkSize, null, ButtonLook.Light, glyph);
        var face = button.Node.Get<Image>()!;
        face.OutlineThickness = 3;
        face.OutlineColor = new Color(224, 69, 123, 70);
        Ui.Text(button.Node, "Caption", new(480, LinkSize.Y), key, at: new(-40, 0));
        var badge = Ui.Pill(button.Node, "CoinBadge", new(170, 76), Theme.Gold, at: new(-20, 0), anchor: Anchor.Right);
        badge.Add(new RowLayout());
        Ui.Picture(badge, "Coin", new(56, 56), coin);
        Ui.Text(badge, "Coins", new(100, 60), text: "+" + coins, font: Theme.Small, fit: TextFit.OneLine);
        button.Node.Add(new ButtonWithCoin { type = type, url = url, coins = coins, coinObject = badge });
    }
}
