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
            canvas.Add(Ui.Background());
            var card = Ui.Card(canvas, "FolderInUse", new(900, 760));
            card.Add(new ColumnLayout { Spacing = 5, Padding = new Padding(0, 0, 75, 0) });
            Ui.Text(card, "Title", new(800, 110), "folder_in_use_title", font: Theme.Heading);
            Ui.Text(card, "Text", new(780, 300), "folder_in_use_text", color: Theme.TextSecondary);
            Ui.Panel(card, "Gap", new(0, 65));
            var close = Ui.Button(card, "CloseButton", new(600, 130), "folder_in_use_close");
            var box = card.Add(new FolderInUseBox());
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
