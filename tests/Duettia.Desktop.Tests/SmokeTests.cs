using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>The real program in a real window: scripted clicks, a screenshot, exit codes.</summary>
public class SmokeTests
{
    private const int Width = 450, Height = 800;

    [WindowFact]
    public void Script_clicks_the_button_and_the_screenshot_shows_the_frame()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var scriptShot = dir.File("script-shot.png");
        var finalShot = dir.File("final.png");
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
        Assert.True(Directory.Exists(dir.File("data")), "the data folder was not created");
        foreach (var file in new[] { scriptShot, finalShot })
        {
            Assert.True(File.Exists(file), $"{file} was not written\n{r.Output}");
            var png = PngEncoder.DecodeRgb(File.ReadAllBytes(file));
            Assert.NotNull(png);
            var (w, h, rgb) = png.Value;
            Assert.Equal((Width, Height), (w, h));
            Assert.True(ScriptRuns.DistinctColours(rgb) > 50, $"{file} is nearly one flat colour");
        }
    }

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
        var failures = r.Stderr.Split('\n').Where(l => l.Contains("failed: line", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(failures);
        Assert.Contains("line 3:", line);
        Assert.Contains("Нажатий: 1 — Clicks: 1", line);
    }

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
        var r = DesktopProgram.RunPlain(args.Split(' '));
        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void A_named_pipe_as_the_script_is_refused_at_once()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("duettia-fifo-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "script");
            using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();
            var r = DesktopProgram.RunPlain(["--script", fifo]);
            Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Output}");
            Assert.Contains("it is a named pipe, not a script file", r.Stderr);
        }
        finally
        {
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

}
