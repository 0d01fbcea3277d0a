using Duettia.Engine;

namespace Duettia;

/// <summary>
/// Builds the share sheet (once, over the app) and share buttons for the result pages: any screen
/// places one with <c>ShareScene.Button(page, x, y)</c>.
/// </summary>
public static class ShareScene
{
    public const float ButtonSize = 132;

    /// <summary>
    /// A round share button on <paramref name="parent"/> at (<paramref name="x"/>, <paramref name="y"/>):
    /// a press shares a picture of the whole window through the share sheet.
    /// </summary>
    public static ShareButton Button(Node parent, float x, float y, float size = ButtonSize, string name = "ShareButton")
    {
        var button = Ui.IconButton(parent, name, size, Ui.Sprite("images/share"), x, y);
        return button.Node.Add<ShareButton>();
    }

    /// <summary>The in-app share sheet, hidden until something is shared.</summary>
    public static ShareSheet Sheet(Node overlays)
    {
        var root = Ui.Screen(overlays, "ShareSheet");
        var sheet = root.Add<ShareSheet>();
        sheet.scrim = Ui.Scrim(root);
        var card = Ui.Card(root, "Card", 1000, 1040, 0, -440);
        sheet.card = card;
        var handle = Ui.Panel(card, "Handle", 140, 14, 0, 490);
        Ui.Fill(handle, new Color(122, 92, 104, 70), ImageShape.Pill).RaycastTarget = false;
        sheet.titleText = Ui.Text(card, "Title", 900, 100, Theme.Heading, Theme.Text, "share_title", y: 410);
        // The picture on the left, the subject, the text and the file's path beside it.
        var frame = Ui.Panel(card, "Preview", 186, 323, -330, 180);
        Ui.Fill(frame, new Color(122, 92, 104, 60), ImageShape.RoundedRect, 14).RaycastTarget = false;
        sheet.preview = Ui.Picture(frame, "Picture", 176, 313, null);
        sheet.subjectText = Ui.Text(card, "Subject", 620, 80, Theme.Body, Theme.Primary, x: 110, y: 275, align: TextAlign.Left);
        sheet.bodyText = Ui.Text(card, "Body", 620, 70, Theme.Body, Theme.Text, x: 110, y: 200, align: TextAlign.Left);
        var path = Ui.Text(card, "Path", 620, 130, Theme.Small, Theme.TextSecondary, x: 110, y: 85, align: TextAlign.Left);
        path.Wrap = true;
        path.MinFontSize = 28;
        sheet.pathText = path;
        var status = Ui.Text(card, "Status", 880, 90, Theme.Small, Theme.Primary, y: -45);
        status.Wrap = true;
        sheet.statusText = status;
        sheet.copyButton = Ui.Button(card, "CopyButton", 800, 130, Theme.Primary, Theme.White, "share_copy", "❐", 0, -160);
        sheet.openButton = Ui.Button(card, "OpenButton", 800, 130, Theme.White, Theme.Primary, "share_open", "↗", 0, -310);
        sheet.closeButton = Ui.Button(card, "CloseButton", 500, 100, Theme.White, Theme.TextSecondary, "share_close", null, 0, -440, fontSize: Theme.Small);
        root.Hide();
        return sheet;
    }
}
