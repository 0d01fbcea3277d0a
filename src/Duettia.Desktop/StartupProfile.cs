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
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
