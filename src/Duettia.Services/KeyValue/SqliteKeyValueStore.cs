using Duettia.Engine;
using Duettia.Engine.Platform;
using Microsoft.Data.Sqlite;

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
/// <item>a damaged file is renamed aside (<c>prefs.db.damaged-yyyyMMdd-HHmmss</c>, kept for
/// inspection) and a fresh file is started;</item>
/// <item>a folder that cannot hold the file leaves the store in memory for the run (values already
/// in a readable file are still loaded);</item>
/// <item>a write that fails mid-run switches the store to memory for the rest of the run.</item>
/// </list>
/// <para>Each case writes one error line to the log and sets <see cref="Problem"/>, a text for the
/// user that the app shows once. The store is used from the main thread only.</para>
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
    private SqliteConnection? _db;

    /// <param name="dataFolder">The data folder; created when missing.</param>
    /// <param name="log">Where the one error line of a failure goes.</param>
    /// <param name="clock">The local time used to name a damaged file set aside; the system clock by default.</param>
    public SqliteKeyValueStore(string dataFolder, Log log, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? (() => DateTime.Now);
        Folder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        Open();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>What went wrong with the file, in words for the user; null while everything is fine.</summary>
    public string? Problem { get; private set; }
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
            using var cmd = _db.CreateCommand();
            cmd.CommandText = """DELETE FROM prefs WHERE "key" = $key""";
            cmd.Parameters.Add("$key", SqliteType.Text).Value = key;
            cmd.ExecuteNonQuery();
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
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            cmd.ExecuteNonQuery();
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
            using var cmd = _db.CreateCommand();
            cmd.CommandText = """
                INSERT INTO prefs ("key", "type", "value") VALUES ($key, $type, $value)
                ON CONFLICT ("key") DO UPDATE SET "type" = excluded."type", "value" = excluded."value"
                """;
            cmd.Parameters.Add("$key", SqliteType.Text).Value = key;
            cmd.Parameters.Add("$type", SqliteType.Text).Value = type;
            cmd.Parameters.Add("$value", type == TypeInt ? SqliteType.Integer : SqliteType.Text).Value = value;
            cmd.ExecuteNonQuery();
            EnsureFileStillThere();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            SwitchToMemory(e);
        }
    }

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
        Report($"Settings could not be saved to {FilePath} ({Reason(e)}). Changes from now on last only until the app closes.", "problem_settings_unsaved");
    }

    private void Open()
    {
        var (db, failure, damaged) = TryOpen();
        if (db != null) { _db = db; return; }
        if (damaged)
        {
            var keptAt = MoveAside();
            if (keptAt == null)
            {
                Report($"The settings file {FilePath} is damaged ({Reason(failure!)}) and could not be set aside. Settings last only until the app closes.", "problem_settings_damaged");
                return;
            }
            DamagedFileKeptAt = keptAt;
            _values.Clear();
            (db, var second, _) = TryOpen();
            if (db != null)
            {
                _db = db;
                Report($"The settings file was damaged; it was kept as {Path.GetFileName(keptAt)} and fresh settings were started.", "problem_settings_reset");
                return;
            }
            Report($"The settings file was damaged; it was kept as {Path.GetFileName(keptAt)}, and a fresh one could not be started in {Folder} ({Reason(second!)}). Settings last only until the app closes.", "problem_settings_damaged");
            return;
        }
        LoadReadOnly();
        Report($"Settings cannot be saved in {Folder} ({Reason(failure!)}). Changes last only until the app closes.", "problem_settings_readonly");
    }

    /// <summary>Opens the file and loads every value; on failure says whether the file itself is damaged.</summary>
    private (SqliteConnection? Db, Exception? Failure, bool Damaged) TryOpen()
    {
        SqliteConnection? db = null;
        try
        {
            Directory.CreateDirectory(Folder);
            db = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
            db.Open();
            Execute(db, "PRAGMA journal_mode = WAL");
            var check = Scalar(db, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new SqliteException($"integrity check reported: {check}", SqliteCorrupt);
            Execute(db, """CREATE TABLE IF NOT EXISTS prefs ("key" TEXT PRIMARY KEY NOT NULL, "type" TEXT NOT NULL, "value")""");
            LoadFrom(db);
            return (db, null, false);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            CloseQuietly(db);
            _values.Clear();
            var damaged = e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };
            return (null, e, damaged);
        }
    }

    /// <summary>When the folder cannot be written, still show the values a readable file holds.</summary>
    private void LoadReadOnly()
    {
        if (!File.Exists(FilePath)) return;
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            db.Open();
            LoadFrom(db);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _values.Clear();
        }
        finally
        {
            CloseQuietly(db);
        }
    }

    private void LoadFrom(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = """SELECT "key", "type", "value" FROM prefs""";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(2)) continue;
            var key = r.GetString(0);
            var type = r.IsDBNull(1) ? "" : r.GetString(1);
            var value = r.GetValue(2);
            if (type == TypeInt && value is long l && l is >= int.MinValue and <= int.MaxValue) _values[key] = (int)l;
            else if (type == TypeText && value is string s) _values[key] = s;
        }
    }

    /// <summary>Renames the damaged file (and its journal files) with the time; returns the new path or null.</summary>
    private string? MoveAside()
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = FilePath + ".damaged-" + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = FilePath + ".damaged-" + stamp + "-" + n;
        try
        {
            SqliteConnection.ClearAllPools();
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

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = mode,
        Pooling = false,
    }.ToString();

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void CloseQuietly(SqliteConnection? db)
    {
        if (db == null) return;
        try { db.Dispose(); }
        catch (Exception e) when (IsStorageFailure(e)) { /* already failing; the caller reports it */ }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException;

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private void Report(string problem, string key)
    {
        Problem = problem;
        ProblemKey = key;
        _log.Error("Settings store: " + problem);
    }
}
