/*
 * Checks that the font the app finds for itself can draw the texts the app shows. AppTexts builds
 * the scene without a window and yields texts one by one, paired with the place they come from.
 * The test loads the font first, then looks up the characters and collects the missing ones with
 * their places.
 */
using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Desktop.Tests;

public class GlyphCoverageTests
{
    /// <summary>Every character the app can show: its interface texts in both languages and every label of the scene as built.</summary>
    private static IEnumerable<(string Where, string Text)> AppTexts()
    {
        // The seed is fixed and one frame is run before the labels are read, so their texts are
        // those of a started scene and repeat from run to run.
        var host = new HeadlessHost(new Devices { Random = new SeededRandom(1) });
        AppScene.Build(host.Scene);
        host.UseOnThisThread();
        host.Frame();
        foreach (var d in LocalScript.localDatas)
        {
            yield return ($"local {d.id} ru", d.ru);
            yield return ($"local {d.id} en", d.en);
        }
        foreach (var label in host.Scene.FindComponents<Label>())
            yield return (label.Node.Path, label.Text);
        foreach (var (lang, buckets) in Verdicts.Table)
            foreach (var (bucket, texts) in buckets)
                foreach (var t in texts) yield return ($"verdict {lang} {bucket}", t);
        // Cells that are not strings are skipped.
        foreach (var row in CSVReader.Read("questions"))
            foreach (var (column, cell) in row)
                if (cell is string t) yield return ($"questions {column}", t);
        foreach (var panel in host.Scene.FindComponents<GoroscopePanel>())
        {
            foreach (var d in panel.Datas)
            {
                yield return ($"zodiac verdict ru {string.Join("+", d.value)}", d.text_ru);
                yield return ($"zodiac verdict en {string.Join("+", d.value)}", d.text_en);
            }
            foreach (var sign in panel.goroscopeSigns) yield return ($"sign {sign}", sign.name_ru + sign.name_en);
        }
    }

    [Fact]
    public void The_apps_font_draws_every_character_the_app_shows()
    {
        var path = FontLocator.Find(out var error);
        Assert.True(path != null, error);
        var font = TrueTypeFile.Load(path!, out error);
        Assert.True(font != null, error);
        var missing = new List<string>();
        foreach (var (where, text) in AppTexts())
        {
            // Runes, not chars: a character stored as a surrogate pair is looked up as one code
            // point. Invisible ones need no glyph.
            foreach (var rune in text.EnumerateRunes())
                if (!font!.Has(rune.Value) && !FontSet.IsInvisible(rune.Value))
                    missing.Add($"U+{rune.Value:X4} '{rune}' in {where}");
        }
        // Failing only here reports the missing characters together, a repeat within one place
        // being listed once.
        Assert.Empty(missing.Distinct());
    }
}
