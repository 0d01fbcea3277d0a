/*
 * Checks the local analytics: events appended to a file as JSON lines, and a dependency check that
 * answers with a configured status. Tests write through LogEvent and then read back the file or
 * the log, since a failed write shows up as a log line and not as an exception.
 */
using System.Text.Json;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services.Tests;

public sealed class LocalAnalyticsTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Log _log = new();
    private static readonly DateTimeOffset Time = new(2026, 12, 23, 11, 45, 0, TimeSpan.FromHours(3));

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_score_parameter_and_value()
    {
        var analytics = new LocalAnalytics(_temp.Path, _log, clock: () => Time);
        // A raw line break in the name would split the record in two, so finding two lines for two
        // events shows that it is escaped. The value 12345678901 is above int.MaxValue and needs a
        // 64-bit number throughout.
        const string awkward = "Name \"quoted\" \\ back\nslash Имя 💞";
        analytics.LogEvent("FirstTestClick", analytics.ScoreParameter, 0);
        analytics.LogEvent(awkward, analytics.ScoreParameter, 12345678901);

        var lines = File.ReadAllLines(_temp.Combine(LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal(["time", "event", "parameter", "value"], first.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Time, first.RootElement.GetProperty("time").GetDateTimeOffset());
        Assert.Equal("FirstTestClick", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("score", first.RootElement.GetProperty("parameter").GetString());
        Assert.Equal(0, first.RootElement.GetProperty("value").GetInt64());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(awkward, second.RootElement.GetProperty("event").GetString());
        Assert.Equal(12345678901, second.RootElement.GetProperty("value").GetInt64());
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void The_dependency_check_completes_without_the_main_thread_and_reports_the_configured_status(DependencyStatus status)
    {
        var analytics = new LocalAnalytics(_temp.Path, _log, status);
        DependencyStatus? result = null;
        var completed = false;
        // A main thread with the engine's context that blocks instead of pumping: a check that
        // needed this thread to complete would never finish.
        var main = new Thread(() =>
        {
            SynchronizationContext.SetSynchronizationContext(new Duettia.Engine.MainThreadContext(_log));
            var task = analytics.CheckAndFixDependenciesAsync();
            // Wait gives up after 30 seconds, so a check that needs this thread fails the test
            // instead of hanging it. Result is read only after completion, since it would
            // otherwise block without limit.
            completed = task.Wait(TimeSpan.FromSeconds(30));
            if (completed) result = task.Result;
        });
        main.Start();
        main.Join();

        Assert.True(completed, "the dependency check waited for the main thread");
        Assert.Equal(status, result);
    }

    [Fact]
    public void A_named_pipe_as_the_event_log_is_reported_and_never_waited_on()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var p = System.Diagnostics.Process.Start("mkfifo", [_temp.Combine(LocalAnalytics.FileName)])) p.WaitForExit();
        var analytics = new LocalAnalytics(_temp.Path, _log);
        // Opening a pipe for writing blocks while no reader has it open, so LogEvent must
        // recognise the pipe first; a hang here would be the failure.
        analytics.LogEvent("A", analytics.ScoreParameter, 1);
        Assert.Contains("named pipe", Assert.Single(_log.Recent).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_never_thrown()
    {
        var analytics = new LocalAnalytics(_temp.UnderAFile(), _log);

        analytics.LogEvent("A", analytics.ScoreParameter, 1);
        // The second event fails as the first did but adds no line, so a lasting fault does not
        // flood the log.
        analytics.LogEvent("B", analytics.ScoreParameter, 2);

        var line = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(LocalAnalytics.FileName, line.Text);
    }
}
