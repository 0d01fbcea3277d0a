/*
 * Checks the sink that copies log lines to standard error and to a file in the data folder. A test
 * attaches it to a Log, with a StringWriter in place of stderr and a fixed clock, logs a few lines
 * and compares what came out; the file is read after the sink has been disposed. Where there is no
 * usable file, the lines must still reach stderr.
 */
using Duettia.Engine;

namespace Duettia.Services.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private static readonly DateTime Time = new(2026, 12, 23, 11, 45, 0, 250);

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_link_planted_as_the_log_is_not_followed()
    {
        var target = _temp.Combine("elsewhere");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(_temp.Combine(FileLogSink.FileName), target);
        var stderr = new StringWriter();
        var log = new Log();
        // The log line has to end up on stderr beside the complaint about the link, so refusing
        // the file does not lose what was logged.
        using (FileLogSink.Attach(log, _temp.Path, stderr, () => Time)) log.Information("Video loaded");
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Contains("symbolic link", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("Video loaded", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_carry_time_and_level_and_go_to_stderr_and_the_appended_file()
    {
        File.WriteAllText(_temp.Combine(FileLogSink.FileName), "earlier run\n");
        var stderr = new StringWriter();
        var log = new Log();
        using (FileLogSink.Attach(log, _temp.Path, stderr, () => Time))
        {
            log.Information("Video loaded");
            log.Debug("Slide");
            log.Error("Failed to load file at x");
        }

        // Level names are padded to five characters, hence two spaces after INFO and one after
        // DEBUG and ERROR; the 250 ms of the fixed clock print as .250.
        string[] expected =
        [
            "2026-12-23 11:45:00.250 INFO  Video loaded",
            "2026-12-23 11:45:00.250 DEBUG Slide",
            "2026-12-23 11:45:00.250 ERROR Failed to load file at x",
        ];
        Assert.Equal(expected, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["earlier run", .. expected], File.ReadAllLines(_temp.Combine(FileLogSink.FileName)));
    }

    [Fact]
    public void An_unwritable_folder_leaves_stderr_only_with_one_line_saying_so()
    {
        var stderr = new StringWriter();
        var log = new Log();
        var folder = _temp.UnderAFile();
        using var sink = FileLogSink.Attach(log, folder, stderr, () => Time);
        log.Information("still here");

        Assert.Null(sink.FilePath);
        var lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The complaint is written once, when the sink is attached, so it stands ahead of the line
        // logged afterwards.
        Assert.Equal(2, lines.Length);
        Assert.Contains("ERROR Cannot write the log file", lines[0]);
        Assert.Contains("stderr only", lines[0]);
        Assert.EndsWith("INFO  still here", lines[1]);
    }

    [Fact]
    public void A_redacted_secret_never_reaches_stderr_or_the_file()
    {
        const string key = "5d1f8a2c0b7e4963fa18c2d7e05b936a4c8d1e7f2a6b0c94";
        var stderr = new StringWriter();
        var log = new Log();
        using (var sink = FileLogSink.Attach(log, _temp.Path, stderr, () => Time))
        {
            sink.Redact(key);
            // The key is logged as registered and again in upper case, and both must turn into the
            // mark, so the replacement has to ignore case.
            log.Error($"init failed for key {key} and {key.ToUpperInvariant()}");
        }

        foreach (var written in new[] { stderr.ToString(), File.ReadAllText(_temp.Combine(FileLogSink.FileName)) })
        {
            Assert.DoesNotContain(key, written, StringComparison.OrdinalIgnoreCase);
            Assert.Contains($"init failed for key {FileLogSink.RedactedMark} and {FileLogSink.RedactedMark}", written);
        }
    }

    [Fact]
    public void The_log_file_and_the_analytics_file_are_readable_by_their_user_only()
    {
        // Windows has no Unix file modes, and GetUnixFileMode throws there.
        if (OperatingSystem.IsWindows()) return;
        var log = new Log();
        using (FileLogSink.Attach(log, _temp.Path, new StringWriter(), () => Time)) log.Information("names typed: Анна");
        new LocalAnalytics(_temp.Path, log).LogEvent("FirstTestClick", "score", 1);

        foreach (var file in new[] { FileLogSink.FileName, LocalAnalytics.FileName })
            Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(_temp.Combine(file)));
    }

    [Fact]
    public void Without_a_data_folder_lines_go_to_stderr_only_and_no_file_is_made()
    {
        var stderr = new StringWriter();
        var log = new Log();
        using var sink = FileLogSink.Attach(log, null, stderr, () => Time);
        log.Information("hello");
        Assert.Null(sink.FilePath);
        Assert.EndsWith("INFO  hello" + Environment.NewLine, stderr.ToString());
        // The bare name is looked up in the current directory, which is where the file would land
        // if a null folder were treated as a relative path.
        Assert.False(File.Exists(FileLogSink.FileName));
    }
}
