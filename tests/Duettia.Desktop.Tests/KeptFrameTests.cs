using System.Text.RegularExpressions;

namespace Duettia.Desktop.Tests;

// A kept frame redraws only what changed since the frame before; what it shows must be the frame
// drawn whole, pixel for pixel. Each journey runs twice, once with every frame drawn whole
// (DUETTIA_FRAME_CACHE=off), and the pictures of both runs must be the same bytes. A picture taken
// after a kept frame is read from the kept picture itself, so this compares what the window shows.

public abstract partial class KeptFrameJourney
{
    protected static void Compare(string script, string size, params string[] shots)
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var whole = Run(dir, "whole", script, size, "off", shots);
        var kept = Run(dir, "kept", script, size, null, shots);

        foreach (var name in shots)
        {
            var a = File.ReadAllBytes(Path.Combine(whole.Folder, name));
            var b = File.ReadAllBytes(Path.Combine(kept.Folder, name));
            Assert.True(a.AsSpan().SequenceEqual(b), $"{script} at {size}: {name} differs between frames drawn whole and kept frames");
        }
        // The kept run must have redrawn frames in parts, else nothing was compared.
        var m = KeptLine().Match(kept.Output);
        Assert.True(m.Success, $"no line on kept frames in the log:\n{kept.Output}");
        Assert.True(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, m.Value);
        Assert.DoesNotMatch(KeptLine(), whole.Output);
    }

    private static (string Folder, string Output) Run(TempDir dir, string label, string script, string size, string? setting, string[] shots)
    {
        var folder = dir.File(label);
        Directory.CreateDirectory(folder);
        var lines = File.ReadAllLines(Path.Combine(SmokeTests.RepoRoot(), "tools", "scripts", script))
            .Select(l => shots.Aggregate(l, (line, name) => line.Replace("shot " + name, "shot " + Path.Combine(folder, name))));
        var file = Path.Combine(folder, script + ".txt");
        File.WriteAllLines(file, lines);
        var env = new Dictionary<string, string?> { ["DUETTIA_FRAME_CACHE"] = setting, ["DUETTIA_CACHE_DIR"] = Path.Combine(folder, "cache") };
        var r = DesktopProgram.RunWindowedWith(env, "--script", file, "--data-dir", Path.Combine(folder, "data"), "--size", size,
            "--seed", "3", "--ads", "none", "--uncapped", "--log-level", "debug");
        Assert.True(r.ExitCode == 0, $"{label} run of {script}: exit code {r.ExitCode}\n{r.Output}");
        return (folder, r.Output);
    }

    [GeneratedRegex(@"Kept frames: (\d+) redrawn in parts")]
    private static partial Regex KeptLine();
}

public class KeptFramesZodiacTests : KeptFrameJourney
{
    [WindowFact]
    public void Kept_frames_show_the_zodiac_test_as_frames_drawn_whole() =>
        Compare("zodiac-test.script", "450x800", "zodiac-his.png", "zodiac-hers.png", "zodiac-reveal.png", "zodiac-result.png");
}

public class KeptFramesOverlaysTests : KeptFrameJourney
{
    [WindowFact]
    public void Kept_frames_show_the_menu_and_its_overlays_as_frames_drawn_whole_in_a_small_window() =>
        Compare("menu-overlays.script", "360x640", "menu.png", "menu-focus.png", "settings.png", "settings-switches-off.png", "developers.png", "prize.png");
}

public class KeptFramesRouletteTests : KeptFrameJourney
{
    [WindowFact]
    public void Kept_frames_show_the_roulette_and_the_collection_as_frames_drawn_whole() =>
        Compare("roulette.script", "540x960", "roulette-spin.png", "roulette-prize.png", "collection.png", "collection-detail.png");
}
