using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the questionnaire: her name page, his name page, two question pages with three answer
/// buttons each, the result page (see <see cref="ResultPage"/>), and over them the text block
/// (counter and prompt), the forward button, the particle burst, the heart and the percentage.
/// </summary>
/// <remarks>
/// Layout on the 1080 × 1920 canvas (centre origin, y up). The top 150 units are under the advert
/// banner and the corner settings button sits at (440, 700), so the counter stays left of it. The
/// text block spans y 290–650; the answers are stacked around y -120; the forward button stands at
/// -680. The heart rests at y -53 and rises to 550 at scale 2.3; the percentage appears at y 15.
/// </remarks>
public static class FullTestScene
{
    /// <summary>Where the heart rests until the reveal brings it in and up.</summary>
    public const float HeartRestY = -53;
    private static readonly Vector2 FieldSize = new(780, 130), NameCardSize = new(920, 560), AnswerSize = new(920, 200);
    private const float NameCardY = -40, AnswersY = -120, NextY = -680;
    /// <summary>The counter and the prompt slide on their own as well as with the block, so each keeps its own place in it.</summary>
    private const float TextBlockY = 470, CounterY = 150, QuestionY = -30;

    public static FullTestPanel Build(Node canvas, Node settingsButton)
    {
        var root = Ui.Screen(canvas, "FullTestPanel");

        var (herPage, her) = NamePage(root, "FirstPanel", "full_her_placeholder", "full_her_hint");
        var (hisPage, his) = NamePage(root, "SecondPanel", "full_his_placeholder", "full_his_hint");
        hisPage.X = -ScreenMotion.PageShift;
        var active = Ui.Sprite("images/answer_active");
        var idle = Ui.Sprite("images/answer_idle");
        var (questions, answers) = QuestionPage(root, "TestPanel", active, idle);
        var (questions2, answers2) = QuestionPage(root, "TestPanel2", active, idle);
        // The burst plays from the start of the reveal, so it cannot live on the result page, which
        // is hidden until the reveal ends; it stands behind the page so the names stay readable.
        var burst = ResultPage.Burst(root);

        var resultPage = Ui.Screen(root, "ResultPanel");
        resultPage.X = -ScreenMotion.PageShift;
        FullTestPanel? panel = null;
        var result = ResultPage.Content(resultPage, () => panel?.ResultPageShown == true,
            new(Name: "HomeButton", Look: ButtonLook.Primary, Key: "first_home", Glyph: "⌂"),
            new(Name: "RewardButton", Look: ButtonLook.Gold, Key: "first_reward", Glyph: "⚤"),
            new(Name: "GameButton", Look: ButtonLook.Light, Key: "first_game", Glyph: "★"));

        // Over every page: the heart of the reveal and the percentage it uncovers.
        var (heart, percentage) = ResultPage.Reveal(root, HeartRestY);

        var textes = Ui.Panel(root, "Textes", new(1000, 360), at: new(0, TextBlockY));
        // The counter draws its number over its own pill, so both move as one.
        var count = new Label { FontSize = Theme.Small, MinFontSize = Theme.Small, Color = Theme.TextSecondary };
        textes.AddChild("QuestionCount", new(420, 64), at: new(0, CounterY),
            components: [Ui.Surface(Theme.White.WithAlpha(0.7f), ImageShape.Pill, hits: false), count]);
        var question = Ui.Text(textes, "QuestionText", new(960, 270), font: Theme.Heading, at: new(0, QuestionY));
        question.MinFontSize = 36;

        var next = Ui.Button(root, "NextButton", new(700, 140), "full_next", glyph: "→", at: new(0, NextY));

        panel = root.Add(new FullTestPanel
        {
            settingsButton = settingsButton,
            firstPanel = herPage,
            secondPanel = hisPage,
            inputFemale = her,
            inputMale = his,
            testPanel = questions,
            testPanel2 = questions2,
            buttonsVariant = answers,
            buttonsVariant1 = answers2,
            resultPanel = resultPage,
            resultParts = result,
            particle = burst,
            heartIcon = heart,
            resultText = percentage,
            textes = textes,
            questionCount = count,
            questionText = question,
            nextButton = next,
        });
        return panel;
    }

    /// <summary>A name page: a card with the heart, the name field and a hint under it.</summary>
    private static (Node Page, TextInput Field) NamePage(Node root, string name, string placeholderKey, string hintKey)
    {
        var page = Ui.Screen(root, name);
        var card = Ui.Card(page, "Card", NameCardSize, at: new(0, NameCardY), hits: false);
        var stack = Ui.Column(card, "Content", FieldSize.X, spacing: 40, at: new(0, -42), anchor: Anchor.Top);
        Ui.Picture(stack, "Heart", new(150, 135), Ui.Sprite("images/heart"));
        var field = Ui.Input(stack, "Input", FieldSize, placeholderKey, Ui.NameLimit);
        Ui.Text(stack, "Hint", new(820, 110), hintKey, font: Theme.Small, color: Theme.TextSecondary);
        return (page, field);
    }

    /// <summary>A question page, waiting on the left: three answer buttons, each with the digit that chooses it from the keyboard.</summary>
    private static (Node Page, List<VarianButtonScript> Answers) QuestionPage(Node root, string name, Sprite? active, Sprite? idle)
    {
        var page = Ui.Screen(root, name);
        page.X = -ScreenMotion.PageShift;
        var stack = Ui.Column(page, "Answers", AnswerSize.X, spacing: 20, at: new(0, AnswersY));
        var answers = new List<VarianButtonScript>();
        for (var i = 0; i < 3; i++)
        {
            var answer = stack.AddChild("Answer" + (i + 1).ToString(CultureInfo.InvariantCulture), AnswerSize,
                components: [new Image { Sprite = idle }, new Button(), new ButtonAnimation()]);
            var badge = answer.AddChild("Number", new(84, 84), at: new(42, 6), anchor: Anchor.Left,
                components: [Ui.Surface(new Color(224, 69, 123, 36), ImageShape.Ellipse, hits: false)]);
            Ui.Text(badge, "Digit", badge.Size, text: (i + 1).ToString(CultureInfo.InvariantCulture), color: Theme.Primary, fit: TextFit.Exact);
            var text = Ui.Text(answer, "Text", new(620, 170), at: new(0, 6));
            text.MinFontSize = 30;
            answers.Add(answer.Add(new VarianButtonScript { activeSprite = active, disableSprite = idle, text = text }));
        }
        return (page, answers);
    }
}
