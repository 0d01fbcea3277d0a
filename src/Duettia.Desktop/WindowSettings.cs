using System.Globalization;
using Duettia.Engine;
using Duettia.Services;

namespace Duettia.Desktop;

/// <summary>
/// The window's last windowed size and position, kept for the next start in <c>window.json</c> in
/// the data folder. It belongs to the desktop program, not to the app's settings. A missing file
/// means the defaults; a damaged one is reported in the log and ignored, and the next save replaces it.
/// </summary>
public sealed record WindowSettings(int Width, int Height, int X, int Y)
{
    public const string FileName = "window.json";

    /// <summary>The saved settings in <paramref name="folder"/>, or null (with a log line when the file is damaged).</summary>
    public static WindowSettings? Load(string folder, Log log)
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(file)) return null;
            if (SmallJson.Parse(File.ReadAllText(file)) is not Dictionary<string, object?> root)
                throw new FormatException("it does not hold an object");
            var s = new WindowSettings(Int(root, "width"), Int(root, "height"), Int(root, "x"), Int(root, "y"));
            if (s.Width < CommandLine.MinSide || s.Height < CommandLine.MinSide || s.Width > CommandLine.MaxSide || s.Height > CommandLine.MaxSide)
            {
                log.Information($"The remembered window size {s.Width}x{s.Height} in {file} is out of range; the default size is used.");
                return null;
            }
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            log.Information($"The remembered window size in {file} cannot be read ({e.Message}); the default size is used.");
            return null;
        }
    }

    private static int Int(Dictionary<string, object?> root, string name) =>
        root.TryGetValue(name, out var v) && v is JsonNumber n && n.TryGetInt32(out var i) ? i : throw new FormatException($"'{name}' is missing or not a whole number");

    /// <summary>Writes the settings (through a temporary file, so a crash never leaves half a file); false when the folder cannot be written.</summary>
    public bool Save(string folder, Log log)
    {
        var file = Path.Combine(folder, FileName);
        try
        {
            PrivateFiles.CreateDirectory(folder);
            var temp = file + ".tmp";
            PrivateFiles.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture,
                $"{{\"width\": {Width}, \"height\": {Height}, \"x\": {X}, \"y\": {Y}}}\n"));
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Information($"The window size cannot be remembered in {file}: {e.Message}");
            return false;
        }
    }
}
