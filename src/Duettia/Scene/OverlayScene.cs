using Duettia.Engine;

namespace Duettia;

/// <summary>Builds the three overlays over the menu: settings, the prize and the developers' page.</summary>
public static class OverlayScene
{
    public static SettingsPanel Settings(Node overlays)
    {
        var root = Ui.Screen(overlays, "SettingsPanel");
        var panel = root.Add<SettingsPanel>();
        var card = Ui.Card(root, "Card", 860, 940, 0, 90);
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

    public static PrizePanel Prize(Node overlays)
    {
        var root = Ui.Screen(overlays, "PrizePanel");
        Ui.Scrim(root);
        var panel = root.Add<PrizePanel>();
        var card = Ui.Card(root, "Card", 880, 980);
        var gift = Ui.Panel(card, "Heart", 240, 216, 0, 300);
        Ui.Fill(gift, Theme.Primary, ImageShape.Heart).RaycastTarget = false;
        Ui.Text(gift, "Coins", 200, 90, Theme.Heading, Theme.White, text: "+10");
        Ui.Text(card, "Title", 800, 100, Theme.Heading, Theme.Text, "prize_title", y: 110);
        Ui.Text(card, "Text", 780, 200, Theme.Body, Theme.TextSecondary, "prize_text", y: -50);
        panel.rulleteButton = Ui.Button(card, "RulleteButton", 700, 130, Theme.Primary, Theme.White, "prize_roulette", "☆", 0, -250);
        panel.closeButton = Ui.Button(card, "CloseButton", 700, 110, Theme.White, Theme.TextSecondary, "prize_close", null, 0, -400, fontSize: Theme.Small);
        return panel;
    }

    public static DeveloperPanel Developers(Node overlays)
    {
        var root = Ui.Screen(overlays, "DeveloperPanel");
        var panel = root.Add<DeveloperPanel>();
        var card = Ui.Card(root, "Card", 900, 1300, 0, -40);
        var heart = Ui.Panel(card, "Heart", 180, 162, 0, 480);
        Ui.Fill(heart, Theme.Primary, ImageShape.Heart).RaycastTarget = false;
        Ui.Text(card, "Title", 800, 100, Theme.Heading, Theme.Text, "dev_title", y: 330);
        Ui.Text(card, "Text", 780, 560, Theme.Body, Theme.TextSecondary, "dev_text", y: 20);
        Ui.Text(card, "Hint", 780, 120, Theme.Small, Theme.Primary, "dev_close_hint", y: -520);
        return panel;
    }
}
