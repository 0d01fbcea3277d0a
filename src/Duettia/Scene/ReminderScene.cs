using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// Builds the banner that shows a reminder falling due while the app runs: a white card with the
/// heart, the title and the text, under the advert strip and left of the corner settings button
/// (which stays free to press). A press on it dismisses it.
/// </summary>
public static class ReminderScene
{
    public const string RootName = "Reminders";
    public const string BannerName = "Banner";

    public static ReminderBanner Build(Scene scene, IDrawnReminders reminders)
    {
        var root = Ui.Screen(scene.Root, RootName);
        var card = Ui.Surface(Theme.White, radius: 48, shadow: true);
        card.OutlineThickness = 4;
        card.OutlineColor = Theme.Primary;
        var press = new Button();
        press.OnClick.AddListener(reminders.Dismiss);
        // 30 units under the 150-unit advert strip.
        var banner = root.AddChild(BannerName, new(820, 230), at: new(-90, -180), anchor: Anchor.Top, components: [card, press]);
        banner.AddChild("Heart", new(96, 88), at: new(42, 0), anchor: Anchor.Left, components: [Ui.Heart(Theme.Primary)]);
        var lines = Ui.Column(banner, "Lines", 600, at: new(60, -5));
        var view = root.Add(new ReminderBanner
        {
            banner = banner,
            title = Ui.Text(lines, "Title", new(600, 80)),
            text = Ui.Text(lines, "Text", new(600, 90), font: 36, color: Theme.TextSecondary),
        });
        banner.Hide();
        reminders.Attach(root, view);
        return view;
    }
}

/// <summary>The reminder banner: the notification service says what it shows and when it goes; it draws over the app.</summary>
public sealed class ReminderBanner : Component, IReminderView
{
    public Node? banner;
    public Label? title;
    public Label? text;

    public void ShowReminder(string title, string text)
    {
        if (this.title != null) this.title.Text = title;
        if (this.text != null) this.text.Text = text;
        Node.SetAsLastSibling();
        banner?.Show();
    }

    public void HideReminder() => banner?.Hide();
}
