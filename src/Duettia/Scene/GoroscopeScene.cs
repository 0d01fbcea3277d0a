using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the zodiac test: the man's and the woman's page, each a title over a scrolling grid of
/// the twelve signs in three columns; the result page with both signs, their names and the verdict;
/// and, over all pages, the heart of the reveal, the percentage inside it and the forward button.
/// </summary>
/// <remarks>
/// Layout on the 1080 × 1920 canvas (centre origin, y up). The top 150 units are under the advert
/// banner and the corner settings button sits at (440, 700), so the titles stay in the middle. The
/// grids run from y 500 down to -690 (the fourth row peeks out, telling that the grid scrolls); the
/// forward button sits under them at y -805. The heart rests at y -159, rises to 637.8 at scale 2.3
/// (about 482–793) and carries the percentage; the signs sit under it at y 300, their names at
/// 150, the verdict card fills y 30 to -640.
/// </remarks>
public static class GoroscopeScene
{
    private const float CellWidth = 300, CellHeight = 340;
    private const float GridTop = 500, GridBottom = -690;
    private const float VerdictTop = 30, VerdictBottom = -640;

    /// <summary>The twelve signs in calendar order from Aries, with their badges.</summary>
    public static List<GoroscopeSign> Signs() =>
    [
        Sign("Овен", "aries", "Aries"),
        Sign("Телец", "taurus", "Taurus"),
        Sign("Близнецы", "gemini", "Gemini"),
        Sign("Рак", "cancer", "Cancer"),
        Sign("Лев", "leo", "Leo"),
        Sign("Дева", "virgo", "Virgo"),
        Sign("Весы", "libra", "Libra"),
        Sign("Скорпион", "scorpio", "Scorpio"),
        Sign("Стрелец", "sagittarius", "Sagittarius"),
        Sign("Козерог", "capricorn", "Capricorn"),
        Sign("Водолей", "aquarius", "Aquarius"),
        Sign("Рыбы", "pisces", "Pisces"),
    ];

    private static GoroscopeSign Sign(string ru, string picture, string en) => new(ru, Ui.Sprite("images/sign_" + picture), en);

    /// <summary>Builds the test, hidden, under <paramref name="canvas"/>; the caller sets <see cref="GoroscopePanel.settingsButton"/> once the corner button exists.</summary>
    public static GoroscopePanel Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "GoroscopePanel");
        // A light veil over the app's background, faded in when the test opens.
        var veil = root.Add<Image>();
        veil.Color = new Color(255, 255, 255, 64);
        veil.RaycastTarget = false;
        var panel = root.Add<GoroscopePanel>();
        panel.goroscopeSigns = Signs();

        var released = Ui.Sprite("images/sign_card");
        var focus = Ui.Sprite("images/sign_focus");
        var his = SignButton("ManSign", Ui.Sprite("images/sign_card_his"), released, focus);
        var hers = SignButton("WomanSign", Ui.Sprite("images/sign_card_her"), released, focus);

        var manPage = PickerPage(root, "ManPanel", "zodiac_his_title", "zodiac_his_hint", his, hers, out var manPicker);
        panel.manPanel = manPage;
        panel.manSignController = manPicker;
        var womanPage = PickerPage(root, "WomanPanel", "zodiac_her_title", "zodiac_her_hint", his, hers, out var womanPicker);
        womanPage.X = -3000;
        womanPage.Hide();
        panel.womanPanel = womanPage;
        panel.womanSignController = womanPicker;

        ResultPage(root, panel);

        // Over every page: the heart of the reveal with the percentage in it, and the forward button.
        var heart = Ui.Picture(root, "Heart", 150, 135, Ui.Sprite("images/heart"), 0, -159);
        heart.Node.Hide();
        panel.heartIcon = heart;
        var result = Ui.Text(root, "ResultText", 330, 140, 104, Theme.White, y: 650);
        result.MinFontSize = 0;
        result.Wrap = false;
        result.Node.Hide();
        panel.resultText = result;

        var next = Ui.Button(root, "NextButton", 640, 140, Theme.Primary, Theme.White, "zodiac_next", "→", 0, -805);
        panel.nextButtton = next;
        panel.nextCaption = next.Node.FindPath("Caption")?.Get<LocalText>();
        panel.nextGlyph = next.Node.FindPath("Icon/Glyph")?.Get<Label>();

        root.Hide();
        return panel;
    }

    /// <summary>A sign button: the card (released or selected picture), the sign's badge, its name, and the keyboard ring.</summary>
    private static Template SignButton(string name, Sprite? selected, Sprite? released, Sprite? focus) => new(name, root =>
    {
        root.Size = new Vector2(CellWidth, CellHeight);
        var card = Ui.Panel(root, "Button", CellWidth, CellHeight);
        var background = card.Add<Image>();
        background.Sprite = released;
        background.PreserveAspect = false;
        card.Add<Button>();
        card.Add<ButtonAnimation>();
        var sign = card.Add<ButtonNormal>();
        sign.selectedSprite = selected;
        sign.relesedSprite = released;
        sign.goroscopeImage = Ui.Picture(card, "Picture", 200, 200, null, 0, 36);
        var label = Ui.Text(card, "Name", 280, 64, 38, Theme.Text, y: -112);
        label.Wrap = false;
        sign.text = label;
        var ring = Ui.Picture(card, "Highlight", CellWidth, CellHeight, focus);
        ring.PreserveAspect = false;
        ring.Node.Hide();
        sign.highlight = ring.Node;
    });

    private static Node PickerPage(Node root, string name, string titleKey, string hintKey, Template his, Template hers, out SignController picker)
    {
        var page = Ui.Screen(root, name);
        Ui.Text(page, "Title", 700, 100, Theme.Heading, Theme.Text, titleKey, y: 650);
        Ui.Text(page, "Hint", 820, 70, Theme.Small, Theme.TextSecondary, hintKey, y: 568);

        var height = GridTop - GridBottom;
        var viewport = Ui.Panel(page, "Signs", 1000, height, 0, (GridTop + GridBottom) / 2);
        // A clear surface so that a drag anywhere in the grid scrolls it.
        viewport.Add<Image>().Color = Color.Transparent;
        var scroll = viewport.Add<ScrollView>();
        var content = Ui.Panel(viewport, "Content", 1000, height);
        var grid = content.Add<GridLayout>();
        grid.CellSize = new Vector2(CellWidth, CellHeight);
        grid.Spacing = new Vector2(30, 30);
        grid.Columns = 3;
        grid.Padding = new Padding(0, 0, 24, 24);
        grid.FitContent = true;
        scroll.Content = content;

        picker = viewport.Add<SignController>();
        picker.manSignPrefab = his;
        picker.womanSignPrefab = hers;
        picker.signsTransform = content;
        return page;
    }

    private static void ResultPage(Node root, GoroscopePanel panel)
    {
        var page = Ui.Screen(root, "ResultPanel");
        page.X = -3000;
        page.Hide();
        panel.resultPanel = page;
        // The share button mirrors the corner settings button, in the top-left corner of the result.
        ShareScene.Button(page, -440, 700);

        panel.manResultSign = Ui.Picture(page, "ManSign", 230, 230, null, -300, 300);
        panel.womanResultSign = Ui.Picture(page, "WomanSign", 230, 230, null, 300, 300);
        Ui.Text(page, "And", 140, 140, 96, Theme.Primary, text: "♥", y: 300).MinFontSize = 0;
        panel.manResultName = Ui.Text(page, "ManName", 400, 70, Theme.Body, Theme.Text, x: -300, y: 150);
        panel.womanResultName = Ui.Text(page, "WomanName", 400, 70, Theme.Body, Theme.Text, x: 300, y: 150);
        panel.manResultName.Wrap = panel.womanResultName.Wrap = false;
        Ui.Text(page, "He", 400, 50, Theme.Small, Theme.TextSecondary, "zodiac_he", x: -300, y: 98);
        Ui.Text(page, "She", 400, 50, Theme.Small, Theme.TextSecondary, "zodiac_she", x: 300, y: 98);

        var height = VerdictTop - VerdictBottom;
        var viewport = Ui.Panel(page, "ScrollView", 1000, height, 0, (VerdictTop + VerdictBottom) / 2);
        viewport.Add<Image>().Color = Color.Transparent;
        var scroll = viewport.Add<ScrollView>();
        panel.resultScrollRect = scroll;
        var content = Ui.Panel(viewport, "Content", 1000, height);
        scroll.Content = content;
        var card = Ui.Card(content, "Verdict", 920, height - 40);
        card.Get<Image>()!.RaycastTarget = false;
        var slug = Ui.Text(card, "Text", 820, height - 120, Theme.Body, Theme.Text);
        slug.MinFontSize = 30;
        slug.Wrap = true;
        slug.LineSpacing = 1.15f;
        panel.slugText = slug;
    }
}
