using System.Text;
using System.Text.Json;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

/// <summary>
/// An analytics event log kept on this computer only: each event is one JSON line
/// <c>{"time": ISO-8601, "event": name, "parameter": "score", "value": n}</c> appended to
/// <see cref="FileName"/> in the data folder (readable by its user only). Nothing is sent anywhere.
/// </summary>
/// <remarks>
/// <see cref="CheckAndFixDependenciesAsync"/> completes on a worker thread with the status given to
/// the constructor. Events are logged from the main thread. A failure to write the file is reported
/// once in the log and never thrown; later events are still tried.
/// </remarks>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Log _log;
    private readonly DependencyStatus _dependencyStatus;
    private readonly Func<DateTimeOffset> _clock;

    /// <param name="dataFolder">Where <see cref="FileName"/> is kept; null drops every event (no folder to keep them in).</param>
    /// <param name="log">Where a write failure is reported.</param>
    /// <param name="dependencyStatus">What the dependency check reports; anything but Available makes it fail.</param>
    /// <param name="clock">The time written on each event; the system clock by default.</param>
    public LocalAnalytics(string? dataFolder, Log log, DependencyStatus dependencyStatus = DependencyStatus.Available, Func<DateTimeOffset>? clock = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _dependencyStatus = dependencyStatus;
        _clock = clock ?? (() => DateTimeOffset.Now);
        FilePath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
    }

    public string? FilePath { get; }

    public string ScoreParameter => "score";

    /// <summary>This event log itself: it has no separate app handle.</summary>
    public object DefaultInstance => this;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => _dependencyStatus);

    public void LogEvent(string name, string parameter, long value)
    {
        if (FilePath == null) return;
        try
        {
            // A pipe in the file's place would hold the frame until someone read it.
            if (Duettia.Engine.Platform.DataFiles.WhyNotRegular(FilePath) is { } why) throw new IOException(why);
            using var file = new FileStream(FilePath, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
            file.Write(Utf8.GetBytes(Line(_clock(), name, parameter, value) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Once("analytics-write:" + FilePath, LogLevel.Error,
                $"Analytics events cannot be written to {FilePath} ({e.Message.TrimEnd('.')}); they are dropped.");
        }
    }

    /// <summary>One event as a JSON line, without the line break.</summary>
    public static string Line(DateTimeOffset time, string name, string parameter, long value)
    {
        using var buffer = new MemoryStream();
        // The relaxed encoder still escapes quotes and control characters; it only leaves '+',
        // '<' and the like readable, which is right for a log file that no web page embeds.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name ?? "");
            w.WriteString("parameter", parameter ?? "");
            w.WriteNumber("value", value);
            w.WriteEndObject();
        }
        return Utf8.GetString(buffer.ToArray());
    }

    private static readonly UTF8Encoding Utf8 = new(false);
}
