using System.Globalization;
using System.Text;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

/// <summary>
/// Writes the engine's log lines, with the local time and the level, to stderr and appends them
/// to <see cref="FileName"/> in the data folder. When the file cannot be opened or a write to it
/// fails, the sink goes on with stderr alone and says so in one line.
/// </summary>
/// <remarks>
/// Secrets handed to <see cref="Redact"/> (the advertising key) are masked in every line written.
/// The log may be written from a worker thread (the analytics dependency check), so lines are
/// written under a lock, each one whole.
/// </remarks>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "duettia.log";

    private readonly object _gate = new();
    private readonly TextWriter _stderr;
    private readonly Func<DateTime> _clock;
    private StreamWriter? _file;
    private string[] _secrets = [];

    private FileLogSink(TextWriter stderr, Func<DateTime> clock)
    {
        _stderr = stderr;
        _clock = clock;
    }

    /// <summary>The log file, or null when lines go to stderr only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Opens the log file in <paramref name="dataFolder"/> (readable by its user only) and adds the sink to <paramref name="log"/>; no folder, no file.</summary>
    /// <param name="stderr">The standard error stream; <see cref="Console.Error"/> by default.</param>
    /// <param name="clock">The local time written on each line; the system clock by default.</param>
    public static FileLogSink Attach(Log log, string? dataFolder, TextWriter? stderr = null, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var sink = new FileLogSink(stderr ?? Console.Error, clock ?? (() => DateTime.Now));
        if (dataFolder == null)
        {
            log.AddSink(sink.Write);
            return sink;
        }
        var path = Path.Combine(dataFolder, FileName);
        string? failure = null;
        try
        {
            // The log is appended to as it is: a link planted in its place is not followed.
            if (DataFiles.IsLink(path)) throw new IOException("it is a symbolic link, which is not followed");
            if (DataFiles.WhyNotRegular(path) is { } why) throw new IOException(why);
            var stream = new FileStream(path, PrivateFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
            sink._file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            sink.FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e.Message.TrimEnd('.');
        }
        log.AddSink(sink.Write);
        if (failure != null) log.Error($"Cannot write the log file {path} ({failure}); logging to stderr only.");
        return sink;
    }

    /// <summary>One line: "2026-12-23 11:45:00.123 INFO  text".</summary>
    public static string Format(DateTime time, LogLevel level, string text) =>
        time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Information => "INFO ",
            _ => "ERROR",
        } + " " + text;

    /// <summary>
    /// Masks <paramref name="secret"/> in every line written from now on; a text too short to be a
    /// secret (<see cref="Log.MinSecretLength"/>) is refused and masks nothing.
    /// </summary>
    public bool Redact(string? secret)
    {
        if (!Log.IsMaskable(secret)) return false;
        lock (_gate) _secrets = [.. _secrets, secret!];
        return true;
    }

    public const string RedactedMark = Log.RedactedMark;

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            text = Log.Mask(text ?? "", _secrets);
            var line = Format(_clock(), level, text ?? "");
            TryWrite(_stderr, line);
            if (_file == null) return;
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                var path = FilePath;
                CloseFile();
                TryWrite(_stderr, Format(_clock(), LogLevel.Error, $"Writing the log file {path} failed ({e.Message.TrimEnd('.')}); logging to stderr only."));
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the file is already failing */ }
        _file = null;
        FilePath = null;
    }

    private static void TryWrite(TextWriter writer, string line)
    {
        try { writer.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { /* nowhere left to report it */ }
    }
}
