using System.Text;

namespace Duettia.Engine.Hosting;

/// <summary>
/// Reads an automation script as a stream, within bounds: at most <see cref="MaxBytes"/> bytes and
/// <see cref="MaxLines"/> lines of at most <see cref="MaxLineLength"/> characters each. A file past
/// a bound (a device that never ends, a binary file) is refused with a reason instead of being
/// read whole into memory.
/// </summary>
public static class ScriptFile
{
    public const int MaxBytes = 1 << 20;
    public const int MaxLines = 20_000;
    public const int MaxLineLength = 4096;

    /// <summary>The lines of the script, or null with the reason it cannot be used.</summary>
    public static string[]? Read(string path, out string? error)
    {
        try
        {
            // A named pipe or a device would hold the program before its first frame, waiting for a writer.
            if (Platform.DataFiles.WhyNotRegular(path) is { } why)
            {
                error = why + ", not a script file";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            return Read(stream, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "not found" : e.Message.TrimEnd('.');
            return null;
        }
    }

    /// <summary>The lines of a script read from <paramref name="stream"/>, or null with the reason.</summary>
    public static string[]? Read(Stream stream, out string? error)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        var decoder = new UTF8Encoding(false, false).GetDecoder();
        var bytes = new byte[4096];
        var chars = new char[bytes.Length + 1];
        long total = 0;
        var lastWasCr = false;
        var firstChunk = true;
        int n;
        while ((n = stream.Read(bytes, 0, bytes.Length)) > 0)
        {
            total += n;
            if (total > MaxBytes) { error = $"it is longer than {MaxBytes / 1024} KB"; return null; }
            var count = decoder.GetChars(bytes, 0, n, chars, 0);
            var start = 0;
            if (firstChunk && count > 0 && chars[0] == '\uFEFF') start = 1;
            firstChunk = false;
            for (var i = start; i < count; i++)
            {
                var c = chars[i];
                if (c == '\n' && lastWasCr) { lastWasCr = false; continue; }
                lastWasCr = c == '\r';
                if (c is '\n' or '\r')
                {
                    if (lines.Count >= MaxLines) { error = $"it has more than {MaxLines} lines"; return null; }
                    lines.Add(line.ToString());
                    line.Clear();
                    continue;
                }
                if (c == '\0') { error = $"line {lines.Count + 1} holds a NUL character (not a text file?)"; return null; }
                if (line.Length >= MaxLineLength) { error = $"line {lines.Count + 1} is longer than {MaxLineLength} characters"; return null; }
                line.Append(c);
            }
        }
        if (line.Length > 0)
        {
            if (lines.Count >= MaxLines) { error = $"it has more than {MaxLines} lines"; return null; }
            lines.Add(line.ToString());
        }
        error = null;
        return [.. lines];
    }
}
