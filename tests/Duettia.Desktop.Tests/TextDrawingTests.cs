using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>Names in every script: what is drawn, in which order, and from which font.</summary>
public class TextDrawingTests
{
    private static string Hex(string s) => string.Join(" ", s.EnumerateRunes().Select(r => $"{r.Value:X4}"));

    public static TheoryData<string, string, string> Lines => new()
    {
        // what, typed, drawn from left to right
        { "Latin with marks", "Łucja Dvořák", "Łucja Dvořák" },
        { "Turkish", "Şükrü Gül", "Şükrü Gül" },
        { "decomposed й", "Андре\u0438\u0306", "Андрей" },
        { "decomposed ř and ü", "Dvor\u030Ca\u0301k Gu\u0308l", "Dvořák Gül" },
        { "Greek", "Ἀθηνᾶ Σοφία", "Ἀθηνᾶ Σοφία" },
        { "Hebrew", "שרה לוי", "יול הרש" },
        { "Hebrew with digits", "שרה 12", "12 הרש" },
        { "Hebrew name in an English line", "Anna & שרה!", "Anna & הרש!" },
        { "Latin name in a Hebrew line", "שרה & Anna", "Anna & הרש" },
        { "brackets in a Hebrew line", "(שרה)", "(הרש)" },
        { "a Hebrew name in brackets, then digits", "Анна (שרה) 12", "Анна (הרש) 12" },
        { "a Latin name in brackets in a Hebrew line", "שרה (Anna)", "(Anna) הרש" },
        { "Arabic, joined", "سلام", "\uFEE1\uFEFC\uFEB3" },
        { "Arabic name of two words", "علي حسن", "\uFEE6\uFEB4\uFEA3 \uFEF2\uFEE0\uFECB" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_are_combined_joined_and_put_in_reading_order(string what, string typed, string drawn)
    {
        Assert.True(Hex(drawn) == Hex(TextShaping.ToVisual(typed)), $"{what}: expected {Hex(drawn)}, got {Hex(TextShaping.ToVisual(typed))}");
    }

    [Fact]
    public void Plain_lines_are_passed_through_untouched()
    {
        const string line = "Тест по именам — 100% «Совместимость»";
        Assert.False(TextShaping.NeedsShaping(line));
        Assert.Same(line, TextShaping.ToVisual(line));
    }

    private static TrueTypeFile MainFont()
    {
        var path = FontLocator.Find(out var error);
        Assert.True(path != null, error);
        var font = TrueTypeFile.Load(path!, out error);
        Assert.True(font != null, error);
        return font!;
    }

    [Theory]
    [InlineData("Łucja Dvořák")]
    [InlineData("Şükrü Gül")]
    [InlineData("Ἀθηνᾶ Σοφία")]
    [InlineData("שרה לוי")]
    [InlineData("\uFEE1\uFEFC\uFEB3")]
    public void The_apps_font_has_the_letters_of_names_in_these_scripts(string name)
    {
        var font = MainFont();
        Assert.All(name.EnumerateRunes().Where(r => r.Value != ' '), r => Assert.True(font.Has(r.Value), $"U+{r.Value:X4} missing"));
        // Widths come from the file: a wide letter is wider than a narrow one.
        Assert.True(font.Advance('W') > font.Advance('i') && font.Advance('i') > 0);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_a_reason()
    {
        var dir = Directory.CreateTempSubdirectory("duettia-font");
        try
        {
            var bad = Path.Combine(dir.FullName, "bad.ttf");
            File.WriteAllText(bad, "not a font at all, just some text");
            Assert.Null(TrueTypeFile.Load(bad, out var error));
            Assert.Contains("bad.ttf", error);
            Assert.Null(TrueTypeFile.Load(Path.Combine(dir.FullName, "missing.ttf"), out error));
            Assert.NotNull(error);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_fallback_is_the_first_font_that_can_draw_the_character_and_is_asked_for_once()
    {
        var main = MainFont();
        var folder = Path.GetDirectoryName(main.Path)!;
        var bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        var asked = new List<int>();
        var fallbacks = new FallbackFonts(cp =>
        {
            asked.Add(cp);
            return cp == 'Ł' ? [Path.Combine(folder, "no-such-font.ttf"), bold, main.Path] : [];
        });
        // A regular style is preferred to a bold one; a file that cannot be read is passed over.
        Assert.Equal(main.Path, fallbacks.For('Ł')?.Path);
        Assert.Same(fallbacks.For('Ł'), fallbacks.For('Ł'));
        // A font opened before is asked first: no second lookup for another letter it has.
        Assert.Equal(main.Path, fallbacks.For('ř')?.Path);
        Assert.Null(fallbacks.For(0x10FFFD));
        Assert.Equal(['Ł', 0x10FFFD], asked);
    }

    [Fact]
    public void Fontconfig_lists_the_fonts_that_hold_a_character()
    {
        var main = MainFont();
        Assert.Contains(main.Path, FallbackFonts.AskFontconfig('Ł'));
        Assert.Empty(FallbackFonts.AskFontconfig(0x10FFFD));
    }

    [Fact]
    public void Measuring_needs_no_atlas_and_a_character_no_font_has_gets_a_box_not_a_question_mark()
    {
        var log = new Log();
        using var fonts = FontSet.Load(log, new FallbackFonts(_ => []));
        Assert.False(fonts.UsingBuiltIn);
        Assert.Empty(fonts.Atlases);
        // Decomposed and composed forms of a name measure the same.
        Assert.Equal(fonts.Measure("Андрей", 40), fonts.Measure("Андре\u0438\u0306", 40), 3);
        // A private-use character no font here draws: a box wide enough to be seen, logged once.
        var box = fonts.Measure("\U0010FFFD", 40);
        Assert.True(box > 10 && box != fonts.Measure("?", 40));
        Assert.Equal(2 * box, fonts.Measure("\U0010FFFD\U0010FFFD", 40), 3);
        Assert.Single(log.Recent, l => l.Text.Contains("U+10FFFD") && l.Text.Contains("box"));
        // Joiners and direction marks take no room.
        Assert.Equal(fonts.Measure("ab", 40), fonts.Measure("a\u200Db\u200F", 40), 3);
        Assert.Empty(fonts.Atlases);
    }
}

/// <summary>Glyph atlases that grow as texts come lose no glyph, whatever the order and size.</summary>
public class GlyphAtlasTests
{
    [WindowFact]
    public void Texts_drawn_in_any_order_look_as_drawn_from_fresh_atlases()
    {
        DesktopProgram.RequireWindow();
        // Each seed is its own order of texts and sizes, digits, Latin, Cyrillic, Greek, marks and symbols mixed.
        foreach (var seed in new[] { "1", "7", "2027" })
        {
            var r = DesktopProgram.RunDllOnDisplay(DesktopProgram.TextProbeDll(), "--seed", seed, "--count", "150");
            Assert.True(r.ExitCode == 0, $"seed {seed}: exit code {r.ExitCode}\n{r.Output}");
            Assert.Contains("150 texts, 0 differ", r.Stdout);
        }
    }

    public static TheoryData<string, (int, int)[], int> Layouts => new()
    {
        { "nothing", [], 0 },
        { "one tall glyph", [(130, 240)], 0 },
        { "glyphs taller than a row of their size, as accented capitals are", [(60, 120), (60, 131), (58, 100), (61, 129), (40, 20)], 4 },
        { "a digit set at a large size", [(120, 170), (80, 168), (118, 171), (117, 170), (125, 168)], 4 },
        { "many small glyphs", Enumerable.Range(0, 400).Select(i => (8 + i % 9, 10 + i % 7)).ToArray(), 4 },
        { "empty bitmaps", [(0, 0), (12, 0), (0, 9), (5, 5)], 4 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_glyph_gets_its_own_place_inside_the_atlas(string what, (int, int)[] sizes, int padding)
    {
        var layout = GlyphPacker.Pack(sizes, padding);
        Assert.True(layout != null, what);
        var (width, height, places) = layout.Value;
        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{what}: {width}×{height}");
        Assert.Equal(sizes.Length, places.Length);
        var boxes = sizes.Select((s, i) => (X0: places[i].X - padding, Y0: places[i].Y - padding, X1: places[i].X + s.Item1 + padding, Y1: places[i].Y + s.Item2 + padding)).ToArray();
        for (var i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i];
            Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= width && b.Y1 <= height, $"{what}: glyph {i} at {b} is outside {width}×{height}");
            for (var j = 0; j < i; j++)
            {
                var o = boxes[j];
                Assert.False(b.X0 < o.X1 && o.X0 < b.X1 && b.Y0 < o.Y1 && o.Y0 < b.Y1, $"{what}: glyphs {j} and {i} overlap");
            }
        }
    }

    [Fact]
    public void What_cannot_fit_the_largest_atlas_is_refused_whole()
    {
        Assert.Null(GlyphPacker.Pack([(300, 300), (300, 300)], 4, maxSide: 512));
        Assert.Null(GlyphPacker.Pack([(600, 10)], 4, maxSide: 512));
        Assert.Null(GlyphPacker.Pack([(-1, 10)], 4));
        Assert.NotNull(GlyphPacker.Pack([(240, 240), (240, 240)], 4, maxSide: 512));
    }
}

public class AtlasSizeTests
{
    /// <summary>The scales a popping-in label passes through: up from nothing, past its size, back to rest.</summary>
    private static IEnumerable<float> PopIn()
    {
        for (var t = 0; t <= 40; t++) yield return 1.12f * t / 40;
        for (var t = 0; t <= 10; t++) yield return 1.12f - 0.12f * t / 10;
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(22f)]
    [InlineData(40f)]
    [InlineData(61f)]
    [InlineData(100f)]
    [InlineData(200f)]
    public void A_label_popping_in_uses_at_most_two_atlas_sizes_and_at_rest_the_one_for_its_size(float rest)
    {
        var sizes = PopIn().Select(s => FontSet.AtlasSizeFor(rest * s, rest)).Distinct().ToList();
        // Its rest size's atlas, and at most one larger while it overshoots.
        Assert.InRange(sizes.Count, 1, 2);
        Assert.Contains(FontSet.AtlasSizeFor(rest), sizes);
        Assert.All(sizes, s => Assert.True(s >= FontSet.AtlasSizeFor(rest)));
        Assert.Equal(FontSet.AtlasSizeFor(rest), FontSet.AtlasSizeFor(rest, rest));
    }

    [Theory]
    [InlineData(30f, 0f, 32)]    // rest size not known: the smallest atlas at or above
    [InlineData(30f, 60f, 64)]   // shrunk: drawn down from the rest size's atlas
    [InlineData(70f, 60f, 96)]   // grown past its rest size: the atlas for the size drawn
    [InlineData(400f, 0f, 224)]  // past the largest: the largest
    public void The_atlas_is_picked_from_the_drawn_and_the_rest_size(float drawn, float rest, int atlas)
    {
        Assert.Equal(atlas, FontSet.AtlasSizeFor(drawn, rest));
    }
}
