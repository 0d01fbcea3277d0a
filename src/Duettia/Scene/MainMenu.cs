using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the main menu: a column of the title picture and the six buttons (three with a "new"
/// badge), and the coin balance in the top-left corner, across from the corner settings button.
/// </summary>
public static class MainMenu
{
    /// <summary>The height of the corner buttons' centres: the coin balance here, the settings button across.</summary>
    public const float CornerY = 700;
    /// <summary>The room above the title picture, under the advert banner and the corner buttons.</summary>
    private const float TopRoom = 312;
    private static readonly Vector2 TitleSize = new(780, 300), ButtonSize = new(860, 140), DevelopersSize = new(560, 110), BadgeSize = new(170, 64);
    private static readonly ButtonLook Faint = new(new Color(255, 255, 255, 170), Theme.TextSecondary);

    public static ManePanel Build(Node canvas)
    {
        var root = Ui.Column(canvas, "ManePanel", Scene.CanvasWidth, spacing: 28, padding: new Padding(0, 0, TopRoom, 0),
            fit: false, height: Scene.CanvasHeight);
        var ru = Ui.Sprite("images/title_ru");
        var title = Ui.Picture(root, "Title", TitleSize, ru);
        var firstTest = Ui.Button(root, "FirstTestButton", ButtonSize, "menu_name_test", glyph: "♥");
        var fullTest = Ui.Button(root, "FullTestButton", ButtonSize, "menu_questionnaire", ButtonLook.Purple, "✓");
        var zodiac = Ui.Button(root, "GoroscopeTestButton", ButtonSize, "menu_zodiac", ButtonLook.Light, "♈");
        var minigame = Ui.Button(root, "MinigameButton", ButtonSize, "menu_minigame", ButtonLook.Light, "★");
        var roulette = Ui.Button(root, "RulleteButton", ButtonSize, "menu_roulette", ButtonLook.Light, "☆");
        var developers = Ui.Button(root, "DevelopersButton", DevelopersSize, "menu_developers", Faint, font: Theme.Small);

        // The balance stays in its corner, out of the column.
        Counters.Coins(root, "Coins", at: new(-380, CornerY)).Node.Parent!.IgnoreLayout = true;

        Badge(zodiac, ButtonType.goroscopeButton);
        Badge(minigame, ButtonType.minigameButton);
        Badge(roulette, ButtonType.gameButton);
        return root.Add(new ManePanel
        {
            nameImage = title,
            ruNameSprite = ru,
            enNameSprite = Ui.Sprite("images/title_en"),
            firstTestButton = firstTest,
            fullTestButton = fullTest,
            goroscopeTestButton = zodiac,
            minigameButton = minigame,
            rulleteButton = roulette,
            developersButton = developers,
        });
    }

    /// <summary>The gold "new" pill over the button's top-right corner, shown until the button is first used.</summary>
    private static void Badge(Button button, ButtonType type)
    {
        var badge = Ui.Pill(button.Node, "NewBadge", BadgeSize, Theme.Gold, at: new(-5, 26), anchor: Anchor.TopRight);
        Ui.Text(badge, "Label", new(150, 56), "badge_new", font: 30);
        button.Node.Add(new ButtonNew { buttonType = type, newImage = badge });
    }
}
