using System.Globalization;

namespace Duettia.Desktop;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>Quit after this many frames; 0 = run until the window is closed.</summary>
    public int Frames { get; init; }
    /// <summary>Save the last frame as a PNG here before quitting.</summary>
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Whether --size was given (it wins over the remembered window size).</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Start in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }
    public string? Script { get; init; }
    /// <summary>"ready" or "none"; null when not given.</summary>
    public string? Ads { get; init; }
    public bool ShowFps { get; init; }
    public bool Showcase { get; init; }
    /// <summary>No frame-rate cap and no vsync: frames as fast as they can be drawn (for measuring).</summary>
    public bool Uncapped { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the planned reminders and quit, without a window.</summary>
    public bool ListReminders { get; init; }
    /// <summary>The least important log lines written; null when not given (the setting or information).</summary>
    public Engine.LogLevel? LogLevel { get; init; }
    /// <summary>Show this planned reminder on the desktop and quit, without a window (what a reminder's timer runs).</summary>
    public int? DeliverReminder { get; init; }

    /// <summary>The switches handed to the app through the devices' options.</summary>
    public IReadOnlyDictionary<string, string> AppOptions()
    {
        // Options that were not given leave no key at all, so a reader must treat a missing key as
        // "not asked for". Keys compare by exact case.
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Ads != null) d["ads"] = Ads;
        if (ShowFps) d["show-fps"] = "true";
        return d;
    }
}

/// <summary>Reads the program's options: "--name value" or "--name=value".</summary>
public static class CommandLine
{
    /// <summary>The help text, naming the command as it was started.</summary>
    public static string Usage => $"Usage: {CommandName(Environment.ProcessPath)} [options]\n" + Options;

    /// <summary>
    /// How the user starts the program: the name of its executable (<c>duettia</c> once installed),
    /// or <c>dotnet Duettia.Desktop.dll</c> when it runs under the dotnet host.
    /// </summary>
    public static string CommandName(string? processPath)
    {
        var name = Path.GetFileNameWithoutExtension(processPath);
        return string.IsNullOrEmpty(name) || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? "dotnet Duettia.Desktop.dll" : name;
    }

    private const string Options = """

          --frames N           quit after N frames
          --screenshot FILE    save the last frame as a PNG before quitting
          --seed N             seed the random source (repeatable runs)
          --data-dir DIR       keep the app's data in DIR
          --size WxH           window size in pixels (default: the last one, else 540x960)
          --fullscreen         start in fullscreen (F11 switches back and forth)
          --script FILE        run automation commands at 1/60 s per frame, then quit
                               (exit code 3 when a command fails)
          --ads ready|none     tell the app whether the stand-in adverts are ready to show
          --show-fps           ask the app to show its frame-rate label
          --showcase           show the widget showcase instead of the app
          --uncapped           no frame-rate cap and no vsync (for measuring)
          --list-reminders     print the planned reminders (local time, title, text and
                               where each is scheduled; tab-separated) and quit without
                               opening a window
          --deliver-reminder ID  show planned reminder ID as a desktop notification and
                               quit without a window (what a reminder's timer runs)
          --log-level LEVEL    debug, info or error: the least important log lines written
                               (default: $DUETTIA_LOG_LEVEL, else info)
          --help               print this help

        Script commands, one per line ('#' starts a comment):
          wait SECONDS, click TARGET, click-text TEXT, type TARGET TEXT, key NAME, tap [X Y],
          shot FILE, dump FILE, expect-text TARGET TEXT, expect-shown TARGET, expect-hidden TARGET,
          wait-until TARGET shown|hidden SECONDS
          TARGET is a node path (names joined by '/'), a field chain Component.field[i].field
          or a bare component class name.
        """;

    /// <summary>The options, or an error message that names the bad option.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inline = null;
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (arg is "-h" or "-?") { o = o with { Help = true }; continue; }
                return (null, $"Unexpected argument '{arg}'. Run with --help to see the options.");
            }
            var eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[2..eq]; inline = arg[(eq + 1)..]; }
            else name = arg[2..];

            string Value(string what)
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new OptionException($"Option --{name} needs {what}.");
                // "--data-dir --show-fps" lost its value; a value that starts with "--" goes after '='.
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException($"Option --{name} needs {what}, got the option '{args[i + 1]}' (write --{name}={args[i + 1]} if that is meant as the value).");
                return args[++i];
            }

            void NoValue()
            {
                if (inline != null) throw new OptionException($"Option --{name} takes no value.");
            }

            try
            {
                switch (name)
                {
                    case "frames":
                        o = o with { Frames = PositiveInt(name, Value("a number of frames")) };
                        break;
                    case "screenshot":
                        o = o with { Screenshot = NonEmpty(name, Value("a file name")) };
                        break;
                    case "seed":
                    {
                        var v = Value("a whole number");
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            throw new OptionException($"Option --seed needs a whole number, got '{v}'.");
                        o = o with { Seed = seed };
                        break;
                    }
                    case "data-dir":
                        o = o with { DataDir = NonEmpty(name, Value("a folder")) };
                        break;
                    case "size":
                    {
                        var (w, h) = ParseSize(Value("a size like 540x960"));
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    }
                    case "script":
                        o = o with { Script = NonEmpty(name, Value("a script file")) };
                        break;
                    case "ads":
                    {
                        var v = Value("'ready' or 'none'");
                        if (v is not ("ready" or "none"))
                            throw new OptionException($"Option --ads takes 'ready' or 'none', got '{v}'.");
                        o = o with { Ads = v };
                        break;
                    }
                    case "log-level":
                    {
                        var v = Value("debug, info or error");
                        o = o with { LogLevel = ParseLogLevel(v) ?? throw new OptionException($"Option --log-level takes 'debug', 'info' or 'error', got '{v}'.") };
                        break;
                    }
                    case "fullscreen": NoValue(); o = o with { Fullscreen = true }; break;
                    case "show-fps": NoValue(); o = o with { ShowFps = true }; break;
                    case "showcase": NoValue(); o = o with { Showcase = true }; break;
                    case "uncapped": NoValue(); o = o with { Uncapped = true }; break;
                    case "help": NoValue(); o = o with { Help = true }; break;
                    case "list-reminders": NoValue(); o = o with { ListReminders = true }; break;
                    case "deliver-reminder":
                        o = o with { DeliverReminder = PositiveInt(name, Value("a reminder's number")) };
                        break;
                    default:
                        return (null, $"Unknown option '--{name}'. Run with --help to see the options.");
                }
            }
            catch (OptionException e) { return (null, e.Message); }
        }
        return (o, null);
    }

    /// <summary>A log level by its name (debug, info or error, any letter case), or null.</summary>
    public static Engine.LogLevel? ParseLogLevel(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "debug" => Engine.LogLevel.Debug,
        "info" or "information" => Engine.LogLevel.Information,
        "error" => Engine.LogLevel.Error,
        _ => null,
    };

    /// <summary>The smallest window side the options accept, in pixels.</summary>
    public const int MinSide = 90;
    /// <summary>
    /// The largest side accepted; both limits are inclusive.
    /// </summary>
    public const int MaxSide = 16384;

    private static (int W, int H) ParseSize(string v)
    {
        // Exactly two parts must result: "540X960" passes, while "540" and "540x960x2" fall
        // through to the format error.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            // Well-formed numbers outside the limits get their own message: "80x960" is told the
            // allowed range, not the expected format.
            if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                throw new OptionException($"Option --size needs each side between {MinSide} and {MaxSide} pixels, got '{v}'.");
            return (w, h);
        }
        throw new OptionException($"Option --size needs WIDTHxHEIGHT in pixels (for example 540x960), got '{v}'.");
    }

    private static int PositiveInt(string name, string v)
    {
        // NumberStyles.None allows digits only, so signs and spaces fail, as does a number too big
        // for int. Zero is refused because Frames uses it to mean "no limit".
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        throw new OptionException($"Option --{name} needs a whole number above 0, got '{v}'.");
    }

    /// <summary>
    /// Catches the empty value that "--data-dir=" or a quoted empty argument produces, before it
    /// could be stored as a path.
    /// </summary>
    private static string NonEmpty(string name, string v) =>
        v.Length > 0 ? v : throw new OptionException($"Option --{name} needs a value, got an empty one.");

    /// <summary>
    /// Private, so it serves only as a shortcut out of the nested helpers to the catch in Parse.
    /// Its message is shown as it stands and should name the option.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
