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
/// (about 482–793) and carries the percentage; the signs sit under it at y 300, their names under
/// them from y 185, the verdict card fills y 30 to -640.
/// </remarks>
public static class GoroscopeScene
{
    private const float PageShift = 3000, SignSize = 230;
    private static readonly Vector2 CellSize = new(300, 340);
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

    /// <summary>Builds the test, hidden, under <paramref name="canvas"/>; the corner settings button is hidden while the result is revealed.</summary>
    public static GoroscopePanel Build(Node canvas, Node settingsButton)
    {
        // A light veil over the app's background, faded in when the test opens.
        var veil = new Image { Color = new Color(255, 255, 255, 64), RaycastTarget = false };
        var root = canvas.AddChild("GoroscopePanel", Ui.CanvasSize, components: [veil]);

        var released = Ui.Sprite("images/sign_card");
        var focus = Ui.Sprite("images/sign_focus");
        var his = SignButton("ManSign", Ui.Sprite("images/sign_card_his"), released, focus);
        var hers = SignButton("WomanSign", Ui.Sprite("images/sign_card_her"), released, focus);

        var (manPage, manPicker) = PickerPage(root, "ManPanel", "zodiac_his_title", "zodiac_his_hint", his, hers);
        var (womanPage, womanPicker) = PickerPage(root, "WomanPanel", "zodiac_her_title", "zodiac_her_hint", his, hers);
        womanPage.X = -PageShift;
        womanPage.Hide();

        GoroscopePanel? panel = null;
        var result = BuildResultPage(root, () => panel?.ResultPageShown == true);

        // Over every page: the heart of the reveal with the percentage in it, and the forward button.
        var heart = Ui.Picture(root, "Heart", new(150, 135), Ui.Sprite("images/heart"), at: new(0, GoroscopePanel.HeartStartY));
        heart.Node.Hide();
        var percentage = Ui.Text(root, "ResultText", new(330, 140), font: 104, color: Theme.White, fit: TextFit.Exact, at: new(0, 650));
        // The heart has a light gloss where the number stands: a deep rose outline keeps the white
        // number readable over it (10:1 against the outline).
        percentage.OutlineColor = Theme.PercentOutline;
        percentage.OutlineWidth = 5;
        percentage.Node.Hide();
        var next = Ui.Button(root, "NextButton", new(640, 140), "zodiac_next", glyph: "→", at: new(0, -805));

        panel = root.Add(new GoroscopePanel
        {
            backgroundImage = veil,
            goroscopeSigns = Signs(),
            settingsButton = settingsButton,
            manPanel = manPage,
            manSignController = manPicker,
            womanPanel = womanPage,
            womanSignController = womanPicker,
            resultPanel = result.Page,
            manResultSign = result.ManSign,
            womanResultSign = result.WomanSign,
            manResultName = result.ManName,
            womanResultName = result.WomanName,
            resultScrollRect = result.Scroll,
            slugText = result.Verdict,
            heartIcon = heart,
            resultText = percentage,
            nextButtton = next,
            nextCaption = next.Node.FindPath("Caption")!.Get<LocalText>()!,
            nextGlyph = next.Node.FindPath("Icon/Glyph")!.Get<Label>()!,
        });
        root.Hide();
        return panel;
    }

    /// <summary>A sign button: the card (released or selected picture), the sign's badge, its name, and the keyboard ring.</summary>
    private static Template SignButton(string name, Sprite? selected, Sprite? released, Sprite? focus) => new(name, root =>
    {
        root.Size = CellSize;
        var card = root.AddChild("Button", CellSize,
            components: [new Image { Sprite = released, PreserveAspect = false }, new Button(), new ButtonAnimation()]);
        var badge = Ui.Picture(card, "Picture", new(200, 200), null, at: new(0, 36));
        var label = Ui.Text(card, "Name", new(280, 64), font: 38, fit: TextFit.OneLine, at: new(0, -112));
        var ring = Ui.Picture(card, "Highlight", CellSize, focus);
        ring.PreserveAspect = false;
        ring.Node.Hide();
        card.Add(new ButtonNormal { selectedSprite = selected, relesedSprite = released, goroscopeImage = badge, text = label, highlight = ring.Node });
    });

    /// <summary>A picker page: the title and the hint over the scrolling grid of signs, which its picker fills.</summary>
    private static (Node Page, SignController Picker) PickerPage(Node root, string name, string titleKey, string hintKey, Template his, Template hers)
    {
        var page = Ui.Screen(root, name);
        var heading = Ui.Column(page, "Heading", 820, at: new(0, -260), anchor: Anchor.Top);
        Ui.Text(heading, "Title", new(700, 100), titleKey, font: Theme.Heading);
        Ui.Text(heading, "Hint", new(820, 70), hintKey, font: Theme.Small, color: Theme.TextSecondary);

        var grid = new GridLayout { CellSize = CellSize, Spacing = new Vector2(30, 30), Columns = 3, Padding = new Padding(0, 0, 24, 24), FitContent = true };
        var scroll = Ui.ScrollGrid(page, "Signs", new(1000, GridTop - GridBottom), grid, at: new(0, (GridTop + GridBottom) / 2));
        var picker = scroll.Node.Add(new SignController { manSignPrefab = his, womanSignPrefab = hers, signsTransform = scroll.Content! });
        return (page, picker);
    }

    /// <summary>The parts of the result page the test fills in.</summary>
    private readonly record struct Result(Node Page, Image ManSign, Image WomanSign, Label ManName, Label WomanName, ScrollView Scroll, Label Verdict);

    /// <summary>
    /// The result page, waiting hidden on the left: the share button, both signs with a heart between
    /// them, under each its name and whose it is, and the verdict in a view that scrolls.
    /// </summary>
    private static Result BuildResultPage(Node root, Func<bool> keysWhen)
    {
        var page = Ui.Screen(root, "ResultPanel");
        page.X = -PageShift;
        page.Hide();
        ResultPage.Share(page);

        var signs = Ui.Row(page, "Signs", new(1000, SignSize), spacing: 115, at: new(0, 300));
        var man = Ui.Picture(signs, "ManSign", new(SignSize, SignSize), null);
        Ui.Text(signs, "And", new(140, 140), text: "♥", font: 96, color: Theme.Primary, fit: TextFit.Exact);
        var woman = Ui.Picture(signs, "WomanSign", new(SignSize, SignSize), null);

        var names = Ui.Row(page, "Names", new(1000, 120), spacing: 200, at: new(0, 125));
        var manName = SignName(names, "Man", "ManName", "He", "zodiac_he");
        var womanName = SignName(names, "Woman", "WomanName", "She", "zodiac_she");

        var scroll = Ui.ScrollColumn(page, "ScrollView", new(1000, VerdictTop - VerdictBottom), padding: new Padding(0, 0, 20, 20),
            at: new(0, (VerdictTop + VerdictBottom) / 2));
        scroll.Node.Add(new ScrollKeys { Enabled = keysWhen });
        var verdict = ResultPage.Verdict(scroll.Content!, new(920, VerdictTop - VerdictBottom - 40), inset: new(100, 80), lineSpacing: 1.15f);
        return new Result(page, man, woman, manName, womanName, scroll, verdict);
    }

    /// <summary>A sign's name on one line, with whose sign it is under it.</summary>
    private static Label SignName(Node names, string name, string labelName, string whoseName, string whoseKey)
    {
        var column = Ui.Column(names, name, 400);
        var label = Ui.Text(column, labelName, new(400, 70), fit: TextFit.OneLine);
        Ui.Text(column, whoseName, new(400, 50), whoseKey, font: Theme.Small, color: Theme.TextSecondary);
        return label;
    }
}
