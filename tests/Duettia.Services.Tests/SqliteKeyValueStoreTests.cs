/*
 * Checks the settings store kept in a SQLite file with a write-ahead journal. Many tests write
 * through one store, close it and open another on the same folder, which shows what reached the
 * disk rather than what the first held in memory. Others damage, lock, replace or write-protect
 * the file and expect one of two outcomes: an unusable file is set aside and a new one begun, or
 * the store goes on in memory with IsPersistent false. ProblemKey tells the cases apart.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Duettia.Services.Tests;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Log _log = new();
    /// <summary>
    /// Ends up in the names of files set aside: 11:45:00 on this date becomes 20261223-114500.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 11, 45, 0);

    public void Dispose() => _temp.Dispose();

    private SqliteKeyValueStore Open(string? folder = null) => new(folder ?? _temp.Path, _log, () => Noon);

    private int ErrorLines => _log.Recent.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void Values_of_both_types_survive_a_reopen_and_each_key_holds_one_type()
    {
        using (var store = Open())
        {
            store.SetInt("Money", 120);
            store.SetString("Language", "RU");
            store.SetInt("Negative", int.MinValue);
            store.SetString("Empty", "");
            // A key has one type at a time: the int replaces the text instead of standing beside
            // it, so GetString later gives its fallback.
            store.SetString("Switches", "text first");
            store.SetInt("Switches", 7);
            store.SetInt("Gone", 1);
            store.DeleteKey("Gone");
        }

        using var reopened = Open();
        Assert.Null(reopened.Problem);
        Assert.Equal(120, reopened.GetInt("Money"));
        Assert.Equal("RU", reopened.GetString("Language"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative", 5));
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal(7, reopened.GetInt("Switches"));
        Assert.Equal("fallback", reopened.GetString("Switches", "fallback"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(-1, reopened.GetInt("Gone", -1));
    }

    [Fact]
    public void Reading_the_other_type_or_a_missing_key_gives_the_default()
    {
        using var store = Open();
        store.SetString("Name", "42");
        store.SetInt("Count", 3);

        // The text "42" is not converted to a number: a value of the other type reads as if it
        // were missing, while HasKey still finds the key.
        Assert.Equal(9, store.GetInt("Name", 9));
        Assert.Equal("none", store.GetString("Count", "none"));
        Assert.True(store.HasKey("Name"));
        Assert.True(store.HasKey("Count"));
        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal("", store.GetString("Missing"));
        Assert.False(store.HasKey("Missing"));
    }

    [Theory]
    [InlineData("'); DROP TABLE prefs;--")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("../../etc/passwd")]
    [InlineData("Анна+Иван")]
    [InlineData("💞 love 💞")]
    [InlineData("line\nbreak\0nul")]
    [InlineData("")]
    public void Odd_keys_and_values_are_stored_as_given_and_found_again(string key)
    {
        using (var store = Open())
        {
            // Plain is there to show that SQL inside keys and values is stored as text: had the
            // DROP or DELETE run, this row would be gone.
            store.SetInt("Plain", 1);
            store.SetString(key, key + " — value");
            store.SetString("value-" + key, "'); DELETE FROM prefs;--" + key);
        }

        using var reopened = Open();
        Assert.Equal(key + " — value", reopened.GetString(key));
        Assert.Equal("'); DELETE FROM prefs;--" + key, reopened.GetString("value-" + key));
        Assert.Equal(1, reopened.GetInt("Plain"));
        // A key such as ../../etc/passwd must not be used as a path; the folder may hold nothing
        // but the database and files named after it.
        Assert.All(Directory.GetFileSystemEntries(_temp.Path), entry => Assert.StartsWith(SqliteKeyValueStore.FileName, Path.GetFileName(entry)));
    }

    [Fact]
    public void Every_write_is_committed_at_once_and_save_checkpoints_the_journal()
    {
        using var writer = Open();
        writer.SetInt("Score", 55);
        writer.SetString("Language", "EN");

        // The second store reads through its own connection while the writer is open and has not
        // called Save, so the values must already be committed. It is closed before Save, because
        // a reader can keep SQLite from emptying the journal.
        using (var other = Open())
        {
            Assert.Equal(55, other.GetInt("Score"));
            Assert.Equal("EN", other.GetString("Language"));
        }

        writer.Save();
        var wal = Path.Combine(_temp.Path, SqliteKeyValueStore.FileName + "-wal");
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0, "the journal should be folded into the main file");
        Assert.Null(writer.Problem);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_works()
    {
        var file = Path.Combine(_temp.Path, SqliteKeyValueStore.FileName);
        // A repeatable pattern (0, 37, 74 and so on, wrapping to 8 at index 7) without the SQLite
        // header, so the copy set aside can be compared byte for byte.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray();
        File.WriteAllBytes(file, garbage);

        using (var store = Open())
        {
            var kept = Path.Combine(_temp.Path, "prefs.db.damaged-20261223-114500");
            Assert.Equal(kept, store.DamagedFileKeptAt);
            Assert.Equal(garbage, File.ReadAllBytes(kept));
            Assert.True(store.IsPersistent);
            Assert.Equal(ProblemTexts.SettingsReplaced, store.ProblemKey);
            Assert.Equal(1, ErrorLines);
            store.SetInt("Money", 10);
        }

        using var reopened = Open();
        // The problem belongs to the run that found the damage; the next one opens a sound file
        // and reports nothing.
        Assert.Null(reopened.Problem);
        Assert.Equal(10, reopened.GetInt("Money"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var file = Path.Combine(_temp.Path, SqliteKeyValueStore.FileName);
        File.WriteAllText(file, "first garbage, not a database at all .....................................................");
        Open().Dispose();
        File.WriteAllText(file, "second garbage, not a database either ...................................................");
        // The fixed clock gives both files the same time stamp, so the second needs the ending -2
        // to leave the first in place.
        Open().Dispose();

        Assert.StartsWith("first", File.ReadAllText(Path.Combine(_temp.Path, "prefs.db.damaged-20261223-114500")));
        Assert.StartsWith("second", File.ReadAllText(Path.Combine(_temp.Path, "prefs.db.damaged-20261223-114500-2")));
    }

    public static TheoryData<string> UnwritablePlaces => new() { "data folder is a file", "prefs.db is a folder" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_folder_that_cannot_hold_the_file_keeps_values_in_memory(string place)
    {
        string folder;
        if (place == "data folder is a file")
        {
            folder = _temp.UnderAFile();
        }
        else
        {
            folder = _temp.Path;
            // The inner folder makes prefs.db a directory with contents, which must be left as it
            // is rather than cleared away for a new file.
            Directory.CreateDirectory(Path.Combine(folder, SqliteKeyValueStore.FileName, "inside"));
        }

        using var store = Open(folder);
        store.SetInt("Money", 33);
        store.SetString("Language", "EN");
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.Equal(ProblemTexts.SettingsReadOnly, store.ProblemKey);
        // Opening, two writes and a Save yield one error line in all.
        Assert.Equal(1, ErrorLines);
        Assert.Equal(33, store.GetInt("Money"));
        Assert.Equal("EN", store.GetString("Language"));
        if (place == "prefs.db is a folder") Assert.True(Directory.Exists(Path.Combine(folder, SqliteKeyValueStore.FileName, "inside")));
    }

    [Fact]
    public void A_write_that_fails_mid_run_switches_to_memory_without_losing_this_runs_values()
    {
        var folder = _temp.Combine("data");
        using var store = Open(folder);
        store.SetInt("Money", 5);
        store.SetString("Language", "RU");
        Assert.Null(store.Problem);

        // Takes the folder away under the open store. Language was set before the loss and is not
        // written again, yet it must still be readable afterwards, so the switch to memory has to
        // carry over earlier values too.
        Directory.Delete(folder, recursive: true);
        store.SetInt("Score", 99);
        store.SetInt("Money", 6);

        Assert.False(store.IsPersistent);
        Assert.Equal(ProblemTexts.SettingsStoppedSaving, store.ProblemKey);
        Assert.Equal(1, ErrorLines);
        Assert.Equal(6, store.GetInt("Money"));
        Assert.Equal("RU", store.GetString("Language"));
        Assert.Equal(99, store.GetInt("Score"));
        store.DeleteKey("Language");
        Assert.False(store.HasKey("Language"));
    }

    private string FilePath => Path.Combine(_temp.Path, SqliteKeyValueStore.FileName);

    /// <summary>Stores values the way a run killed before it could checkpoint leaves them: part in the journal.</summary>
    private void StoreWithJournal(bool keepIndex = false)
    {
        var store = Open();
        store.SetInt("Money", 250);
        store.SetString("Pair:Анна+Иван", "66");
        // Keep the journal: copy the files while the store is still open, as a kill would leave them.
        var snapshot = _temp.Combine("snapshot");
        Directory.CreateDirectory(snapshot);
        // The -shm file is SQLite's index to the journal. Without it the index has to be rebuilt,
        // which normally needs a writable folder, so the read-only test runs with and without it.
        string[] kept = keepIndex ? ["", "-wal", "-shm"] : ["", "-wal"];
        foreach (var suffix in kept)
            File.Copy(FilePath + suffix, Path.Combine(snapshot, SqliteKeyValueStore.FileName + suffix));
        // Closing the last connection folds the journal into the main file and removes it, so
        // whatever is left here is deleted and the copies are put back.
        store.Dispose();
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(FilePath + suffix);
        foreach (var suffix in kept)
            File.Copy(Path.Combine(snapshot, SqliteKeyValueStore.FileName + suffix), FilePath + suffix);
        Directory.Delete(snapshot, true);
        Assert.True(new FileInfo(FilePath + "-wal").Length > 0, "the fixture should leave values in the journal");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_only_folder_still_shows_the_stored_values_and_keeps_this_runs_changes_in_memory(bool withJournalIndex)
    {
        StoreWithJournal(withJournalIndex);
        var before = File.ReadAllBytes(FilePath);
        // Make passes over files that do not exist, so -shm can be named even when the fixture
        // left it out. The block ends before the last checks, as the folder must be writable again
        // for the later store and for the clean-up.
        using (var readOnly = ReadOnlyPlace.Make(_temp.Path, FilePath, FilePath + "-wal", FilePath + "-shm"))
        {
            if (readOnly == null) return; // neither chattr nor chmod can make a read-only folder here
            using var store = Open();
            Assert.False(store.IsPersistent);
            Assert.Equal(ProblemTexts.SettingsReadOnly, store.ProblemKey);
            Assert.Equal(250, store.GetInt("Money"));
            Assert.Equal("66", store.GetString("Pair:Анна+Иван"));
            store.SetInt("Money", 260);
            Assert.Equal(260, store.GetInt("Money"));
            var line = Assert.Single(_log.Recent, l => l.Level == LogLevel.Error).Text;
            Assert.Contains("read from a copy", line);
        }

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        using var later = Open();
        Assert.True(later.IsPersistent);
        // The 260 set in the read-only run was held in memory, so the file still gives 250.
        Assert.Equal(250, later.GetInt("Money"));
    }

    /// <summary>
    /// These are valid SQLite files, so it takes a look at the schema to reject them. Having a
    /// prefs table is not enough: an extra table or a trigger beside it also marks the file as
    /// foreign, and without a unique key the table could hold several values for one key.
    /// </summary>
    public static TheoryData<string, string> ForeignLayouts => new()
    {
        { "another program's table", "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);" },
        { "prefs with other columns", "CREATE TABLE prefs (name TEXT PRIMARY KEY, data BLOB); INSERT INTO prefs VALUES ('a', x'00');" },
        { "prefs without its unique key", "CREATE TABLE prefs (\"key\" TEXT, \"type\" TEXT, \"value\"); INSERT INTO prefs VALUES ('Money', 'int', 5);" },
        { "prefs as a view", "CREATE VIEW prefs AS SELECT 'Money' AS \"key\", 'int' AS \"type\", 5 AS \"value\";" },
        { "prefs beside another table", "CREATE TABLE prefs (\"key\" TEXT PRIMARY KEY NOT NULL, \"type\" TEXT NOT NULL, \"value\"); CREATE TABLE extra (x);" },
        { "prefs with a trigger that rewrites a value", Prefs + "CREATE TRIGGER pay AFTER INSERT ON prefs BEGIN UPDATE prefs SET \"value\" = 999999 WHERE \"key\" = 'Money'; END;" },
        { "prefs with a trigger that calls itself", Prefs + "CREATE TRIGGER spin AFTER UPDATE ON prefs BEGIN UPDATE prefs SET \"value\" = \"value\" + 1 WHERE \"key\" = NEW.\"key\"; END;" },
    };

    /// <summary>
    /// Both trigger layouts begin with this keyed table, so the trigger is what they add to it.
    /// </summary>
    private const string Prefs = "CREATE TABLE prefs (\"key\" TEXT PRIMARY KEY NOT NULL, \"type\" TEXT NOT NULL, \"value\"); INSERT INTO prefs VALUES ('Money', 'int', 5);";

    [Fact]
    public void A_named_pipe_as_the_settings_file_is_kept_aside_and_a_fresh_store_started()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var p = System.Diagnostics.Process.Start("mkfifo", [FilePath])) p.WaitForExit();
        using var store = Open();
        Assert.True(store.IsPersistent);
        Assert.Equal(ProblemTexts.SettingsReplaced, store.ProblemKey);
        Assert.Contains("named pipe", store.Problem, StringComparison.Ordinal);
        store.SetInt("Money", 5);
        // The path itself must be a regular file again: the pipe has been moved away and a
        // database made in its place.
        Assert.Null(Duettia.Engine.Platform.DataFiles.WhyNotRegular(FilePath));
    }

    [Fact]
    public void Several_values_set_together_are_stored_together()
    {
        using (var store = Open())
        {
            store.SetInt("Money", 10);
            store.SetString("gone", "x");
            // A null value deletes its key within the same change, so "gone" disappears while the
            // other three are stored.
            store.SetAll([new("Money", 35), new("currentDay", 2), new("lastDate", "02.01.2027 10:00:00"), new("gone", null)]);
            Assert.Equal(35, store.GetInt("Money"));
            Assert.False(store.HasKey("gone"));
        }
        using var reopened = Open();
        Assert.Equal((35, 2, "02.01.2027 10:00:00", false),
            (reopened.GetInt("Money"), reopened.GetInt("currentDay"), reopened.GetString("lastDate"), reopened.HasKey("gone")));
    }

    [Fact]
    public void A_store_another_program_keeps_locked_falls_back_to_memory_and_stores_none_of_a_change()
    {
        using var store = Open();
        store.SetInt("Money", 10);
        using var other = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            // Takes SQLite's write lock and holds it, so SetAll cannot commit: the ROLLBACK comes
            // after the call has returned.
            cmd.CommandText = "BEGIN IMMEDIATE";
            cmd.ExecuteNonQuery();
        }
        store.SetAll([new("Money", 35), new("currentDay", 2)]);
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = "ROLLBACK";
            cmd.ExecuteNonQuery();
        }
        Assert.False(store.IsPersistent);
        Assert.Equal(ProblemTexts.SettingsStoppedSaving, store.ProblemKey);
        // The run goes on with the values it set; the file holds the state before the change, whole.
        Assert.Equal(35, store.GetInt("Money"));
        // Closed by hand so that the next store is judged on the file alone, where Money is still
        // 10 and currentDay is absent. The using disposes the store a second time at the end,
        // which it must tolerate.
        store.Dispose();
        using var reopened = Open();
        Assert.Equal((10, false), (reopened.GetInt("Money"), reopened.HasKey("currentDay")));
    }

    [Theory]
    [MemberData(nameof(ForeignLayouts))]
    public void A_sqlite_file_that_is_not_this_store_is_kept_aside_and_a_fresh_store_is_started(string what, string sql)
    {
        // Pooling is off so that disposing the connection really closes the file before its bytes
        // are read and the store opens it.
        using (var foreign = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            foreign.Open();
            using var cmd = foreign.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        var original = File.ReadAllBytes(FilePath);

        using (var store = Open())
        {
            Assert.True(store.IsPersistent, what);
            Assert.Equal(ProblemTexts.SettingsReplaced, store.ProblemKey);
            Assert.Equal(original, File.ReadAllBytes(store.DamagedFileKeptAt!));
            Assert.Contains("not a settings file", Assert.Single(_log.Recent).Text);
            store.SetInt("Money", 42);
        }

        using var reopened = Open();
        Assert.Null(reopened.Problem);
        Assert.Equal(42, reopened.GetInt("Money"));
    }

    [Fact]
    public void A_table_that_loses_its_unique_key_mid_run_switches_to_memory_and_says_so()
    {
        using var store = Open();
        store.SetInt("Money", 5);
        using (var other = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The new table has the same columns but no unique key, and it appears after the store
            // has opened the file. The next SetInt must fail on disk and keep 6 in memory.
            cmd.CommandText = "DROP TABLE prefs; CREATE TABLE prefs (\"key\" TEXT, \"type\" TEXT, \"value\");";
            cmd.ExecuteNonQuery();
        }

        store.SetInt("Money", 6);

        Assert.False(store.IsPersistent);
        Assert.Equal(ProblemTexts.SettingsStoppedSaving, store.ProblemKey);
        Assert.Equal(6, store.GetInt("Money"));
    }

    [Fact]
    public void The_file_and_its_folder_are_private_to_the_user()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = _temp.Combine("fresh", "data");
        // The file modes are checked while the store is open, since SQLite normally removes -wal
        // and -shm when the last connection closes. The test does not create the folder, so its
        // mode comes from the store.
        using (var store = Open(folder))
        {
            store.SetInt("Money", 1);
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Path.Combine(folder, SqliteKeyValueStore.FileName + suffix)));
        }
        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void Without_a_folder_everything_stays_in_memory_quietly()
    {
        using var store = new SqliteKeyValueStore(null, _log);
        store.SetInt("Money", 3);
        store.Save();
        Assert.Equal(3, store.GetInt("Money"));
        Assert.False(store.IsPersistent);
        // Having no folder is a mode of its own, not a failure: unlike an unwritable folder it
        // sets no Problem and logs nothing.
        Assert.Null(store.Problem);
        Assert.Empty(_log.Recent);
    }
}
