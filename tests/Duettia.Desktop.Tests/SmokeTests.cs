/*
 * Runs the program with real command lines and judges it by exit code, output and the files it
 * leaves: 0 for a good run, 2 for a refused command line, 3 for a failed script expectation.
 * Windowed tests either write a short script of their own or give the name of a repository script
 * to RunScriptWithShots, which redirects its screenshots, runs it and returns the analytics text.
 * The command-line tests go through RunPlain instead. RepoRoot finds the script folder and also
 * serves ScriptRuns.
 */
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>The real program in a real window: scripted clicks, a screenshot, exit codes.</summary>
public class SmokeTests
{
    /// <summary>
    /// Used both to ask for the window size and to check the decoded screenshot, so the two cannot
    /// drift apart.
    /// </summary>
    private const int Width = 450, Height = 800;

    [WindowFact]
    public void Script_clicks_the_button_and_the_screenshot_shows_the_frame()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        // Two ways of taking a picture are covered: this one by the script's "shot" line, the next
        // by the --screenshot option.
        var scriptShot = dir.File("script-shot.png");
        var finalShot = dir.File("final.png");
        // One click must give exactly 1 in the counter, so a missed click and a doubled one both
        // fail. The typed name is Cyrillic, which also shows that text beyond ASCII gets from the
        // script file into the input field.
        File.WriteAllLines(dir.File("smoke.txt"),
        [
            "# the showcase counts clicks",
            "wait 0.3",
            "click Showcase/Button",
            "expect-text Showcase/Counter Нажатий: 1 — Clicks: 1",
            "type Showcase/NameInput Мария",
            "expect-text Showcase/NameInput Мария",
            "expect-shown Showcase/List",
            $"shot {scriptShot}",
        ]);

        var r = DesktopProgram.RunWindowed("--showcase", "--script", dir.File("smoke.txt"), "--screenshot", finalShot,
            "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", "--seed", "7");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        // The test never creates this folder itself, so its existence shows that the program did.
        Assert.True(Directory.Exists(dir.File("data")), "the data folder was not created");
        foreach (var file in new[] { scriptShot, finalShot })
        {
            Assert.True(File.Exists(file), $"{file} was not written\n{r.Output}");
            var png = PngEncoder.DecodeRgb(File.ReadAllBytes(file));
            Assert.NotNull(png);
            var (w, h, rgb) = png.Value;
            // Ties the picture to the requested --size: a window or capture of another size fails
            // here, before its colours are looked at.
            Assert.Equal((Width, Height), (w, h));
            Assert.True(DistinctColours(rgb) > 50, $"{file} is nearly one flat colour");
        }
    }

    [WindowFact]
    public void The_app_runs_the_name_test_from_the_menu_and_keeps_its_data()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = RunScriptWithShots(dir, "name-test.script", "name-test-reveal.png", "name-test-result.png");
        Assert.Contains("\"event\":\"FirstTestClick\"", analytics);
        // Both paths lie under the folder given as --data-dir, so they show that the option
        // decides where preferences and log are kept.
        Assert.True(File.Exists(dir.File("data/prefs.db")));
        Assert.True(File.Exists(dir.File("data/duettia.log")));
    }

    [WindowFact]
    public void The_app_runs_the_questionnaire_from_the_menu_to_its_result()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = RunScriptWithShots(dir, "full-test.script", "full-test-name.png", "full-test-question.png", "full-test-result.png");
        Assert.Contains("\"event\":\"FullTestClick\"", analytics);
        // Catches errors that were logged without changing the exit code.
        Assert.DoesNotContain("ERROR", File.ReadAllText(dir.File("data/duettia.log")));
    }

    [WindowFact]
    public void The_app_runs_the_zodiac_test_from_the_menu_to_its_result()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = RunScriptWithShots(dir, "zodiac-test.script", "zodiac-his.png", "zodiac-hers.png", "zodiac-reveal.png", "zodiac-result.png");
        Assert.Contains("\"event\":\"GoroscopeTestClick\"", analytics);
    }

    [WindowFact]
    public void The_app_goes_through_the_menu_and_its_overlays_by_pointer_and_keyboard()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = RunScriptWithShots(dir, "menu-overlays.script",
            "menu.png", "menu-focus.png", "settings.png", "settings-switches-off.png", "developers.png", "prize.png");
        Assert.Contains("\"event\":\"openPrizePanel\"", analytics);
        Assert.DoesNotContain("ERROR", File.ReadAllText(dir.File("data/duettia.log")));
    }

    [WindowFact]
    public void The_app_plays_a_minigame_run_from_the_menu_to_its_result_page()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = RunScriptWithShots(dir, "minigame.script", "minigame-hub.png", "minigame-names.png", "minigame-countdown.png", "minigame-run.png", "minigame-result.png");
        Assert.Contains("\"event\":\"onGameStartClickCounter\"", analytics);
    }

    [WindowFact]
    public void The_app_collects_the_daily_bonus_and_opens_the_name_suggestions_after_a_rewarded_advert()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        // These options stand in place of the shorter overload's defaults, not beside them; the
        // remaining arguments are the screenshot names.
        var analytics = RunScriptWithShots(dir, "rewards.script", ["--seed", "5", "--ads", "ready"],
            "daily-bonus.png", "suggestions-her.png", "suggestions-him.png");
        Assert.Contains("\"event\":\"OnRewardInit\"", analytics);
    }

    [WindowFact]
    public void The_app_shares_the_zodiac_result_through_the_sheet()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var analytics = RunScriptWithShots(dir, "share.script", "share-sheet.png");
        Assert.Contains("\"event\":\"ShareCount\"", analytics);
    }

    /// <summary>
    /// Supplies a fixed seed and no adverts for scripts that need nothing else.
    /// </summary>
    private static string RunScriptWithShots(TempDir dir, string script, params string[] shots) =>
        RunScriptWithShots(dir, script, ["--seed", "3", "--ads", "none"], shots);

    /// <summary>
    /// Runs a script of tools/scripts in a window, its shots written to <paramref name="dir"/>; it must
    /// end well and every shot must show a picture, not one flat colour. Returns the analytics log.
    /// </summary>
    private static string RunScriptWithShots(TempDir dir, string script, string[] options, params string[] shots)
    {
        // Aggregate carries the line through one replacement per screenshot name, so "shot
        // prize.png" ends up with a full path in the temporary folder, while lines without a
        // listed name pass through unchanged.
        var lines = File.ReadAllLines(Path.Combine(RepoRoot(), "tools", "scripts", script))
            .Select(l => shots.Aggregate(l, (line, name) => line.Replace("shot " + name, "shot " + dir.File(name))));
        // The rewritten script is a copy, such as share.script.txt, and the repository's own file
        // stays as it was.
        File.WriteAllLines(dir.File(script + ".txt"), lines);

        string[] args = ["--script", dir.File(script + ".txt"), "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", .. options];
        var r = DesktopProgram.RunWindowed(args);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        foreach (var name in shots)
        {
            // Reading throws if the run ended well but never wrote this shot, so a missing picture
            // fails the test as well.
            var png = PngEncoder.DecodeRgb(File.ReadAllBytes(dir.File(name)));
            Assert.NotNull(png);
            Assert.True(DistinctColours(png.Value.Rgb) > 50, $"{name} is nearly one flat colour");
        }
        return File.ReadAllText(dir.File("data/analytics.jsonl"));
    }

    /// <summary>
    /// Climbs from the folder the tests run in, parent by parent, until one holds Duettia.slnx, so
    /// it does not depend on the working directory or the depth of the build output. Past the top
    /// of the drive Parent is null, the loop ends and the exception tells what was sought.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Duettia.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with Duettia.slnx) was not found above the test folder.");
    }

    [WindowFact]
    public void A_failing_expectation_exits_3_and_names_the_line()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        File.WriteAllLines(dir.File("fail.txt"),
        [
            "wait 0.1",
            "click Showcase/Button",
            "expect-text Showcase/Counter Нажатий: 5 — Clicks: 5",
            "shot never.png",
        ]);

        var r = DesktopProgram.RunWindowed("--showcase", "--script", dir.File("fail.txt"), "--data-dir", dir.File("data"));

        Assert.True(r.ExitCode == 3, $"exit code {r.ExitCode}\n{r.Output}");
        // Assert.Single demands exactly one such message and returns it, so a second reported
        // failure would break the test too.
        var failures = r.Stderr.Split('\n').Where(l => l.Contains("failed: line", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(failures);
        Assert.Contains("line 3:", line);
        // The message must quote the text actually found, not just the expected one.
        Assert.Contains("Нажатий: 1 — Clicks: 1", line);
    }

    /// <summary>
    /// The /dev/zero case has no end of file, so it can only pass if the program refuses the device
    /// without reading it through. In the last case an option follows where a folder belongs, and
    /// it must not be taken as the folder's name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("--size 12", "--size needs WIDTHxHEIGHT")]
    [InlineData("--ads maybe", "--ads takes 'ready' or 'none'")]
    [InlineData("--script /nonexistent/duettia-script.txt", "Script file '/nonexistent/duettia-script.txt' not found")]
    [InlineData("--script /dev/zero", "it is a device, not a script file")]
    [InlineData("--data-dir --show-fps", "--data-dir needs a folder, got the option '--show-fps'")]
    public void Bad_command_lines_exit_2_with_a_message(string args, string message)
    {
        // Splitting at spaces means that no argument in the cases above may itself contain one.
        var r = DesktopProgram.RunPlain(args.Split(' '));
        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void A_named_pipe_as_the_script_is_refused_at_once()
    {
        // There is no mkfifo to rely on under Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("duettia-fifo-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "script");
            // Waiting for mkfifo ensures it has finished before the program is given the path.
            // Opening a pipe for reading normally blocks until a writer appears, and none ever
            // does here, so the program has to recognise the pipe beforehand.
            using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();
            var r = DesktopProgram.RunPlain(["--script", fifo]);
            Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Output}");
            Assert.Contains("it is a named pipe, not a script file", r.Stderr);
        }
        finally
        {
            // Runs after a failed assertion as well, and takes the pipe away with its folder.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var r = DesktopProgram.RunPlain("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--frames", "--screenshot", "--seed", "--data-dir", "--size", "--script", "--ads", "--show-fps", "--showcase" })
            Assert.Contains(option, r.Stdout);
    }

    /// <summary>
    /// Looks at every seventh pixel, three bytes each, and gives up counting beyond 1000 colours,
    /// since callers only ask whether there are more than 50. A flat picture gives 1.
    /// </summary>
    private static int DistinctColours(byte[] rgb)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i + 2 < rgb.Length && seen.Count <= 1000; i += 3 * 7)
            seen.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return seen.Count;
    }
}
