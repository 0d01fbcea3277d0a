using Duettia.Engine;

namespace Duettia;

/// <summary>Builds the main menu: the title picture and the six buttons with their badges.</summary>
public static class MainMenu
{
    public static ManePanel Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "ManePanel");
        var menu = root.Add<ManePanel>();
        menu.ruNameSprite = Ui.Sprite("images/title_ru");
        menu.enNameSprite = Ui.Sprite("images/title_en");
        menu.nameImage = Ui.Picture(root, "Title", 780, 300, menu.ruNameSprite, 0, 500);

        const float w = 860, h = 140, step = 168, top = 250;
        menu.firstTestButton = Ui.Button(root, "FirstTestButton", w, h, Theme.Primary, Theme.White, "menu_name_test", "♥", 0, top);
        menu.fullTestButton = Ui.Button(root, "FullTestButton", w, h, Theme.Purple, Theme.White, "menu_questionnaire", "✓", 0, top - step);
        menu.goroscopeTestButton = Ui.Button(root, "GoroscopeTestButton", w, h, Theme.White, Theme.Primary, "menu_zodiac", "♈", 0, top - step * 2);
        menu.minigameButton = Ui.Button(root, "MinigameButton", w, h, Theme.White, Theme.Primary, "menu_minigame", "★", 0, top - step * 3);
        menu.rulleteButton = Ui.Button(root, "RulleteButton", w, h, Theme.White, Theme.Primary, "menu_roulette", "☆", 0, top - step * 4);
        menu.developersButton = Ui.Button(root, "DevelopersButton", 560, 110, new Color(255, 255, 255, 170), Theme.TextSecondary, "menu_developers", null, 0, top - step * 5 + 10, fontSize: Theme.Small);

        Badge(menu.goroscopeTestButton, ButtonType.goroscopeButton);
        Badge(menu.minigameButton, ButtonType.minigameButton);
        Badge(menu.rulleteButton, ButtonType.gameButton);
        return menu;
    }

    private static void Badge(Button button, ButtonType type)
    {
        var n = button.Node;
        var badge = Ui.Panel(n, "NewBadge", 170, 64, n.Size.X / 2 - 90, n.Size.Y / 2 - 6);
        Ui.Fill(badge, Theme.Gold, ImageShape.Pill).RaycastTarget = false;
        Ui.Text(badge, "Label", 150, 56, 30, Theme.Text, "badge_new");
        var b = n.Add<ButtonNew>();
        b.buttonType = type;
        b.newImage = badge;
    }
}
