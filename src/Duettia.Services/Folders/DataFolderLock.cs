namespace Duettia.Services;

/// <summary>
/// Keeps one copy of the program per data folder: an exclusive lock on <see cref="FileName"/> in
/// the folder, held for the life of the process. The system lets go of it when the process ends in
/// any way (a kill included), so a folder is never left locked by a program no longer running.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "duettia.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock. Null with <paramref name="inUse"/> true when another program holds it; null
    /// with <paramref name="inUse"/> false and the reason in <paramref name="error"/> when the lock
    /// file cannot be opened at all (a folder that cannot be written: nothing is saved there anyway).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool inUse, out string? error)
    {
        var path = Path.Combine(folder, FileName);
        inUse = false;
        error = null;
        foreach (var (mode, access) in new[] { (FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read) })
        {
            try
            {
                // FileShare.None is an exclusive lock on the open file, which another process cannot share.
                var file = new FileStream(path, PrivateFiles.Options(mode, access, FileShare.None));
                return new DataFolderLock(file, path);
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                inUse = true;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message.TrimEnd('.');
            }
        }
        return null;
    }

    // EWOULDBLOCK from the lock on Unix; ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException
        && (e.HResult & 0xFFFF) is 11 or 32 or 33;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
