/*
 * Checks the reminder service from planning to showing, and the session-bus notifier it can hand
 * reminders to. A test plans reminders against a manual clock, attaches the service to a headless
 * host and runs frames; what falls due goes to a fake desktop, or to a fake banner when the
 * desktop is missing or refuses. Moving the clock shows nothing by itself: a frame has to run
 * afterwards. The plan file in the temporary folder is the state two service instances share, so a
 * second instance on that folder plays the part of a restart.
 */
using System.Text.Json;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Services.Tests;

public sealed class DesktopNotificationsTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 12, 23, 13, 37, 0);
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly ManualTime _clock = new(Start);

    /// <summary>A wall clock that moves only when told to, in UTC so that local time is what it says.</summary>
    private sealed class ManualTime(DateTime now) : TimeProvider
    {
        public DateTime Now { get; set; } = now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        /// <summary>
        /// The kind must be set to UTC: DateTimeOffset reads a DateTime of unspecified kind as the
        /// machine's local time, and results would then depend on the zone the tests run in.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
        public void Advance(TimeSpan by) => Now += by;
    }

    public void Dispose() => _dir.Dispose();

    private string File_ => _dir.Combine(DesktopNotifications.FileName);

    /// <summary>A desktop that takes notifications (or refuses them), keeping what it was shown.</summary>
    private sealed class FakeDesktop(bool accepts) : IDesktopNotifier
    {
        public List<(string App, string Title, string Text)> Shown { get; } = new();
        public List<uint> Closed { get; } = new();
        public Task<uint?> ShowAsync(string appName, string title, string text)
        {
            // The call is recorded before it is accepted or refused, so Shown also counts
            // refusals. Accepted ids start at 101, since the list already holds the new entry when
            // the id is made; null is the refusal that sends the service to its banner.
            Shown.Add((appName, title, text));
            return Task.FromResult<uint?>(accepts ? (uint)(100 + Shown.Count) : null);
        }
        public Task CloseAsync(uint id) { Closed.Add(id); return Task.CompletedTask; }
    }

    private DesktopNotifications Service(IDesktopNotifier? desktop = null) => new(_dir.Path, _log, _clock, desktop);

    private static void Plan(DesktopNotifications service)
    {
        service.RegisterChannel("channel_id", "Duettia", "Duettia", 3);
        // On an empty plan these get ids 1 to 4 in this order. The gaps in days let a test choose
        // how many are due: 2.5 days after Start it is the first two.
        foreach (var (days, text) in new[] { (1, "one"), (2, "two"), (3, "three"), (14, "fourteen") })
            service.Schedule(new Notification("Title", text, Start.AddDays(days), "icon_0", "icon_1"), "channel_id");
    }

    /// <summary>The app's reminder banner as the service sees it: what it shows now.</summary>
    private sealed class BannerView : IReminderView
    {
        public string? Shown { get; private set; }
        public void ShowReminder(string title, string text) => Shown = text;
        public void HideReminder() => Shown = null;
    }

    private static HeadlessHost Host(DesktopNotifications service, BannerView? view = null)
    {
        var host = new HeadlessHost();
        service.Attach(host.Scene.CreateNode("Reminders"), view ?? new BannerView());
        host.Frame();
        return host;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reminder_that_falls_due_while_running_is_shown_once_on_the_desktop_or_as_the_banner(bool desktopAccepts)
    {
        var desktop = new FakeDesktop(desktopAccepts);
        var service = Service(desktop);
        Plan(service);
        var view = new BannerView();
        var host = Host(service, view);
        host.Advance(0.5f);
        Assert.Empty(desktop.Shown);

        // One day lands exactly on the fire time of "one", so a reminder is due at its time and
        // not just after it. The further minute and frame give a second showing its chance to
        // appear.
        _clock.Advance(TimeSpan.FromDays(1));
        host.Advance(0.5f);
        _clock.Advance(TimeSpan.FromMinutes(1));
        host.Advance(0.5f);
        Assert.Equal([("Duettia", "Title", "one")], desktop.Shown);
        Assert.Equal(!desktopAccepts, service.IsBannerShown);
        Assert.Equal(desktopAccepts ? null : "one", view.Shown);
        Assert.Equal([true, false, false, false], service.Reminders.Select(r => r.Shown));

        // After a restart the reminder already shown stays shown.
        var again = Service(desktop);
        var host2 = Host(again);
        host2.Advance(0.5f);
        Assert.Single(desktop.Shown);
        // The desktop id has to come back from the plan file, or the new instance could not close
        // a notification shown before the restart. The first accepted id is 101; a refused
        // reminder has none.
        Assert.Equal(desktopAccepts ? [101u] : [], again.Reminders.Where(r => r.DesktopId != null).Select(r => r.DesktopId!.Value));

        // Closes the desktop notification by its id and drops the shown reminder from the plan,
        // while the three still to come stay.
        again.CancelAllDisplayed();
        host2.Frame();
        Assert.Equal(desktopAccepts ? [101u] : [], desktop.Closed);
        Assert.Equal(["two", "three", "fourteen"], again.Reminders.Select(r => r.Text));
    }

    [Fact]
    public void Without_a_desktop_several_due_reminders_show_one_banner_after_another_and_a_dismissal_brings_the_next()
    {
        var service = Service();
        Plan(service);
        var view = new BannerView();
        var host = Host(service, view);
        // At 2.5 days "one" and "two" are due and "three" is not. The banner takes the earliest
        // first, and Dismiss puts up the next without waiting for a frame.
        _clock.Advance(TimeSpan.FromDays(2.5));
        host.Frame();
        Assert.Equal("one", view.Shown);
        service.Dismiss();
        Assert.Equal("two", view.Shown);
        host.Advance(DesktopNotifications.BannerSeconds + 0.5f);
        Assert.False(service.IsBannerShown);
        Assert.Null(view.Shown);
    }

    /// <summary>
    /// The contents break the plan at different depths, from text that is not JSON to a single
    /// value of the wrong kind, such as an id in quotes, a shown flag of 1 or a nextId of 1.5. One
    /// bad value is enough for the whole file to be replaced.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"channels\": [], \"reminders\": [{\"id\": 1, \"title\": \"t\", \"text\": \"x\", \"channel\": \"channel_id\", \"fireTime\": \"tomorrow\"}]}")]
    [InlineData("{\"channels\": [], \"reminders\": [{\"id\": 1}]}")]
    [InlineData("{\"channels\": 5}")]
    [InlineData("{\"channels\": null, \"reminders\": []}")]
    [InlineData("{\"channels\": [], \"reminders\": [{\"id\": \"1\", \"title\": \"t\", \"text\": \"x\", \"channel\": \"c\", \"fireTime\": \"2026-12-24T13:37:00\"}]}")]
    [InlineData("{\"channels\": [], \"reminders\": [{\"id\": 1, \"title\": \"t\", \"text\": \"x\", \"channel\": \"c\", \"fireTime\": \"2026-12-24T13:37:00\", \"shown\": 1}]}")]
    [InlineData("{\"channels\": [{\"name\": \"Duettia\", \"description\": \"\"}], \"reminders\": []}")]
    [InlineData("{\"channels\": [], \"reminders\": [], \"nextId\": 1.5}")]
    public void A_damaged_plan_file_is_replaced_by_a_fresh_plan_with_one_log_line(string content)
    {
        File.WriteAllText(File_, content);
        var service = Service();
        Assert.Empty(service.Reminders);
        Assert.Single(_log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("reminders.json"));
        // ReadPlan finds no error straight after construction, so the constructor has already
        // taken the damaged content out of the way, before anything is scheduled.
        Assert.Null(DesktopNotifications.ReadPlan(_dir.Path).Error);

        Plan(service);
        Assert.Equal(4, DesktopNotifications.ReadPlan(_dir.Path).Reminders.Count);
        Assert.Single(_log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_plan_of_many_megabytes_or_a_pipe_in_its_place_is_replaced_without_being_read()
    {
        // 5 << 20 is 5,242,880 characters of padding in otherwise well-formed JSON, so the size
        // alone causes the rejection.
        File.WriteAllText(File_, "{\"channels\": [], \"reminders\": [], \"pad\": \"" + new string('x', 5 << 20) + "\"}");
        Assert.Empty(Service().Reminders);
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("longer than", StringComparison.Ordinal));
        if (OperatingSystem.IsWindows()) return;
        File.Delete(File_);
        // Opening a pipe for reading blocks while it has no writer, so ReadPlan has to recognise
        // it beforehand or the test would hang here.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [File_])) p.WaitForExit();
        Assert.Contains("named pipe", DesktopNotifications.ReadPlan(_dir.Path).Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Brings several cases together: text both escaped and raw, a desktopId above int.MaxValue
    /// (4000000000 against 2147483647), an absent desktopId, a property the reader does not use,
    /// and a nextId of 20 that lies well past the highest id, 14.
    /// </summary>
    private const string EarlierPlan = """
        {
          "channels": [
            {
              "id": "channel_id",
              "name": "Duettia",
              "description": "Duettia",
              "importance": 3
            }
          ],
          "reminders": [
            {
              "id": 13,
              "channel": "channel_id",
              "title": "\u0417\u0430\u0431\u0435\u0440\u0438 \u0431\u043E\u043D\u0443\u0441",
              "text": "Don\u0027t forget your daily bonus!",
              "fireTime": "2026-12-23T12:00:00",
              "smallIcon": "icon_0",
              "largeIcon": "icon_1",
              "shown": true,
              "desktopId": 4000000000
            },
            {
              "id": 14,
              "channel": "channel_id",
              "title": "Ждём тебя",
              "text": "Line one\nline two",
              "fireTime": "2026-12-25T13:37:00",
              "smallIcon": "icon_0",
              "largeIcon": "icon_1",
              "shown": false,
              "addedLater": { "kept": [1, 2] }
            }
          ],
          "nextId": 20
        }
        """;

    [Fact]
    public void A_plan_file_as_it_was_written_before_is_read_whole_and_written_back_the_same()
    {
        File.WriteAllText(File_, EarlierPlan);
        var service = Service();

        Assert.Empty(_log.Recent);
        Assert.Equal(
            [
                new PlannedReminder(13, "channel_id", "Забери бонус", "Don't forget your daily bonus!", new DateTime(2026, 12, 23, 12, 0, 0), "icon_0", "icon_1", true, 4000000000),
                new PlannedReminder(14, "channel_id", "Ждём тебя", "Line one\nline two", new DateTime(2026, 12, 25, 13, 37, 0), "icon_0", "icon_1", false, null),
            ],
            service.Reminders);
        Assert.Equal(("Duettia", "Duettia", 3), service.Channels["channel_id"]);

        // Reminder 14 is still to come and is cancelled; 13 has been shown and stays. The new
        // reminder takes id 20 from nextId rather than 15 from the highest id.
        service.CancelAllScheduled();
        service.Schedule(new Notification("New", "n", Start.AddDays(1), "icon_0", "icon_1"), "channel_id");
        var reread = DesktopNotifications.ReadPlan(_dir.Path);
        Assert.Null(reread.Error);
        // The file now holds two reminders, 13 and 20, but ReadPlan returns one: the already shown
        // 13 is left out. The checks on 13 below therefore go through the raw JSON.
        Assert.Equal(20, Assert.Single(reread.Reminders).Id);
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        var shown = doc.RootElement.GetProperty("reminders")[0];
        Assert.Equal(4000000000u, shown.GetProperty("desktopId").GetUInt32());
        Assert.Equal("Don't forget your daily bonus!", shown.GetProperty("text").GetString());
        Assert.False(doc.RootElement.GetProperty("reminders")[1].TryGetProperty("desktopId", out _));
        Assert.Equal(21, doc.RootElement.GetProperty("nextId").GetInt32());
    }

    [Fact]
    public void Every_change_leaves_one_whole_plan_file_and_no_temporary_file()
    {
        var service = Service();
        Plan(service);
        // Cancelling frees no ids: the first plan used 1 to 4, so the second gets 5 to 8.
        service.CancelAllScheduled();
        Plan(service);
        Assert.Equal([DesktopNotifications.FileName], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        Assert.Equal(4, doc.RootElement.GetProperty("reminders").GetArrayLength());
        Assert.Equal("2026-12-24T13:37:00", doc.RootElement.GetProperty("reminders")[0].GetProperty("fireTime").GetString());
        Assert.Equal([5, 6, 7, 8], service.Reminders.Select(r => r.Id));
    }

    [Fact]
    public void An_unwritable_data_folder_keeps_the_plan_in_memory_with_one_log_line()
    {
        var service = new DesktopNotifications(_dir.UnderAFile(), _log, _clock);
        // Registering the channel and scheduling four reminders are five changes that cannot be
        // saved, yet they produce one error line between them.
        Plan(service);
        Assert.Equal(4, service.Reminders.Count);
        Assert.Single(_log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task Without_a_session_bus_the_desktop_notifier_declines_and_says_so_once()
    {
        using var notifier = new FreedesktopNotifier(_log, address: "");
        Assert.False(notifier.HasSessionBus);
        // Null is the answer that makes the service use its banner, so a missing bus must not
        // surface as an exception. The second call declines as well but adds no log line.
        Assert.Null(await notifier.ShowAsync("Duettia", "t", "x"));
        Assert.Null(await notifier.ShowAsync("Duettia", "t", "x"));
        Assert.Single(_log.Recent);
    }

    [Fact]
    public async Task An_unreachable_session_bus_declines_without_throwing()
    {
        // The address is well formed but no socket exists at that path, so the failure comes from
        // connecting and has to be turned into null and one log line.
        using var notifier = new FreedesktopNotifier(_log, address: "unix:path=" + _dir.Combine("no-bus-here"));
        Assert.Null(await notifier.ShowAsync("Duettia", "t", "x"));
        Assert.Single(_log.Recent);
    }
}
