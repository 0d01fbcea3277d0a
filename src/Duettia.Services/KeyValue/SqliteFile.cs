using SQLitePCL;

namespace Duettia.Services.KeyValue;

/// <summary>A failure reported by SQLite, with its primary result code (11 a damaged file, 26 not a database).</summary>
public sealed class SqliteFailureException(string message, int errorCode) : IOException(message)
{
    public int ErrorCode { get; } = errorCode;
}

/// <summary>
/// One connection to a SQLite file, straight on the native library: single statements with their
/// values always bound as parameters, never spliced into the SQL text. It is small on purpose: the
/// settings store needs a handful of statements, and the general data-access layer would load a
/// connection-string parser, type converters and regular expressions at every start for them.
/// </summary>
public sealed class SqliteFile : IDisposable
{
    /// <summary>
    /// How long a statement waits for a lock another connection holds, in milliseconds: short, since
    /// the store runs on the frame's thread, and a store still busy after it falls back to memory.
    /// </summary>
    private const int BusyTimeoutMs = 750;

    private static readonly Lazy<bool> Loaded = new(static () =>
    {
        Batteries_V2.Init();
        return true;
    });

    private sqlite3? _db;

    private SqliteFile(sqlite3 db) => _db = db;

    /// <summary>
    /// Opens an existing file for reading and writing, or (<paramref name="readOnly"/>) for reading
    /// only. A name that starts with <c>file:</c> is taken as a SQLite URI (<c>?immutable=1</c> and
    /// the like). Throws <see cref="SqliteFailureException"/> when it cannot be opened.
    /// </summary>
    public static SqliteFile Open(string fileName, bool readOnly = false)
    {
        _ = Loaded.Value;
        var flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE;
        if (fileName.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) flags |= raw.SQLITE_OPEN_URI;
        var rc = raw.sqlite3_open_v2(fileName, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var failure = Failure(db, rc);
            db.Dispose();
            throw failure;
        }
        raw.sqlite3_busy_timeout(db, BusyTimeoutMs);
        return new SqliteFile(db);
    }

    /// <summary>An empty database in memory, gone when closed.</summary>
    public static SqliteFile OpenInMemory() =>
        Open(":memory:");

    /// <summary>True when SQLite opened the main file for reading only (a read-only file or disk).</summary>
    public bool IsReadOnly => raw.sqlite3_db_readonly(Db, "main") == 1;

    /// <summary>Runs one statement to its end; <paramref name="parameters"/> are bound by name (<c>$key</c>).</summary>
    public void Execute(string sql, params ReadOnlySpan<(string Name, object Value)> parameters)
    {
        using var stmt = Prepare(sql, parameters);
        while (Step(stmt)) { }
    }

    /// <summary>The first column of the first row as text (a number in its plain form), or null when there is no row or it is NULL.</summary>
    public string? Scalar(string sql)
    {
        using var stmt = Prepare(sql, []);
        if (!Step(stmt)) return null;
        var value = raw.sqlite3_column_type(stmt, 0) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(stmt, 0).utf8_to_string();
        while (Step(stmt)) { }
        return value;
    }

    /// <summary>Calls <paramref name="row"/> for every row the statement gives.</summary>
    public void Query(string sql, Action<Row> row)
    {
        using var stmt = Prepare(sql, []);
        while (Step(stmt)) row(new Row(stmt));
    }

    /// <summary>One row of a query, valid only inside the callback.</summary>
    public readonly ref struct Row
    {
        private readonly sqlite3_stmt _stmt;

        internal Row(sqlite3_stmt stmt) => _stmt = stmt;

        public bool IsNull(int column) => raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_NULL;

        public bool IsWholeNumber(int column) => raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_INTEGER;

        public bool IsText(int column) => raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_TEXT;

        /// <summary>The value as text, whatever its type (a number in its plain form, NULL as empty).</summary>
        public string Text(int column) => raw.sqlite3_column_text(_stmt, column).utf8_to_string() ?? "";

        public long WholeNumber(int column) => raw.sqlite3_column_int64(_stmt, column);
    }

    public void Dispose()
    {
        var db = _db;
        _db = null;
        if (db == null) return;
        var rc = raw.sqlite3_close_v2(db);
        db.Dispose();
        if (rc != raw.SQLITE_OK) throw new SqliteFailureException($"SQLite error {rc & 0xFF} while closing the file", rc & 0xFF);
    }

    private sqlite3 Db => _db ?? throw new ObjectDisposedException(nameof(SqliteFile));

    private sqlite3_stmt Prepare(string sql, ReadOnlySpan<(string Name, object Value)> parameters)
    {
        var db = Db;
        var rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            throw Failure(db, rc);
        }
        try
        {
            foreach (var (name, value) in parameters)
            {
                var index = raw.sqlite3_bind_parameter_index(stmt, name);
                if (index == 0) throw new ArgumentException($"The statement has no parameter {name}.", nameof(parameters));
                rc = value switch
                {
                    string s => raw.sqlite3_bind_text(stmt, index, s),
                    int i => raw.sqlite3_bind_int64(stmt, index, i),
                    long l => raw.sqlite3_bind_int64(stmt, index, l),
                    _ => throw new ArgumentException($"A {value?.GetType().Name ?? "null"} cannot be bound to {name}.", nameof(parameters)),
                };
                if (rc != raw.SQLITE_OK) throw Failure(db, rc);
            }
            return stmt;
        }
        catch
        {
            stmt.Dispose();
            throw;
        }
    }

    private bool Step(sqlite3_stmt stmt)
    {
        var rc = raw.sqlite3_step(stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw Failure(Db, rc);
    }

    private static SqliteFailureException Failure(sqlite3? db, int rc)
    {
        var code = rc & 0xFF;
        var message = db == null || db.IsInvalid ? null : raw.sqlite3_errmsg(db).utf8_to_string();
        if (string.IsNullOrEmpty(message)) message = raw.sqlite3_errstr(rc).utf8_to_string();
        return new SqliteFailureException($"SQLite error {code}: '{message}'", code);
    }
}
