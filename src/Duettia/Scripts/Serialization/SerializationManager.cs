using System.Globalization;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// Writes and reads save files: <c>saves/NAME.save</c> in the data folder, each one MS-NRBF stream
/// (<see cref="SaveFileFormat"/>). Everything runs on the main thread; nothing here throws.
/// </summary>
/// <remarks>
/// <para>Save writes the whole stream to a temporary file in the same folder, flushes it to the
/// disk and renames it over the old file, so a crash or a full disk leaves either the old file or
/// the new one, never half of one.</para>
/// <para>Load returns null silently when there is no file. A file that cannot be read writes the
/// error line "Failed to load file at PATH" and returns null; the next Save of that name first
/// keeps the unreadable file aside as <c>NAME.save.damaged-yyyyMMdd-HHmmss</c>, so the entries it
/// may still hold are never overwritten. When it cannot be kept aside, that Save writes nothing.</para>
/// </remarks>
public static class SerializationManager
{
    /// <summary>The files of the running scene found unreadable, kept aside before their next save.</summary>
    private static HashSet<string> Unreadable => AppServices.State.UnreadableSaves;

    /// <summary>The clock that names a file kept aside (the running scene's); the local time unless a test sets it.</summary>
    internal static Func<DateTime> Clock { get => AppServices.State.SaveClock; set => AppServices.State.SaveClock = value; }

    private static string Folder => Path.Combine(AppServices.Devices.Folders.DataPath, "saves");

    /// <summary>The full path of the file for <paramref name="saveName"/>.</summary>
    public static string PathOf(string saveName) => Path.GetFullPath(Path.Combine(Folder, saveName + ".save"));

    /// <summary>Writes <paramref name="saveData"/> under <paramref name="saveName"/>; true when the file now holds it.</summary>
    public static bool Save(string saveName, object? saveData)
    {
        var log = AppServices.Log;
        if (saveData is not SaveData data)
        {
            log.Error($"Only a collection can be saved; a {saveData?.GetType().Name ?? "null"} was given for '{saveName}'.");
            return false;
        }
        string? temp = null;
        var path = "";
        try
        {
            path = PathOf(saveName);
            // The saves folder and its files are for the user's eyes only (0700 and 0600).
            var folder = Path.GetDirectoryName(path)!;
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (Unreadable.Contains(path) && !KeepAside(path))
            {
                AppServices.State.LastSaveFailure = new IOException($"the unreadable {path} could not be kept aside");
                return false;
            }
            temp = DataFiles.TempNameFor(path);
            // Made new (never through a link or over a file already there), for the user's eyes only.
            using (var file = DataFiles.CreateNew(temp, 64 * 1024))
            {
                SaveFileFormat.Write(file, data);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e)
        {
            log.Error($"Failed to save file at {path}: {e.Message}");
            AppServices.State.LastSaveFailure = e;
            return false;
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover temporary file is harmless */ }
            }
        }
    }

    /// <summary>Renames an unreadable file with the time; false (and an error line) when that fails.</summary>
    private static bool KeepAside(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) { Unreadable.Remove(path); return true; }
        var stamp = Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppServices.Log.Error($"The unreadable file {path} could not be kept aside ({e.Message}); it is left as it is and nothing is saved over it.");
            return false;
        }
        Unreadable.Remove(path);
        AppServices.Log.Information($"The unreadable file {path} was kept as {target}.");
        return true;
    }

    /// <summary>The object stored under <paramref name="saveName"/>, or null when there is none or it cannot be read.</summary>
    public static object? Load(string saveName)
    {
        string path;
        try { path = PathOf(saveName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            AppServices.Log.Error($"Failed to load file at {saveName}.save: {e.Message}");
            return null;
        }
        // The temporary files of a save that a kill cut short hold nothing the file lacks.
        DataFiles.RemoveLeftovers(path);
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try
        {
            if (DataFiles.WhyNotRegular(path) is { } why) throw new InvalidDataException($"{why}, not a collection file");
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > SaveFileFormat.MaxFileBytes)
                throw new InvalidDataException($"The file is {file.Length} bytes long, more than a collection can take.");
            return SaveFileFormat.Read(file);
        }
        catch (Exception e)
        {
            var log = AppServices.Log;
            log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load file at {0}", path));
            log.Debug($"Why {path} could not be read: {e.GetType().Name}: {e.Message}");
            Unreadable.Add(path);
            return null;
        }
    }

    /// <summary>
    /// Why the last failed <see cref="Save"/> wrote nothing, in plain words of the app's language
    /// (a full disk, a folder that cannot be written, anything else); the detail is in the log.
    /// </summary>
    public static string LastFailureText()
    {
        const int noSpace = 28, quotaExceeded = 122;
        var key = AppServices.State.LastSaveFailure switch
        {
            IOException { HResult: noSpace or quotaExceeded } => "save_reason_full",
            UnauthorizedAccessException => "save_reason_denied",
            _ => "save_reason_other",
        };
        return LocalScript.Text(key) ?? key;
    }

    /// <summary>Whether the file of <paramref name="saveName"/> could not be read and waits to be kept aside.</summary>
    public static bool IsUnreadable(string saveName) => Unreadable.Contains(PathOf(saveName));
}
