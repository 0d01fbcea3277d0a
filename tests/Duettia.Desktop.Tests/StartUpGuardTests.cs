/*
 * Starts the real program as a child process through DesktopProgram and judges it by its exit
 * code, its error output and the files it leaves behind. Each test works in its own TempDir, so no
 * data or cache folder is shared between tests. A run that should end by itself gets a frame
 * count, a script or a start that must fail. A copy that has to stay alive is polled until a file
 * appears, then killed in a finally block before its folder is removed.
 */
using System.Diagnostics;
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>The real program where it cannot or must not run: no display, a data folder in use, hostile input.</summary>
public class StartUpGuardTests
{
    /// <summary>
    /// An absent and an empty DISPLAY must give the same message. The third value is a well-formed
    /// display name with no server expected behind it, so there the opening itself has to fail.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":917", "':917' cannot be opened")]
    public void Without_a_usable_display_the_program_says_so_and_exits_1_instead_of_crashing(string? display, string detail)
    {
        using var dir = new TempDir();
        // WAYLAND_DISPLAY is overridden as well, so the session the tests run in has no say in the
        // outcome.
        var r = DesktopProgram.RunPlainWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--frames", "1", "--data-dir", dir.File("data"));

        // The condition is asserted with a message, so a failure shows what the program printed
        // and not just two numbers.
        Assert.True(r.ExitCode == 1, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Contains("Cannot open a window (no display?)", r.Stderr);
        Assert.Contains("xvfb-run -a", r.Stderr);
        Assert.Contains(detail, r.Stderr);
        // The answer comes before anything is made on disk.
        Assert.False(Directory.Exists(dir.File("data")), "the data folder was created");
    }

    [WindowFact]
    public void A_damaged_list_of_start_up_methods_in_the_cache_folder_does_not_stop_the_start_and_is_written_anew()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var cache = dir.File("cache");
        Directory.CreateDirectory(cache);
        var profile = Path.Combine(cache, StartupProfile.FileName);
        var junk = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, so a failure can be repeated.
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(profile, junk);
        var env = new Dictionary<string, string?> { ["DUETTIA_CACHE_DIR"] = cache };

        // A damaged list, then the list that start wrote: both starts reach their frames.
        for (var start = 1; start <= 2; start++)
        {
            // Both starts share the cache and data folders, which is how the second comes to read
            // what the first left.
            var r = DesktopProgram.RunWindowedWith(env, "--frames", "3", "--data-dir", dir.File("data"));
            Assert.True(r.ExitCode == 0, $"start {start}: exit code {r.ExitCode}\n{r.Output}");
            Assert.True(File.Exists(profile), $"start {start} left no {StartupProfile.FileName}");
            Assert.NotEqual(junk, File.ReadAllBytes(profile));
        }
    }

    [WindowFact]
    public void The_list_of_start_up_methods_is_written_once_the_start_is_over_while_the_program_runs_on()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var cache = dir.File("cache");
        var profile = Path.Combine(cache, StartupProfile.FileName);
        // No frame count is given, so this copy does not end by itself and the finally block has
        // to kill it.
        using var running = DesktopProgram.StartWindowedWith(new Dictionary<string, string?> { ["DUETTIA_CACHE_DIR"] = cache },
            "--data-dir", dir.File("data"), "--seed", "1");
        try
        {
            var waited = Stopwatch.StartNew();
            // The length is checked too, because a file can exist before its content is written. A
            // new FileInfo is made each round since one instance keeps the length it first read.
            // The wait also ends when the program exits, so a crash does not cost the full 90
            // seconds.
            while (!(File.Exists(profile) && new FileInfo(profile).Length > 0) && waited.Elapsed < TimeSpan.FromSeconds(90) && !running.HasExited)
                Thread.Sleep(100);
            // The program runs on; what it uses from now on (a screen, a link, a reminder) is not in the list.
            Assert.False(running.HasExited, "the program ended early");
            Assert.True(File.Exists(profile), $"no {StartupProfile.FileName} while the program runs");
        }
        finally
        {
            running.Kill(entireProcessTree: true);
            // The folder is deleted when the method is left, after this block, so the process must
            // be gone by then.
            running.WaitForExit();
        }
    }

    [WindowFact]
    public void A_second_copy_on_a_folder_in_use_says_so_and_exits_1_and_a_killed_copy_leaves_no_lock()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var data = dir.File("data");
        using var first = DesktopProgram.StartWindowed("--data-dir", data, "--seed", "1");
        try
        {
            var started = Stopwatch.StartNew();
            // The log file showing up is the sign that the first copy has reached its data folder;
            // a second copy started sooner could get there before it.
            while (!File.Exists(Path.Combine(data, "duettia.log")) && started.Elapsed < TimeSpan.FromSeconds(90) && !first.HasExited)
                Thread.Sleep(100);
            Assert.False(first.HasExited, "the first copy ended early");

            var shot = dir.File("in-use.png");
            // The message is compared in English, so LANG is set and LC_ALL, which would outrank
            // it, is overridden.
            var second = DesktopProgram.RunWindowedWith(new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = null },
                "--data-dir", data, "--frames", "20", "--screenshot", shot);

            Assert.True(second.ExitCode == 1, $"exit code {second.ExitCode}\n{second.Output}");
            Assert.Contains($"The data folder {data} is in use by another copy", second.Stderr);
            // A picture that decodes shows that the refused copy still drew something before it
            // exited with 1.
            var png = PngEncoder.DecodeRgb(File.ReadAllBytes(shot));
            Assert.NotNull(png);
            Assert.True(png.Value.Rgb.Length > 0);
        }
        finally
        {
            // This kill is also part of the check: the first copy gets no chance to tidy up, and
            // the third start below must still get the folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        var third = DesktopProgram.RunWindowed("--data-dir", data, "--frames", "3");
        Assert.True(third.ExitCode == 0, $"after a kill: exit code {third.ExitCode}\n{third.Output}");

        // Everything the program keeps is for its user's eyes only.
        if (OperatingSystem.IsWindows()) return;
        // The owner alone has access: 0700 for the folder and exactly 0600 for the files directly
        // in it. Subfolders are not looked into.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        foreach (var file in Directory.GetFiles(data))
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file}: {File.GetUnixFileMode(file)}");
    }

    [WindowFact]
    public void The_advert_key_never_reaches_the_log_even_inside_the_data_folder_path_and_a_short_key_is_refused()
    {
        DesktopProgram.RequireWindow();
        const string key = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";
        using var dir = new TempDir();
        // The folder cannot be made (a file is in the way), so the very first log line names its path.
        File.WriteAllText(dir.File("file-" + key), "x");
        // A folder is asked for beneath a regular file, so creating it fails and the reported path
        // contains the key.
        var data = Path.Combine(dir.File("file-" + key), "data");

        var r = DesktopProgram.RunWindowedWith(new Dictionary<string, string?> { ["DUETTIA_ADS_KEY"] = key },
            "--data-dir", data, "--frames", "3");

        // A data folder that cannot be made is reported but does not stop the program, hence exit
        // code 0.
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("Cannot create the data folder", r.Stderr);
        Assert.DoesNotContain(key, r.Stderr, StringComparison.OrdinalIgnoreCase);
        // The rest of the name must survive, which proves that the path was printed and only the
        // key cut out of it.
        Assert.Contains("file-[redacted]", r.Stderr);

        // Were a key of one letter accepted for redaction, each "e" in the log would be replaced.
        var shortKey = DesktopProgram.RunWindowedWith(new Dictionary<string, string?> { ["DUETTIA_ADS_KEY"] = "e" },
            "--data-dir", dir.File("short"), "--frames", "3");
        Assert.True(shortKey.ExitCode == 0, shortKey.Output);
        // Single also demands that the refusal is reported on exactly one line.
        var refusal = Assert.Single(shortKey.Stderr.Split('\n'), l => l.Contains("DUETTIA_ADS_KEY", StringComparison.Ordinal));
        Assert.Contains("too short", refusal);
        Assert.DoesNotContain("[redacted]", shortKey.Stderr);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_can_show_is_a_bad_option()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        var r = DesktopProgram.RunWindowed("--size", "16384x16384", "--frames", "1", "--data-dir", dir.File("data"));
        // A bad option exits with 2, apart from the 1 of a failed start.
        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Contains("--size 16384x16384 is larger than the screen can show", r.Stderr);
    }

    [WindowFact]
    public void A_shot_to_a_path_that_cannot_be_written_is_a_failed_line()
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        // /dev/null is a device and not a folder, so nothing can be created beneath it. The shot
        // is the second line, and the message counts from 1.
        File.WriteAllLines(dir.File("s.txt"), ["wait 0.1", "shot /dev/null/x.png", "wait 0.1"]);
        var r = DesktopProgram.RunWindowed("--showcase", "--script", dir.File("s.txt"), "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == 3, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Contains("failed: line 2: shot /dev/null/x.png", r.Stderr);
    }
}
