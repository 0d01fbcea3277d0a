namespace Duettia.Engine;

public enum LogLevel { Debug, Information, Error }

/// <summary>The engine's log: information, debug and error lines, handed to every sink in order.</summary>
public sealed class Log
{
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private readonly Queue<(LogLevel Level, string Text)> _recent = new();
    private readonly object _gate = new();
    private readonly HashSet<string> _once = new();
    private string[] _secrets = [];

    /// <summary>The shortest text masked as a secret: a shorter one would mask ordinary words and letters.</summary>
    public const int MinSecretLength = 16;

    /// <summary>What a masked secret reads as.</summary>
    public const string RedactedMark = "[redacted]";

    /// <summary>How many recent lines are kept in memory (for tests and the on-screen notice).</summary>
    public int RecentCapacity { get; init; } = 2000;

    public void AddSink(Action<LogLevel, string> sink) { lock (_gate) _sinks.Add(sink); }

    /// <summary>
    /// The least important lines written: lines below it are dropped (neither kept nor handed to a
    /// sink). Every line by default; the desktop program leaves debug lines out unless asked.
    /// </summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>
    /// Whether lines of <paramref name="level"/> are written. A caller on a path that runs every frame
    /// asks before formatting a debug line, so the line costs nothing while debug lines are off.
    /// </summary>
    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Information(string text) => Write(LogLevel.Information, text);
    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes the line only the first time this key is seen in the log's life.</summary>
    public void Once(string key, LogLevel level, string text)
    {
        lock (_gate) if (!_once.Add(key)) return;
        Write(level, text);
    }

    /// <summary>
    /// Masks <paramref name="secret"/> (any letter case) in every line from now on, in the recent
    /// lines and in what every sink receives. Register secrets before the first line is written.
    /// A text shorter than <see cref="MinSecretLength"/> is refused: returns false and masks nothing.
    /// </summary>
    public bool Redact(string? secret)
    {
        if (!IsMaskable(secret)) return false;
        lock (_gate) if (!_secrets.Contains(secret)) _secrets = [.. _secrets, secret!];
        return true;
    }

    /// <summary>Whether a text is long enough to be masked as a secret.</summary>
    public static bool IsMaskable(string? secret) => secret != null && secret.Trim().Length >= MinSecretLength;

    /// <summary>The text with every secret in <paramref name="secrets"/> masked.</summary>
    public static string Mask(string text, IEnumerable<string> secrets)
    {
        foreach (var secret in secrets) text = text.Replace(secret, RedactedMark, StringComparison.OrdinalIgnoreCase);
        return text;
    }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        Action<LogLevel, string>[] sinks;
        lock (_gate)
        {
            text = Mask(text ?? "", _secrets);
            _recent.Enqueue((level, text));
            while (_recent.Count > RecentCapacity) _recent.Dequeue();
            sinks = _sinks.ToArray();
        }
        foreach (var s in sinks)
        {
            try { s(level, text); } catch { /* a broken sink must not break the caller */ }
        }
    }

    /// <summary>A snapshot of the recent lines, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Recent
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var (l, t) in Recent)
            if ((level == null || l == level) && t.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
