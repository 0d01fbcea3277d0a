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
    public Node? card;
    public Image? scrim;
    public Label? titleText;
    /// <summary>A small picture of the shared file, inside a frame (its parent) that shows and hides with it.</summary>
    public Image? preview;
    public Label? subjectText;
    public Label? bodyText;
    public Label? pathText;
    public Label? statusText;
    public Button? copyButton;
    public Button? openButton;
    public Button? closeButton;

    private const float ShownY = -440, HiddenY = -1500;
    private const float StatusY = -45, FailureY = 260;
    private string? _file;
    private int _previewVersion;

    /// <summary>The file on show, or null when the sheet reports a failure or is closed.</summary>
    public string? SharedFile => Node.ActiveSelf ? _file : null;

    protected override void OnCreated()
    {
        copyButton?.OnClick.AddListener(CopyPath);
        openButton?.OnClick.AddListener(OpenFolder);
        closeButton?.OnClick.AddListener(Close);
        if (scrim != null) scrim.Node.Add<Button>().OnClick.AddListener(Close);
    }

    public void Share(string filePath, string subject, string text)
    {
        _file = filePath;
        SetTitle("share_title");
        Set(subjectText, subject);
        Set(bodyText, text);
        Set(pathText, filePath);
        Set(statusText, "");
        ShowPreview(filePath);
        if (statusText != null) statusText.Node.Y = StatusY;
        copyButton?.Node.Show();
        openButton?.Node.Show();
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
        PreviewFrame?.Hide();
        // With no file to show, the message takes the place of the subject.
        if (statusText != null) statusText.Node.Y = FailureY;
        copyButton?.Node.Hide();
        openButton?.Node.Hide();
        Open();
    }

    private Node? PreviewFrame => preview?.Node.Parent == card ? preview?.Node : preview?.Node.Parent;

    private void ShowPreview(string file)
    {
        if (preview == null) return;
        var (w, h) = PngEncoder.ReadSize(file);
        if (w <= 0 || h <= 0)
        {
            Scene.Log.Debug($"The shared picture {file} cannot be previewed.");
            PreviewFrame?.Hide();
            return;
        }
        preview.Sprite = new Sprite("shared", file, w, h, ++_previewVersion);
        PreviewFrame?.Show();
    }

    private void CopyPath()
    {
        if (_file == null) return;
        Devices.Clipboard.SetText(_file);
        Set(statusText, LocalScript.Text("share_copied") ?? "");
    }

    private void OpenFolder()
    {
        var folder = _file == null ? null : Path.GetDirectoryName(_file);
        var opened = folder != null && Devices.Links.OpenFolder(folder);
        Set(statusText, LocalScript.Text(opened ? "share_opened" : "share_open_failed") ?? "");
    }

    private void Open()
    {
        var wasShown = Node.ActiveSelf;
        Node.Show();
        Node.SetAsLastSibling();
        Node.Parent?.SetAsLastSibling();
        Scene.Ui.SetModal(Node, OnKeys);
        if (wasShown || card == null) return;
        card.MoveY(HiddenY, 0);
        card.MoveY(ShownY, 0.45f).SetEase(Ease.OutQuint);
        scrim?.FadeTo(0, 0);
        scrim?.FadeTo(1, 0.3f);
    }

    /// <summary>Lowers the sheet and hides it.</summary>
    public async void Close()
    {
        if (!Node.ActiveSelf) return;
        if (Scene.Ui.Modal == Node) Scene.Ui.SetModal(null);
        _file = null;
        scrim?.FadeTo(0, 0.25f);
        if (card != null) await card.MoveY(HiddenY, 0.3f).SetEase(Ease.InOutSine);
        Node.Hide();
    }

    private void OnKeys(InputState input)
    {
        if (!input.WasPressed(Key.Escape)) return;
        input.Consume(Key.Escape);
        Close();
    }

    private void SetTitle(string key)
    {
        var local = titleText?.Get<LocalText>();
        if (local == null) return;
        local.localKey = key;
        local.Refresh();
    }

    private static void Set(Label? label, string text)
    {
        if (label == null) return;
        label.Text = text;
        label.Node.SetActive(text.Length > 0);
    }

    internal Vector2 CardPosition => card == null ? Vector2.Zero : new Vector2(card.X, card.Y);
}
