using Duettia.Engine;
using Duettia.Services;

namespace Duettia.Desktop;

/// <summary>
/// The reminder commands that run without a window: <c>--list-reminders</c> (the plan of the data
/// folder, one reminder a line, with where each is scheduled) and <c>--deliver-reminder ID</c>
/// (what a reminder's timer runs: shows that reminder through the desktop's notification service
/// on the session bus, once, and exits).
/// </summary>
public static class Reminders
{
    public static int List(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        var (folders, reminders, failed) = Read(options, stderr);
        if (failed) return ExitCodes.Failed;
        foreach (var r in reminders) stdout.WriteLine(DesktopNotifications.ListingLine(r));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Shows one planned reminder on the desktop. Exit 0 when it was shown, or was shown already
    /// (by the app or an earlier run of its timer); 1 when it is not in the plan any more or no
    /// notification service took it.
    /// </summary>
    public static int Deliver(DesktopOptions options, int id, TextWriter stdout, TextWriter stderr)
    {
        var (folders, reminders, failed) = Read(options, stderr, includeShown: true);
        if (failed) return ExitCodes.Failed;
        var r = reminders.FirstOrDefault(x => x.Id == id);
        if (r == null)
        {
            stderr.WriteLine($"Reminder {id} is not in the plan of {folders.DataPath} (the app has planned anew since); nothing is shown.");
            return ExitCodes.Failed;
        }
        if (r.Shown || !DesktopNotifications.TryClaim(folders.DataPath, r))
        {
            stdout.WriteLine($"Reminder {id} was shown already.");
            return ExitCodes.Ok;
        }
        var log = new Log();
        log.AddSink((level, text) => stderr.WriteLine(text));
        using var notifier = new FreedesktopNotifier(log);
        var shown = notifier.ShowAsync("Duettia", r.Title, r.Text).GetAwaiter().GetResult();
        if (shown == null)
        {
            stderr.WriteLine($"Reminder {id} could not be shown: no desktop notification service took it.");
            return ExitCodes.Failed;
        }
        stdout.WriteLine($"Reminder {id} shown (notification {shown}): {r.Title} — {r.Text}");
        return ExitCodes.Ok;
    }

    private static (DesktopFolders Folders, IReadOnlyList<PlannedReminder> Reminders, bool Failed) Read(DesktopOptions options, TextWriter stderr, bool includeShown = false)
    {
        var log = new Log();
        log.AddSink((level, text) => { if (level == LogLevel.Error) stderr.WriteLine(text); });
        var folders = new DesktopFolders(log, options.DataDir);
        var (reminders, error) = DesktopNotifications.ReadPlan(folders.DataPath, includeShown);
        if (error != null)
        {
            stderr.WriteLine($"The reminders file in {folders.DataPath} cannot be read ({error}); the next start of the app replaces it.");
            return (folders, [], true);
        }
        return (folders, reminders, false);
    }
}
