/*
 * Checks how planned reminders become systemd timers, and what is left when no user manager
 * answers, a folder name fits no unit file, or a stored plan is oversized. The tests build a
 * DesktopNotifications over a folder inside _dir, in most cases with a SystemdTimers whose
 * commands go to FakeSystemd, so no real timer is started. PlanFour then plans the same four
 * reminders, and the test reads back the unit files, recorded calls, log or reminders. Only the
 * systemd-analyze test runs a real program. xUnit builds a new instance for each case, so _dir and
 * _log start empty every time.
 */
using System.Diagnostics;
using System.Text;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services.Tests;

/// <summary>A test that needs systemd-analyze (Debian: systemd); skipped, with the reason, where it is missing.</summary>
public sealed class SystemdFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip is not null, so the tool is looked up while the
    /// attribute is constructed and the test body never starts without it.
    /// </summary>
    public SystemdFactAttribute()
    {
        if (SystemdTimersTests.Tool("systemd-analyze") == null) Skip = "Skipped: systemd-analyze is not installed (apt-get install systemd).";
    }
}

public sealed class SystemdTimersTests : IDisposable
{
    /// <summary>
    /// The transient timer test spells out Start plus one day as literal text, so the two must
    /// change together.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 13, 37, 0);
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file. An unset PATH
    /// counts as empty.
    /// </summary>
    public static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>systemctl and systemd-run as a test sees them: the calls made, and a manager that is there or not.</summary>
    private sealed class FakeSystemd(bool manager)
    {
        public List<string> Calls { get; } = new();
        public (int, string)? Run(string program, IReadOnlyList<string> args)
        {
            // Joining with spaces loses the word boundaries, so tests that match this text use a
            // data folder whose own name has no space.
            Calls.Add(program + " " + string.Join(" ", args));
            // The last argument alone marks the question about the manager. All other commands
            // succeed with empty output, whether or not a manager is there.
            if (program == "systemctl" && args[^1] == "is-system-running") return manager ? (0, "running\n") : (1, "offline\n");
            return (0, "");
        }
    }

    /// <summary>
    /// Lies inside the temp folder, which keeps unit files out of the real user's configuration and
    /// removes them with _dir.
    /// </summary>
    private string ConfigHome => _dir.Combine("config");
    private string UnitDir => Path.Combine(ConfigHome, "systemd", "user");
    /// <summary>
    /// Two words, as when a host executable runs a library, so the tests also prove that a command
    /// prefix of several words survives.
    /// </summary>
    private static readonly string[] Program = [Environment.ProcessPath!, "/opt/duettia/Duettia.Desktop.dll"];

    /// <summary>
    /// Each call gives a new scheduler with nothing remembered; using the same data path twice
    /// therefore acts like a restart of the app.
    /// </summary>
    private SystemdTimers Timers(string dataPath, FakeSystemd systemd) => new(_log, dataPath, Program, ConfigHome, systemd.Run);

    /// <summary>Plans the four reminders as the app does at a start: one batch.</summary>
    private static void PlanFour(DesktopNotifications service)
    {
        // Stays open until the method returns, so the cancelling and all four Schedule calls fall
        // into one batch; a later test counts a single write for it.
        using var batch = service.Batch();
        service.CancelAllDisplayed();
        service.RegisterChannel("channel_id", "Duettia", "Duettia", 3);
        service.CancelAllScheduled();
        foreach (var days in new[] { 1, 2, 3, 14 })
            service.Schedule(new Notification("Your partner is waiting!", $"day {days}", Start.AddDays(days), "icon_0", "icon_1"), "channel_id");
    }

    private static (int Code, string Output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could hang once the child fills the pipe nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>Splits an ExecStart line as systemd does: double-quoted words with C escapes, "$$" and "%%" taken literally.</summary>
    public static List<string> ExecWords(string line)
    {
        // For example, the line "a\"b" "100%%" gives the two words a"b and 100%.
        var words = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            if (line[i] == ' ') { i++; continue; }
            // Every word has to be quoted, even a plain one; a bare word fails the test here.
            Assert.Equal('"', line[i]);
            var sb = new StringBuilder();
            // The first i++ steps over the opening quote and the loop stops on the closing one,
            // which the i++ after it skips.
            for (i++; line[i] != '"'; i++)
            {
                // Takes the character after the backslash as it stands, which turns \" into a
                // quote and \\ into one backslash.
                if (line[i] == '\\') sb.Append(line[++i]);
                else if (line[i] is '$' or '%') { Assert.Equal(line[i], line[i + 1]); sb.Append(line[i++]); }
                else sb.Append(line[i]);
            }
            i++;
            words.Add(sb.ToString());
        }
        return words;
    }

    [SystemdFact]
    public void Unit_files_pass_systemd_analyze_and_their_times_match_the_listing_whatever_the_folder_is_called()
    {
        // The names bring in spaces, both kinds of quote, the percent and dollar signs that
        // systemd expands, a backslash and text outside ASCII.
        foreach (var name in new[] { "data", "da ta \"quoted\" it's", "100% $HOME \\back", "Данные ♥" })
        {
            var data = Directory.CreateDirectory(_dir.Combine(name)).FullName;
            // Without a manager the scheduler writes unit files, which are what systemd-analyze
            // can verify.
            var systemd = new FakeSystemd(manager: false);
            var service = new DesktopNotifications(data, _log, scheduler: Timers(data, systemd));
            PlanFour(service);

            var (plan, error) = DesktopNotifications.ReadPlan(data);
            Assert.Null(error);
            Assert.Equal(4, plan.Count);
            foreach (var r in plan)
            {
                // The listing is split at tabs: field 0 is the due time and field 3 tells where
                // the reminder waits.
                var line = DesktopNotifications.ListingLine(r).Split('\t');
                Assert.StartsWith("timer unit " + UnitDir, line[3]);
                // Cuts the path out between the label and the extension, so anything the listing
                // adds after it is dropped.
                var timer = line[3]["timer unit ".Length..line[3].IndexOf(".timer", StringComparison.Ordinal)] + ".timer";
                var serviceFile = Path.ChangeExtension(timer, ".service");
                var verify = Run("systemd-analyze", "verify", timer, serviceFile);
                Assert.True(verify.Code == 0, $"{name}: {verify.Output}");

                var onCalendar = File.ReadAllLines(timer).Single(l => l.StartsWith("OnCalendar=", StringComparison.Ordinal))["OnCalendar=".Length..];
                var calendar = Run("systemd-analyze", "calendar", onCalendar);
                Assert.Equal(0, calendar.Code);
                var normalized = calendar.Output.Split('\n').Single(l => l.Contains("Normalized form:", StringComparison.Ordinal)).Split(": ")[1].Trim();
                // The listing has a T between date and time where systemd prints a space; with
                // that replaced, both must name the same second.
                Assert.Equal(line[0].Replace('T', ' '), normalized);

                var exec = File.ReadAllLines(serviceFile).Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal))["ExecStart=".Length..];
                // Comparing whole word lists proves that the folder name comes back as one
                // argument with each special character intact.
                Assert.Equal([.. Program, "--deliver-reminder", r.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data], ExecWords(exec));
                Assert.True(File.Exists(Path.Combine(UnitDir, "timers.target.wants", Path.GetFileName(timer))));
            }
        }
        // No manager answers here: each run (one scheduler, five calls to it) says so once.
        Assert.Equal(4, _log.Recent.Count(l => l.Text.Contains("No systemd user manager answers", StringComparison.Ordinal)));
    }

    [Fact]
    public void Planning_again_replaces_this_folders_own_timers_and_no_others()
    {
        var data = Directory.CreateDirectory(_dir.Combine("data")).FullName;
        var timers = Timers(data, new FakeSystemd(manager: false));
        var service = new DesktopNotifications(data, _log, scheduler: timers);
        PlanFour(service);
        // Four reminders give eight files, a timer and a service for each.
        var first = Directory.GetFiles(UnitDir, timers.Prefix + "*");
        Assert.Equal(8, first.Length);
        // A timer of another program and a pair that looks like a reminder but lacks this folder's
        // prefix; all three must outlive the next planning.
        var others = new[] { "other-app.timer", "duettia-reminder-0badf00d-1.timer", "duettia-reminder-0badf00d-1.service" };
        foreach (var o in others) File.WriteAllText(Path.Combine(UnitDir, o), "[Timer]\n");
        File.CreateSymbolicLink(Path.Combine(UnitDir, "timers.target.wants", "other-app.timer"), Path.Combine(UnitDir, "other-app.timer"));

        PlanFour(new DesktopNotifications(data, _log, scheduler: Timers(data, new FakeSystemd(manager: false))));
        var second = Directory.GetFiles(UnitDir, timers.Prefix + "*");
        Assert.Equal(8, second.Length);
        // No file name is used twice, so a new plan cannot be mistaken for the old one.
        Assert.Empty(first.Intersect(second));
        Assert.All(others, o => Assert.True(File.Exists(Path.Combine(UnitDir, o)), o));
        Assert.True(File.Exists(Path.Combine(UnitDir, "timers.target.wants", "other-app.timer")));
        // Four links and not eight: those of the first plan were removed along with their units.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(UnitDir, "timers.target.wants"), timers.Prefix + "*").Length);
    }

    [Fact]
    public void With_a_user_manager_each_reminder_is_a_transient_timer_and_planning_again_stops_only_this_folders_own()
    {
        var data = Directory.CreateDirectory(_dir.Combine("data")).FullName;
        var systemd = new FakeSystemd(manager: true);
        var timers = Timers(data, systemd);
        var service = new DesktopNotifications(data, _log, scheduler: timers);
        PlanFour(service);

        var runs = systemd.Calls.Where(c => c.StartsWith("systemd-run", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, runs.Count);
        var first = service.Reminders[0];
        // The space at the end closes the name, so an id that merely begins with the same digits
        // would not match.
        Assert.Contains($"--unit={timers.UnitName(first.Id)} ", runs[0]);
        Assert.Contains("--on-calendar=2026-12-24 13:37:00 ", runs[0]);
        Assert.EndsWith($"-- {string.Join(" ", Program)} --deliver-reminder {first.Id} --data-dir {data}", runs[0]);
        Assert.Equal($"systemd timer {timers.UnitName(first.Id)}.timer", first.Where);
        Assert.False(Directory.Exists(UnitDir) && Directory.GetFiles(UnitDir, "*.timer").Length > 0, "no unit file is written");
        // The patterns start with this folder's prefix, which is what keeps the stop away from
        // other timers.
        Assert.Contains($"systemctl --user stop {timers.Prefix}*.timer {timers.Prefix}*.service", systemd.Calls);
        Assert.DoesNotContain(_log.Recent, l => l.Text.Contains("No systemd user manager", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_manager_asked_ahead_is_asked_once_off_the_planning_thread_and_its_answer_decides_the_plan(bool manager)
    {
        var data = Directory.CreateDirectory(_dir.Combine("data")).FullName;
        var systemd = new FakeSystemd(manager);
        var askedOn = new List<int>();
        using var answered = new ManualResetEventSlim();
        var timers = new SystemdTimers(_log, data, Program, ConfigHome, (program, args) =>
        {
            var r = systemd.Run(program, args);
            if (args[^1] == "is-system-running")
            {
                // Recorded before the event is set, so the thread released by Wait is sure to see
                // the entry.
                askedOn.Add(Environment.CurrentManagedThreadId);
                answered.Set();
            }
            return r;
        });
        timers.AskAhead();
        // The second call must not lead to a second question; askedOn is checked for a single
        // entry below.
        timers.AskAhead();
        // The answer comes while this thread waits: nothing on it asked.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(60)), "the question was not asked ahead");
        var service = new DesktopNotifications(data, _log, scheduler: timers);
        PlanFour(service);
        PlanFour(service);

        var asked = Assert.Single(askedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, asked);
        Assert.Equal(manager, timers.FiresNow);
        // Two plans of four make eight systemd-run calls, whereas unit files are replaced, so only
        // four timers remain without a manager.
        Assert.Equal(manager ? 8 : 0, systemd.Calls.Count(c => c.StartsWith("systemd-run", StringComparison.Ordinal)));
        Assert.Equal(manager ? 0 : 4, Directory.Exists(UnitDir) ? Directory.GetFiles(UnitDir, "*.timer").Length : 0);
        Assert.Equal(manager ? 0 : 1, _log.Recent.Count(l => l.Text.Contains("No systemd user manager answers", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_name_no_unit_file_can_carry_leaves_the_reminders_with_the_app()
    {
        // Unit files are read line by line, so a line break in the folder name cannot stand in
        // one.
        var data = Directory.CreateDirectory(_dir.Combine("line\nbreak")).FullName;
        var service = new DesktopNotifications(data, _log, scheduler: Timers(data, new FakeSystemd(manager: false)));
        PlanFour(service);
        Assert.All(service.Reminders, r => Assert.Null(r.Where));
        Assert.Equal("in the app (while it runs)", DesktopNotifications.WhereText(service.Reminders[0]));
        // Four reminders fail to get a timer, yet the error is logged once.
        Assert.Single(_log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_writes_the_plan_once_and_a_huge_stale_plan_is_cut_to_its_latest_entries()
    {
        var data = _dir.Path;
        var service = new DesktopNotifications(data, _log);
        PlanFour(service);
        Assert.Equal(1, service.Writes);

        // Five thousand reminders long past due, as a damaged or foreign file might hold.
        var entries = string.Join(",", Enumerable.Range(1, 5000).Select(i =>
            $"{{\"id\": {i}, \"channel\": \"channel_id\", \"title\": \"t{i}\", \"text\": \"x\", \"fireTime\": \"{Start.AddMinutes(-i):yyyy-MM-ddTHH:mm:ss}\"}}"));
        // Overwrites the stored plan directly; the service created next has to cope with it on
        // loading.
        File.WriteAllText(Path.Combine(data, DesktopNotifications.FileName), $"{{\"channels\": [], \"reminders\": [{entries}], \"nextId\": 5001}}");
        var big = new DesktopNotifications(data, _log, new FixedTime(Start));
        Assert.Equal(DesktopNotifications.MaxReminders, big.Reminders.Count);
        // Entry i was due i minutes before Start, so t1 is the latest. It comes last because the
        // kept reminders run from oldest to newest.
        Assert.Equal("t1", big.Reminders[^1].Title);
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("5000 reminders", StringComparison.Ordinal));
        big.CheckDue();
        Assert.All(big.Reminders, r => Assert.True(r.Shown));
        // Cutting the plan and marking everything as shown together cost one write, not one for
        // each reminder.
        Assert.Equal(1, big.Writes);
    }

    [Fact]
    public void A_reminder_is_delivered_once_by_whoever_claims_it_first()
    {
        var data = _dir.Path;
        // Two and a half days after Start, the reminders of days 1 and 2 are due and those of days
        // 3 and 14 are not.
        var service = new DesktopNotifications(data, _log, new FixedTime(Start.AddDays(2.5)));
        PlanFour(service);
        var first = service.Reminders[0];
        // The timer's --deliver-reminder came first for the first reminder; the app shows the second.
        Assert.True(DesktopNotifications.TryClaim(data, first));
        Assert.False(DesktopNotifications.TryClaim(data, first));
        service.CheckDue();
        // The first is marked as shown although the app never displayed it, because its claim was
        // already taken; the log lines below tell the two apart.
        Assert.True(service.Reminders[0].Shown && service.Reminders[1].Shown);
        Assert.DoesNotContain(_log.Recent, l => l.Text.EndsWith("— day 1", StringComparison.Ordinal));
        Assert.Single(_log.Recent, l => l.Text.EndsWith("— day 2", StringComparison.Ordinal));
        // Showing the second reminder made the app take its claim, so a timer that fires later
        // gets false.
        Assert.False(DesktopNotifications.TryClaim(data, service.Reminders[1]));
    }

    private sealed class FixedTime(DateTime now) : TimeProvider
    {
        /// <summary>
        /// With UTC as the local zone, local time equals the given time on any machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(now, DateTimeKind.Utc));
    }
}
