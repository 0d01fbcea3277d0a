/*
 * Turns the command line into one run of the program and its exit code. Help and the two reminder
 * modes return first; otherwise the script, if given, is read in full before the app starts.
 * Failures found here are reported on standard error.
 */
using Duettia.Engine.Hosting;

namespace Duettia.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return ExitCodes.BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (options.ListReminders) return Reminders.List(options, Console.Out, Console.Error);
        if (options.DeliverReminder is { } id) return Reminders.Deliver(options, id, Console.Out, Console.Error);
        // Stays null only when no script was asked for; one that is missing or unusable ends the
        // run with BadArguments.
        string[]? script = null;
        if (options.Script != null)
        {
            if (!File.Exists(options.Script))
            {
                Console.Error.WriteLine($"Script file '{options.Script}' not found.");
                return ExitCodes.BadArguments;
            }
            script = ScriptFile.Read(options.Script, out var scriptError);
            if (script == null)
            {
                Console.Error.WriteLine($"Cannot use the script file '{options.Script}': {scriptError}.");
                return ExitCodes.BadArguments;
            }
        }
        // A native library is loaded at the first call into it, so its absence shows only while
        // the app runs. Other exceptions pass through.
        try
        {
            return DesktopApp.Run(options, script, Console.Out, Console.Error);
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine($"The raylib library could not be loaded: {e.Message}");
            return ExitCodes.Failed;
        }
    }
}
