/*
 * Plays prepared scripts in the program's window and judges the runs by exit code, screenshots and
 * the analytics text left behind. A test makes its own temporary folder and hands a script name
 * and its screenshot names to ScriptRuns, which redirects the shots into that folder, runs the
 * program and returns the analytics for the test's own assertion. The helper keeps no state
 * between calls and the folders are private, so runs can overlap without touching each other's
 * files.
 */
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

// The scripts of tools/scripts in the real program, one class each so that they run side by side.

public class NameTestScriptTests
{
    [WindowFact]
    public void The_app_runs_the_name_test_from_the_menu_and_keeps_its_data()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        // The names must match the script's own "shot" lines; one that the script never writes
        // makes the later file read throw, which fails the test.
        var analytics = ScriptRuns.RunScriptWithShots(dir, "name-test.script", "name-test-reveal.png", "name-test-result.png");
        Assert.Contains("\"event\":\"FirstTestClick\"", analytics);
        Assert.True(File.Exists(dir.File("data/prefs.db")));
        Assert.True(File.Exists(dir.File("data/duettia.log")));
    }
}

public class QuestionnaireScriptTests
{
    [WindowFact]
    public void The_app_runs_the_questionnaire_from_the_menu_to_its_result()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = ScriptRuns.RunScriptWithShots(dir, "full-test.script", "full-test-name.png", "full-test-question.png", "full-test-result.png");
        Assert.Contains("\"event\":\"FullTestClick\"", analytics);
        // Searches the whole log, so a single entry with that word fails the run even when the
        // exit code was 0; a missing log throws and fails it too.
        Assert.DoesNotContain("ERROR", File.ReadAllText(dir.File("data/duettia.log")));
    }
}

public class ZodiacScriptTests
{
    [WindowFact]
    public void The_app_runs_the_zodiac_test_from_the_menu_to_its_result()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = ScriptRuns.RunScriptWithShots(dir, "zodiac-test.script", "zodiac-his.png", "zodiac-hers.png", "zodiac-reveal.png", "zodiac-result.png");
        Assert.Contains("\"event\":\"GoroscopeTestClick\"", analytics);
    }
}

public class MenuOverlaysScriptTests
{
    [WindowFact]
    public void The_app_goes_through_the_menu_and_its_overlays_by_pointer_and_keyboard()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = ScriptRuns.RunScriptWithShots(dir, "menu-overlays.script",
            "menu.png", "menu-focus.png", "settings.png", "settings-switches-off.png", "developers.png", "prize.png");
        Assert.Contains("\"event\":\"openPrizePanel\"", analytics);
        Assert.DoesNotContain("ERROR", File.ReadAllText(dir.File("data/duettia.log")));
    }
}

public class MinigameScriptTests
{
    [WindowFact]
    public void The_app_plays_a_minigame_run_from_the_menu_to_its_result_page()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = ScriptRuns.RunScriptWithShots(dir, "minigame.script", "minigame-hub.png", "minigame-names.png", "minigame-countdown.png", "minigame-run.png", "minigame-result.png");
        Assert.Contains("\"event\":\"onGameStartClickCounter\"", analytics);
    }
}

public class RewardsScriptTests
{
    [WindowFact]
    public void The_app_collects_the_daily_bonus_and_opens_the_name_suggestions_after_a_rewarded_advert()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        // Passing an option list picks the longer overload and replaces the default seed 3 and
        // "none" for adverts, so both have to be given here.
        var analytics = ScriptRuns.RunScriptWithShots(dir, "rewards.script", ["--seed", "5", "--ads", "ready"],
            "daily-bonus.png", "suggestions-her.png", "suggestions-him.png");
        Assert.Contains("\"event\":\"OnRewardInit\"", analytics);
    }
}

public class ShareScriptTests
{
    [WindowFact]
    public void The_app_shares_the_zodiac_result_through_the_sheet()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = ScriptRuns.RunScriptWithShots(dir, "share.script", "share-sheet.png");
        Assert.Contains("\"event\":\"ShareCount\"", analytics);
    }
}

/// <summary>Runs a script of tools/scripts in the program's window and checks its shots.</summary>
internal static class ScriptRuns
{
    private const int Width = 450, Height = 800;

    internal static string RunScriptWithShots(TempDir dir, string script, params string[] shots) =>
        RunScriptWithShots(dir, script, ["--seed", "3", "--ads", "none"], shots);

    /// <summary>
    /// Runs a script of tools/scripts in a window, its shots written to <paramref name="dir"/>; it must
    /// end well and every shot must show a picture, not one flat colour. Returns the analytics log.
    /// </summary>
    internal static string RunScriptWithShots(TempDir dir, string script, string[] options, params string[] shots)
    {
        // Turns "shot menu.png" into "shot <temp folder>/menu.png", trying each listed name on
        // each line. A shot left out of the list keeps its bare name and is not checked. The query
        // is lazy and runs when the lines are written.
        var lines = File.ReadAllLines(Path.Combine(SmokeTests.RepoRoot(), "tools", "scripts", script))
            .Select(l => shots.Aggregate(l, (line, name) => line.Replace("shot " + name, "shot " + dir.File(name))));
        File.WriteAllLines(dir.File(script + ".txt"), lines);

        string[] args = ["--script", dir.File(script + ".txt"), "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", .. options];
        var r = DesktopProgram.RunWindowed(args);

        // Comes before the screenshots are read, so a failed run reports the program's output
        // instead of a missing file.
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        foreach (var name in shots)
        {
            // A null result means the bytes could not be decoded, hence the check before Value is
            // used.
            var png = PngEncoder.DecodeRgb(File.ReadAllBytes(dir.File(name)));
            Assert.NotNull(png);
            Assert.True(DistinctColours(png.Value.Rgb) > 50, $"{name} is nearly one flat colour");
        }
        // Must be read here, while the caller's temporary folder still exists.
        return File.ReadAllText(dir.File("data/analytics.jsonl"));
    }

    /// <summary>
    /// Samples one pixel in seven (21 bytes apart), about 51,000 of the 360,000 in a 450x800
    /// picture. Counting stops once the set passes 1000, so the result is at most 1001, ample for
    /// the callers' threshold of 50; an empty array gives 0.
    /// </summary>
    internal static int DistinctColours(byte[] rgb)
    {
        var seen = new HashSet<int>();
        // The test on i + 2 keeps a whole RGB triple inside the array, and the shifts pack it into
        // one integer, so (1, 2, 3) becomes 66051 and different colours never collide.
        for (var i = 0; i + 2 < rgb.Length && seen.Count <= 1000; i += 3 * 7)
            seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return seen.Count;
    }
}
