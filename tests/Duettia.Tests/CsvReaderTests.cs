/*
 * Checks how CSV text becomes a list of rows keyed by column name: splitting into lines and cells,
 * trimming quotes, and typing each cell as integer, real or text. Most tests pass a short literal
 * to CSVReader.Parse and look at the rows. Typing depends on the current culture, so tests that
 * change it put the old one back in a finally block. One test compares the scanner with the slower
 * regular-expression reader on random tables, and the last one reads a missing resource.
 */
using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class CsvReaderTests
{
    private static List<Dictionary<string, object>> Parse(string text) => CSVReader.Parse(text);

    [Theory]
    [InlineData("")]
    [InlineData("a,b")]
    [InlineData("a,b\n")]
    [InlineData("a,b\r\n\r\n")]
    public void Header_only_or_no_text_gives_no_rows(string text) => Assert.Empty(Parse(text));

    [Fact]
    public void A_quoted_comma_stays_in_its_cell()
    {
        var rows = Parse("a,b\n\"x, y\",2");
        var row = Assert.Single(rows);
        Assert.Equal("x, y", row["a"]);
        Assert.Equal(2, row["b"]);
    }

    /// <summary>
    /// The first cell decides whether a line counts. In the third case the lines \",\" and \",x,y\"
    /// both start empty, so just \"k,2\" is left even though one of them holds data.
    /// </summary>
    [Theory]
    [InlineData("a,b\n,1\nk,2", 1)]
    [InlineData("a,b\n\nk,2\n\n", 1)]
    [InlineData("a,b\n,\n,x,y\nk,2", 1)]
    public void Lines_with_an_empty_first_cell_are_skipped(string text, int expected) => Assert.Equal(expected, Parse(text).Count);

    [Fact]
    public void All_four_line_breaks_are_accepted_and_crlf_is_one_break()
    {
        // The breaks in turn are CRLF, LF CR, LF, CR and CRLF; the last one ends the text and adds
        // no row.
        var rows = Parse("id\r\nA\n\rB\nC\rD\r\n");
        Assert.Equal(["A", "B", "C", "D"], rows.Select(r => (string)r["id"]));
        Assert.Equal(2, CSVReader.SplitLines("x\r\ny").Count);
        // CRLF is taken as one break and the CR left over as another, giving x, an empty line and
        // y.
        Assert.Equal(3, CSVReader.SplitLines("x\r\n\ry").Count);
    }

    /// <summary>
    /// The order matters in the first case: the leading quote is shielded by its backslash, so just
    /// the closing quote is trimmed, and removing the backslashes afterwards leaves one quote at
    /// the front.
    /// </summary>
    [Theory]
    [InlineData("\\\"quoted\\\"", "\"quoted")]
    [InlineData("\"\"\"x\"\"\"", "x")]
    [InlineData("a\"\"b", "a\"\"b")]
    [InlineData("back\\slash", "backslash")]
    public void Quotes_are_trimmed_at_the_ends_and_backslashes_removed_after(string cell, string expected) =>
        Assert.Equal(expected, Parse("a\n" + cell)[0]["a"]);

    [Fact]
    public void Header_cells_are_kept_as_they_stand()
    {
        var row = Parse("\"q\",b\\c, d\nv1,v2,v3")[0];
        Assert.Equal(["\"q\"", "b\\c", " d"], row.Keys);
    }

    [Fact]
    public void Short_lines_miss_columns_long_lines_drop_cells_and_a_repeated_column_takes_the_later_cell()
    {
        // The header names a twice. In the second line z overwrites y under a, and extra has no
        // column, so two keys remain. The first line has one cell and gets no key for b.
        var rows = Parse("a,b,a\nx\ny,2,z,extra");
        Assert.Equal(["a"], rows[0].Keys);
        Assert.Equal("z", rows[1]["a"]);
        Assert.Equal(2, rows[1]["b"]);
        Assert.Equal(2, rows[1].Count);
    }

    /// <summary>
    /// 3000000000 exceeds the largest 32-bit integer, 2147483647, so it becomes a real. Russian
    /// uses a decimal comma, so 1.50 stays text there, while German reads the dot as a group
    /// separator and 1.500 becomes 1500.
    /// </summary>
    public static TheoryData<string, string, object> Typing => new()
    {
        { "", "007", 7 },
        { "", " -12 ", -12 },
        { "", "+5", 5 },
        { "", "1.50", 1.5f },
        { "", "1e3", 1000f },
        { "", "3000000000", 3e9f },
        { "", "abc", "abc" },
        { "", "12a", "12a" },
        { "ru-RU", "1.50", "1.50" },
        { "ru-RU", "007", 7 },
        { "de-DE", "1.500", 1500f },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Cells_are_typed_as_integer_then_real_in_the_current_culture_then_text(string culture, string cell, object expected)
    {
        // The culture belongs to the thread and would leak into later tests, so it is restored
        // even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
            var typed = Parse("k,v\nrow," + cell)[0]["v"];
            Assert.Equal(expected.GetType(), typed.GetType());
            Assert.Equal(expected, typed);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void A_real_in_a_comma_decimal_culture_reads_with_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
            // The cell is quoted so that its comma is a decimal sign and not a column break.
            Assert.Equal(1.5f, Parse("k,v\nrow,\"1,5\"")[0]["v"]);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_scanner_agrees_with_the_regular_expressions_on_random_tables()
    {
        // The fixed seed gives the same 3000 tables in each run, so a mismatch can be repeated.
        // The alphabet is mostly separators, quotes, backslashes and number characters, which
        // makes odd combinations frequent in texts of 0 to 59 characters.
        var rng = new Random(20261223);
        const string alphabet = "ab,\"\\1.e- \r\n";
        for (var t = 0; t < 3000; t++)
        {
            var len = rng.Next(0, 60);
            var chars = new char[len];
            for (var i = 0; i < len; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var text = new string(chars);
            var fast = CSVReader.Parse(text);
            var slow = CSVReader.ReadWithRegex(text);
            Assert.Equal(slow.Count, fast.Count);
            for (var r = 0; r < slow.Count; r++)
                Assert.Equal(slow[r].ToList(), fast[r].ToList());
        }
    }

    [Fact]
    public void A_missing_resource_reads_as_empty_with_one_error_line()
    {
        var scene = new Scene(new Devices { Resources = new FolderResources(Path.GetTempPath()) });
        // Read is given no scene, so this scene's context is made current on the thread before the
        // call, and the error line is then looked for in its log.
        SynchronizationContext.SetSynchronizationContext(scene.Context);
        Assert.Empty(CSVReader.Read("no-such-table-here"));
        Assert.Single(scene.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("no-such-table-here"));
    }
}
