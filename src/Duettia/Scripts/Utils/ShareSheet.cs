using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The in-app share sheet: it rises from the bottom over a dimmed screen with the subject, the text
/// and the shared file's path, and offers to copy the path or to open its folder. When nothing
/// could be shared it says why instead. A press on the dim, the close button or Escape lowers it.
/// </summary>
public sealed class ShareSheet : Component, IShareSheet
{
    public required Node card;
    public required Image scrim;
    public required Label titleText;
    /// <summary>A small picture of the shared file, inside a frame (its parent) that shows and hides with it.</summary>
    public required Image preview;
    public required Label subjectText;
    public required Label bodyText;
    public required Label pathText;
    public required Label statusText;
    public required Button copyButton;
    public required Button openButton;
    public required Button closeButton;

    /// <summary>Where the card rests while shown (its centre on the canvas) and where it waits below the screen.</summary>
    internal const float ShownY = -440, HiddenY = -1500;
    /// <summary>The status line's place under the file's details, and in their place when nothing was shared.</summary>
    internal const float StatusY = -45, FailureY = 260;
    private string? _file;
    private int _previewVersion;

    /// <summary>The subject and the text handed over with the file (the payload, as the share button gives them).</summary>
    public string Subject { get; private set; } = "";
    public string Text { get; private set; } = "";

    /// <summary>The file on show, or null when the sheet reports a failure or is closed.</summary>
    public string? SharedFile => Node.ActiveSelf ? _file : null;

    protected override void OnCreated()
    {
        copyButton.OnClick.AddListener(CopyPath);
        openButton.OnClick.AddListener(OpenFolder);
        closeButton.OnClick.AddListener(Close);
        scrim.Node.Add<Button>().OnClick.AddListener(Close);
    }

    public void Share(string filePath, string subject, string text) => Share(filePath, subject, text, subject, text);

    /// <summary>Shows the sheet for <paramref name="filePath"/> with the texts a reader of the app's language reads; the payload stays as given.</summary>
    public void Share(string filePath, string subject, string text, string shownSubject, string shownText)
    {
        _file = filePath;
        Subject = subject;
        Text = text;
        SetTitle("share_title");
        Set(subjectText, shownSubject);
        Set(bodyText, shownText);
        Set(pathText, filePath);
        Set(statusText, "");
        ShowPreview(filePath);
        statusText.Node.Y = StatusY;
        copyButton.Node.Show();
        openButton.Node.Show();
        Open();
    }

    public void ShareFailed(string message)
    {
        _file = null;
        SetTitle("share_failed_title");
        Set(subjectText, "");
        Set(bodyText, "");
        Set(pathText, "");
        Set(statusText, message);
        PreviewFrame.Hide();
        // With no file to show, the message takes the place of the subject.
        statusText.Node.Y = FailureY;
        copyButton.Node.Hide();
        openButton.Node.Hide();
        Open();
    }

    private Node PreviewFrame => preview.Node.Parent is { } frame && frame != card ? frame : preview.Node;

    private void ShowPreview(string file)
    {
        var (w, h) = PngEncoder.ReadSize(file);
        if (w <= 0 || h <= 0)
        {
            Scene.Log.Debug($"The shared picture {file} cannot be previewed.");
            PreviewFrame.Hide();
            return;
        }
        preview.Sprite = new Sprite("shared", file, w, h, ++_previewVersion);
        PreviewFrame.Show();
    }

    private void CopyPath()
    {
        if (_file == null) return;
        Devices.Clipboard.SetText(_file);
        Set(statusText, LocalScript.Text("share_copied") ?? "");
    }

    /// <summary>Asks the system to show the picture's folder; "the folder is open" is said only once the system says so.</summary>
    private async void OpenFolder()
    {
        var folder = _file == null ? null : Path.GetDirectoryName(_file);
        if (folder == null) return;
        var shown = _file;
        var opened = await Devices.Links.OpenFolder(folder);
        // The sheet may have been closed or given another picture in the meantime.
        if (IsDestroyed || _file != shown) return;
        Set(statusText, LocalScript.Text(opened ? "share_opened" : "share_open_failed") ?? "");
    }

    private void Open()
    {
        var wasShown = Node.ActiveSelf;
        Node.Show();
        Node.SetAsLastSibling();
        Node.Parent?.SetAsLastSibling();
        ScreenMotion.HoldInput(Node, Close, cornerStays: false);
        if (wasShown) return;
        card.MoveY(HiddenY, 0);
        card.MoveY(ShownY, 0.45f).SetEase(Ease.OutQuint);
        scrim.FadeTo(0, 0);
        scrim.FadeTo(1, 0.3f);
    }

    /// <summary>Lowers the sheet and hides it.</summary>
    public async void Close()
    {
        if (!Node.ActiveSelf) return;
        ScreenMotion.ReleaseInput(Node);
        _file = null;
        _ = scrim.FadeTo(0, 0.25f);
        await card.MoveY(HiddenY, 0.3f).SetEase(Ease.InOutSine);
        Node.Hide();
    }

    private void SetTitle(string key)
    {
        var local = titleText.Get<LocalText>();
        if (local == null) return;
        local.localKey = key;
        local.Refresh();
    }

    private static void Set(Label label, string text)
    {
        label.Text = text;
        label.Node.SetActive(text.Length > 0);
    }

    internal Vector2 CardPosition => new(card.X, card.Y);
}
