using System.Runtime;

namespace Duettia.Desktop;

/// <summary>
/// Remembers which methods the runtime had to compile while the program started (those the
/// ahead-of-time build cannot hold, such as collections of the program's own value types), in
/// <see cref="FileName"/> in the cache folder. The next start compiles them on other cores before
/// they are first called, so the window, the scene and the first frame wait for the compiler less.
/// A missing, stale or damaged file only means the start is not sped up.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording (and replaying the last start's list) in <paramref name="cacheFolder"/>.</summary>
    public static void Start(string cacheFolder)
    {
        _path = Path.Combine(cacheFolder, FileName);
        MakePrivate();
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    private static string? _path;

    /// <summary>The runtime writes the list with the usual mode; like every cache file it is for its user's eyes only.</summary>
    private static void MakePrivate()
    {
        if (_path == null || OperatingSystem.IsWindows() || !File.Exists(_path) || File.ResolveLinkTarget(_path, false) != null) return;
        try { File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* only the start's speed-up depends on this file */ }
    }

    /// <summary>
    /// Seconds of the scene's time after which the start is over (the menu has popped in by then):
    /// the list is written then and holds only what the start compiled. Recording on to the end of the run would list what that run
    /// happened to use later (a notification, a link, a screen), and the next start would load and
    /// compile all of it ahead of use, whether it needs it or not.
    /// </summary>
    public const float StartSeconds = 1f;

    /// <summary>Frames drawn before the start counts as over, however long the first ones took.</summary>
    public const int StartFrames = 60;

    /// <summary>Ends the recording and writes the list (nothing happens when none was started).</summary>
    public static void Stop()
    {
        ProfileOptimization.StartProfile(null);
        MakePrivate();
    }
}
