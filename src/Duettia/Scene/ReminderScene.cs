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
    private const float Width = 820, Height = 230;

    public static ReminderBanner Build(Scene scene, IDrawnReminders reminders)
    {
        var root = Ui.Screen(scene.Root, RootName);
        var banner = Ui.Panel(root, BannerName, Width, Height, -90, Scene.CanvasHeight / 2 - 150 - 30 - Height / 2);
        var card = Ui.Fill(banner, Theme.White, ImageShape.RoundedRect, 48, shadow: true);
        card.OutlineThickness = 4;
        card.OutlineColor = Theme.Primary;
        banner.Add<Button>().OnClick.AddListener(reminders.Dismiss);
        Ui.Heart(Ui.Panel(banner, "Heart", 96, 88, -320), Theme.Primary);
        var view = root.Add<ReminderBanner>();
        view.banner = banner;
        view.title = Ui.Text(banner, "Title", 600, 80, Theme.Body, Theme.Text, x: 60, y: 40);
        view.text = Ui.Text(banner, "Text", 600, 90, 36, Theme.TextSecondary, x: 60, y: -45);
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
