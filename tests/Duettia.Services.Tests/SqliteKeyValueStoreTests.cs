using Duettia.Engine;

namespace Duettia.Services.Tests;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Log _log = new();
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
            store.SetInt("Plain", 1);
            store.SetString(key, key + " — value");
            store.SetString("value-" + key, "'); DELETE FROM prefs;--" + key);
        }

        using var reopened = Open();
        Assert.Equal(key + " — value", reopened.GetString(key));
        Assert.Equal("'); DELETE FROM prefs;--" + key, reopened.GetString("value-" + key));
        Assert.Equal(1, reopened.GetInt("Plain"));
        Assert.All(Directory.GetFileSystemEntries(_temp.Path), entry => Assert.StartsWith(SqliteKeyValueStore.FileName, Path.GetFileName(entry)));
    }

    [Fact]
    public void Every_write_is_committed_at_once_and_save_checkpoints_the_journal()
    {
        using var writer = Open();
        writer.SetInt("Score", 55);
        writer.SetString("Language", "EN");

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
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 251)).ToArray();
        File.WriteAllBytes(file, garbage);

        using (var store = Open())
        {
            var kept = Path.Combine(_temp.Path, "prefs.db.damaged-20261223-114500");
            Assert.Equal(kept, store.DamagedFileKeptAt);
            Assert.Equal(garbage, File.ReadAllBytes(kept));
            Assert.True(store.IsPersistent);
            Assert.Contains("damaged", store.Problem);
            Assert.Equal(1, ErrorLines);
            store.SetInt("Money", 10);
        }

        using var reopened = Open();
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
            Directory.CreateDirectory(Path.Combine(folder, SqliteKeyValueStore.FileName, "inside"));
        }

        using var store = Open(folder);
        store.SetInt("Money", 33);
        store.SetString("Language", "EN");
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.NotNull(store.Problem);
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

        Directory.Delete(folder, recursive: true);
        store.SetInt("Score", 99);
        store.SetInt("Money", 6);

        Assert.False(store.IsPersistent);
        Assert.NotNull(store.Problem);
        Assert.Equal(1, ErrorLines);
        Assert.Equal(6, store.GetInt("Money"));
        Assert.Equal("RU", store.GetString("Language"));
        Assert.Equal(99, store.GetInt("Score"));
        store.DeleteKey("Language");
        Assert.False(store.HasKey("Language"));
    }
}
