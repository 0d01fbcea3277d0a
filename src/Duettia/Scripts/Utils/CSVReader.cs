using System.Globalization;
using System.Text.RegularExpressions;

namespace Duettia;

/// <summary>
/// Reads a comma-separated text resource into rows: the first line names the columns, every
/// following line whose first cell is not empty becomes a map from column name to a value typed
/// per cell (a 32-bit integer, a single-precision real in the current culture, or a text).
/// </summary>
/// <remarks>
/// Lines break at "\r\n", "\n\r", "\n" or "\r" (tried in that order). A comma separates cells only
/// when the rest of the line after it holds an even number of double quotes. Data cells lose their
/// leading and trailing quotes, then every backslash. The scanner below gives exactly the result of
/// the two regular expressions it stands for (<see cref="ReadWithRegex"/> keeps them for comparison).
/// </remarks>
public static class CSVReader
{
    private const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    private const string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";
    private static readonly char[] TRIM_CHARS = ['"'];

    /// <summary>Reads the resource named <paramref name="file"/> (no extension). A missing resource gives an empty list and one error line.</summary>
    public static List<Dictionary<string, object>> Read(string file)
    {
        var text = AppServices.Devices.Resources.LoadText(file);
        if (text == null)
        {
            AppServices.Log.Error($"Table resource '{file}' is missing; it reads as empty.");
            return new List<Dictionary<string, object>>();
        }
        return Parse(text);
    }

    /// <summary>Parses the text of a table.</summary>
    public static List<Dictionary<string, object>> Parse(string text)
    {
        var list = new List<Dictionary<string, object>>();
        var lines = SplitLines(text);
        if (lines.Count < 2) return list;
        var header = SplitCells(lines[0]);
        var cells = new List<string>();
        for (var i = 1; i < lines.Count; i++)
        {
            SplitCells(lines[i], cells);
            if (cells.Count == 0 || cells[0].Length == 0) continue;
            var entry = new Dictionary<string, object>();
            for (var j = 0; j < header.Count && j < cells.Count; j++)
                entry[header[j]] = TypeOf(CleanCell(cells[j]));
            list.Add(entry);
        }
        return list;
    }

    /// <summary>The same reading done with the two regular expressions themselves.</summary>
    public static List<Dictionary<string, object>> ReadWithRegex(string text)
    {
        var list = new List<Dictionary<string, object>>();
        var lines = Regex.Split(text, LINE_SPLIT_RE);
        if (lines.Length < 2) return list;
        var header = Regex.Split(lines[0], SPLIT_RE);
        for (var i = 1; i < lines.Length; i++)
        {
            var values = Regex.Split(lines[i], SPLIT_RE);
            if (values.Length == 0 || values[0] == "") continue;
            var entry = new Dictionary<string, object>();
            for (var j = 0; j < header.Length && j < values.Length; j++)
            {
                var value = values[j].TrimStart(TRIM_CHARS).TrimEnd(TRIM_CHARS).Replace("\\", "");
                entry[header[j]] = TypeOf(value);
            }
            list.Add(entry);
        }
        return list;
    }

    internal static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\r' || c == '\n')
            {
                lines.Add(text.Substring(start, i - start));
                var other = c == '\r' ? '\n' : '\r';
                i += i + 1 < text.Length && text[i + 1] == other ? 2 : 1;
                start = i;
                continue;
            }
            i++;
        }
        lines.Add(text.Substring(start));
        return lines;
    }

    internal static List<string> SplitCells(string line)
    {
        var cells = new List<string>();
        SplitCells(line, cells);
        return cells;
    }

    /// <summary>Splits at every comma followed by an even number of quotes in the rest of the line.</summary>
    internal static void SplitCells(string line, List<string> cells)
    {
        cells.Clear();
        var quotesAfter = 0;
        foreach (var c in line) if (c == '"') quotesAfter++;
        var start = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '"') quotesAfter--;
            else if (c == ',' && (quotesAfter & 1) == 0)
            {
                cells.Add(line.Substring(start, i - start));
                start = i + 1;
            }
        }
        cells.Add(line.Substring(start));
    }

    private static string CleanCell(string cell)
    {
        var s = cell.AsSpan().TrimStart('"').TrimEnd('"');
        return s.Contains('\\') ? s.ToString().Replace("\\", "") : s.ToString();
    }

    private static object TypeOf(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out var n)) return n;
        if (float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var f)) return f;
        return value;
    }
}
