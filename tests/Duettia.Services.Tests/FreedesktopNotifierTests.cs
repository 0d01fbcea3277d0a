/*
 * Runs FreedesktopNotifier over a real D-Bus connection without touching the user's own session:
 * each test starts a private dbus-daemon whose socket lies in a temporary folder.
 * StartNotificationService then connects a client that owns the notification name and answers
 * calls, so a test can compare what arrived with what it sent. BusFact skips these tests where
 * PATH leads to no daemon. The daemon lives until Dispose, which xUnit calls after each test,
 * passed or failed.
 */
using System.Diagnostics;
using Duettia.Engine;
using Tmds.DBus.Protocol;

namespace Duettia.Services.Tests;

/// <summary>A test that needs dbus-daemon (Debian: dbus-daemon); skipped, with the reason, where it is missing.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (FreedesktopNotifierTests.DaemonPath == null) Skip = "Skipped: dbus-daemon is not installed (apt-get install dbus-daemon).";
    }
}

/// <summary>The desktop notifier against a private session bus with a notification service of the test's own.</summary>
public sealed class FreedesktopNotifierTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private Process? _daemon;

    /// <summary>
    /// Takes the first PATH folder that holds the file, or gives null if none does. The colon is
    /// the Unix separator.
    /// </summary>
    public static string? DaemonPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "dbus-daemon")).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // Disposing a Process only frees the handle and leaves the program running, so it is
        // killed first; the folder with its socket goes last.
        if (_daemon is { HasExited: false }) _daemon.Kill();
        _daemon?.Dispose();
        _dir.Dispose();
    }

    private string StartBus()
    {
        var psi = new ProcessStartInfo(DaemonPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // --nofork keeps the daemon as the direct child, so that Kill reaches it, and
        // --print-address=1 sends its address to standard output.
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + _dir.Combine("bus") }) psi.ArgumentList.Add(a);
        _daemon = Process.Start(psi)!;
        // Waits until the daemon prints its address, so callers can connect at once; the line is
        // null if the daemon exits before that.
        var address = _daemon.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrEmpty(address), "dbus-daemon printed no address");
        return address!;
    }

    /// <summary>A private bus with the test's notification service on it.</summary>
    private async Task<(string Address, DBusConnection Server, NotificationService Service)> StartNotificationService()
    {
        var address = StartBus();
        var server = new DBusConnection(address);
        await server.ConnectAsync();
        var service = new NotificationService();
        // The handler is in place before the name is claimed, so no call can reach the name and
        // find nobody to answer.
        server.AddMethodHandler(service);
        await server.RequestNameAsync("org.freedesktop.Notifications");
        return (address, server, service);
    }

    /// <summary>Answers Notify with an id and CloseNotification with nothing, keeping what it was sent.</summary>
    private sealed class NotificationService : IPathMethodHandler
    {
        public List<string> Calls { get; } = new();
        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Even a call that is not handled gets an error reply, or its caller would go on
            // waiting.
            if (request.InterfaceAsString != "org.freedesktop.Notifications") { context.ReplyUnknownMethodError(); return default; }
            var reader = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    // The fields are read in the order of the signature, susssasa{sv}i, as the
                    // reader only moves forward. The actions, hints and timeout that follow the
                    // body text are left unread.
                    var app = reader.ReadString();
                    var replaces = reader.ReadUInt32();
                    var icon = reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    // Recorded before the reply goes out, so a test that has awaited the answer
                    // finds the call in the list.
                    Calls.Add($"Notify {request.SignatureAsString} {app}|{replaces}|{icon}|{summary}|{body}");
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(42);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    Calls.Add($"Close {reader.ReadUInt32()}");
                    // No signature means an empty reply body, but the reply itself is still sent.
                    using var writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }

    [BusFact]
    public async Task A_reminder_goes_to_the_notification_service_on_the_bus_and_can_be_closed()
    {
        var (address, server, service) = await StartNotificationService();
        using var _ = server;

        var log = new Log();
        using var notifier = new FreedesktopNotifier(log, address);
        Assert.Equal(42u, await notifier.ShowAsync("Duettia", "Ваша половинка ждет!", "Забери ежедневный бонус!"));
        await notifier.CloseAsync(42);
        Assert.Equal(["Notify susssasa{sv}i Duettia|0||Ваша половинка ждет!|Забери ежедневный бонус!", "Close 42"], service.Calls);
        Assert.Empty(log.Recent);
    }

    [BusFact]
    public async Task Without_an_address_the_session_bus_is_looked_up_at_the_first_reminder()
    {
        var (address, server, service) = await StartNotificationService();
        using var _ = server;

        var log = new Log();
        // The variable belongs to the whole process, so its old value, null included, is put back
        // in finally.
        var before = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        try
        {
            // Made before the session's address is known, as at start-up; it is read when the reminder comes.
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
            using var notifier = new FreedesktopNotifier(log);
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", address);
            Assert.Equal(42u, await notifier.ShowAsync("Duettia", "t", "x"));
            Assert.True(notifier.HasSessionBus);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", before);
        }
        Assert.Equal(["Notify susssasa{sv}i Duettia|0||t|x"], service.Calls);
        Assert.Empty(log.Recent);
    }

    [BusFact]
    public async Task A_bus_without_a_notification_service_declines_with_one_log_line()
    {
        var address = StartBus();
        var log = new Log();
        using var notifier = new FreedesktopNotifier(log, address);
        // The bus is reachable but nobody owns the notification name; the second refusal must not
        // log again.
        Assert.Null(await notifier.ShowAsync("Duettia", "t", "x"));
        Assert.Null(await notifier.ShowAsync("Duettia", "t", "x"));
        Assert.Single(log.Recent);
    }
}
