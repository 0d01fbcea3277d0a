using System.Diagnostics;
using System.Globalization;
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>What the window draws of a result is the result: read back from the screenshots, not the scene.</summary>
public class DrawnResultsTests
{
    private const int Width = 540, Height = 960;

    // Ten couples in a row, whose percentages differ (and repeat), so that the big label's glyphs
    // are asked for in a new order at each result.
    private static readonly (string Her, string His)[] Couples =
    [
        ("Anna", "Ivan"), ("Maria", "Oleg"), ("Kate", "Tom"), ("Zoe", "Bob"), ("Lily", "Mark"),
        ("Eva", "Paul"), ("Olga", "Igor"), ("Mia", "Jack"), ("Rose", "Dan"), ("Nina", "Sam"),
    ];

    [OcrFact]
    public void Ten_name_test_results_in_a_row_are_drawn_whole()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var script = new List<string> { "wait 0.5", "click DailyAwards.buttons[0]", "wait 1.8" };
        for (var i = 0; i < Couples.Length; i++)
        {
            script.AddRange([
                "click ManePanel.firstTestButton", "wait 1.7",
                $"type FirstTestPanel.inputFemale {Couples[i].Her}", $"type FirstTestPanel.inputMale {Couples[i].His}",
                "click FirstTestPanel.nextButton", "wait 7", "expect-shown FirstTestPanel.secondPanel",
                $"shot {dir.File($"result{i}.png")}", $"dump {dir.File($"result{i}.txt")}",
                "click FirstTestPanel.homeButton", "wait 2",
            ]);
            // The first return to the menu offers the prize.
            if (i == 0) script.AddRange(["click PrizePanel.closeButton", "wait 1"]);
        }
        File.WriteAllLines(dir.File("ten.txt"), script);
        var r = DesktopProgram.RunWindowedWith(new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8" },
            "--script", dir.File("ten.txt"), "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", "--seed", "3", "--ads", "none", "--uncapped");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");

        var seen = new HashSet<string>();
        for (var i = 0; i < Couples.Length; i++)
        {
            var line = File.ReadAllLines(dir.File($"result{i}.txt")).Single(l => l.StartsWith("Canvas/FirstTestPanel/ResultText\t", StringComparison.Ordinal));
            var fields = line.Split('\t');
            var meant = fields[2];
            Assert.Matches(@"^\d{2,3}%$", meant);
            seen.Add(meant);
            var drawn = Read(dir, $"result{i}.png", fields[3]);
            Assert.True(drawn == meant, $"result {i} ({Couples[i].Her} and {Couples[i].His}): the scene says {meant}, the window shows \"{drawn}\"");
        }
        Assert.True(seen.Count >= 6, $"the couples gave only {string.Join(", ", seen)}");
    }

    /// <summary>The text in the label's rectangle (canvas centre x, y up, w, h) of a screenshot, as OCR reads it.</summary>
    private static string Read(TempDir dir, string shot, string rect)
    {
        var f = rect.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var png = PngEncoder.DecodeRgb(File.ReadAllBytes(dir.File(shot)));
        Assert.NotNull(png);
        var (w, h, rgb) = png.Value;
        var scale = w / 1080f;
        int left = (int)(w / 2f + (f[0] - f[2] / 2) * scale), top = (int)(h / 2f - (f[1] + f[3] / 2) * scale);
        int cw = (int)(f[2] * scale), ch = (int)(f[3] * scale);
        // Dark text on white reads best: the label's pink on its light backdrop, in grey, inverted where the backdrop is dark.
        var crop = new byte[cw * ch * 3];
        for (var y = 0; y < ch; y++)
            for (var x = 0; x < cw; x++)
            {
                var s = ((top + y) * w + left + x) * 3;
                var grey = (byte)((rgb[s] * 30 + rgb[s + 1] * 59 + rgb[s + 2] * 11) / 100);
                crop[(y * cw + x) * 3] = crop[(y * cw + x) * 3 + 1] = crop[(y * cw + x) * 3 + 2] = grey;
            }
        var file = dir.File(shot + ".crop.png");
        File.WriteAllBytes(file, PngEncoder.EncodeRgb(crop, cw, ch));
        var psi = new ProcessStartInfo("tesseract") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { file, "stdout", "--psm", "7", "-c", "tessedit_char_whitelist=0123456789%" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return text.Replace(" ", "", StringComparison.Ordinal).Trim();
    }
}

/// <summary>A window test that reads the screenshots back with tesseract.</summary>
public sealed class OcrFactAttribute : FactAttribute
{
    public OcrFactAttribute()
    {
        var why = DesktopProgram.WhyNoWindow ?? (DesktopProgram.FindOnPath("tesseract") == null ? "tesseract is not installed (apt-get install tesseract-ocr)" : null);
        if (why != null && !DesktopProgram.DisplayRequired)
            Skip = $"Skipped: {why}. Set {DesktopProgram.RequireDisplayVariable}=1 to make this a failure.";
    }
}
