/*
 * Pins down SmallJson, a small JSON writer and strict reader, by comparing it with
 * System.Text.Json and by fixed examples. Written text goes back through SmallJson.Parse and
 * JsonDocument, and the layout must equal the platform serialiser's character for character.
 * Objects are written from arrays of key-value pairs, which keep their order, and are read back as
 * dictionaries. Numbers are read as JsonNumber, which holds the text and converts only when asked.
 * Refused text must raise JsonReadException with a reason and a line.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Duettia.Services.Tests;

public sealed class SmallJsonTests
{
    /// <summary>
    /// The default encoder would escape Cyrillic letters. This one leaves them readable but still
    /// escapes HTML-sensitive characters such as &lt; and &amp;, so SmallJson must escape those too
    /// for the layouts to match.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static TheoryData<string> OddTexts => new()
    {
        "",
        "Привет, мир",
        "Don't \"quote\" me \\ here",
        "line\nbreak\r\ttab\b\f",
        "\u0001\u001f\u007f",
        "<b>&amp;</b> + `tick`",
        "emoji 😀 and 𝄞",
        "\u2028\u2029",
    };

    [Theory]
    [MemberData(nameof(OddTexts))]
    public void Written_text_reads_back_the_same_here_and_in_the_platform_reader(string text)
    {
        var json = SmallJson.Write(new KeyValuePair<string, object?>[] { new("t", text), new(text, 1) });

        var back = Assert.IsType<Dictionary<string, object?>>(SmallJson.Parse(json));
        Assert.Equal(text, back["t"]);
        // The integer 1 returns as a JsonNumber holding "1", not as an int, so callers convert it
        // themselves.
        Assert.Equal(new JsonNumber("1"), back[text]);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(text, doc.RootElement.GetProperty("t").GetString());
        // Letters of every script stay readable in the file.
        Assert.DoesNotContain("\\u04", json, StringComparison.Ordinal);
    }

    [Fact]
    public void A_nested_file_is_laid_out_as_the_platform_serialiser_lays_it_out()
    {
        var value = new KeyValuePair<string, object?>[]
        {
            new("channels", new List<object?> { new KeyValuePair<string, object?>[] { new("id", "channel_id"), new("importance", 3) } }),
            new("empty", new List<object?>()),
            new("none", Array.Empty<KeyValuePair<string, object?>>()),
            new("items", new List<object?> { 1, -2, 4000000000u, true, false, null, "Привет <мир> & 'все'" }),
            new("nextId", 7),
        };
        // Must mirror the value above member by member and in the same order, because the two
        // strings are compared whole, indentation and empty containers included.
        var expected = JsonSerializer.Serialize(new
        {
            channels = new[] { new { id = "channel_id", importance = 3 } },
            empty = Array.Empty<int>(),
            none = new { },
            items = new object?[] { 1, -2, 4000000000u, true, false, null, "Привет <мир> & 'все'" },
            nextId = 7,
        }, Indented);

        Assert.Equal(expected, SmallJson.Write(value));
    }

    [Fact]
    public void Parsing_gives_plain_values_and_the_last_of_repeated_names()
    {
        // The space in front and the line break at the end must be tolerated. The escapes cover a
        // plain code unit, an escaped slash and a surrogate pair that has to join into one emoji.
        var root = Assert.IsType<Dictionary<string, object?>>(SmallJson.Parse(
            " {\"a\": [1, 2.5, -0, 1e3, true, false, null, {}, []], \"s\": \"\\u0041\\/\\ud83d\\ude00\", \"a\": \"last\"}\r\n"));

        Assert.Equal("last", root["a"]);
        Assert.Equal("A/😀", root["s"]);
        // Parsed again without the repeated name, because in the first text the later "a" replaced
        // this list.
        var list = Assert.IsType<List<object?>>(Assert.IsType<Dictionary<string, object?>>(SmallJson.Parse("{\"a\": [1, 2.5, -0, 1e3, true, false, null, {}, []]}"))["a"]);
        // Numbers keep their spelling: -0 does not become 0, nor 1e3 1000. The last two entries
        // are containers and are checked separately.
        Assert.Equal([new JsonNumber("1"), new JsonNumber("2.5"), new JsonNumber("-0"), new JsonNumber("1e3"), true, false, null], list.Take(7));
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(list[7]));
        Assert.Empty(Assert.IsType<List<object?>>(list[8]));
    }

    /// <summary>
    /// The rows sit on the edges: -2147483648 just fits, 2147483648 is one too many, and 5.0 and
    /// 5e0 are refused although they equal five. A refusal also has to leave 0 in the out value.
    /// </summary>
    [Theory]
    [InlineData("5", 5, true)]
    [InlineData("-2147483648", int.MinValue, true)]
    [InlineData("2147483648", 0, false)]
    [InlineData("5.0", 0, false)]
    [InlineData("5e0", 0, false)]
    public void Only_plain_whole_numbers_in_range_are_whole_numbers(string text, int value, bool whole)
    {
        Assert.Equal(whole, new JsonNumber(text).TryGetInt32(out var got));
        Assert.Equal(value, got);
    }

    [Fact]
    public void Unsigned_numbers_refuse_signs_and_fractions()
    {
        Assert.True(new JsonNumber("4294967295").TryGetUInt32(out var max));
        Assert.Equal(uint.MaxValue, max);
        Assert.False(new JsonNumber("-1").TryGetUInt32(out _));
        Assert.False(new JsonNumber("1.5").TryGetUInt32(out _));
    }

    /// <summary>
    /// Each row pairs a bad text with a fragment its message must contain, so rewording a message
    /// in SmallJson means changing it here. In "01" the zero is already a complete number, which is
    /// why the 1 is reported as more text.
    /// </summary>
    [Theory]
    [InlineData("", "ends")]
    [InlineData("   ", "ends")]
    [InlineData("{", "property name")]
    [InlineData("{\"a\" 1}", "':'")]
    [InlineData("[1,]", "value was expected")]
    [InlineData("{\"a\": 1,}", "property name")]
    [InlineData("// note\n{}", "value was expected")]
    [InlineData("{} {}", "more text")]
    [InlineData("01", "more text")]
    [InlineData("-", "without digits")]
    [InlineData("1.", "after its point")]
    [InlineData("1e+", "exponent")]
    [InlineData("tru", "unknown word")]
    [InlineData("'a'", "value was expected")]
    [InlineData("\"open", "not closed")]
    [InlineData("\"a\tb\"", "control character")]
    [InlineData("\"\\x\"", "escape")]
    [InlineData("\"\\u12\"", "four hex digits")]
    [InlineData("\"\\ud800\"", "surrogate")]
    [InlineData("{\"a\": [1 2]}", "']'")]
    public void Text_that_is_not_strict_json_is_refused_with_where_and_why(string text, string why)
    {
        var e = Assert.Throws<JsonReadException>(() => SmallJson.Parse(text));
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
        Assert.Contains("line ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_not_followed()
    {
        // Exactly MaxDepth levels must still parse, so the limit is inclusive. The 100,000 levels
        // below would risk a stack overflow in a reader that recursed without a limit, and .NET
        // cannot catch that.
        Assert.NotNull(SmallJson.Parse(new string('[', SmallJson.MaxDepth) + new string(']', SmallJson.MaxDepth)));
        var deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.Contains("nested too deeply", Assert.Throws<JsonReadException>(() => SmallJson.Parse(deep)).Message, StringComparison.Ordinal);
    }
}
