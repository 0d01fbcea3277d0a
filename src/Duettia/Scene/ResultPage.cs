using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// What the result pages of the tests are built of: under the percentage the two names with a
/// heart between them; a scroll view with the verdict card and the ways out, in the order given,
/// stacked by a column and scrolled by the wheel, a drag and the keys; an arrow under the view that
/// shows while it is not scrolled near its bottom and scrolls there when pressed; the share button
/// in the top-left corner, mirroring the corner settings button; and the burst of hearts and
/// sparkles behind the percentage.
/// </summary>
/// <remarks>
/// The top 150 units of the canvas are under the advert banner and the corner buttons sit at
/// y 700, so the page starts below them: the heart rises to y 550 at scale 2.3 (about 343–757), the
/// percentage appears at y 15, the names sit between them at y 255, and the scroll view fills the
/// rest down to y -870, with the arrow in its own strip under it so that it never covers a button.
/// </remarks>
public static class ResultPage
{
    private const float ViewTop = -130, ViewBottom = -870, Gap = 30;
    private static readonly Vector2 WaySize = new(860, 140);

    /// <summary>One way out of the result page: the button's node name, look, caption key and glyph.</summary>
    public readonly record struct Way(string Name, ButtonLook Look, string Key, string Glyph);

    /// <summary>The parts of a result page that its test fills in and listens to.</summary>
    public sealed record Parts(Label FemaleName, Label MaleName, ScrollView Scroll, Label Verdict, Image Arrow, Button[] Ways)
    {
        /// <summary>The way out whose button node is called <paramref name="name"/>.</summary>
        public Button Way(string name)
        {
            foreach (var way in Ways)
                if (way.Node.Name == name) return way;
            throw new ArgumentException($"The result page has no way out called '{name}'.", nameof(name));
        }
    }

    /// <summary>The heart of the reveal and the percentage it uncovers, over every page of a test, both resting at <paramref name="restY"/>.</summary>
    public static (Image Heart, Label Percentage) Reveal(Node root, float restY)
    {
        var heart = Ui.Picture(root, "Heart", new(200, 180), Ui.Sprite("images/heart"), at: new(0, restY));
        var percentage = Ui.Text(root, "ResultText", new(800, 230), font: 180, color: Theme.Primary, fit: TextFit.Exact, at: new(0, restY));
        return (heart, percentage);
    }

    /// <summary>The share button of a result page, in the top-left corner, mirroring the corner settings button.</summary>
    public static ShareButton Share(Node page) => ShareScene.Button(page, at: new(-440, 700));

    /// <summary>
    /// The verdict: a white card of <paramref name="size"/> that lets presses through (so a drag on it
    /// scrolls the view it is in), with the sentence wrapped in a box <paramref name="inset"/> smaller.
    /// </summary>
    public static Label Verdict(Node parent, Vector2 size, Vector2 inset, float lineSpacing = 1)
    {
        var card = Ui.Card(parent, "Verdict", size, hits: false);
        var text = Ui.Text(card, "Text", size - inset);
        text.LineSpacing = lineSpacing;
        return text;
    }

    /// <summary>Builds the result page's content on <paramref name="page"/>; the keys scroll it while <paramref name="keysWhen"/> allows.</summary>
    public static Parts Content(Node page, Func<bool>? keysWhen, params ReadOnlySpan<Way> ways)
    {
        Share(page);
        var names = Ui.Row(page, "Names", new(1000, 110), spacing: 10, at: new(0, 255));
        var female = NameLabel(names, "FemaleName");
        Ui.Text(names, "And", new(100, 110), text: "♥", font: Theme.Heading, color: Theme.Primary);
        var male = NameLabel(names, "MaleName");

        var scroll = Ui.ScrollColumn(page, "ScrollView", new(1000, ViewTop - ViewBottom), spacing: Gap,
            padding: new Padding(0, 0, Gap, Gap), at: new(0, (ViewTop + ViewBottom) / 2));
        scroll.Node.Add(new ScrollKeys { Enabled = keysWhen });
        var content = scroll.Content!;
        var verdict = Verdict(content, new(920, 380), inset: new(80, 60));
        var made = new Button[ways.Length];
        for (var i = 0; i < ways.Length; i++)
            made[i] = Ui.Button(content, ways[i].Name, WaySize, ways[i].Key, ways[i].Look, ways[i].Glyph);

        var arrow = Ui.GlyphButton(page, "Arrow", 80, "↓", at: new(0, (ViewBottom - Scene.CanvasHeight / 2) / 2));
        arrow.OnClick.AddListener(() => scroll.VerticalNormalizedPosition = 0);
        var arrowImage = arrow.Node.Get<Image>()!;
        scroll.OnValueChanged.AddListener(position => arrow.Node.SetActive(position >= 0.2f));
        return new Parts(FemaleName: female, MaleName: male, Scroll: scroll, Verdict: verdict, Arrow: arrowImage, Ways: made);
    }

    /// <summary>A name on the result page: one line, the font shrinking to fit rather than breaking inside a word.</summary>
    private static Label NameLabel(Node names, string name) =>
        Ui.Text(names, name, new(430, 110), font: Theme.Heading, fit: TextFit.OneLine);

    /// <summary>Small hearts and gold-white sparkles rising from behind the percentage and falling away.</summary>
    public static UIParticleSystem Burst(Node page)
    {
        var hearts = Ui.Panel(page, "Particles", new(10, 10), at: new(0, ResultReveal.ResultTextY));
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

        var sparkles = Ui.Panel(page, "Sparkles", new(10, 10), at: new(0, ResultReveal.ResultTextY));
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
        sparkles.Add(new ParticleCompanion { leader = emitter, follower = follower });
        return emitter;
    }
}
