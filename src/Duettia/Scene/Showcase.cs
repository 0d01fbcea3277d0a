using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// A small scene of real widgets in the app's look: the gradient background, a pulsing heart
/// between two sparks, then a column of a title in both languages with zodiac signs, a primary
/// button that counts its clicks, a name field, a scrolling list of 30 names and a footer. Node
/// paths (for scripts): Showcase/Button, Showcase/Counter, Showcase/NameInput, Showcase/List,
/// Showcase/Heart.
/// </summary>
public static class Showcase
{
    private static readonly (string Ru, string En, string Sign)[] Names =
    [
        ("Анна", "Anna", "♈"), ("Борис", "Boris", "♉"), ("Вера", "Vera", "♊"), ("Глеб", "Gleb", "♋"),
        ("Дарья", "Darya", "♌"), ("Егор", "Egor", "♍"), ("Жанна", "Zhanna", "♎"), ("Захар", "Zakhar", "♏"),
        ("Ирина", "Irina", "♐"), ("Кирилл", "Kirill", "♑"), ("Лариса", "Larisa", "♒"), ("Максим", "Maxim", "♓"),
        ("Нина", "Nina", "♈"), ("Олег", "Oleg", "♉"), ("Полина", "Polina", "♊"), ("Роман", "Roman", "♋"),
        ("Светлана", "Svetlana", "♌"), ("Тимур", "Timur", "♍"), ("Ульяна", "Ulyana", "♎"), ("Фёдор", "Fyodor", "♏"),
        ("Христина", "Khristina", "♐"), ("Цветана", "Tsvetana", "♑"), ("Чеслав", "Cheslav", "♒"), ("Шамиль", "Shamil", "♓"),
        ("Эльвира", "Elvira", "♈"), ("Юрий", "Yuri", "♉"), ("Яна", "Yana", "♊"), ("Алёна", "Alyona", "♋"),
        ("Всеволод", "Vsevolod", "♌"), ("Зоя", "Zoya", "♍"),
    ];

    /// <summary>The room at the top of the canvas that the heart and its sparks take, above the column.</summary>
    private const float CrestRoom = 250, CrestY = 790;
    private static readonly Vector2 ListSize = new(900, 760), RowSize = new(860, 96);

    public static void Build(Scene scene)
    {
        var root = Ui.Column(scene.Root, "Showcase", Scene.CanvasWidth, spacing: 26, padding: new Padding(0, 0, CrestRoom, 0),
            fit: false, height: Scene.CanvasHeight);
        root.Add(Ui.Background(hits: false));
        Crest(root);

        Ui.Text(root, "Title", new(1000, 300), text: "Совместимость ♈ ♉ ♊ — Compatibility ♥", font: Theme.Title).MinFontSize = Theme.Heading;
        Ui.Text(root, "Subtitle", new(980, 60), text: "Имя, вопросы и звёзды — names, questions, stars ★", font: Theme.Small, color: Theme.TextSecondary);

        var click = Ui.Button(root, "Button", new(600, 130), null, bounce: false);
        Ui.Text(click.Node, "Label", new(560, 110), text: "Нажми ♥ Click me", color: Theme.White);
        var counter = Ui.Text(root, "Counter", new(900, 70), text: CounterText(0));
        var clicks = 0;
        click.OnClick.AddListener(() => counter.Text = CounterText(++clicks));

        Ui.Input(root, "NameInput", new(760, 110), null, 24, placeholder: "Её имя", align: TextAlign.Left);
        List(root);
        Ui.Text(root, "Footer", new(1000, 60), text: "Duettia · № 1 · ✓ ← → ↑ ↓ …", font: Theme.Small, color: Theme.TextSecondary);
    }

    private static string CounterText(int n) => string.Create(CultureInfo.InvariantCulture, $"Нажатий: {n} — Clicks: {n}");

    /// <summary>The pulsing heart over its soft glow, a gold spark on either side; they keep their place above the column.</summary>
    private static void Crest(Node root)
    {
        Decoration(root, "Glow", new(170, 34), new(0, CrestY - 68), Ui.Surface(Theme.Primary.WithAlpha(0.18f), ImageShape.Ellipse, hits: false));
        foreach (var (name, x) in new[] { ("SparkLeft", -150f), ("SparkRight", 150f) })
            Decoration(root, name, new(36, 36), new(x, CrestY + 10), Ui.Surface(Theme.Gold, radius: 6, hits: false)).Rotation = 45;
        var heart = Decoration(root, "Heart", new(150, 136), new(0, CrestY), Ui.Heart(Theme.Primary));
        heart.ScaleTo(1.15f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static Node Decoration(Node root, string name, Vector2 size, Vector2 at, Image look)
    {
        var n = root.AddChild(name, size, at, components: [look]);
        n.IgnoreLayout = true;
        return n;
    }

    /// <summary>Thirty rows of names in alternating tints, every fifth with a star, scrolled by a drag, the wheel or the keys.</summary>
    private static void List(Node root)
    {
        var scroll = Ui.ScrollColumn(root, "List", ListSize, spacing: 12, padding: Padding.All(20));
        var view = scroll.Node.Get<Image>()!;
        view.Color = Color.White.WithAlpha(0.55f);
        view.Shape = ImageShape.RoundedRect;
        view.CornerRadius = 40;
        scroll.Node.Add(new ScrollKeys());
        for (var i = 0; i < Names.Length; i++)
        {
            var (ru, en, sign) = Names[i];
            var tint = i % 2 == 0 ? Theme.Rose : Theme.Lavender;
            var row = scroll.Content!.AddChild("Row" + (i + 1).ToString(CultureInfo.InvariantCulture), RowSize, components: [Ui.Surface(tint, radius: 28)]);
            Ui.Text(row, "Label", new(RowSize.X - 60, RowSize.Y), text: string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {ru} {sign} {en}"), align: TextAlign.Left);
            if (i % 5 == 4) Ui.Text(row, "Star", new(60, RowSize.Y), text: "★", color: Theme.Gold, at: new(-20, 0), anchor: Anchor.Right);
        }
    }
}
