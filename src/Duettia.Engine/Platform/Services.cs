namespace Duettia.Engine.Platform;

/// <summary>The persistent key-value store. A key holds one type; reading an integer from a text key gives the default.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Makes everything written so far durable.</summary>
    void Save();

    /// <summary>
    /// Writes several keys as one change: a store on disk keeps either all of them or none, whatever
    /// happens midway. Each value is an <see cref="int"/>, a <see cref="string"/>, or null to delete the key.
    /// </summary>
    void SetAll(IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: SetInt(key, i); break;
                case string s: SetString(key, s); break;
                case null: DeleteKey(key); break;
                default: throw new ArgumentException($"A {value.GetType().Name} cannot be stored under '{key}'.", nameof(values));
            }
        }
    }
}

/// <summary>The data folder (kept between runs) and the cache folder (may be cleared).</summary>
public interface IFolders
{
    string DataPath { get; }
    string CachePath { get; }
}

public enum SystemLanguage
{
    Unknown, English, Russian, Ukrainian, Belarusian, German, French, Spanish, Italian, Portuguese,
    Polish, Czech, Turkish, Chinese, Japanese, Korean, Kazakh, Other,
}

public interface ISystemInfo
{
    SystemLanguage Language { get; }
    int SystemMemoryMB { get; }
    int ProcessorFrequencyMHz { get; }
}

/// <summary>The frame-rate target of the host's frame loop.</summary>
public interface IFrameRate
{
    int TargetFrameRate { get; set; }
}

public interface ILinkOpener
{
    /// <summary>
    /// Opens an http, https or mailto link; anything else is refused and logged. Completes with
    /// whether the system's opener reported that it opened the link (a refused link, a missing
    /// opener or one that reports a failure is false).
    /// </summary>
    Task<bool> Open(string url);
    /// <summary>Shows an existing local folder in the system's file manager, completing with whether the opener reported success; anything else is refused and logged. An opener that cannot show folders refuses all.</summary>
    Task<bool> OpenFolder(string path) => Task.FromResult(false);
}

/// <summary>An audio clip by resource path (under Resources/sounds).</summary>
public sealed record AudioClip(string Path);

public interface IAudioPlayer
{
    AudioClip? Clip { get; set; }
    float Volume { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    /// <summary>Starts from the beginning; a player already playing restarts.</summary>
    void Play();
    void Stop();
}

public interface IAudio
{
    IAudioPlayer CreatePlayer();
}

/// <summary>Reads the finished frame. Call it from an end-of-frame wait.</summary>
public interface IScreenCapture
{
    /// <summary>The last finished frame as a 24-bit RGB PNG.</summary>
    byte[] CapturePng();
}

/// <summary>Text and sprite resources by path, relative to the resource folder, without extension.</summary>
public interface IResources
{
    /// <summary>The text of a resource, or null when it does not exist.</summary>
    string? LoadText(string path);
    /// <summary>A sprite, or null when there is no picture at that path.</summary>
    Sprite? LoadSprite(string path);
}

public interface IVibration
{
    void Initialize();
    /// <summary>A standard vibration.</summary>
    void Vibrate();
    /// <summary>A short pop.</summary>
    void VibratePop();
}

/// <summary>Hands a file with a subject and a text to whatever the user picks to share it with.</summary>
public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
    /// <summary>
    /// Shares as <see cref="Share(string, string, string)"/> does (the subject and the text are the
    /// payload handed on as they stand), while a sheet drawn by the app shows <paramref name="shownSubject"/>
    /// and <paramref name="shownText"/>, in the app's language, instead.
    /// </summary>
    void Share(string filePath, string subject, string text, string shownSubject, string shownText) => Share(filePath, subject, text);
    /// <summary>Tells the user that nothing could be shared, and why, in the app's language.</summary>
    void ShareFailed(string message) { }
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>Measures text in the app's font, so wrapping matches on screen and headless.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float fontSize);
    float LineHeight(float fontSize);
}

/// <summary>A notification to be shown at <see cref="FireTime"/> (local time), with its two icon names.</summary>
public sealed record Notification(string Title, string Text, DateTime FireTime, string SmallIcon, string LargeIcon);

/// <summary>The device's local notification service: channels, scheduled notifications and their cancellation.</summary>
public interface INotifications
{
    /// <summary>Registers a channel, or updates the one with the same id. Importance: none 0, low 2, default 3, high 4.</summary>
    void RegisterChannel(string id, string name, string description, int importance);
    /// <summary>Schedules a notification on a channel; returns its identifier.</summary>
    int Schedule(Notification notification, string channelId);
    /// <summary>Removes every notification that is on display now.</summary>
    void CancelAllDisplayed();
    /// <summary>Removes every notification that has not been shown yet.</summary>
    void CancelAllScheduled();
    /// <summary>
    /// Groups the changes made until the result is disposed into one: a service that keeps its
    /// plan in a file writes it once, at the end. Without one, each change stands on its own.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;
}

/// <summary>A batch that groups nothing.</summary>
public sealed class NoBatch : IDisposable
{
    public static NoBatch Instance { get; } = new();
    public void Dispose() { }
}

/// <summary>The banner in the app's window that shows a reminder falling due while the app runs.</summary>
public interface IReminderView
{
    /// <summary>Shows one reminder; it stays until <see cref="HideReminder"/>.</summary>
    void ShowReminder(string title, string text);
    void HideReminder();
}

/// <summary>A notification service that can show its reminders in the app's window, through the app's <see cref="IReminderView"/>.</summary>
public interface IDrawnReminders
{
    /// <summary>
    /// Connects the app's reminder banner. The service checks its plan with the frames of
    /// <paramref name="host"/>'s scene, in the every-frame step of <paramref name="host"/>.
    /// </summary>
    void Attach(Node host, IReminderView view);
    /// <summary>The user has dismissed the reminder on screen (a press on the banner); the next one waiting, if any, follows.</summary>
    void Dismiss();
}

/// <summary>
/// Whether the window is in front of the user: false while another window has the focus or the
/// window is minimised. Read it once per frame; it changes between frames.
/// </summary>
public interface IWindowFocus
{
    bool HasFocus { get; }
}
