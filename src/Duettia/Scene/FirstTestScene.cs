using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the name test: the input page (heading, a card with the woman's field, room for the
/// heart and the man's field, the forward button), the result page (see <see cref="ResultPage"/>),
/// and the heart and the percentage that stay in place over both pages while the result is revealed.
/// </summary>
public static class FirstTestScene
{
    /// <summary>Where the heart rests on the input page: in the room left for it between the two fields.</summary>
    public const float HeartRestY = -159;
    private static readonly Vector2 HeartSize = new(200, 180), FieldSize = new(780, 130), CardSize = new(920, 780), NextSize = new(700, 140);

    public static FirstTestPanel Build(Node canvas, Node mainPanel, Node settingsButton)
    {
        var root = Ui.Screen(canvas, "FirstTestPanel");
        var (inputPage, female, male, next) = InputPage(root);

        var resultPage = Ui.Screen(root, "SecondPanel");
        resultPage.X = -ScreenMotion.PageShift;
        var burst = ResultPage.Burst(resultPage);
        FirstTestPanel? panel = null;
        var result = ResultPage.Content(resultPage, () => panel?.ResultPageShown == true,
            new(Name: "HomeButton", Look: ButtonLook.Primary, Key: "first_home", Glyph: "⌂"),
            new(Name: "RewardButton", Look: ButtonLook.Gold, Key: "first_reward", Glyph: "⚤"),
            new(Name: "FullTestButton", Look: ButtonLook.Purple, Key: "first_full_test", Glyph: "✓"),
            new(Name: "GameButton", Look: ButtonLook.Light, Key: "first_game", Glyph: "★"));

        // Over both pages: the heart of the reveal and the percentage it uncovers.
        var (heart, percentage) = ResultPage.Reveal(root, HeartRestY);

        panel = root.Add(new FirstTestPanel
        {
            mainPanel = mainPanel,
            settingsButton = settingsButton,
            firstPanel = inputPage,
            inputFemale = female,
            inputMale = male,
            nextButton = next,
            secondPanel = resultPage,
            resultParts = result,
            particle = burst,
            heartIcon = heart,
            resultText = percentage,
        });
        return panel;
    }

    /// <summary>The heading, then the card with the two fields and the heart's room between them, then the forward button.</summary>
    private static (Node Page, TextInput Female, TextInput Male, Button Next) InputPage(Node root)
    {
        var page = Ui.Screen(root, "FirstPanel");
        var heading = Ui.Column(page, "Heading", 900, spacing: 10, at: new(0, -340), anchor: Anchor.Top);
        Ui.Text(heading, "Title", new(900, 120), "first_title", font: Theme.Heading);
        Ui.Text(heading, "Subtitle", new(860, 120), "first_subtitle", font: Theme.Small, color: Theme.TextSecondary);

        // The heart of the test flies through the room between the fields.
        var (female, male) = Ui.NameCard(page, CardSize, at: new(0, HeartRestY), FieldSize, spacing: 45,
            herField: "InputFemale", hisField: "InputMale", between: fields => Ui.Panel(fields, "HeartRoom", HeartSize));

        // The forward button 60 units under the card.
        var next = Ui.Button(page, "NextButton", NextSize, "first_next", glyph: "♥", at: new(0, HeartRestY - CardSize.Y / 2 - 60 - NextSize.Y / 2));
        return (page, female, male, next);
    }
}
