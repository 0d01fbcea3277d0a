using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

/// <summary>
/// The data folder (kept between runs) and the cache folder (may be cleared) on a desktop.
/// </summary>
/// <remarks>
/// Data: <c>$DUETTIA_DATA_DIR</c>, else the <c>--data-dir</c> value, else <c>$XDG_DATA_HOME/duettia</c>,
/// else <c>~/.local/share/duettia</c>. Cache: <c>$DUETTIA_CACHE_DIR</c>, else <c>$XDG_CACHE_HOME/duettia</c>,
/// else <c>~/.cache/duettia</c>. Empty variables count as unset, and relative XDG values are ignored
/// as the XDG base-directory rules say. Both folders are created; when one cannot be, a folder
/// under the system temp folder is used instead and the log says so.
/// </remarks>
public sealed class DesktopFolders : IFolders, IReportsProblem
{
    public const string AppFolderName = "duettia";

    /// <param name="log">Where a fall-back to the temp folder is reported.</param>
    /// <param name="dataDirArgument">The <c>--data-dir</c> value from the command line, if any.</param>
    /// <param name="environment">Reads an environment variable; the process environment by default.</param>
    public DesktopFolders(Log log, string? dataDirArgument = null, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var env = environment ?? Environment.GetEnvironmentVariable;
        var wanted = ResolveData(env, dataDirArgument);
        DataPath = Ensure(wanted, "data", log);
        CachePath = Ensure(ResolveCache(env), "cache", log);
        if (DataPath != wanted)
            Problem = $"The data folder {wanted} cannot be used; this run keeps its data in {DataPath}, which the system may clear.";
    }

    /// <summary>The interface text of the plain sentence for the user.</summary>
    public string? ProblemKey => Problem == null ? null : "problem_data_temp";

    public string DataPath { get; }
    public string CachePath { get; }

    /// <summary>A sentence for the user when the data folder had to move to the temp folder; null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>The data folder the rules pick, before it is created.</summary>
    public static string ResolveData(Func<string, string?> env, string? dataDirArgument)
    {
        if (NonEmpty(env("DUETTIA_DATA_DIR")) is { } explicitDir) return Full(explicitDir);
        if (NonEmpty(dataDirArgument) is { } argument) return Full(argument);
        if (Absolute(env("XDG_DATA_HOME")) is { } xdg) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(Home(env), ".local", "share", AppFolderName);
    }

    /// <summary>The cache folder the rules pick, before it is created.</summary>
    public static string ResolveCache(Func<string, string?> env)
    {
        if (NonEmpty(env("DUETTIA_CACHE_DIR")) is { } explicitDir) return Full(explicitDir);
        if (Absolute(env("XDG_CACHE_HOME")) is { } xdg) return Path.Combine(xdg, AppFolderName);
        return Path.Combine(Home(env), ".cache", AppFolderName);
    }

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

    private static string Ensure(string path, string kind, Log log)
    {
        if (TryCreate(path, out var error)) return path;
        var user = string.Concat(Environment.UserName.Where(char.IsLetterOrDigit));
        var fallback = Path.Combine(Path.GetTempPath(), $"{AppFolderName}-{(user.Length > 0 ? user : "user")}", kind);
        if (!TryCreate(fallback, out _)) fallback = Path.GetTempPath();
        log.Error($"Cannot create the {kind} folder {path} ({error}); using {fallback} instead, which the system may clear.");
        return fallback;
    }

    private static bool TryCreate(string path, out string? error)
    {
        try
        {
            Directory.CreateDirectory(path);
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
