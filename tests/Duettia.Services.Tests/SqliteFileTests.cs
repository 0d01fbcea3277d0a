/*
 * Checks SqliteFile, a thin layer over SQLite, against real files in a temp folder: parameter
 * binding, value types, read-only opening and error reporting. MakeFile builds the three-row table
 * that most tests start from and closes it before handing out the path, so each test opens the
 * file anew. Failures from SQLite must arrive as SqliteFailureException with SQLite's own code and
 * message.
 */
using Duettia.Services.KeyValue;

namespace Duettia.Services.Tests;

public sealed class SqliteFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string MakeFile(string name = "t.db")
    {
        var path = _temp.Combine(name);
        // The file has to exist first, since SqliteFile.Open does not create one: a missing file
        // fails with code 14, as the failure test shows.
        PrivateFiles.EnsureFile(path);
        using var db = SqliteFile.Open(path);
        // The v column has no declared type, so SQLite does not convert what goes in and each row
        // keeps its own type: whole number, text or NULL.
        db.Execute("CREATE TABLE t (k TEXT PRIMARY KEY, v)");
        db.Execute("INSERT INTO t VALUES ($k, $v)", ("$k", "it's \"quoted\"; DROP TABLE t; --"), ("$v", 5L));
        db.Execute("INSERT INTO t VALUES ($k, $v)", ("$k", "text"), ("$v", "Привет"));
        db.Execute("INSERT INTO t VALUES ($k, NULL)", ("$k", "none"));
        return path;
    }

    [Fact]
    public void Bound_values_come_back_with_their_types_and_never_change_the_statement()
    {
        using var db = SqliteFile.Open(MakeFile());
        var rows = new List<(string Key, bool Whole, bool Text, bool Null, string Value)>();
        // Text must work on every type: the whole number 5 reads as "5" and NULL as empty text, so
        // only IsNull tells NULL from real empty text.
        db.Query("SELECT k, v FROM t ORDER BY k", r => rows.Add((r.Text(0), r.IsWholeNumber(1), r.IsText(1), r.IsNull(1), r.Text(1))));

        Assert.Equal(
            [("it's \"quoted\"; DROP TABLE t; --", true, false, false, "5"), ("none", false, false, true, ""), ("text", false, true, false, "Привет")],
            rows);
        Assert.Equal("3", db.Scalar("SELECT count(*) FROM t"));
        // Scalar gives null both for a stored NULL and for no row at all, so it cannot tell the
        // two apart.
        Assert.Null(db.Scalar("SELECT v FROM t WHERE k = 'none'"));
        Assert.Null(db.Scalar("SELECT v FROM t WHERE k = 'missing'"));
    }

    [Fact]
    public void A_file_opened_read_only_or_as_an_immutable_uri_is_read_but_never_written()
    {
        var path = MakeFile();
        var before = File.ReadAllBytes(path);
        // With immutable=1 SQLite takes the file as unchangeable and skips locking and change
        // detection, so this form needs no side files.
        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";

        foreach (var name in new[] { path, uri })
        {
            using var db = SqliteFile.Open(name, readOnly: true);
            Assert.Equal("3", db.Scalar("SELECT count(*) FROM t"));
            Assert.True(db.IsReadOnly);
            Assert.Throws<SqliteFailureException>(() => db.Execute("DELETE FROM t"));
        }
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// 26 is SQLite's code for a file that is not a database, 14 for one it cannot open. A row
    /// without content leaves the file uncreated.
    /// </summary>
    public static TheoryData<string, string, int> Failures => new()
    {
        { "not a database", "garbage, not a database at all ......................................................................", 26 },
        { "missing file", "", 14 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_file_that_cannot_be_used_fails_with_sqlites_code(string what, string content, int code)
    {
        var path = _temp.Combine("bad.db");
        if (content.Length > 0) File.WriteAllText(path, content);

        // Opening and querying share one lambda because SQLite may read the header only at the
        // first statement, so garbage can pass the open and fail in the query.
        var e = Assert.Throws<SqliteFailureException>(() =>
        {
            using var db = SqliteFile.Open(path);
            db.Scalar("SELECT count(*) FROM sqlite_master");
        });

        Assert.True(e.ErrorCode == code, $"{what}: code {e.ErrorCode}");
        Assert.Contains($"SQLite error {code}", e.Message, StringComparison.Ordinal);
        // The failed open must not leave a new file behind where there was none.
        Assert.Equal(content.Length > 0, File.Exists(path));
    }

    [Fact]
    public void A_statement_that_sqlite_refuses_fails_with_its_message()
    {
        using var db = SqliteFile.Open(MakeFile());
        var e = Assert.Throws<SqliteFailureException>(() => db.Execute("INSERT INTO missing VALUES (1)"));
        Assert.Contains("no such table: missing", e.Message, StringComparison.Ordinal);
        // A parameter the statement does not contain is the caller's mistake, so it raises
        // ArgumentException rather than SqliteFailureException.
        Assert.Throws<ArgumentException>(() => db.Execute("SELECT 1", ("$absent", 1)));
    }
}
