using System.Globalization;
using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// A small scene of real widgets in the app's look: the gradient background, a title in both
/// languages with zodiac signs, a primary button that counts its clicks, a name field, a scrolling
/// list of 30 names and a pulsing heart. Node paths (for scripts): Showcase/Button,
/// Showcase/Counter, Showcase/NameInput, Showcase/List, Showcase/Heart.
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

    public static void Build(Scene scene)
    {
        Theme.Apply(scene);
        var root = scene.CreateNode("Showcase");
        root.Size = new(Scene.CanvasWidth, Scene.CanvasHeight);
        var bg = root.Add<Image>();
        bg.Shape = ImageShape.Gradient;
        bg.Color = Theme.Rose;
        bg.GradientBottom = Theme.Lavender;
        bg.RaycastTarget = false;

        var glow = Shape(scene, root, "Glow", ImageShape.Ellipse, Theme.Primary.WithAlpha(0.18f), new(0, 722), new(170, 34));
        glow.Get<Image>()!.RaycastTarget = false;
        foreach (var (name, x, turn) in new[] { ("SparkLeft", -150f, 45f), ("SparkRight", 150f, 45f) })
        {
            var spark = Shape(scene, root, name, ImageShape.RoundedRect, Theme.Gold, new(x, 800), new(36, 36));
            spark.Rotation = turn;
            spark.Get<Image>()!.CornerRadius = 6;
            spark.Get<Image>()!.RaycastTarget = false;
        }
        var heart = Shape(scene, root, "Heart", ImageShape.Polygon, Theme.Primary, new(0, 790), new(150, 136));
        heart.Get<Image>()!.Polygon = Shapes.Heart;
        heart.ScaleTo(1.15f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        AddLabel(scene, root, "Title", "Совместимость ♈ ♉ ♊ — Compatibility ♥", Theme.Title, Theme.Text, new(0, 560), new(1000, 300))
            .MinFontSize = Theme.Heading;
        AddLabel(scene, root, "Subtitle", "Имя, вопросы и звёзды — names, questions, stars ★", Theme.Small, Theme.TextSecondary,
            new(0, 380), new(980, 60));

        var button = Shape(scene, root, "Button", ImageShape.RoundedRect, Theme.Primary, new(0, 250), new(600, 130));
        var buttonImage = button.Get<Image>()!;
        buttonImage.CornerRadius = 130 * 0.4f;
        buttonImage.Shadow = true;
        var click = button.Add<Button>();
        AddLabel(scene, button, "Label", "Нажми ♥ Tap me", Theme.Body, Color.White, Vector2.Zero, new(560, 110));

        var counter = AddLabel(scene, root, "Counter", CounterText(0), Theme.Body, Theme.Text, new(0, 120), new(900, 70));
        var clicks = 0;
        click.OnClick.AddListener(() => counter.Text = CounterText(++clicks));

        BuildInput(scene, root);
        BuildList(scene, root);

        AddLabel(scene, root, "Footer", "Duettia · № 1 · ✓ ← → ↑ ↓ …", Theme.Small, Theme.TextSecondary, new(0, -905), new(1000, 60));
    }

    private static string CounterText(int n) => string.Create(CultureInfo.InvariantCulture, $"Нажатий: {n} — Clicks: {n}");

    private static void BuildInput(Scene scene, Node root)
    {
        var field = Shape(scene, root, "NameInput", ImageShape.RoundedRect, Color.White, new(0, -10), new(760, 110));
        var image = field.Get<Image>()!;
        image.CornerRadius = 44;
        image.OutlineThickness = 4;
        image.OutlineColor = Theme.Primary.WithAlpha(0.55f);
        var input = field.Add<TextInput>();
        input.CharacterLimit = 24;
        var text = AddLabel(scene, field, "Text", "", Theme.Body, Theme.Text, Vector2.Zero, new(680, 90));
        text.Align = TextAlign.Left;
        var placeholder = AddLabel(scene, field, "Placeholder", "Её имя", Theme.Body, Theme.TextSecondary.WithAlpha(0.8f), Vector2.Zero, new(680, 90));
        placeholder.Align = TextAlign.Left;
        input.TextLabel = text;
        input.Placeholder = placeholder;
    }

    private static void BuildList(Scene scene, Node root)
    {
        const float width = 900, height = 760, rowHeight = 96;
        var view = Shape(scene, root, "List", ImageShape.RoundedRect, Color.White.WithAlpha(0.55f), new(0, -490), new(width, height));
        view.Get<Image>()!.CornerRadius = 40;
        var scroll = view.Add<ScrollView>();
        var content = scene.CreateNode("Content", view);
        content.Size = new(width, 0);
        var column = content.Add<ColumnLayout>();
        column.Spacing = 12;
        column.Padding = Padding.All(20);
        column.FitContent = true;
        column.StretchWidth = true;
        scroll.Content = content;
        for (var i = 0; i < Names.Length; i++)
        {
            var (ru, en, sign) = Names[i];
            var tint = i % 2 == 0 ? Theme.Rose : Theme.Lavender;
            var row = Shape(scene, content, "Row" + (i + 1).ToString(CultureInfo.InvariantCulture), ImageShape.RoundedRect, tint,
                Vector2.Zero, new(width - 40, rowHeight));
            row.Get<Image>()!.CornerRadius = 28;
            var label = AddLabel(scene, row, "Label",
                string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {ru} {sign} {en}"), Theme.Body, Theme.Text, Vector2.Zero, new(width - 100, rowHeight));
            label.Align = TextAlign.Left;
            if (i % 5 == 4)
            {
                var star = AddLabel(scene, row, "Star", "★", Theme.Body, Theme.Gold, new(width / 2 - 70, 0), new(60, rowHeight));
                star.Align = TextAlign.Center;
            }
        }
    }

    private static Node Shape(Scene scene, Node parent, string name, ImageShape shape, Color color, Vector2 pos, Vector2 size)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = new Vector3(pos, 0);
        n.Size = size;
        var img = n.Add<Image>();
        img.Shape = shape;
        img.Color = color;
        return n;
    }

    private static Label AddLabel(Scene scene, Node parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = new Vector3(pos, 0);
        n.Size = box;
        var l = n.Add<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        return l;
    }
}
