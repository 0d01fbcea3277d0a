using System.Collections;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// A button that shares a picture of the whole window: a press logs "ShareCount" with this
/// button's presses so far, and at the end of that frame, once everything is drawn (the button
/// included), the window is captured as a 24-bit RGB PNG at its pixel size into
/// <c>sharedImage.png</c> in the cache folder, replacing the earlier one, and handed to the share
/// sheet with the subject "This is my love" and the text "share your love with me".
/// </summary>
/// <remarks>
/// The file is written beside itself first and then renamed over the earlier one, so a failed
/// write never leaves half a picture. When the cache folder cannot be written, the log gets one
/// error line, the share sheet says so in the app's language, and nothing is shared.
/// </remarks>
public sealed class ShareButton : Component
{
    public const string FileName = "sharedImage.png";
    public const string Subject = "This is my love";
    public const string Text = "share your love with me";

    private int countOfShare;

    protected override void OnCreated() => Node.Get<Button>()?.OnClick.AddListener(ShareResult);

    public void ShareResult()
    {
        Analytics.LogEvent("ShareCount", countOfShare);
        countOfShare++;
        StartRoutine(TakeScreenShotAndShare());
    }

    private IEnumerator TakeScreenShotAndShare()
    {
        yield return Wait.EndOfFrame;
        var sheet = Devices.Share;
        string path;
        try
        {
            var png = Devices.ScreenCapture.CapturePng();
            path = Path.Combine(Devices.Folders.CachePath, FileName);
            // Readable by the user only, and written whole through a temporary file made new.
            DataFiles.WriteWhole(path, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Scene.Log.Error($"The screenshot could not be saved for sharing: {e.Message}");
            sheet?.ShareFailed(LocalScript.Text("share_failed_text") ?? "The screenshot could not be saved.");
            yield break;
        }
        if (sheet == null)
        {
            Scene.Log.Information($"There is no share sheet; the screenshot stays at {path}.");
            yield break;
        }
        sheet.Share(path, Subject, Text);
    }
}
