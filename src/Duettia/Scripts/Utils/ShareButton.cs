using System.Collections;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// A button that shares a picture of the whole window: a press logs "ShareCount" with this
/// button's presses so far, and at the end of that frame, once everything is drawn (the button
/// included), the window is captured as a 24-bit RGB PNG at its pixel size into
/// <c>sharedImage.png</c> in the cache folder, replacing the earlier one, and handed to the share
/// sheet with the subject "This is my love" and the text "share your love with me". The sheet
/// shows them in the app's language, with the couple's names and percentage of the result page the
/// button stands on.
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
        var (shownSubject, shownText) = ShownTexts();
        sheet.Share(path, Subject, Text, shownSubject, shownText);
    }

    /// <summary>
    /// What the sheet shows, in the app's language: the subject, and the couple's names with their
    /// percentage when the button stands on a result page (else the invitation of the fixed text).
    /// </summary>
    internal (string Subject, string Text) ShownTexts()
    {
        var subject = LocalScript.Text("share_subject") ?? Subject;
        ISharedResult? page = null;
        for (var n = Node; n != null && page == null; n = n.Parent) page = n.Get<ISharedResult>();
        if (page?.SharedResult is { Her.Length: > 0, Him.Length: > 0, Percentage.Length: > 1 } result
            && LocalScript.Text("share_result") is { } pattern)
        {
            try
            {
                return (subject, string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, result.Her, result.Him, result.Percentage));
            }
            catch (FormatException) { Scene.Log.Once("share-result-pattern", LogLevel.Error, $"The interface text 'share_result' is not a pattern of three values: \"{pattern}\"."); }
        }
        return (subject, LocalScript.Text("share_invite") ?? Text);
    }
}
