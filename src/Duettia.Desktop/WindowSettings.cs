using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;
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
            DataFiles.RemoveLeftovers(file);
            if (!File.Exists(file) && !Directory.Exists(file)) return null;
            if (DataFiles.WhyNotRegular(file) is { } why) throw new IOException($"{why}, not a file");
            if (new FileInfo(file).Length > MaxBytes) throw new FormatException($"it is longer than {MaxBytes} bytes");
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

    /// <summary>The longest file read: the four numbers take a few dozen bytes.</summary>
    private const int MaxBytes = 4096;

    /// <summary>
    /// The size scaled down (its shape kept) until each side is at most <paramref name="maxWidth"/> by
    /// <paramref name="maxHeight"/>, with a log line when it had to shrink; a place that would put the
    /// window off that area is dropped.
    /// </summary>
    public WindowSettings FitTo(int maxWidth, int maxHeight, Log log)
    {
        if (Width <= maxWidth && Height <= maxHeight) return this;
        var scale = Math.Min((double)maxWidth / Width, (double)maxHeight / Height);
        var w = Math.Max(CommandLine.MinSide, (int)Math.Floor(Width * scale));
        var h = Math.Max(CommandLine.MinSide, (int)Math.Floor(Height * scale));
        log.Information($"The remembered window size {Width}x{Height} is larger than this screen can show; {w}x{h} is used.");
        var onScreen = X >= 0 && Y >= 0 && X + w <= maxWidth && Y + h <= maxHeight;
        return new WindowSettings(w, h, onScreen ? X : 0, onScreen ? Y : 0);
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
            DataFiles.WriteWhole(file, System.Text.Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"{{\"width\": {Width}, \"height\": {Height}, \"x\": {X}, \"y\": {Y}}}\n")));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Information($"The window size cannot be remembered in {file}: {e.Message}");
            return false;
        }
    }
}
