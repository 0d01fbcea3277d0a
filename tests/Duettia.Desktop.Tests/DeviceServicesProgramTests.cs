/*
 * Runs the built desktop program as a child process and judges it by its exit code, its output and
 * the files it leaves. A fresh TempDir holds the data of each test, so no plan carries over from
 * another. The sharing test needs two runs in order: a windowed one plays a script and saves
 * reminders, then a plain one lists them from the same data folder. The other tests write
 * reminders.json themselves and need no window.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>Sharing and the reminder plan of the real program.</summary>
public class DeviceServicesProgramTests
{
    private const int Width = 450, Height = 800;

    [WindowFact]
    public void The_script_shares_a_window_sized_rgb_picture_and_the_start_leaves_four_reminders_to_list()
    {
        // Reached without a window only when a display is required, because WindowFact skips the
        // test otherwise; the run then fails with the reason.
        if (DesktopProgram.WhyNoWindow is { } why) Assert.Fail($"A window is required but {why}.");
        using var dir = new TempDir();
        // Screenshot lines are redirected into the temporary folder: l[5..] cuts off the five
        // characters of "shot ", so "shot share-sheet.png" keeps its file name behind the new
        // folder. Other lines pass unchanged.
        var script = File.ReadAllLines(Path.Combine(SmokeTests.RepoRoot(), "tools", "scripts", "device-services.script"))
            .Select(l => l.StartsWith("shot ", StringComparison.Ordinal) ? "shot " + dir.File(l[5..]) : l);
        File.WriteAllLines(dir.File("device-services.txt"), script);
        // Taken before the program starts, as it is the lower bound for the first reminder's time
        // below.
        var before = DateTime.Now;

        var r = DesktopProgram.RunWindowedWith(new Dictionary<string, string?> { ["DUETTIA_CACHE_DIR"] = dir.File("cache") },
            "--script", dir.File("device-services.txt"), "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", "--seed", "3", "--ads", "none");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        var shared = File.ReadAllBytes(dir.File("cache/sharedImage.png"));
        // IHDR: width and height (big-endian) at 16 and 20, bit depth 8 and colour type 2 (RGB, no alpha) at 24 and 25.
        Assert.Equal((Width, Height), (ReadBigEndian(shared, 16), ReadBigEndian(shared, 20)));
        Assert.Equal((8, 2), (shared[24], shared[25]));
        Assert.Equal((Width, Height), PngEncoder.ReadSize(dir.File("share-sheet.png")));

        // A second process lists the reminders, so they must have been saved to the data folder
        // and not just held in memory.
        var list = DesktopProgram.RunPlain("--list-reminders", "--data-dir", dir.File("data"));
        Assert.True(list.ExitCode == 0, list.Output);
        var lines = list.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        // A line has four fields parted by tabs, none of them empty: a local time to the second,
        // then three texts.
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\t[^\t]+\t[^\t]+\t[^\t]+$"), l));
        // Where each is scheduled: a timer unit in the test's configuration folder where systemd is installed.
        Assert.All(lines, l => Assert.Matches(new Regex(@"\t(timer unit " + Regex.Escape(DesktopProgram.ConfigHome) + @"/systemd/user/duettia-reminder-[0-9a-f]{8}-\d+\.timer and )?in the app \(while it runs\)$"), l));
        var first = DateTime.ParseExact(lines[0].Split('\t')[0], "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
        // The first reminder is due one day after the run. Printed times lack fractions, hence the
        // second of slack: a start at 10:00:00.7 may be listed as 10:00:00, which is earlier than
        // the start plus a day.
        Assert.InRange(first, before.AddDays(1).AddSeconds(-1), DateTime.Now.AddDays(1));
    }

    /// <summary>
    /// Puts the highest byte first: 0, 0, 1, 194 gives 256 + 194 = 450, the width used here.
    /// </summary>
    private static int ReadBigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    /// <summary>
    /// Null content means no file is written at all, which is an empty plan and a success, whereas
    /// unreadable content must end with exit code 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "")]
    [InlineData("{ damaged", 1, "cannot be read")]
    public void Listing_reminders_needs_no_window_and_says_when_the_file_is_damaged(string? content, int exitCode, string message)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        if (content != null) File.WriteAllText(dir.File("data/reminders.json"), content);
        var r = DesktopProgram.RunPlain("--list-reminders", "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == exitCode, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Equal("", r.Stdout);
        Assert.Contains(message, r.Stderr);
        // Listing must leave a plan it could not read exactly as it was.
        if (content != null) Assert.Equal(content, File.ReadAllText(dir.File("data/reminders.json")));
    }

    /// <summary>
    /// Reminder 1 is in the plan below but marked as shown, which counts as success and is told on
    /// stdout. Number 9 is absent, which is a failure told on stderr.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Reminder 1 was shown already.", "")]
    [InlineData(9, 1, "", "Reminder 9 is not in the plan")]
    public void Delivering_a_reminder_that_was_shown_or_is_gone_shows_nothing(int id, int exitCode, string stdout, string stderr)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(dir.File("data/reminders.json"), """
            {"channels": [], "reminders": [{"id": 1, "channel": "channel_id", "title": "t", "text": "x", "fireTime": "2026-12-24T13:37:00", "shown": true}], "nextId": 2}
            """);
        // No session bus: a reminder that had to be shown would fail, so none is tried.
        var r = DesktopProgram.RunPlainWith(new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + dir.File("no-bus") },
            "--deliver-reminder", id.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.File("data"));
        Assert.True(r.ExitCode == exitCode, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Contains(stdout, r.Stdout);
        Assert.Contains(stderr, r.Stderr);
    }
}
