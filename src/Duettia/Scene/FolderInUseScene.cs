using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The one screen of a copy started on a data folder another copy is using: a card that says so,
/// with a button (or Enter, Escape, Space) that closes the program.
/// </summary>
public static class FolderInUseScene
{
    public static FolderInUseBox Build(Scene scene)
    {
        using var context = scene.Context.Enter();
        Theme.Apply(scene);
        LocalScript.LoadData();
        using (scene.Build())
        {
            var canvas = Ui.Screen(scene.Root, "Canvas");
            var bg = canvas.Add<Image>();
            bg.Shape = ImageShape.Gradient;
            bg.Color = Theme.Rose;
            bg.GradientBottom = Theme.Lavender;
            bg.CornerRadius = 0;
            var card = Ui.Card(canvas, "FolderInUse", 900, 760);
            Ui.Text(card, "Title", 800, 110, Theme.Heading, Theme.Text, "folder_in_use_title", y: 250);
            Ui.Text(card, "Text", 780, 300, Theme.Body, Theme.TextSecondary, "folder_in_use_text", y: 40);
            var close = Ui.Button(card, "CloseButton", 600, 130, Theme.Primary, Theme.White, "folder_in_use_close", y: -250);
            var box = card.Add<FolderInUseBox>();
            close.OnClick.AddListener(box.Close);
            return box;
        }
    }
}

/// <summary>The folder-in-use card: <see cref="Closed"/> once the user has read it.</summary>
public sealed class FolderInUseBox : Component
{
    public bool Closed { get; private set; }

    public void Close() => Closed = true;

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape) || input.WasPressed(Key.Space)) Close();
    }
}
