using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the share sheet (once, over the app) and share buttons for the result pages: any screen
/// places one with <c>ShareScene.Button(page, at: ...)</c>.
/// </summary>
/// <remarks>
/// The sheet's card is 1000 × 1040: the handle and the title at its top; below them the picture
/// beside the subject, the text and the file's path; the status line; and the copy, open and close
/// buttons stacked at its bottom.
/// </remarks>
public static class ShareScene
{
    public const float ButtonSize = 132;
    private static readonly Vector2 CardSize = new(1000, 1040), WideButton = new(800, 130);
    private const float DetailWidth = 620;

    /// <summary>A round share button on <paramref name="parent"/>: a press shares a picture of the whole window through the share sheet.</summary>
    public static ShareButton Button(Node parent, Vector2 at, float size = ButtonSize, string name = "ShareButton")
    {
        var button = Ui.IconButton(parent, name, size, Ui.Sprite("images/share"), at: at);
        return button.Node.Add<ShareButton>();
    }

    /// <summary>The in-app share sheet, hidden until something is shared.</summary>
    public static ShareSheet Sheet(Node overlays)
    {
        var root = Ui.Screen(overlays, "ShareSheet");
        var scrim = Ui.Surface(Theme.Scrim, ImageShape.Rect, radius: 0);
        root.AddChild("Scrim", Ui.CanvasSize, components: [scrim]);
        var card = Ui.Card(root, "Card", CardSize, at: new(0, ShareSheet.ShownY));
        Ui.Panel(card, "Handle", new(140, 14), at: new(0, -23), anchor: Anchor.Top)
            .Add(Ui.Surface(new Color(122, 92, 104, 70), ImageShape.Pill, hits: false));
        var title = Ui.Text(card, "Title", new(900, 100), "share_title", font: Theme.Heading, at: new(0, -60), anchor: Anchor.Top);

        // The picture on the left, the subject, the text and the file's path beside it.
        var shared = Ui.Row(card, "Shared", new(900, 323), spacing: 37, at: new(0, 180));
        var frame = shared.AddChild("Preview", new(186, 323), components: [Ui.Surface(new Color(122, 92, 104, 60), radius: 14, hits: false)]);
        var preview = Ui.Picture(frame, "Picture", new(176, 313), null);
        // The details start a little under the picture's top edge.
        var details = Ui.Column(shared, "Details", DetailWidth, padding: new Padding(0, 0, 25, 0));
        var subject = Ui.Text(details, "Subject", new(DetailWidth, 80), font: Theme.Body, color: Theme.Primary, align: TextAlign.Left);
        var body = Ui.Text(details, "Body", new(DetailWidth, 70), align: TextAlign.Left);
        Ui.Panel(details, "Gap", new(DetailWidth, 15));
        var path = Ui.Text(details, "Path", new(DetailWidth, 130), font: Theme.Small, color: Theme.TextSecondary, align: TextAlign.Left);

        var status = Ui.Text(card, "Status", new(880, 90), font: Theme.Small, color: Theme.Primary, at: new(0, ShareSheet.StatusY));

        var buttons = Ui.Column(card, "Buttons", WideButton.X, spacing: 20, at: new(0, 25), anchor: Anchor.Bottom);
        var copy = Ui.Button(buttons, "CopyButton", WideButton, "share_copy", glyph: "❐");
        var open = Ui.Button(buttons, "OpenButton", WideButton, "share_open", ButtonLook.Light, glyph: "↗");
        var close = Ui.Button(buttons, "CloseButton", new(500, 100), "share_close", new ButtonLook(Theme.White, Theme.TextSecondary), font: Theme.Small);

        var sheet = root.Add(new ShareSheet
        {
            card = card,
            scrim = scrim,
            titleText = title,
            preview = preview,
            subjectText = subject,
            bodyText = body,
            pathText = path,
            statusText = status,
            copyButton = copy,
            openButton = open,
            closeButton = close,
        });
        root.Hide();
        return sheet;
    }
}
