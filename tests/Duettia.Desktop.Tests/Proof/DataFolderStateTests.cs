using Duettia.Engine;
using Duettia.Services;

namespace Duettia.Desktop.Tests.Proof;

/// <summary>The kill tests' judge: what the log says was stored against what the folder holds.</summary>
public class DataFolderStateTests
{
    private static void Log(TempDir dir, params string[] lines) =>
        File.WriteAllLines(dir.File("duettia.log"), lines.Select(l => "2027-01-02 04:10:00.000 DEBUG " + l));

    private static void Store(TempDir dir, int money, string date)
    {
        using var store = new SqliteKeyValueStore(dir.Path, new Log());
        store.SetInt("Money", money);
        store.SetString("lastDate", date);
    }

    private static void Items(TempDir dir, int count)
    {
        var data = new SaveData();
        for (var i = 0; i < count; i++) data.saveCaseItems.Add(new SaveCaseItem("item " + i, DataManager.Rank.Gray));
        Directory.CreateDirectory(dir.File("saves"));
        File.WriteAllBytes(dir.File("saves/items.save"), SaveFileFormat.Write(data));
    }

    public static TheoryData<int, string, int, string[], string?> Cases() => new()
    {
        // money in the file, the date in the file, items in the file, the log, the fault expected (null: none)
        { 50, "d1", 2, ["Settings: storing Money = 50", "Settings: storing lastDate = " + DataFolderState.Text("d1"), "Saved 2 items to x"], null },
        // The last write announced may have died before its commit.
        { 50, "d1", 2, ["Settings: storing Money = 50", "Settings: storing lastDate = " + DataFolderState.Text("d1"), "Settings: storing Money = 60"], null },
        // A save that finished before its line was written holds one entry more.
        { 50, "d1", 3, ["Settings: storing Money = 50", "Saved 2 items to x"], null },
        { 40, "d1", 2, ["Settings: storing Money = 50", "Settings: storing lastDate = " + DataFolderState.Text("d1")], "setting Money: the log says 50 was stored, the file holds 40" },
        { 50, "d2", 2, ["Settings: storing lastDate = " + DataFolderState.Text("d1"), "Settings: storing Money = 50"], "setting lastDate" },
        { 50, "d1", 1, ["Saved 2 items to x", "Settings: storing Money = 50"], "items.save holds 1 entries, the log says 2 were saved" },
        // One commit of two settings, cut short: both are missing.
        { 50, "d1", 2, ["Settings: storing Money = 50; lastDate = " + DataFolderState.Text("d1"), "Settings: storing Money = 60; lastDate = " + DataFolderState.Text("d2")], null },
        // Half of one commit: a mixture.
        { 60, "d1", 2, ["Settings: storing Money = 50; lastDate = " + DataFolderState.Text("d1"), "Settings: storing Money = 60; lastDate = " + DataFolderState.Text("d2")], "setting lastDate" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_write_the_log_announced_must_be_in_the_folder(int money, string date, int items, string[] log, string? fault)
    {
        using var dir = new TempDir();
        Store(dir, money, date);
        Items(dir, items);
        Log(dir, log);
        var faults = DataFolderState.Read(dir.Path).FaultsAgainst(DataFolderState.ReadLog(dir.File("duettia.log"))).ToList();
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_half_written_collection_is_a_fault()
    {
        using var dir = new TempDir();
        Store(dir, 50, "d1");
        Items(dir, 3);
        var bytes = File.ReadAllBytes(dir.File("saves/items.save"));
        File.WriteAllBytes(dir.File("saves/items.save"), bytes[..(bytes.Length / 2)]);
        var state = DataFolderState.Read(dir.Path);
        Assert.Contains(state.FaultsAgainst(DataFolderState.ReadLog(dir.File("missing.log"))), f => f.StartsWith("items.save does not load", StringComparison.Ordinal));
    }
}
