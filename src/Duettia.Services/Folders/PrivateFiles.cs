using System.Runtime.InteropServices;

namespace Duettia.Services;

/// <summary>
/// Folders and files only their user may open: folders are created with mode 0700 and files with
/// 0600 on Unix, and a folder can be checked to be a real directory of this user that no one else
/// may enter. On Windows the folders inherit the user profile's rights and every check passes.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OthersAccess = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder and its missing parents private to the user; existing folders are left as they are.</summary>
    public static DirectoryInfo CreateDirectory(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.CreateDirectory(path);
        var missing = new Stack<string>();
        for (var p = Path.GetFullPath(path); !Directory.Exists(p); p = Path.GetDirectoryName(p)!)
        {
            missing.Push(p);
            if (Path.GetDirectoryName(p) == null) break;
        }
        DirectoryInfo? made = null;
        while (missing.Count > 0) made = Directory.CreateDirectory(missing.Pop(), FolderMode);
        return made ?? new DirectoryInfo(path);
    }

    /// <summary>Options to open a file that, when created, only the user may read and write.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var o = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode != System.IO.FileMode.Open && mode != System.IO.FileMode.Truncate) o.UnixCreateMode = FileMode;
        return o;
    }

    /// <summary>Creates an empty private file when none is there (an existing one is not touched).</summary>
    public static void EnsureFile(string path)
    {
        using var _ = new FileStream(path, Options(System.IO.FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
    }

    /// <summary>The user id this process runs as; null on Windows.</summary>
    public static uint? CurrentUser => OperatingSystem.IsWindows() ? null : geteuid();

    /// <summary>
    /// Why <paramref name="path"/> is not a private folder of user <paramref name="owner"/> (a
    /// symbolic link, not a directory, someone else's, open to others), or null when it is.
    /// </summary>
    public static string? WhyNotPrivate(string path, uint? owner)
    {
        if (OperatingSystem.IsWindows() || owner == null) return Directory.Exists(path) ? null : "it is not a folder";
        var status = new byte[256];
        if (LStat(path, status) != 0) return "it cannot be examined";
        // The runtime's file status starts with: int flags, int mode, uint uid, uint gid.
        var mode = BitConverter.ToInt32(status, 4);
        var uid = BitConverter.ToUInt32(status, 8);
        const int typeMask = 0xF000, directory = 0x4000, link = 0xA000;
        if ((mode & typeMask) == link) return "it is a symbolic link";
        if ((mode & typeMask) != directory) return "it is not a folder";
        if (uid != owner) return $"it belongs to another user (id {uid})";
        if (((UnixFileMode)(mode & 0x1FF) & OthersAccess) != 0) return "other users may open it";
        return null;
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint geteuid();

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
