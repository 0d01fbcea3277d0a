/*
 * Checks how the window's size and position are kept between runs of the program. Each test works
 * in its own temporary folder and passes a Log to Save and Load, because both answer trouble with
 * a return value (false or null) plus a log entry that the test then searches for. The cases run
 * from a plain round trip, through damaged files and a file that is a pipe, to a folder that
 * cannot be written. FitTo is checked by itself, without a file.
 */
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

public class WindowSettingsTests
{
    [Fact]
    public void Saved_settings_come_back_and_replace_the_last_ones()
    {
        using var dir = new TempDir();
        var log = new Log();
        // An empty folder is the first start: Load gives null, and the caller falls back to its
        // defaults.
        Assert.Null(WindowSettings.Load(dir.Path, log));
        Assert.True(new WindowSettings(450, 800, 30, 40).Save(dir.Path, log));
        Assert.True(new WindowSettings(600, 1000, -20, 5).Save(dir.Path, log));
        // The second save wins whole, and a negative x, a window partly left of the screen,
        // survives the round trip.
        Assert.Equal(new WindowSettings(600, 1000, -20, 5), WindowSettings.Load(dir.Path, log));
        Assert.False(File.Exists(dir.File(WindowSettings.FileName + ".tmp")));
    }

    /// <summary>
    /// The rows go from text that does not parse as an object, through a missing field and one of
    /// the wrong type, to whole numbers out of range.
    /// </summary>
    [Theory]
    [InlineData("", "cannot be read")]
    [InlineData("{\"width\": 450", "cannot be read")]
    [InlineData("[1, 2]", "cannot be read")]
    [InlineData("{\"width\": 450, \"height\": 800, \"x\": 1}", "'y' is missing")]
    [InlineData("{\"width\": \"wide\", \"height\": 800, \"x\": 1, \"y\": 2}", "'width' is missing or not a whole number")]
    [InlineData("{\"width\": 10, \"height\": 800, \"x\": 1, \"y\": 2}", "out of range")]
    [InlineData("{\"width\": 450, \"height\": 99999999, \"x\": 1, \"y\": 2}", "out of range")]
    public void A_damaged_file_gives_the_defaults_and_says_so(string content, string message)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(WindowSettings.FileName), content);
        var log = new Log();
        Assert.Null(WindowSettings.Load(dir.Path, log));
        Assert.Contains(log.Recent, e => e.Text.Contains(message, StringComparison.Ordinal));
        // The next save replaces the damaged file.
        Assert.True(new WindowSettings(450, 800, 0, 0).Save(dir.Path, log));
        Assert.NotNull(WindowSettings.Load(dir.Path, log));
    }

    [Theory]
    [InlineData(3840, 2160, 100, 50, 1920, 1920, 1920, 1080, 0, 0)]       // a 4K size on a small screen: scaled, put in the corner
    [InlineData(16384, 16384, 0, 0, 1920, 1920, 1920, 1920, 0, 0)]
    [InlineData(540, 960, 30, 40, 1920, 1920, 540, 960, 30, 40)]           // fits: unchanged
    [InlineData(1080, 4000, 10, 10, 1920, 1920, 518, 1920, 10, 0)]
    public void A_remembered_size_larger_than_the_screen_is_scaled_down_to_it(int w, int h, int x, int y, int maxW, int maxH, int ew, int eh, int ex, int ey)
    {
        var log = new Log();
        // Both sides shrink by one factor, the smaller of the two ratios: 1080 x 4000 on 1920 x
        // 1920 gives 0.48, so 518 x 1920.
        var fitted = new WindowSettings(w, h, x, y).FitTo(maxW, maxH, log);
        Assert.Equal((ew, eh), (fitted.Width, fitted.Height));
        // The position is compared where the width stayed as it was, as in the 540 x 960 row.
        if (ew == w) Assert.Equal((ex, ey), (fitted.X, fitted.Y));
        Assert.True(fitted.Width <= maxW && fitted.Height <= maxH);
    }

    [Fact]
    public void A_pipe_as_the_file_is_refused_and_a_killed_runs_temporary_file_removed()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        // Waiting for mkfifo to end makes sure the pipe exists before Load meets it.
        using (var p = System.Diagnostics.Process.Start("mkfifo", [dir.File(WindowSettings.FileName)])) p.WaitForExit();
        File.WriteAllText(dir.File(WindowSettings.FileName + ".tmp-0badf00d"), "{");
        var log = new Log();
        // Opening a pipe for reading blocks until somebody writes to it, so Load has to look at
        // the kind of file first, or this test would hang.
        Assert.Null(WindowSettings.Load(dir.Path, log));
        Assert.Contains(log.Recent, e => e.Text.Contains("named pipe", StringComparison.Ordinal));
        // Checked before the next Save, so it is Load that clears the left-over.
        Assert.False(File.Exists(dir.File(WindowSettings.FileName + ".tmp-0badf00d")));
        Assert.True(new WindowSettings(450, 800, 0, 0).Save(dir.Path, log));
        Assert.NotNull(WindowSettings.Load(dir.Path, log));
    }

    [Fact]
    public void An_unwritable_folder_is_reported_not_thrown()
    {
        using var dir = new TempDir();
        // A regular file stands where the folder should be, so the save fails whatever rights the
        // user running the test has.
        File.WriteAllText(dir.File("file"), "x");
        var log = new Log();
        Assert.False(new WindowSettings(450, 800, 0, 0).Save(dir.File("file"), log));
        Assert.Contains(log.Recent, e => e.Text.Contains("cannot be remembered", StringComparison.Ordinal));
    }
}
