using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the questionnaire: her name page, his name page, two question pages with three answer
/// buttons each, the result page, and over them the text block (counter and prompt), the forward
/// button, the particle burst, the heart and the percentage.
/// </summary>
/// <remarks>
/// Layout on the 1080 × 1920 canvas (centre origin, y up). The top 150 units are under the advert
/// banner and the corner settings button sits at (440, 700), so the counter stays left of it. The
/// text block spans y 290–650; the answers stand at y 100, -120 and -340; the forward button at
/// -680. The heart rests at y -53 and rises to 550 at scale 2.3; the percentage appears at y 15;
/// the result page puts the names at y 255 and its scroll view from -130 down to -870.
/// </remarks>
public static class FullTestScene
{
    private const float FieldWidth = 780, FieldHeight = 130;
    private const float AnswerWidth = 920, AnswerHeight = 200;
    private static readonly float[] AnswerY = [100, -120, -340];

    /// <summary>Builds the test under <paramref name="canvas"/>; the caller sets <see cref="FullTestPanel.settingsButton"/> once the corner button exists.</summary>
    public static FullTestPanel Build(Node canvas)
    {
        var root = Ui.Screen(canvas, "FullTestPanel");
        var panel = root.Add<FullTestPanel>();

        panel.firstPanel = NamePage(root, "FirstPanel", "full_her_placeholder", "full_her_hint", out panel.inputFemale);
        panel.secondPanel = NamePage(root, "SecondPanel", "full_his_placeholder", "full_his_hint", out panel.inputMale);
        panel.secondPanel.X = -3000;
        var active = Ui.Sprite("images/answer_active");
        var idle = Ui.Sprite("images/answer_idle");
        panel.testPanel = QuestionPage(root, "TestPanel", active, idle, panel.buttonsVariant);
        panel.testPanel2 = QuestionPage(root, "TestPanel2", active, idle, panel.buttonsVariant1);
        // The burst plays from the start of the reveal, so it cannot live on the result page, which
        // is hidden until the reveal ends; it stands behind the page so the names stay readable.
        panel.particle = ResultPage.Burst(root);
        BuildResultPage(root, panel);

        // Over every page: the heart of the reveal and the percentage it uncovers.
        panel.heartIcon = Ui.Picture(root, "Heart", 200, 180, Ui.Sprite("images/heart"), 0, -53);
        var result = Ui.Text(root, "ResultText", 800, 230, 180, Theme.Primary, y: -53);
        result.MinFontSize = 0;
        result.Wrap = false;
        panel.resultText = result;

        var textes = Ui.Panel(root, "Textes", 1000, 360, 0, 470);
        panel.textes = textes;
        // The counter draws its number over its own pill, so both move as one.
        var counter = Ui.Panel(textes, "QuestionCount", 420, 64, 0, 150);
        Ui.Fill(counter, Theme.White.WithAlpha(0.7f), ImageShape.Pill).RaycastTarget = false;
        var count = counter.Add<Label>();
        count.FontSize = Theme.Small;
        count.MinFontSize = Theme.Small;
        count.Color = Theme.TextSecondary;
        panel.questionCount = count;
        var question = Ui.Text(textes, "QuestionText", 960, 270, Theme.Heading, Theme.Text, y: -30);
        question.MinFontSize = 36;
        question.Wrap = true;
        panel.questionText = question;

        panel.nextButton = Ui.Button(root, "NextButton", 700, 140, Theme.Primary, Theme.White, "full_next", "→", 0, -680);
        return panel;
    }

    private static Node NamePage(Node root, string name, string placeholderKey, string hintKey, out TextInput field)
    {
        var page = Ui.Screen(root, name);
        var card = Ui.Card(page, "Card", 920, 560, 0, -40);
        card.Get<Image>()!.RaycastTarget = false;
        Ui.Picture(page, "Heart", 150, 135, Ui.Sprite("images/heart"), 0, 130);
        field = Ui.Input(page, "Input", FieldWidth, FieldHeight, placeholderKey, 24, 0, -40);
        Ui.Text(page, "Hint", 820, 110, Theme.Small, Theme.TextSecondary, hintKey, y: -200);
        return page;
    }

    private static Node QuestionPage(Node root, string name, Sprite? active, Sprite? idle, List<VarianButtonScript> buttons)
    {
        var page = Ui.Screen(root, name);
        page.X = -3000;
        for (var i = 0; i < AnswerY.Length; i++)
        {
            var n = Ui.Panel(page, "Answer" + (i + 1), AnswerWidth, AnswerHeight, 0, AnswerY[i]);
            var image = n.Add<Image>();
            image.Sprite = idle;
            n.Add<Button>();
            n.Add<ButtonAnimation>();
            // The number the keyboard chooses this answer with.
            var badge = Ui.Panel(n, "Number", 84, 84, -AnswerWidth / 2 + 84, 6);
            Ui.Fill(badge, new Color(224, 69, 123, 36), ImageShape.Ellipse).RaycastTarget = false;
            Ui.Text(badge, "Digit", 84, 84, Theme.Body, Theme.Primary, text: (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).MinFontSize = 0;
            var text = Ui.Text(n, "Text", 620, 170, Theme.Body, Theme.Text, x: 0, y: 6);
            text.MinFontSize = 30;
            text.Wrap = true;
            var script = n.Add(new VarianButtonScript { activeSprite = active, disableSprite = idle, text = text });
            buttons.Add(script);
        }
        return page;
    }

    private static void BuildResultPage(Node root, FullTestPanel panel)
    {
        var page = Ui.Screen(root, "ResultPanel");
        page.X = -3000;
        panel.resultPanel = page;
        var parts = ResultPage.Content(page, () => panel.ResultPageShown,
            new("HomeButton", ButtonLook.Primary, "first_home", "⌂"),
            new("RewardButton", ButtonLook.Gold, "first_reward", "⚤"),
            new("GameButton", ButtonLook.Light, "first_game", "★"));
        panel.femaleNameText = parts.FemaleName;
        panel.maleNameText = parts.MaleName;
        panel.scrollRect = parts.Scroll;
        panel.slugText = parts.Verdict;
        panel.arrowImage = parts.Arrow;
        panel.homeButton = parts.Ways[0];
        panel.rewardButton = parts.Ways[1];
        panel.gameButton = parts.Ways[2];
    }
}
