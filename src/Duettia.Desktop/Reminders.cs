/*
 * Resolves the data folder from the options, reads the reminder plan there and prints it to
 * stdout, reporting failure through stderr and the exit code.
 */
using Duettia.Engine;
using Duettia.Services;

namespace Duettia.Desktop;

/// <summary>The <c>--list-reminders</c> command: the plan of the data folder, one reminder a line, without a window.</summary>
public static class Reminders
{
    public static int List(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        var log = new Log();
        // Attached before the folders are set up, so errors logged there reach stderr; other
        // levels are dropped.
        log.AddSink((level, text) => { if (level == LogLevel.Error) stderr.WriteLine(text); });
        var folders = new DesktopFolders(log, options.DataDir);
        var (reminders, error) = DesktopNotifications.ReadPlan(folders.DataPath);
        if (error != null)
        {
            stderr.WriteLine($"The reminders file in {folders.DataPath} cannot be read ({error}); the next start of the app replaces it.");
            return ExitCodes.Failed;
        }
        // An empty plan prints nothing and still returns Ok.
        foreach (var r in reminders) stdout.WriteLine(DesktopNotifications.ListingLine(r));
        return ExitCodes.Ok;
    }
}
