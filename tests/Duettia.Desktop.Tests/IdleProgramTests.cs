using System.Text.RegularExpressions;

namespace Duettia.Desktop.Tests;

/// <summary>
/// The program left on its menu for hours must not grow: no managed garbage per frame, and no
/// thread-pool threads started and ended over and over (each new thread leaves native memory behind).
/// </summary>
public partial class IdleProgramTests
{
    [GeneratedRegex(@"after the first \d+ frames (?<bytes>\d+) bytes on all threads; (?<pool>\d+) pool threads")]
    private static partial Regex ExitLine();

    [WindowFact]
    public void The_idle_menu_allocates_nothing_per_frame_through_the_real_renderer_and_keeps_its_pool_threads()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var script = Path.Combine(SmokeTests.RepoRoot(), "tools", "scripts", "idle-menu.script");

        // Frame-capped, so the 25 s of the script are 25 s of the clock as well.
        var r = DesktopProgram.RunWindowed("--script", script, "--data-dir", dir.File("data"), "--size", "540x960", "--seed", "1", "--log-level", "debug");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        var m = ExitLine().Match(r.Stderr);
        Assert.True(m.Success, $"no frame summary in the log\n{r.Output}");
        Assert.True(m.Groups["bytes"].Value == "0", $"{m.Groups["bytes"].Value} bytes allocated by the idle frames after start-up\n{m.Value}");
        // The pool's idle threads would have ended after 20 s; kept alive, they serve the storage library's periodic work.
        Assert.True(int.Parse(m.Groups["pool"].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, $"no thread-pool thread outlived 25 s of idleness\n{m.Value}");
    }
}

/// <summary>
/// Every screen held steady allocates nothing a frame through the real renderer, its fonts and its
/// draw list either: the program is driven by the script bench/run measures the screen with, runs
/// on for the same frames, and its exit log line gives the main thread's bytes over the last 120
/// (at the log's default level, as a user runs it: the debug lines of the frame path are off).
/// </summary>
public partial class ScreenProgramAllocationTests
{
    [GeneratedRegex(@"the last (?<frames>\d+) frames (?<bytes>\d+) bytes on this thread")]
    private static partial Regex LastFrames();

    [WindowTheory]
    [InlineData("name-test")]
    [InlineData("name-result")]
    [InlineData("questionnaire")]
    [InlineData("zodiac")]
    [InlineData("minigame-hub")]
    [InlineData("minigame-run")]
    [InlineData("roulette")]
    [InlineData("settings")]
    [InlineData("developers")]
    public void A_steady_frame_of_every_screen_allocates_nothing_through_the_real_renderer(string screen)
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var scripts = Path.Combine(SmokeTests.RepoRoot(), "bench", "scripts");
        var data = dir.File("data");
        string[] common = ["--data-dir", data, "--size", "540x960", "--seed", "1", "--uncapped"];
        // The day's bonus collected first, so the screen's script starts on the menu itself.
        var setup = DesktopProgram.RunWindowed(["--script", Path.Combine(scripts, "setup.txt"), .. common]);
        Assert.True(setup.ExitCode == 0, $"set-up: exit code {setup.ExitCode}\n{setup.Output}");
        var more = Path.Combine(scripts, screen + ".more");
        var script = dir.File(screen + ".script");
        File.WriteAllLines(script, [.. File.ReadAllLines(Path.Combine(scripts, screen + ".script")),
            .. File.Exists(more) ? File.ReadAllLines(more) : ["wait 10"]]);

        var r = DesktopProgram.RunWindowed(["--script", script, .. common]);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        var m = LastFrames().Match(r.Stderr);
        Assert.True(m.Success, $"no frame summary in the log\n{r.Output}");
        Assert.True(m.Groups["bytes"].Value == "0", $"{screen}: {m.Value}");
    }
}
