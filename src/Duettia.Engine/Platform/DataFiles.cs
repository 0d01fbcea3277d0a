using System.Runtime.InteropServices;

namespace Duettia.Engine.Platform;

/// <summary>
/// The program's own files as data: only regular files are read (a named pipe, a device, a socket
/// or a folder in a data file's place is refused before it is opened, so nothing waits on it), and
/// temporary files are made new, never through a link or over something already there, readable by
/// their user only, with the left-overs of a run that was killed removed.
/// </summary>
public static class DataFiles
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000,
        Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    /// <summary>
    /// Why <paramref name="path"/> cannot be read as a data file ("it is a named pipe", "a device",
    /// "a socket", "a folder"), or null when it is a regular file (through a link or not) or nothing is there.
    /// </summary>
    public static string? WhyNotRegular(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? "it is a folder" : null;
        if (Mode(path, follow: true) is not { } mode) return null;
        return (mode & TypeMask) switch
        {
            Regular => null,
            Folder => "it is a folder",
            Fifo => "it is a named pipe",
            CharDevice or BlockDevice => "it is a device",
            Socket => "it is a socket",
            _ => "it is not a regular file",
        };
    }

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (not followed).</summary>
    public static bool IsLink(string path) =>
        !OperatingSystem.IsWindows() && Mode(path, follow: false) is { } mode && (mode & TypeMask) == Link;

    /// <summary>A temporary name beside <paramref name="path"/> that no earlier run used: <c>NAME.tmp-XXXXXXXX</c>.</summary>
    public static string TempNameFor(string path) => path + ".tmp-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Creates <paramref name="path"/> new for writing (O_EXCL: it fails when anything is there,
    /// a link included, and follows nothing), readable and writable by its user only.
    /// </summary>
    public static FileStream CreateNew(string path, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = Private;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> whole: into a new temporary file
    /// beside it, then renamed over it, so a kill leaves the old file or the new one. With
    /// <paramref name="durable"/> the new file is flushed to the disk before the rename (a power cut
    /// then keeps it too); files that are rewritten anyway skip that wait. The temporary file is
    /// removed when anything fails.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes, bool durable = false)
    {
        var temp = TempNameFor(path);
        try
        {
            using (var file = CreateNew(temp))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: durable);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp != null) DeleteQuietly(temp);
        }
    }

    /// <summary>
    /// Removes the temporary files a killed run left beside <paramref name="path"/>
    /// (<c>NAME.tmp</c> and <c>NAME.tmp-*</c>); returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !Directory.Exists(folder)) return 0;
        var name = Path.GetFileName(path) + ".tmp";
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, name + "*"))
            {
                var rest = Path.GetFileName(file)[name.Length..];
                if (rest.Length != 0 && !rest.StartsWith('-')) continue;
                if (DeleteQuietly(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* an unreadable folder holds nothing to tidy for us */ }
        return removed;
    }

    private static bool DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The file's type and mode bits, or null when it cannot be examined (nothing there).</summary>
    private static int? Mode(string path, bool follow)
    {
        // The runtime's own file status (its native helper, present wherever .NET runs on Unix) starts with: int flags, int mode.
        var status = new byte[256];
        try
        {
            return (follow ? Stat(path, status) : LStat(path, status)) == 0 ? BitConverter.ToInt32(status, 4) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
