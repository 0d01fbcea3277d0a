using Duettia.Engine;
using Duettia.Engine.Platform;
using Duettia.Services.KeyValue;

namespace Duettia.Services;

/// <summary>
/// The persistent key-value store on a SQLite file, <see cref="FileName"/> in the data folder.
/// </summary>
/// <remarks>
/// <para>A key holds one type, integer or text; setting the other type replaces it. Reading an
/// integer from a text key (or the reverse) gives the default. Every write is committed at once
/// (WAL journal); <see cref="Save"/> checkpoints the journal into the main file. Keys and values
/// are always bound as parameters, never spliced into the SQL text.</para>
/// <para>Every value is also held in memory, so reads never touch the disk and nothing written in
/// this run is lost when the file fails. Failures never reach the caller:</para>
/// <list type="bullet">
/// <item>a damaged file, or a SQLite file that is not this store (other tables, a <c>prefs</c>
/// table of another layout or without its unique key, a trigger or a view), is renamed aside
/// (<c>prefs.db.damaged-yyyyMMdd-HHmmss</c>, kept for inspection) and a fresh file is started;</item>
/// <item>a folder or file that cannot be written leaves the store in memory for the run; the values
/// the file holds are still loaded, from a private copy (a read-only open of a WAL file fails where
/// its shared-memory file cannot be created);</item>
/// <item>a write that fails mid-run switches the store to memory for the rest of the run.</item>
/// </list>
/// <para>Each case writes one error line to the log, sets <see cref="Problem"/> to that detail and
/// <see cref="ProblemKey"/> to the interface text (<see cref="ProblemTexts"/>) that the app shows once. The file is created
/// readable by its user only. The store is used from the main thread only.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore, IReportsProblem, IDisposable
{
    public const string FileName = "prefs.db";

    private const string TypeInt = "int";
    private const string TypeText = "text";
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<DateTime> _clock;
    private SqliteFile? _db;

    /// <param name="dataFolder">The data folder, created when missing; null keeps everything in memory (the folders already said why).</param>
    /// <param name="log">Where the one error line of a failure goes.</param>
    /// <param name="clock">The local time used to name a damaged file set aside; the system clock by default.</param>
    public SqliteKeyValueStore(string? dataFolder, Log log, Func<DateTime>? clock = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? (() => DateTime.Now);
        Folder = dataFolder ?? "";
        FilePath = dataFolder == null ? "" : Path.Combine(dataFolder, FileName);
        if (dataFolder != null) Open();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>What went wrong with the file, with the detail (for the log); null while everything is fine.</summary>
    public string? Problem { get; private set; }

    /// <summary>The interface text that tells the user in plain words (one of <see cref="ProblemTexts"/>).</summary>
    public string? ProblemKey { get; private set; }

    /// <summary>True while writes reach the file; false once the store keeps values in memory only.</summary>
    public bool IsPersistent => _db != null;

    /// <summary>Where a damaged file was moved, when that happened at start-up.</summary>
    public string? DamagedFileKeptAt { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Checked(key), out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Checked(key), out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(Checked(key));

    public void SetInt(string key, int value)
    {
        _values[Checked(key)] = value;
        Write(key, TypeInt, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[Checked(key)] = value;
        Write(key, TypeText, value);
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(Checked(key)) || _db == null) return;
        try
        {
            _db.Execute("""DELETE FROM prefs WHERE "key" = $key""", ("$key", key));
            EnsureFileStillThere();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            SwitchToMemory(e);
        }
    }

    /// <summary>Writes every value in one transaction: the file holds all of them or none.</summary>
    public void SetAll(IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, value) in values)
            if (value is not (int or string or null)) throw new ArgumentException($"A {value.GetType().Name} cannot be stored under '{key}'.", nameof(values));
        foreach (var (key, value) in values)
        {
            if (value == null) _values.Remove(Checked(key));
            else _values[Checked(key)] = value;
        }
        if (_db == null) return;
        try
        {
            _db.Execute("BEGIN IMMEDIATE");
            try
            {
                foreach (var (key, value) in values)
                {
                    if (value == null) _db.Execute("""DELETE FROM prefs WHERE "key" = $key""", ("$key", key));
                    else Upsert(key, value is int ? TypeInt : TypeText, value);
                }
                _db.Execute("COMMIT");
            }
            catch
            {
                try { _db.Execute("ROLLBACK"); }
                catch (Exception e) when (IsStorageFailure(e)) { /* a failed commit may have rolled back already */ }
                throw;
            }
            EnsureFileStillThere();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            SwitchToMemory(e);
        }
    }

    /// <summary>Checkpoints the journal into the main file. Every write is already committed; this only tidies.</summary>
    public void Save()
    {
        if (_db == null) return;
        try
        {
            _db.Execute("PRAGMA wal_checkpoint(TRUNCATE)");
            EnsureFileStillThere();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            SwitchToMemory(e);
        }
    }

    public void Dispose()
    {
        if (_db == null) return;
        try
        {
            _db.Dispose();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _log.Error($"Settings store: closing {FilePath} failed: {e.Message}");
        }
        _db = null;
    }

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void Write(string key, string type, object value)
    {
        if (_db == null) return;
        try
        {
            Upsert(key, type, value);
            EnsureFileStillThere();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            SwitchToMemory(e);
        }
    }

    private void Upsert(string key, string type, object value) =>
        _db!.Execute("""
            INSERT INTO prefs ("key", "type", "value") VALUES ($key, $type, $value)
            ON CONFLICT ("key") DO UPDATE SET "type" = excluded."type", "value" = excluded."value"
            """, ("$key", key), ("$type", type), ("$value", value));

    /// <summary>
    /// A file removed while open still accepts writes on most systems, and they vanish when the app
    /// closes; treat that as a failed write rather than report success.
    /// </summary>
    private void EnsureFileStillThere()
    {
        if (!File.Exists(FilePath)) throw new IOException($"{FilePath} was removed while the app was running");
    }

    private void SwitchToMemory(Exception e)
    {
        CloseQuietly(_db);
        _db = null;
        Report(ProblemTexts.SettingsStoppedSaving, $"Settings could not be saved to {FilePath} ({Reason(e)}). Changes from now on last only until the app closes.");
    }

    private void Open()
    {
        var (db, failure, damaged) = TryOpen();
        if (db != null) { _db = db; return; }
        var what = failure is NotThisStoreException ? "is not a settings file of this app" : "is damaged";
        if (damaged)
        {
            var keptAt = MoveAside();
            if (keptAt == null)
            {
                Report(ProblemTexts.SettingsDamaged, $"The settings file {FilePath} {what} ({Reason(failure!)}) and could not be set aside. Settings last only until the app closes.");
                return;
            }
            DamagedFileKeptAt = keptAt;
            _values.Clear();
            (db, var second, _) = TryOpen();
            if (db != null)
            {
                _db = db;
                Report(ProblemTexts.SettingsReplaced, $"The settings file {what} ({Reason(failure!)}); it was kept as {Path.GetFileName(keptAt)} and fresh settings were started.");
                return;
            }
            Report(ProblemTexts.SettingsDamaged, $"The settings file {what}; it was kept as {Path.GetFileName(keptAt)}, and a fresh one could not be started in {Folder} ({Reason(second!)}). Settings last only until the app closes.");
            return;
        }
        var loaded = LoadReadOnly();
        Report(ProblemTexts.SettingsReadOnly, $"Settings cannot be saved in {Folder} ({Reason(failure!)}); {loaded} Changes last only until the app closes.");
    }

    /// <summary>Opens the file and loads every value; on failure says whether the file itself is damaged.</summary>
    private (SqliteFile? Db, Exception? Failure, bool Damaged) TryOpen()
    {
        SqliteFile? db = null;
        try
        {
            PrivateFiles.CreateDirectory(Folder);
            // A pipe or a device in the file's place is not a settings file (and copying it would wait on it).
            if (!Directory.Exists(FilePath) && Duettia.Engine.Platform.DataFiles.WhyNotRegular(FilePath) is { } why) throw new NotThisStoreException(why);
            // SQLite gives its journal files the mode of the main file: create that private first.
            if (!File.Exists(FilePath)) PrivateFiles.EnsureFile(FilePath);
            db = SqliteFile.Open(FilePath);
            // Checked before anything is written: a file that is not this store is set aside untouched.
            CheckIsThisStore(db);
            db.Execute("PRAGMA journal_mode = WAL");
            db.Execute("""CREATE TABLE IF NOT EXISTS prefs ("key" TEXT PRIMARY KEY NOT NULL, "type" TEXT NOT NULL, "value")""");
            // SQLite quietly opens a file it may not write read-only; find that out now, not at the first write.
            if (db.IsReadOnly)
                throw new IOException($"{FilePath} can only be read (a read-only file or disk)");
            LoadFrom(db);
            return (db, null, false);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            CloseQuietly(db);
            _values.Clear();
            var damaged = e is NotThisStoreException or SqliteFailureException { ErrorCode: SqliteCorrupt or SqliteNotADatabase };
            return (null, e, damaged);
        }
    }

    /// <summary>A SQLite file that holds something other than this store's one table.</summary>
    private sealed class NotThisStoreException(string message) : IOException(message);

    /// <summary>
    /// Throws unless the file is sound and empty or holds this store's table: <c>prefs</c> with the
    /// columns key, type and value and a unique key, beside nothing but its own indexes (no trigger, no view).
    /// </summary>
    private static void CheckIsThisStore(SqliteFile db)
    {
        var check = db.Scalar("PRAGMA quick_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
            throw new SqliteFailureException($"integrity check reported: {check}", SqliteCorrupt);
        var objects = new List<(string Type, string Name, string Table)>();
        db.Query("SELECT type, name, tbl_name FROM sqlite_master WHERE name NOT LIKE 'sqlite!_%' ESCAPE '!'",
            r => objects.Add((r.Text(0), r.Text(1), r.Text(2))));
        if (objects.Count == 0) return;
        foreach (var (type, name, table) in objects)
        {
            if (type == "table" && name == "prefs") continue;
            // A trigger or a view would run code of its own at every write: not a file this store made.
            if (type == "index" && table == "prefs") continue;
            throw new NotThisStoreException($"it holds the {type} '{Printable(name)}'");
        }
        if (!objects.Any(o => o.Type == "table")) throw new NotThisStoreException("it has no table 'prefs'");
        var columns = new List<string>();
        db.Query("SELECT name FROM pragma_table_info('prefs')", r => columns.Add(r.Text(0)));
        if (!columns.Order(StringComparer.Ordinal).SequenceEqual(["key", "type", "value"]))
            throw new NotThisStoreException($"its table 'prefs' has the columns {Printable(string.Join(", ", columns))}");
        var uniqueKey = db.Scalar("""
            SELECT count(*) FROM pragma_index_list('prefs') AS l
            WHERE l."unique" = 1 AND (SELECT count(*) FROM pragma_index_info(l.name)) = 1
              AND (SELECT name FROM pragma_index_info(l.name)) = 'key'
            """);
        if (uniqueKey == "0") throw new NotThisStoreException("its table 'prefs' has no unique key");
    }

    private static string Printable(string s)
    {
        var t = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return t.Length > 60 ? t[..60] + "…" : t;
    }

    /// <summary>
    /// When the folder or file cannot be written, still show the values the file holds: read them
    /// from a private copy (the main file with its journal), else from the file opened as
    /// unchangeable (without what only its journal holds). Returns what happened, for the log.
    /// </summary>
    private string LoadReadOnly()
    {
        if (!File.Exists(FilePath)) return "there were no stored settings.";
        string? copyFailure;
        string? copyFolder = null;
        try
        {
            copyFolder = Directory.CreateTempSubdirectory("duettia-settings-").FullName;
            var copy = Path.Combine(copyFolder, FileName);
            File.Copy(FilePath, copy);
            if (File.Exists(FilePath + "-wal")) File.Copy(FilePath + "-wal", copy + "-wal");
            LoadCopy(copy, readOnly: false);
            return "the stored settings were read from a copy.";
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _values.Clear();
            copyFailure = Reason(e);
        }
        finally
        {
            if (copyFolder != null)
            {
                try { Directory.Delete(copyFolder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a private temp folder; the system clears it */ }
            }
        }
        try
        {
            var uri = new Uri(Path.GetFullPath(FilePath)).AbsoluteUri + "?immutable=1";
            LoadCopy(uri, readOnly: true);
            return $"a copy could not be made ({copyFailure}), so the stored settings were read from the file as it is.";
        }
        catch (Exception e) when (IsStorageFailure(e) || e is UriFormatException)
        {
            _values.Clear();
            return $"the stored settings could not be read either ({copyFailure}; {Reason(e)}).";
        }
    }

    private void LoadCopy(string fileName, bool readOnly)
    {
        using var db = SqliteFile.Open(fileName, readOnly);
        CheckIsThisStore(db);
        if (db.Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'prefs'") != "0") LoadFrom(db);
    }

    private void LoadFrom(SqliteFile db) =>
        db.Query("""SELECT "key", "type", "value" FROM prefs""", r =>
        {
            if (r.IsNull(0) || r.IsNull(2)) return;
            var key = r.Text(0);
            var type = r.IsNull(1) ? "" : r.Text(1);
            if (type == TypeInt && r.IsWholeNumber(2) && r.WholeNumber(2) is var l and >= int.MinValue and <= int.MaxValue) _values[key] = (int)l;
            else if (type == TypeText && r.IsText(2)) _values[key] = r.Text(2);
        });

    /// <summary>Renames the damaged file (and its journal files) with the time; returns the new path or null.</summary>
    private string? MoveAside()
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = FilePath + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = FilePath + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(FilePath, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            try
            {
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The journal of a damaged file is of no use to the fresh one; a leftover is ignored by SQLite.
            }
        }
        return target;
    }

    private static void CloseQuietly(SqliteFile? db)
    {
        if (db == null) return;
        try { db.Dispose(); }
        catch (Exception e) when (IsStorageFailure(e)) { /* already failing; the caller reports it */ }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidOperationException;

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private void Report(string key, string detail)
    {
        Problem = detail;
        ProblemKey = key;
        _log.Error("Settings store: " + detail);
    }
}
