/*
 * Feeds damaged input to five readers: CSV tables, the collection save, the JSON files, scripts
 * and the settings database. Each test hands seed inputs, a string of syntax characters and a
 * check to FuzzSeeds.Run, where a Fuzzer calls the check on the seeds and then on mutations of
 * them until its budget ends. A check reports a fault by throwing, so input that is properly
 * refused must end in a plain return. Tests that need files share one randomly named temp folder
 * among their cases, so a case first clears or overwrites what the last one left.
 */
using System.Globalization;
using System.Text;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;
using Duettia.Services.KeyValue;
using Xunit.Abstractions;

namespace Duettia.Desktop.Tests.Proof;

/// <summary>Where the fuzz targets find their seed inputs.</summary>
internal static class FuzzSeeds
{
    public static string Repo(params string[] parts) => Path.Combine([SmokeTests.RepoRoot(), .. parts]);

    /// <summary>
    /// Directory.GetFiles promises no order. Sorting by name fixes each seed's index, and the seeds
    /// run first in list order, so case 2 is the second file by name.
    /// </summary>
    public static byte[][] Files(string folder, string pattern) =>
        Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Runs the target's check on the budget, off the test's thread, and fails when it hangs.</summary>
    public static void Run(ITestOutputHelper output, string target, IReadOnlyList<byte[]> seeds, string syntax, Action<byte[]> check)
    {
        // The seed arrays themselves are the first cases and later mutations start from the same
        // arrays, so a check must not write into its input.
        var fuzzer = new Fuzzer(target, seeds, Encoding.ASCII.GetBytes(syntax));
        // The loop looks at its clock only between cases and cannot interrupt a stuck one. On a
        // thread of its own, the test can stop waiting for it.
        var work = Task.Factory.StartNew(() => fuzzer.Run(check), TaskCreationOptions.LongRunning);
        // Wait returns false only on the timeout, 63 s with the default budget of 3 s. When a
        // check has thrown, Wait itself throws, and that is how a fault reaches the test.
        if (!work.Wait(TimeSpan.FromSeconds(Fuzzer.Seconds + 60)))
            Assert.Fail($"fuzz {target}: a case has not ended a minute after the budget (a hang)");
        output.WriteLine($"fuzz {target}: {work.Result} cases in {Fuzzer.Seconds} s, seed {Fuzzer.Seed}, no fault");
    }
}

public class CsvFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void The_table_reader_reads_every_text_as_the_plain_reference_reader_does()
    {
        // Long tables are cut to 4000 bytes because the reference reader recounts the rest of the
        // line at every comma. The hand-written seed packs in the edge cases: its second line
        // gives the text x,""y and the number 2, the empty line between the two mixed breaks gives
        // no row, and in the last line the single quote after the comma keeps it from splitting,
        // which leaves one cell, 1.5,"z.
        var seeds = new[] { "questions.csv", "local.csv", "Names.csv", "goroscope.csv" }
            .Select(f => File.ReadAllBytes(FuzzSeeds.Repo("src", "Duettia", "Resources", f)))
            .Select(b => b.Length > 4000 ? b[..4000] : b)
            .Append(FuzzSeeds.Utf8("a,b\n\"x,\"\"y\",2\r\n\n\r1.5,\\\"z"))
            .ToArray();
        FuzzSeeds.Run(output, "csv", seeds, "\",\r\n\\ 1.-e", input =>
        {
            // Both readers get the same decoded text, so bytes that are not valid UTF-8 cannot
            // make them differ by themselves.
            var text = Encoding.UTF8.GetString(input);
            var got = CSVReader.Parse(text);
            var want = ReferenceCsv.Parse(text);
            // The loop below walks only the expected rows, so surplus rows are caught here.
            Assert.Equal(want.Count, got.Count);
            for (var i = 0; i < want.Count; i++) Assert.Equal(want[i], got[i]);
        });
    }

    /// <summary>
    /// The table rules written the plain way, for comparison: lines break at "\r\n", "\n\r", "\n" or
    /// "\r" (tried in that order); a comma separates cells when the rest of its line holds an even
    /// number of quotes; a data cell loses its leading and trailing quotes, then every backslash, and
    /// is typed as a whole number, else a real, else a text; a line whose first cell is empty is no row.
    /// </summary>
    private static class ReferenceCsv
    {
        public static List<Dictionary<string, object>> Parse(string text)
        {
            var lines = new List<string>();
            var line = new StringBuilder();
            for (var i = 0; i < text.Length; i++)
            {
                // The pair is tried before the single character, so "\r\n" is one break and not
                // two. At the last character there is no pair, and the empty string matches
                // neither pattern.
                var pair = i + 1 < text.Length ? text.Substring(i, 2) : "";
                if (pair is "\r\n" or "\n\r") { lines.Add(line.ToString()); line.Clear(); i++; }
                else if (text[i] is '\n' or '\r') { lines.Add(line.ToString()); line.Clear(); }
                else line.Append(text[i]);
            }
            // The text after the last break is a line too, even when empty, so there is at least
            // one line and lines[0] exists for any text.
            lines.Add(line.ToString());
            var rows = new List<Dictionary<string, object>>();
            if (lines.Count < 2) return rows;
            // Header cells are used as they stand: unlike data cells, they keep their quotes and
            // backslashes in the row's keys.
            var header = Cells(lines[0]);
            foreach (var l in lines.Skip(1))
            {
                var cells = Cells(l);
                // The raw cell is tested, before its quotes go: a line starting with a comma is
                // skipped, but one whose first cell is a pair of quotes stays, with an empty text.
                if (cells[0] == "") continue;
                var row = new Dictionary<string, object>();
                // The shorter side sets the length: surplus cells are dropped and missing ones
                // leave no key. With a repeated header name the later cell wins. Quotes are
                // trimmed before backslashes are removed, so a quote shielded by a leading
                // backslash survives: \"a becomes "a.
                for (var j = 0; j < Math.Min(header.Count, cells.Count); j++)
                    row[header[j]] = Typed(cells[j].TrimStart('"').TrimEnd('"').Replace("\\", "", StringComparison.Ordinal));
                rows.Add(row);
            }
            return rows;
        }

        private static List<string> Cells(string line)
        {
            var cells = new List<string>();
            var start = 0;
            // An odd number of quotes after a comma means it stands inside a quoted cell. In
            // "x,y",2 the first comma has one quote after it and stays, the second has none and
            // splits.
            for (var i = 0; i < line.Length; i++)
                if (line[i] == ',' && line[(i + 1)..].Count(c => c == '"') % 2 == 0)
                {
                    cells.Add(line[start..i]);
                    start = i + 1;
                }
            // The remainder is added even when empty, so "a," gives two cells and an empty line
            // gives one. Parse relies on this when it reads cells[0].
            cells.Add(line[start..]);
            return cells;
        }

        /// <summary>
        /// The order decides the type: 2 is an int, though it would also parse as a float, and
        /// 3000000000 overflows int and becomes a float. The current culture sets the decimal and
        /// group signs for both attempts.
        /// </summary>
        private static object Typed(string v) =>
            int.TryParse(v, NumberStyles.Integer, CultureInfo.CurrentCulture, out var n) ? n
            : float.TryParse(v, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var f) ? f
            : v;
    }
}

public class SaveFileFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void A_damaged_collection_file_is_refused_with_its_line_and_kept_aside_and_a_readable_one_saves_back_the_same()
    {
        var seeds = FuzzSeeds.Files(FuzzSeeds.Repo("tests", "Duettia.Tests", "Fixtures", "nrbf"), "*.save");
        var root = Path.Combine(Path.GetTempPath(), "duettia-fuzz-save-" + Guid.NewGuid().ToString("N")[..8]);
        var scene = new Scene(new Devices { Folders = new TempFolders(root) });
        // This must be the path SerializationManager derives from the scene's folders. Otherwise
        // Load would not see the input written here.
        var saves = Path.Combine(root, "data", "saves");
        var file = Path.Combine(saves, "items.save");
        // Counts refused inputs only, and lives outside the check so that it carries over from
        // case to case.
        var n = 0;
        try
        {
            FuzzSeeds.Run(output, "save", seeds, "\0\u0001\u0002\u0005\u0006\u000b\u0016", input =>
            {
                // The check runs on the fuzzer's thread, so the scene's context is entered inside
                // each case, around the static SerializationManager calls.
                using var _ = scene.Context.Enter();
                Directory.CreateDirectory(saves);
                // Copies set aside by an earlier case go too, or the search for a single kept file
                // below would find several.
                foreach (var f in Directory.GetFiles(saves)) File.Delete(f);
                File.WriteAllBytes(file, input);
                // The log is shared by all cases, so a new error line shows only as a rise in this
                // count. Once the log has reached its capacity the count proves nothing, and the
                // assertion below lets the case pass.
                var before = scene.Log.Recent.Count(l => l.Text.StartsWith("Failed to load file at", StringComparison.Ordinal));
                var loaded = SerializationManager.Load("items");
                if (loaded is SaveData data)
                {
                    // What was read is written back as the same entries.
                    using var again = new MemoryStream(SaveFileFormat.Write(data));
                    var reread = SaveFileFormat.Read(again);
                    Assert.Equal(data.saveCaseItems.Select(i => (i.name, i.rank)), reread.saveCaseItems.Select(i => (i.name, i.rank)));
                    return;
                }
                Assert.Null(loaded);
                Assert.True(scene.Log.Recent.Count(l => l.Text.StartsWith("Failed to load file at", StringComparison.Ordinal)) > before
                    || scene.Log.Recent.Count >= scene.Log.RecentCapacity, "an unreadable file gave no error line");
                // Every so often the next save is made: the damaged file must be kept aside, byte for byte.
                if (++n % 25 != 0) return;
                // Reached on the 25th, 50th and so on refused input. The save must succeed
                // although a damaged file holds its name, and must leave exactly one copy of that
                // file.
                Assert.True(SerializationManager.Save("items", new SaveData()));
                var kept = Assert.Single(Directory.GetFiles(saves, "items.save.damaged-*"));
                Assert.Equal(input, File.ReadAllBytes(kept));
            });
        }
        finally
        {
            // An exception thrown from a finally block would replace the fault the fuzzer found,
            // so a folder that cannot be deleted is left behind.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}

public class JsonFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// One seed shaped like the window file, one like the reminder plan, and one that gathers other
    /// JSON forms: an exponent, escapes, the three literals and an empty key.
    /// </summary>
    private static readonly byte[][] Seeds =
    [
        FuzzSeeds.Utf8("""{ "width": 540, "height": 960, "x": 10, "y": -20 }"""),
        FuzzSeeds.Utf8("""
            {
              "channels": [ { "id": "chan", "name": "Reminders", "description": "Daily", "importance": 3 } ],
              "reminders": [ { "id": 1, "title": "Hi", "text": "Come back \u2764", "channel": "chan", "fireTime": "2026-12-24T13:37:00", "shown": false } ]
            }
            """),
        FuzzSeeds.Utf8("""[1, -0.5e3, "a\"b\\c\/\n", true, false, null, {"": []}]"""),
    ];

    [Fact]
    public void The_window_file_and_the_reminder_plan_are_read_or_refused_with_a_line_never_thrown()
    {
        var root = Path.Combine(Path.GetTempPath(), "duettia-fuzz-json-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        var log = new Log();
        try
        {
            FuzzSeeds.Run(output, "json", Seeds, "{}[]\":,\\u0123456789.eE-+ tfn", input =>
            {
                var text = Encoding.UTF8.GetString(input);
                // SmallJson itself: a value, or its own refusal, and a value writes back to the same value.
                try
                {
                    var value = SmallJson.Parse(text);
                    // Both sides are text made by Write, so the values need no equality of their
                    // own. A mismatch is not a JsonReadException and so passes the catch below as
                    // a fault.
                    Assert.Equal(SmallJson.Write(value), SmallJson.Write(SmallJson.Parse(SmallJson.Write(value))));
                }
                catch (JsonReadException) { }
                // The file readers get the raw bytes whether or not SmallJson accepted the text,
                // as they must cope with refused input themselves.
                File.WriteAllBytes(Path.Combine(root, WindowSettings.FileName), input);
                var lines = log.Recent.Count;
                var window = WindowSettings.Load(root, log);
                // A refusal must leave a log line, unless the log is already full and the count
                // can no longer rise.
                if (window == null) Assert.True(log.Recent.Count > lines || log.Recent.Count >= log.RecentCapacity, "a refused window file gave no line");
                else Assert.InRange(window.Width, CommandLine.MinSide, CommandLine.MaxSide);
                File.WriteAllBytes(Path.Combine(root, "reminders.json"), input);
                var (plan, error) = DesktopNotifications.ReadPlan(root);
                Assert.NotNull(plan);
                // An error must come with an empty plan, never a partly read one. An empty plan
                // without an error is allowed.
                if (error != null) Assert.Empty(plan);
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

public class ScriptFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void A_script_of_any_bytes_is_refused_or_run_and_a_bad_line_fails_with_its_number()
    {
        var seeds = Directory.GetFiles(FuzzSeeds.Repo("tools", "scripts"), "*.script").Order(StringComparer.Ordinal)
            .Select(File.ReadAllBytes).Select(b => b.Length > 1500 ? b[..1500] : b).ToArray();
        FuzzSeeds.Run(output, "script", seeds, " \n#./[]0123456789-", input =>
        {
            var lines = ScriptFile.Read(new MemoryStream(input), out var error);
            // Exactly one of the two must be set: either lines to run or the reason for refusing
            // them.
            Assert.True(lines != null ^ error != null, "the script reader gave both or neither of lines and an error");
            if (lines == null) return;
            // Run on a small scene, a few seconds of frames at most: a failure names a line of the file.
            var host = new HeadlessHost(build: s =>
            {
                // The scene has one button on a canvas, so that script commands have something to
                // act on.
                var canvas = s.CreateNode("Canvas");
                canvas.Size = new System.Numerics.Vector2(1080, 1920);
                var b = s.CreateNode("Button", canvas);
                b.Size = new System.Numerics.Vector2(300, 100);
                b.Add<Image>();
                b.Add<Button>();
            });
            // These callbacks write nothing, so scripts that ask for shots or texts leave no files
            // behind.
            var runner = new ScriptRunner(host.Scene, lines, saveShot: (_, _) => null, saveText: (_, _) => null);
            // A script still running after 300 frames is simply dropped, which is no fault.
            // BeforeFrame returning false ends the loop sooner.
            for (var frame = 0; frame < 300 && runner.BeforeFrame(); frame++)
            {
                host.Frame();
                runner.AfterFrame();
            }
            // A failing script is an accepted outcome, but its line number counts from 1: with 10
            // lines, 1 to 10 pass and 0 or 11 is a fault.
            if (runner.Failure is { } f) Assert.InRange(f.Line, 1, lines.Length);
        });
    }
}

public class SettingsFileFuzzTests(ITestOutputHelper output)
{
    /// <summary>A store file as the program leaves it, and files of other layouts.</summary>
    private static byte[][] Seeds(string folder)
    {
        var seeds = new List<byte[]>();
        // Returns the bytes of a database made by the given build step, or by the real store when
        // it is null. Either way the database is disposed before its file is read, so that the
        // bytes are those of a closed file.
        byte[] Make(Action<SqliteFile>? build)
        {
            var path = Path.Combine(folder, "seed.db");
            // The pattern also takes side files such as a journal, which would otherwise be
            // applied to the next seed's database.
            foreach (var f in Directory.GetFiles(folder, "seed.db*")) File.Delete(f);
            if (build == null)
            {
                using (var store = new SqliteKeyValueStore(folder, new Log())) { store.SetInt("Money", 125); store.SetString("lastDate", "01/02/2027 04:10:50"); store.Save(); }
                return File.ReadAllBytes(Path.Combine(folder, SqliteKeyValueStore.FileName));
            }
            File.WriteAllBytes(path, []); // an empty file opens as an empty database
            using (var db = SqliteFile.Open(path)) build(db);
            return File.ReadAllBytes(path);
        }
        seeds.Add(Make(null));
        seeds.Add(Make(db => db.Execute("CREATE TABLE other (a, b)")));
        seeds.Add(Make(db => db.Execute("""CREATE TABLE prefs ("key" TEXT, "value" TEXT)""")));
        seeds.Add(Make(db => db.Execute("""CREATE TABLE prefs ("key" TEXT, "type" TEXT, "value")""")));
        // A view offers the three expected column names without being a table that can be written
        // like one.
        seeds.Add(Make(db => db.Execute("""CREATE TABLE t (k, ty, v); CREATE VIEW prefs AS SELECT k AS "key", ty AS "type", v AS "value" FROM t""")));
        // The columns are right, but the trigger changes the very key the test writes: an inserted
        // Money of 5 would turn into 999999.
        seeds.Add(Make(db => db.Execute("""
            CREATE TABLE prefs ("key" TEXT PRIMARY KEY, "type" TEXT NOT NULL, "value");
            CREATE TRIGGER rewrite AFTER INSERT ON prefs BEGIN UPDATE prefs SET "value" = 999999 WHERE "key" = 'Money'; END;
            """)));
        seeds.Add([]);
        // Only the 16 bytes that open an SQLite file, with nothing of the database after them.
        seeds.Add(Encoding.ASCII.GetBytes("SQLite format 3\0"));
        return seeds.ToArray();
    }

    [Fact]
    public void A_damaged_or_foreign_settings_file_is_kept_aside_and_a_sound_one_keeps_what_is_written()
    {
        var root = Path.Combine(Path.GetTempPath(), "duettia-fuzz-prefs-" + Guid.NewGuid().ToString("N")[..8]);
        var folder = Path.Combine(root, "data");
        // Seeds are built apart from the folder under test, which is emptied before each case.
        var seedFolder = Path.Combine(root, "seeds");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(seedFolder);
        try
        {
            FuzzSeeds.Run(output, "prefs", Seeds(seedFolder), "\0\u0001\u00ff", input =>
            {
                foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
                var path = Path.Combine(folder, SqliteKeyValueStore.FileName);
                File.WriteAllBytes(path, input);
                var log = new Log();
                using (var store = new SqliteKeyValueStore(folder, log))
                {
                    // Setting a file aside does not end the case: the store may go on with a new
                    // file, which must then pass the checks below.
                    if (store.DamagedFileKeptAt is { } kept) Assert.Equal(input, File.ReadAllBytes(kept));
                    // A store that cannot persist is accepted as long as it gives a reason.
                    // Nothing can be expected of a second opening then.
                    if (!store.IsPersistent)
                    {
                        Assert.NotNull(store.Problem);
                        return;
                    }
                    // Save is not called, so both values must be on disk by the time the store is
                    // disposed. Money replaces the 125 of the first seed, and the name tests text
                    // beyond ASCII.
                    store.SetInt("Money", 5);
                    store.SetString("name", "Анна");
                }
                // The first store is closed by now, so these values come from the file. Opening it
                // must also set nothing aside, whatever the input was.
                using var reopened = new SqliteKeyValueStore(folder, log);
                Assert.True(reopened.IsPersistent, "a file the store wrote could not be opened again: " + reopened.Problem);
                Assert.Null(reopened.DamagedFileKeptAt);
                Assert.Equal(5, reopened.GetInt("Money"));
                Assert.Equal("Анна", reopened.GetString("name"));
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
