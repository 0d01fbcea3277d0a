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
        var card = Ui.Card(root, "Card", 860, 680, 0, -10);
        Ui.Text(card, "Title", 760, 100, Theme.Heading, Theme.Text, "settings_title", y: 240);
        Ui.Text(card, "LanguageCaption", 760, 70, Theme.Body, Theme.TextSecondary, "settings_language", y: 120);
        panel.ruButtonSprite = Ui.Sprite("images/lang_ru");
        panel.enButtonSprite = Ui.Sprite("images/lang_en");
        var language = Ui.Panel(card, "LanguageButton", 420, 162, 0, -10);
        var img = language.Add<Image>();
        img.Sprite = panel.ruButtonSprite;
        language.Add<Button>();
        language.Add<ButtonAnimation>();
        panel.languageButton = language.Get<Button>();
        Ui.Text(card, "Hint", 760, 150, Theme.Small, Theme.TextSecondary, "settings_hint", y: -210);
        return panel;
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
        panel.backdrop = Backdrop(root);
        // The card is as tall as what it holds, spread evenly from the heart to the hint.
        var card = Ui.Card(root, "Card", 900, 900, 0, -40);
        var heart = Ui.Panel(card, "Heart", 180, 162, 0, 300);
        Ui.Fill(heart, Theme.Primary, ImageShape.Heart).RaycastTarget = false;
        Ui.Text(card, "Title", 800, 100, Theme.Heading, Theme.Text, "dev_title", y: 160);
        Ui.Text(card, "Text", 780, 330, Theme.Body, Theme.TextSecondary, "dev_text", y: -70);
        Ui.Text(card, "Hint", 780, 110, Theme.Small, Theme.Primary, "dev_close_hint", y: -340);
        return panel;
    }
}
