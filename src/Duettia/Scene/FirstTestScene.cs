using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the name test: the input page (heading, the woman's field, the heart, the man's field,
/// the forward button), the result page (the names, a particle burst behind the percentage, and a
/// scroll view with the verdict and the four ways out), and the heart and the percentage that
/// stay in place over both pages while the result is revealed.
/// </summary>
/// <remarks>
/// Layout on the 1080 × 1920 canvas (centre origin, y up). The top 150 units are under the advert
/// banner and the corner settings button sits at (440, 700), so nothing of the test goes above
/// y 640 near the right edge. The heart rests at y -159 between the fields and rises to 550 at
/// scale 2.3 (so it spans about 343–757); the percentage appears at y 15; the names sit between
/// them at y 255; the scroll view fills the rest down to y -870, and the arrow sits under it.
/// </remarks>
public static class FirstTestScene
{
    private const float HeartWidth = 200, HeartHeight = 180;
    private const float FieldWidth = 780, FieldHeight = 130;
    private const float ViewTop = -130, ViewBottom = -870;
    private const float ButtonWidth = 860, ButtonHeight = 140, Gap = 30;

    /// <summary>Builds the test under <paramref name="canvas"/>; the caller sets <see cref="FirstTestPanel.settingsButton"/> once the corner button exists.</summary>
    public static FirstTestPanel Build(Node canvas, Node mainPanel)
    {
        var root = Ui.Screen(canvas, "FirstTestPanel");
        var panel = root.Add<FirstTestPanel>();
        panel.mainPanel = mainPanel;

        InputPage(root, panel);
        ResultPage(root, panel);

        // Over both pages: the heart of the reveal and the percentage it uncovers.
        panel.heartIcon = Ui.Picture(root, "Heart", HeartWidth, HeartHeight, Ui.Sprite("images/heart"), 0, -159);
        var result = Ui.Text(root, "ResultText", 800, 230, 180, Theme.Primary, y: -159);
        result.MinFontSize = 0;
        result.Wrap = false;
        panel.resultText = result;
        return panel;
    }

    private static void InputPage(Node root, FirstTestPanel panel)
    {
        var page = Ui.Screen(root, "FirstPanel");
        panel.firstPanel = page;
        Ui.Text(page, "Title", 900, 120, Theme.Heading, Theme.Text, "first_title", y: 560);
        Ui.Text(page, "Subtitle", 860, 120, Theme.Small, Theme.TextSecondary, "first_subtitle", y: 430);
        var card = Ui.Card(page, "Card", 920, 780, 0, -160);
        card.Get<Image>()!.RaycastTarget = false;
        // The woman's field comes first in the tree, so Tab goes from hers to his.
        panel.inputFemale = Ui.Input(page, "InputFemale", FieldWidth, FieldHeight, "first_her_name", 24, 0, 40);
        panel.inputMale = Ui.Input(page, "InputMale", FieldWidth, FieldHeight, "first_his_name", 24, 0, -360);
        panel.nextButton = Ui.Button(page, "NextButton", 700, ButtonHeight, Theme.Primary, Theme.White, "first_next", "♥", 0, -680);
    }

    private static void ResultPage(Node root, FirstTestPanel panel)
    {
        var page = Ui.Screen(root, "SecondPanel");
        page.X = -3000;
        panel.secondPanel = page;
        panel.particle = Burst(page);
        var parts = ResultContent(page,
            ("HomeButton", Theme.Primary, Theme.White, "first_home", "⌂"),
            ("RewardButton", Theme.Gold, Theme.Text, "first_reward", "⚤"),
            ("FullTestButton", Theme.Purple, Theme.White, "first_full_test", "✓"),
            ("GameButton", Theme.White, Theme.Primary, "first_game", "★"));
        panel.femaleNameText = parts.FemaleName;
        panel.maleNameText = parts.MaleName;
        panel.scrollRect = parts.Scroll;
        panel.slugText = parts.Verdict;
        panel.arrowImage = parts.Arrow;
        panel.homeButton = parts.Buttons[0];
        panel.rewardButton = parts.Buttons[1];
        panel.replayFullButton = parts.Buttons[2];
        panel.gameButton = parts.Buttons[3];
    }

    /// <summary>What a test's result page shows under the percentage.</summary>
    internal sealed record ResultParts(Label FemaleName, Label MaleName, ScrollView Scroll, Label Verdict, Image Arrow, Button[] Buttons);

    /// <summary>
    /// A result page's content: the two names with a heart between them under the percentage, and a
    /// scroll view with the verdict card and the ways out, in the order given; an arrow under the
    /// view shows while it is not scrolled near its bottom; and the share button in the top-left
    /// corner, mirroring the corner settings button.
    /// </summary>
    internal static ResultParts ResultContent(Node page, params (string Name, Color Fill, Color Text, string Key, string Glyph)[] buttons)
    {
        ShareScene.Button(page, -440, 700);
        var names = Ui.Panel(page, "Names", 1000, 110, 0, 255);
        var female = NameLabel(names, "FemaleName", -275);
        Ui.Text(names, "And", 100, 110, Theme.Heading, Theme.Primary, text: "♥");
        var male = NameLabel(names, "MaleName", 275);

        var viewHeight = ViewTop - ViewBottom;
        var viewport = Ui.Panel(page, "ScrollView", 1000, viewHeight, 0, (ViewTop + ViewBottom) / 2);
        // A clear surface so that a drag anywhere in the view scrolls it.
        viewport.Add<Image>().Color = Color.Transparent;
        var scroll = viewport.Add<ScrollView>();

        const float verdictHeight = 380;
        var contentHeight = Gap + verdictHeight + buttons.Length * (ButtonHeight + Gap) + Gap;
        var content = Ui.Panel(viewport, "Content", 1000, contentHeight);
        scroll.Content = content;
        var y = contentHeight / 2 - Gap;

        var verdict = Ui.Card(content, "Verdict", 920, verdictHeight, 0, y - verdictHeight / 2);
        verdict.Get<Image>()!.RaycastTarget = false;
        var slug = Ui.Text(verdict, "Text", 840, verdictHeight - 60, Theme.Body, Theme.Text);
        slug.MinFontSize = Theme.MinText;
        slug.Wrap = true;
        y -= verdictHeight + Gap;

        var made = new Button[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, fill, text, key, glyph) = buttons[i];
            made[i] = Ui.Button(content, name, ButtonWidth, ButtonHeight, fill, text, key, glyph, 0, y - ButtonHeight / 2);
            y -= ButtonHeight + Gap;
        }

        // The arrow has its own strip under the view, so it never covers a button.
        var arrow = Ui.Panel(page, "Arrow", 80, 80, 0, (ViewBottom - 960) / 2);
        var arrowImage = Ui.Fill(arrow, new Color(255, 255, 255, 230), ImageShape.Ellipse, shadow: true);
        // The arrow scrolls the view to its bottom.
        arrow.Add<Button>();
        arrow.Add<ButtonAnimation>();
        Ui.Text(arrow, "Glyph", 80, 80, 48, Theme.Primary, text: "↓").MinFontSize = 0;
        return new ResultParts(female, male, scroll, slug, arrowImage, made);
    }

    /// <summary>A name on the result page: one line, the font shrinking to fit rather than breaking inside a word.</summary>
    private static Label NameLabel(Node names, string name, float x)
    {
        var l = Ui.Text(names, name, 430, 110, Theme.Heading, Theme.Text, x: x);
        l.Wrap = false;
        l.FitWidth = true;
        l.MinFontSize = Theme.MinText;
        return l;
    }

    /// <summary>Small hearts and gold-white sparkles rising from behind the percentage and falling away.</summary>
    internal static UIParticleSystem Burst(Node page)
    {
        var hearts = Ui.Panel(page, "Particles", 10, 10, 0, 15);
        var emitter = hearts.Add(new UIParticleSystem
        {
            Particle = Ui.Sprite("images/heart"),
            PlayOnAwake = false,
            Looping = false,
            Lifetime = 2.4f,
            EmissionsPerSecond = 12,
            Speed = 620,
            Size = 0.62f,
            Rotation = 40,
            Gravity = -3.2f,
            EmissionAngle = 100,
            EmissionDirection = new Vector2(0, 1),
            SizeOverLifetime = new Curve((0f, 0.5f), (0.2f, 1f), (1f, 0.7f)),
            SpeedOverLifetime = Curve.Linear(1f, 0.25f),
            ColorOverLifetime = new Gradient(
                (0f, Color.White.WithAlpha(0)), (0.08f, Color.White), (0.6f, Color.Hex("#FFE6B8")), (1f, Color.White.WithAlpha(0))),
        });

        var sparkles = Ui.Panel(page, "Sparkles", 10, 10, 0, 15);
        var follower = sparkles.Add(new UIParticleSystem
        {
            Particle = Ui.Sprite("images/sparkle"),
            PlayOnAwake = false,
            Looping = false,
            Lifetime = 1.6f,
            EmissionsPerSecond = 14,
            Speed = 900,
            Size = 0.45f,
            Rotation = 180,
            Gravity = -1.5f,
            EmissionAngle = 160,
            EmissionDirection = new Vector2(0, 1),
            SizeOverLifetime = new Curve((0f, 0.3f), (0.3f, 1f), (1f, 0.2f)),
            SpeedOverLifetime = Curve.Linear(1f, 0.1f),
            ColorOverLifetime = new Gradient(
                (0f, Theme.Gold.WithAlpha(0)), (0.1f, Theme.Gold), (0.5f, Theme.White), (0.8f, Theme.Primary), (1f, Theme.Primary.WithAlpha(0))),
        });
        var companion = sparkles.Add<ParticleCompanion>();
        companion.leader = emitter;
        companion.follower = follower;
        return emitter;
    }
}
