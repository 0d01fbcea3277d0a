using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

/// <summary>
/// The data folder (kept between runs) and the cache folder (may be cleared) on a desktop.
/// </summary>
/// <remarks>
/// Data: <c>$DUETTIA_DATA_DIR</c>, else the <c>--data-dir</c> value, else <c>$XDG_DATA_HOME/duettia</c>,
/// else <c>~/.local/share/duettia</c>. Cache: <c>$DUETTIA_CACHE_DIR</c>, else <c>$XDG_CACHE_HOME/duettia</c>,
/// else <c>~/.cache/duettia</c>. On Windows the last choice is <c>%LOCALAPPDATA%\Duettia</c> (cache
/// <c>%LOCALAPPDATA%\Duettia\Cache</c>) and on macOS <c>~/Library/Application Support/Duettia</c>
/// (cache <c>~/Library/Caches/Duettia</c>); the XDG variables count on neither. Empty variables count as
/// unset, and relative XDG values are ignored as the XDG base-directory rules say. Both folders are created private to the user (0700). When
/// one cannot be, <c>duettia-USER/data</c> (or <c>/cache</c>) in the system temp folder is used
/// instead, but only when it is a real folder of this user that no one else may open (another
/// user could have made it first, to read the names typed or plant a settings file); else nothing
/// is kept on disk for the run. Either way the log says so and <see cref="Problem"/> is set.
/// </remarks>
public sealed class DesktopFolders : IFolders, IReportsProblem
{
    public const string AppFolderName = "duettia";
    /// <summary>The folder's name where the system's own convention capitalises it (Windows, macOS).</summary>
    public const string AppFolderTitle = "Duettia";

    /// <summary>The systems whose conventions for a program's folders differ.</summary>
    public enum Convention { Xdg, Windows, MacOS }

    /// <summary>The convention of the system the program runs on.</summary>
    public static Convention Current =>
        OperatingSystem.IsWindows() ? Convention.Windows : OperatingSystem.IsMacOS() ? Convention.MacOS : Convention.Xdg;

    /// <param name="log">Where a fall-back is reported.</param>
    /// <param name="dataDirArgument">The <c>--data-dir</c> value from the command line, if any.</param>
    /// <param name="environment">Reads an environment variable; the process environment by default.</param>
    /// <param name="tempFolder">The shared temp folder that holds the fall-back; the system's by default.</param>
    /// <param name="owner">The user id the fall-back must belong to; this process's user by default.</param>
    public DesktopFolders(Log log, string? dataDirArgument = null, Func<string, string?>? environment = null,
        string? tempFolder = null, uint? owner = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var env = environment ?? Environment.GetEnvironmentVariable;
        _temp = tempFolder ?? Path.GetTempPath();
        _owner = owner ?? PrivateFiles.CurrentUser;
        var wanted = ResolveData(env, dataDirArgument);
        (DataPath, DataUsable) = Ensure(wanted, "data", log);
        (CachePath, CacheUsable) = Ensure(ResolveCache(env), "cache", log);
        if (!DataUsable)
        {
            Problem = $"No data folder could be used safely ({wanted} cannot be created); nothing is kept on disk this run.";
            ProblemKey = ProblemTexts.DataNotKept;
        }
        else if (DataPath != wanted)
        {
            Problem = $"The data folder {wanted} cannot be used; this run keeps its data in {DataPath}, which the system may clear.";
            ProblemKey = ProblemTexts.DataInTempFolder;
        }
    }

    /// <summary>The interface text of the plain sentence for the user.</summary>
    public string? ProblemKey { get; }

    private readonly string _temp;
    private readonly uint? _owner;

    public string DataPath { get; }
    public string CachePath { get; }

    /// <summary>False when no data folder could be made: nothing is to be kept on disk this run.</summary>
    public bool DataUsable { get; }

    /// <summary>False when no cache folder could be made.</summary>
    public bool CacheUsable { get; }

    /// <summary>What happened to the data folder (moved to the temp folder, or none at all), for the log; null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>The data folder the rules pick, before it is created.</summary>
    public static string ResolveData(Func<string, string?> env, string? dataDirArgument, Convention? convention = null)
    {
        if (NonEmpty(env("DUETTIA_DATA_DIR")) is { } explicitDir) return Full(explicitDir);
        if (NonEmpty(dataDirArgument) is { } argument) return Full(argument);
        switch (convention ?? Current)
        {
            case Convention.Windows: return Path.Combine(LocalAppData(env), AppFolderTitle);
            case Convention.MacOS: return Path.Combine(Home(env), "Library", "Application Support", AppFolderTitle);
        }
        if (Absolute(env("XDG_DATA_HOME")) is { } xdg) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(Home(env), ".local", "share", AppFolderName);
    }

    /// <summary>The cache folder the rules pick, before it is created.</summary>
    public static string ResolveCache(Func<string, string?> env, Convention? convention = null)
    {
        if (NonEmpty(env("DUETTIA_CACHE_DIR")) is { } explicitDir) return Full(explicitDir);
        switch (convention ?? Current)
        {
            case Convention.Windows: return Path.Combine(LocalAppData(env), AppFolderTitle, "Cache");
            case Convention.MacOS: return Path.Combine(Home(env), "Library", "Caches", AppFolderTitle);
        }
        if (Absolute(env("XDG_CACHE_HOME")) is { } xdg) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(Home(env), ".cache", AppFolderName);
    }

    private static string LocalAppData(Func<string, string?> env) =>
        Absolute(env("LOCALAPPDATA")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData))
        ?? Path.Combine(Home(env), "AppData", "Local");

    private static string Home(Func<string, string?> env) =>
        NonEmpty(env("HOME")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ?? Path.GetTempPath();

    /// <summary>The full path, or the text as given when it is no valid path (creating it then fails and is reported).</summary>
    private static string Full(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return path; }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string? Absolute(string? s) => NonEmpty(s) is { } v && Path.IsPathRooted(v) ? v : null;

    private (string Path, bool Usable) Ensure(string path, string kind, Log log)
    {
        if (TryCreate(path, out var error)) return (path, true);
        var user = string.Concat(Environment.UserName.Where(char.IsAsciiLetterOrDigit));
        var parent = Path.Combine(_temp, $"{AppFolderName}-{(user.Length > 0 ? user : "user")}");
        var fallback = Path.Combine(parent, kind);
        string? why = null;
        if (!TryCreate(parent, out var parentError)) why = parentError;
        else why = PrivateFiles.WhyNotPrivate(parent, _owner) is { } p ? $"{parent}: {p}" : null;
        if (why == null)
        {
            if (!TryCreate(fallback, out var fallbackError)) why = fallbackError;
            else why = PrivateFiles.WhyNotPrivate(fallback, _owner) is { } p ? $"{fallback}: {p}" : null;
        }
        if (why == null)
        {
            log.Error($"Cannot create the {kind} folder {path} ({error}); using {fallback} instead, which the system may clear.");
            return (fallback, true);
        }
        log.Error($"Cannot create the {kind} folder {path} ({error}), and the fall-back in the temp folder is not safe to use ({why}); nothing is kept on disk this run.");
        return (path, false);
    }

    private static bool TryCreate(string path, out string? error)
    {
        try
        {
            PrivateFiles.CreateDirectory(path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message.TrimEnd('.');
            return false;
        }
    }
}
