/*
 * Checks that SaveFileFormat turns a SaveData into the exact bytes of a binary-serialised .NET
 * list and back, and that SerializationManager keeps those bytes on disk without losing a file it
 * cannot read. The format tests fill their lists by repeated Add, because the list's capacity and
 * change counter end up in the bytes, and compare the result with reference files, with
 * NrbfDecoder's view or with offsets worked out by hand. The disk tests borrow the builders and
 * fixture lookup of SaveFileTests, and enter their scene's context before calling
 * SerializationManager, whose clock belongs to that scene.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>The collection file's bytes: reference files, round trips and the null runs of the backing array.</summary>
public class SaveFileTests
{
    /// <summary>
    /// Fixtures are looked up beside the running test assembly, so a new one has to be copied to
    /// the output folder by the build.
    /// </summary>
    internal static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "nrbf", name);

    /// <summary>
    /// Takes the entries from the JSON twin of a .save file, so the expected values do not depend
    /// on the reader under test.
    /// </summary>
    private static List<SaveCaseItem> Expected(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(FixturePath(name + ".json")));
        return doc.RootElement.EnumerateArray()
            .Select(e => new SaveCaseItem(e.GetProperty("name").GetString()!, (DataManager.Rank)e.GetProperty("rank").GetInt32()))
            .ToList();
    }

    /// <summary>A collection whose list was built by adding the entries one by one, as the roulette does.</summary>
    internal static SaveData BuiltByAdditions(IEnumerable<SaveCaseItem> entries)
    {
        var data = new SaveData();
        // Add raises the list's counter by one and doubles a full array, starting from 4 slots:
        // five entries leave _version 5 and 8 slots. AddRange or a preset capacity could give the
        // same entries but other bytes.
        foreach (var e in entries) data.saveCaseItems.Add(e);
        return data;
    }

    /// <summary>
    /// Names are distinct and ranks cycle through 0 to 4. The non-ASCII letters make byte and
    /// character lengths differ: "Предмет 000 ✦" is 13 characters but 22 bytes in UTF-8.
    /// </summary>
    internal static List<SaveCaseItem> Entries(int count) =>
        Enumerable.Range(0, count).Select(i => new SaveCaseItem($"Предмет {i:D3} ✦", (DataManager.Rank)(i % 5))).ToList();

    private static void AssertSameEntries(IReadOnlyList<SaveCaseItem> expected, IReadOnlyList<SaveCaseItem> actual)
    {
        // Comparing tuples checks name and rank by value, whether or not SaveCaseItem defines
        // equality; order and count matter too.
        Assert.Equal(expected.Select(e => (e.name, e.rank)), actual.Select(e => (e.name, e.rank)));
    }

    [Fact]
    public void A_collection_is_read_up_to_its_bound_and_a_file_past_it_is_refused()
    {
        var full = SaveFileFormat.Write(BuiltByAdditions(Entries(SaveFileFormat.MaxEntries)));
        Assert.Equal(SaveFileFormat.MaxEntries, SaveFileFormat.Read(new MemoryStream(full)).saveCaseItems.Count);
        // Write accepts one entry too many; the bound is enforced on reading.
        var past = SaveFileFormat.Write(BuiltByAdditions(Entries(SaveFileFormat.MaxEntries + 1)));
        Assert.Contains("more than the", Assert.Throws<InvalidDataException>(() => SaveFileFormat.Read(new MemoryStream(past))).Message, StringComparison.Ordinal);
        Assert.InRange(SaveFileFormat.MaxEntries, 10_000, 100_000);
    }

    /// <summary>
    /// Each name needs both a .save and a .json file in the fixtures folder.
    /// </summary>
    public static TheoryData<string> Fixtures => new() { "empty", "one", "three", "five", "seventeen", "repeated" };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Every_reference_file_reads_back_its_entries_and_is_written_byte_for_byte(string name)
    {
        var bytes = File.ReadAllBytes(FixturePath(name + ".save"));
        var expected = Expected(name);

        var read = SaveFileFormat.Read(new MemoryStream(bytes));
        AssertSameEntries(expected, read.saveCaseItems);

        // Written from the JSON entries and not from what was read, so a reading mistake cannot be
        // cancelled out by a matching writing mistake.
        Assert.Equal(bytes, SaveFileFormat.Write(BuiltByAdditions(expected)));
        // Written back after reading, the file is the same again.
        Assert.Equal(bytes, SaveFileFormat.Write(read));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(17, 32)]
    [InlineData(300, 512)]
    [InlineData(513, 1024)]
    public void A_collection_comes_back_in_order_with_the_array_as_long_as_the_lists_capacity(int count, int capacity)
    {
        var entries = Entries(count);
        var bytes = SaveFileFormat.Write(BuiltByAdditions(entries));

        var read = SaveFileFormat.Read(new MemoryStream(bytes));
        AssertSameEntries(entries, read.saveCaseItems);
        Assert.Equal(bytes, SaveFileFormat.Write(read));

        // The platform's own decoder looks at the raw list fields here, which a round trip through
        // SaveFileFormat alone would not reveal.
        var list = ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes))).GetClassRecord("saveCaseItems")!;
        Assert.Equal(count, list.GetInt32("_size"));
        Assert.Equal(count, list.GetInt32("_version"));
        Assert.Equal(capacity, ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).Length);
    }

    /// <summary>
    /// The run is the capacity less the count: 257 entries sit in 512 slots, leaving 255, the
    /// largest run a one-byte count can hold, while 513 sit in 1024 and leave 511, which needs four
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(3, 0x0A, 1)]      // one empty slot: ObjectNull
    [InlineData(2, 0x0D, 2)]      // ObjectNullMultiple256
    [InlineData(257, 0x0D, 255)]
    [InlineData(256, -1, 0)]      // a full array has no null record
    [InlineData(511, 0x0A, 1)]
    [InlineData(513, 0x0E, 511)]  // ObjectNullMultiple with a four-byte count
    public void Empty_slots_after_the_last_entry_are_written_as_one_null_run(int count, int record, int run)
    {
        var bytes = SaveFileFormat.Write(BuiltByAdditions(Entries(count)));
        // The array's references end where the first entry begins (ClassWithMembersAndTypes of id 5).
        var firstEntry = IndexOf(bytes, [0x05, 0x05, 0, 0, 0, 0x0C, .. "SaveCaseItem"u8]);
        // Steps over the array record's head: record type and id (5), array kind (1), rank (4),
        // length (4), element type (1), the length-prefixed class name "SaveCaseItem" (1 + 12) and
        // the library id (4). Each entry then takes a 5-byte reference, a type byte and a
        // four-byte id.
        var refsEnd = IndexOf(bytes, [0x07, 0x04, 0, 0, 0]) + 5 + 1 + 4 + 4 + 1 + 13 + 4 + count * 5;
        var nulls = bytes[refsEnd..firstEntry];
        switch (record)
        {
            case -1: Assert.Empty(nulls); break;
            case 0x0A: Assert.Equal([0x0A], nulls); break;
            case 0x0D: Assert.Equal([0x0D, (byte)run], nulls); break;
            default: Assert.Equal([0x0E, .. BitConverter.GetBytes(run)], nulls); break;
        }
    }

    /// <summary>
    /// Finds the first match and fails the test when there is none, since -1 would otherwise slip
    /// into the offset sums.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        var i = haystack.AsSpan().IndexOf(needle);
        Assert.True(i >= 0, "pattern not found");
        return i;
    }

    [Fact]
    public void Entries_added_after_a_load_continue_the_lists_counter_and_growth()
    {
        // The loaded list must carry on as if it had never been saved: five entries with 8 slots
        // and counter 5 become nine with 16 slots and counter 9. A reader that restored the
        // entries but not the capacity or counter would fail here.
        var five = SaveFileFormat.Read(new MemoryStream(File.ReadAllBytes(FixturePath("five.save"))));
        var more = Entries(4);
        foreach (var e in more) five.saveCaseItems.Add(e);

        var fresh = BuiltByAdditions(Expected("five").Concat(more));
        Assert.Equal(SaveFileFormat.Write(fresh), SaveFileFormat.Write(five));
    }

    [Fact]
    public void A_name_met_twice_is_written_once_and_read_back_through_its_reference()
    {
        var name = "Плюшевый мишка";
        var data = BuiltByAdditions([new SaveCaseItem(name, DataManager.Rank.Gold), new SaveCaseItem("Ключ", DataManager.Rank.Gray), new SaveCaseItem(name, DataManager.Rank.Blue)]);
        var bytes = SaveFileFormat.Write(data);
        Assert.Equal(1, CountOf(bytes, Encoding.UTF8.GetBytes(name)));

        var read = SaveFileFormat.Read(new MemoryStream(bytes));
        AssertSameEntries(data.saveCaseItems, read.saveCaseItems);
    }

    /// <summary>
    /// Counts matches that do not overlap, cutting the span just past each one. The needle must
    /// hold at least one byte, as its length is what moves the search forward.
    /// </summary>
    private static int CountOf(byte[] haystack, byte[] needle)
    {
        var n = 0;
        for (var span = haystack.AsSpan(); span.IndexOf(needle) is var i and >= 0; span = span[(i + needle.Length)..]) n++;
        return n;
    }
}

/// <summary>Saving and loading through the data folder, and what an unreadable file leads to.</summary>
public sealed class SerializationManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and cases
    /// cannot see one another's saves.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duettia-save-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly Scene _scene;

    public SerializationManagerTests()
    {
        _scene = new Scene(new Devices { Folders = new TempFolders(_root) });
        // The clock belongs to the scene: the tests' own scene names files kept aside at a fixed time.
        using (_scene.Context.Enter()) SerializationManager.Clock = () => new DateTime(2026, 12, 23, 15, 4, 5);
    }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never made is passed
        // over as well.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string Saves => Path.Combine(_root, "data", "saves");
    private string ItemsFile => Path.Combine(Saves, "items.save");
    private Log Log => _scene.Log;

    [Fact]
    public void The_first_save_makes_the_folder_and_a_second_replaces_the_first()
    {
        using var context = _scene.Context.Enter();
        Assert.Null(SerializationManager.Load("items"));
        // A missing file also gives null, but without a log line, which sets it apart from an
        // unreadable one.
        Assert.Empty(Log.Recent);
        Assert.False(Directory.Exists(Saves));

        var first = SaveFileTests.BuiltByAdditions(SaveFileTests.Entries(1));
        Assert.True(SerializationManager.Save("items", first));
        Assert.Equal(SaveFileFormat.Write(first), File.ReadAllBytes(ItemsFile));

        var second = SaveFileTests.BuiltByAdditions(SaveFileTests.Entries(6));
        Assert.True(SerializationManager.Save("items", second));
        var loaded = Assert.IsType<SaveData>(SerializationManager.Load("items"));
        Assert.Equal(6, loaded.saveCaseItems.Count);
        // No temporary or backup file may remain after a replacing save.
        Assert.Equal(["items.save"], Directory.GetFiles(Saves).Select(Path.GetFileName));
        // File.GetUnixFileMode throws on Windows. Elsewhere the folder must be 0700 and the file
        // 0600, open to the owner alone.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Saves));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ItemsFile));
        }
    }

    /// <summary>
    /// Most rows damage one spot in a copy of the one-entry reference file, so the rest stays well
    /// formed; the label names the row when an assertion fails.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        var one = File.ReadAllBytes(SaveFileTests.FixturePath("one.save"));
        var random = new byte[700];
        // The fixed seed gives the same bytes on each run.
        new Random(3).NextBytes(random);
        var wrongRoot = (byte[])one.Clone();
        // Changes the last letter of the name and keeps its length, so the records after it still
        // line up.
        wrongRoot[one.AsSpan().IndexOf("SaveData"u8) + 7] = (byte)'b';
        // The array declares two thousand million slots (its length follows the record id and the array kind and rank).
        var hugeArray = (byte[])one.Clone();
        var array = one.AsSpan().IndexOf(new byte[] { 0x07, 0x04, 0, 0, 0, 0x00, 0x01, 0, 0, 0 });
        // The pattern is 10 bytes long, and the four-byte length comes straight after it.
        BitConverter.GetBytes(int.MaxValue - 1).CopyTo(hugeArray, array + 10);
        // The item's name declares a length of about two gigabytes.
        var name = one.AsSpan().IndexOf(new byte[] { 0x06, 0x06, 0, 0, 0 }) + 5;
        // Replaces the one-byte length prefix with a five-byte one. Each byte carries seven bits,
        // low ones first, so FF FF FF FF 07 reads as 2,147,483,647.
        var hugeString = one[..name].Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 }).Concat(one[(name + 1)..]).ToArray();
        var sizeBeyondArray = (byte[])one.Clone();
        var size = one.AsSpan().IndexOf(new byte[] { 0x09, 0x04, 0, 0, 0 }) + 5;
        // The list's _size follows its reference to the array; it now claims 9 entries where a
        // list of one has 4 slots.
        BitConverter.GetBytes(9).CopyTo(sizeBeyondArray, size);
        return new()
        {
            { "empty", [] },
            { "random", random },
            { "truncated", one[..(one.Length / 2)] },
            { "wrong root", wrongRoot },
            { "huge array", hugeArray },
            { "huge string", hugeString },
            { "size beyond the array", sizeBeyondArray },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_reported_with_its_path_and_kept_aside_before_the_next_save(string why, byte[] content)
    {
        using var context = _scene.Context.Enter();
        Directory.CreateDirectory(Saves);
        File.WriteAllBytes(ItemsFile, content);

        Assert.Null(SerializationManager.Load("items"));
        Assert.True(Log.Contains("Failed to load file at " + Path.GetFullPath(ItemsFile), LogLevel.Error), why);
        Assert.True(SerializationManager.IsUnreadable("items"));

        var won = SaveFileTests.BuiltByAdditions(SaveFileTests.Entries(1));
        Assert.True(SerializationManager.Save("items", won));
        // The suffix comes from the clock fixed in the constructor, which is what makes the name
        // predictable.
        var kept = ItemsFile + ".damaged-20261223-150405";
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Equal(SaveFileFormat.Write(won), File.ReadAllBytes(ItemsFile));

        // Kept aside once: the next save simply replaces the new file.
        Assert.True(SerializationManager.Save("items", SaveFileTests.BuiltByAdditions(SaveFileTests.Entries(2))));
        // The two are the current items.save and the copy kept aside.
        Assert.Equal(2, Directory.GetFiles(Saves).Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_false_and_an_error_line_not_an_exception()
    {
        using var context = _scene.Context.Enter();
        Directory.CreateDirectory(Path.Combine(_root, "data"));
        // A plain file in the folder's place makes saving fail whatever rights the test runs with,
        // and its text shows afterwards that it was left untouched.
        File.WriteAllText(Saves, "a file where the folder should be");
        Assert.False(SerializationManager.Save("items", SaveFileTests.BuiltByAdditions(SaveFileTests.Entries(1))));
        Assert.True(Log.Contains("Failed to save file at", LogLevel.Error));
        Assert.Equal("a file where the folder should be", File.ReadAllText(Saves));
    }
}
