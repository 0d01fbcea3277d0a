using System.Diagnostics;
using Duettia.Engine;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Desktop.Tests;

/// <summary>A test that needs a private session bus and a real notification server (Debian: dbus-daemon, dunst, xvfb).</summary>
public sealed class NotificationServerFactAttribute : FactAttribute
{
    public NotificationServerFactAttribute()
    {
        var missing = new[] { "dbus-daemon", "dunst", "dunstctl", "xvfb-run" }.Where(t => ReminderDeliveryTests.Tool(t) == null).ToList();
        if (missing.Count > 0) Skip = $"Skipped: {string.Join(", ", missing)} not installed (apt-get install dbus-daemon dunst xvfb).";
    }
}

/// <summary>
/// A reminder's timer fires <c>--deliver-reminder</c>: the test plans the reminders of a data folder
/// with an awkward name as the program does (timer unit files, no user manager), runs the command
/// of a reminder's service unit by hand, and reads what a real notification server (dunst, on a
/// private session bus) received.
/// </summary>
public sealed class ReminderDeliveryTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<Process> _started = new();

    public static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // The bus first: dunst leaves with it, and xvfb-run then stops its screen.
        foreach (var p in _started)
        {
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(3000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        _dir.Dispose();
    }

    private Process Start(string program, IEnumerable<string> args, string? bus = null, bool readOutput = false)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = readOutput, RedirectStandardError = readOutput };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (bus != null) psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        var p = Process.Start(psi)!;
        _started.Add(p);
        return p;
    }

    private static (int Code, string Stdout, string Stderr) Run(IReadOnlyList<string> command, string bus)
    {
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), $"{string.Join(' ', command)} did not end");
        return (p.ExitCode, output, err.Result);
    }

    private static string Dunstctl(string bus, params string[] args) => Run([Tool("dunstctl")!, .. args], bus).Stdout;

    [NotificationServerFact]
    public void A_timer_units_command_shows_the_reminder_on_a_real_notification_server_once()
    {
        // The bus and the server.
        var daemon = Start(Tool("dbus-daemon")!, ["--session", "--nofork", "--print-address=1", "--address=unix:path=" + _dir.File("bus")], readOutput: true);
        var bus = daemon.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrEmpty(bus), "dbus-daemon printed no address");
        Start(Tool("xvfb-run")!, ["-a", "-f", _dir.File("xauth"), "dunst"], bus);
        var ready = Stopwatch.StartNew();
        while (!Dunstctl(bus!, "count").Contains("displayed", StringComparison.OrdinalIgnoreCase))
        {
            Assert.True(ready.Elapsed < TimeSpan.FromSeconds(20), "dunst did not come up on the private bus");
            Thread.Sleep(100);
        }

        // The plan of a data folder whose name needs quoting in a unit file.
        var data = Directory.CreateDirectory(_dir.File("da ta %h $HOME \"q\"")).FullName;
        var config = _dir.File("config");
        var program = new[] { Tool("dotnet")!, DesktopProgram.ProgramDll() };
        var timers = new SystemdTimers(new Log(), data, program, config, (_, args) => args[^1] == "is-system-running" ? (1, "offline") : (0, ""));
        var plan = new DesktopNotifications(data, new Log(), scheduler: timers);
        using (plan.Batch())
        {
            plan.RegisterChannel("channel_id", "Duettia", "Duettia", 3);
            plan.Schedule(new Notification("Ваша половинка ждет!", "Забери ежедневный бонус!", DateTime.Now.AddDays(1), "icon_0", "icon_1"), "channel_id");
        }
        var reminder = plan.Reminders.Single();
        var listing = DesktopProgram.RunPlain("--list-reminders", "--data-dir", data);
        Assert.Contains($"\ttimer unit {config}/systemd/user/{timers.UnitName(reminder.Id)}.timer and in the app (while it runs)", listing.Stdout);

        // The service's command, as its unit file says it, run by hand (no user manager runs here).
        var command = timers.DeliverCommand(reminder.Id);
        var unit = File.ReadAllText(Path.Combine(config, "systemd", "user", timers.UnitName(reminder.Id) + ".service"));
        Assert.Contains("ExecStart=" + string.Join(' ', command.Select(SystemdTimers.Quote)) + "\n", unit);
        var first = Run(command, bus!);
        Assert.True(first.Code == 0, $"exit {first.Code}\n{first.Stdout}\n{first.Stderr}");
        Assert.Contains("shown", first.Stdout);
        var second = Run(command, bus!);
        Assert.True(second.Code == 0, second.Stderr);
        Assert.Contains("shown already", second.Stdout);

        Dunstctl(bus!, "close-all");
        var history = Stopwatch.StartNew();
        string shown;
        while (!(shown = Dunstctl(bus!, "history")).Contains("Забери ежедневный бонус!", StringComparison.Ordinal))
        {
            Assert.True(history.Elapsed < TimeSpan.FromSeconds(10), "the server's history lacks the reminder:\n" + shown);
            Thread.Sleep(100);
        }
        Assert.Contains("Ваша половинка ждет!", shown);
        Assert.Contains("\"Duettia\"", shown);
        Assert.Single(shown.Split('\n'), l => l.Contains("\"summary\"", StringComparison.Ordinal));
    }
}
