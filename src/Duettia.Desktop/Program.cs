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
        string[]? script = null;
        if (options.Script != null)
        {
            if (!File.Exists(options.Script))
            {
                Console.Error.WriteLine($"Script file '{options.Script}' not found.");
                return ExitCodes.BadArguments;
            }
            try { script = File.ReadAllLines(options.Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot read the script file '{options.Script}': {e.Message}");
                return ExitCodes.BadArguments;
            }
        }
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
