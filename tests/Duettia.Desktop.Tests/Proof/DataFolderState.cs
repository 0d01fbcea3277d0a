using System.Globalization;
using System.Text.RegularExpressions;
using Duettia.Services;
using Duettia.Services.KeyValue;

namespace Duettia.Desktop.Tests.Proof;

/// <summary>
/// What a data folder holds after the program ended, however it ended: the settings as the store
/// describes them in its log lines ("Money = 45", "lastDate = text of 19 characters #…"), the
/// collection's entries, and whether each file is whole. Read from a copy, so reading changes nothing.
/// </summary>
internal sealed partial record DataFolderState(
    string Integrity,
    IReadOnlyDictionary<string, string> Settings,
    int? Items,
    string? ItemsProblem)
{
    public static DataFolderState Read(string dataFolder)
    {
        var copy = Path.Combine(Path.GetTempPath(), "duettia-check-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(copy);
        try
        {
            foreach (var name in new[] { "prefs.db", "prefs.db-wal" })
            {
                var from = Path.Combine(dataFolder, name);
                if (File.Exists(from)) File.Copy(from, Path.Combine(copy, name));
            }
            var integrity = "no file";
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            if (File.Exists(Path.Combine(copy, "prefs.db")))
            {
                using var db = SqliteFile.Open(Path.Combine(copy, "prefs.db"));
                integrity = db.Scalar("PRAGMA integrity_check") ?? "no answer";
                // A kill on the first start may come before the table exists.
                if (db.Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'prefs'") == "1")
                    db.Query("""SELECT "key", "type", "value" FROM prefs""", row =>
                    {
                        var key = row.Text(0);
                        settings[key] = row.Text(1) == "int" && row.IsWholeNumber(2)
                            ? row.WholeNumber(2).ToString(CultureInfo.InvariantCulture)
                            : row.IsText(2) ? Text(row.Text(2)) : "?";
                    });
            }
            var (items, problem) = ReadItems(Path.Combine(dataFolder, "saves", "items.save"));
            return new DataFolderState(integrity, settings, items, problem);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>A text value as the store's log line tells it.</summary>
    public static string Text(string s) => $"text of {s.Length} characters #{SqliteKeyValueStore.TextHash(s)}";

    private static (int? Items, string? Problem) ReadItems(string path)
    {
        if (!File.Exists(path)) return (null, null);
        try
        {
            using var file = File.OpenRead(path);
            return (SaveFileFormat.Read(file).saveCaseItems.Count, null);
        }
        catch (Exception e)
        {
            return (null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// What the log of one run says was stored: for each setting its last value, the settings of the
    /// last write (one line, one commit; it may not have been committed when the program died) with
    /// the values they had before, and the collection's size at its last finished save.
    /// </summary>
    public sealed record Logged(Dictionary<string, string?> Settings, Dictionary<string, string?> InFlightBefore, int? Items, int Lines);

    public static Logged ReadLog(string logFile)
    {
        var settings = new Dictionary<string, string?>(StringComparer.Ordinal);
        var inFlight = new Dictionary<string, string?>(StringComparer.Ordinal);
        int? items = null;
        var lines = 0;
        foreach (var line in File.Exists(logFile) ? File.ReadLines(logFile) : [])
        {
            var write = StoringLine().Match(line) is { Success: true } m ? m.Groups[1].Value.Split("; ")
                : DeletingLine().Match(line) is { Success: true } d ? [d.Groups[1].Value + " deleted"] : null;
            if (write != null)
            {
                inFlight.Clear();
                foreach (var part in write)
                {
                    var (key, value) = part.EndsWith(" deleted", StringComparison.Ordinal) && !part.Contains(" = ", StringComparison.Ordinal)
                        ? (part[..^" deleted".Length], (string?)null)
                        : (part[..part.IndexOf(" = ", StringComparison.Ordinal)], part[(part.IndexOf(" = ", StringComparison.Ordinal) + 3)..]);
                    inFlight.TryAdd(key, settings.GetValueOrDefault(key));
                    settings[key] = value;
                }
                lines++;
            }
            else if (SavedItemsLine().Match(line) is { Success: true } s)
            {
                items = int.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture);
                lines++;
            }
        }
        return new Logged(settings, inFlight, items, lines);
    }

    /// <summary>Every way the folder falls short of what the log says was saved; empty when none.</summary>
    public IEnumerable<string> FaultsAgainst(Logged log)
    {
        if (Integrity != "ok" && Integrity != "no file") yield return $"prefs.db fails integrity_check: {Integrity}";
        if (ItemsProblem != null) yield return $"items.save does not load: {ItemsProblem}";
        // The last write the log announced may have died before its commit: then all of it is missing, never a part.
        var lastUndone = log.InFlightBefore.Count > 0 && log.InFlightBefore.All(p => Settings.GetValueOrDefault(p.Key) == p.Value);
        foreach (var (key, value) in log.Settings)
        {
            var stored = Settings.GetValueOrDefault(key);
            if (stored == value || (lastUndone && log.InFlightBefore.ContainsKey(key))) continue;
            yield return $"setting {key}: the log says {value ?? "(deleted)"} was stored, the file holds {stored ?? "nothing"}";
        }
        // A save finished after its line was due would show one entry more (a win is one entry).
        if (log.Items is { } n && !(Items == n || Items == n + 1))
            yield return $"items.save holds {Items?.ToString(CultureInfo.InvariantCulture) ?? "nothing"} entries, the log says {n} were saved";
    }

    [GeneratedRegex(@"Settings: storing (.+)$")]
    private static partial Regex StoringLine();

    [GeneratedRegex(@"Settings: deleting (\S+)$")]
    private static partial Regex DeletingLine();

    [GeneratedRegex(@"Saved (\d+) items to ")]
    private static partial Regex SavedItemsLine();
}
