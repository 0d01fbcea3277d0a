/*
 * Checks how words typed after the program's name become a DesktopOptions or an error. Command
 * lines are written as plain text, cut into words by Split and handed to CommandLine.Parse, which
 * returns an options and error pair with the unused half null. The accepted table compares the
 * options as a whole, the refused one looks for a fragment of the message, and a last test follows
 * two options on into AppOptions.
 */
namespace Duettia.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A property a row leaves out must keep its default, since the whole object is compared. A
    /// value may follow a space or an equals sign, and the size separator may be x or X. With the
    /// equals sign even --show-fps is taken as a folder name.
    /// </summary>
    public static TheoryData<string, DesktopOptions> Good => new()
    {
        { "", new DesktopOptions() },
        { "--frames 60 --screenshot out/a.png", new DesktopOptions { Frames = 60, Screenshot = "out/a.png" } },
        { "--seed -5 --data-dir /tmp/d", new DesktopOptions { Seed = -5, DataDir = "/tmp/d" } },
        { "--size 720x1280", new DesktopOptions { Width = 720, Height = 1280, SizeGiven = true } },
        { "--size=300X500 --frames=2", new DesktopOptions { Width = 300, Height = 500, Frames = 2, SizeGiven = true } },
        { "--fullscreen", new DesktopOptions { Fullscreen = true } },
        { "--script s.txt --ads none --show-fps --showcase", new DesktopOptions { Script = "s.txt", Ads = "none", ShowFps = true, Showcase = true } },
        { "--help", new DesktopOptions { Help = true } },
        { "--data-dir=--show-fps --seed -1", new DesktopOptions { DataDir = "--show-fps", Seed = -1 } },
        { "--uncapped --frames 601", new DesktopOptions { Uncapped = true, Frames = 601 } },
        { "--list-reminders --data-dir d", new DesktopOptions { ListReminders = true, DataDir = "d" } },
        { "--deliver-reminder 7 --data-dir d", new DesktopOptions { DeliverReminder = 7, DataDir = "d" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Reads_good_command_lines(string line, DesktopOptions expected)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// A separate value starting with two dashes is refused as an option, while one with a single
    /// dash is read as a value: -3 reaches the range check of --frames, just as -5 is a good seed
    /// above.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a number of frames")]
    [InlineData("--frames 0", "--frames needs a whole number above 0, got '0'")]
    [InlineData("--frames -3", "--frames needs a whole number above 0")]
    [InlineData("--seed x", "--seed needs a whole number, got 'x'")]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "between 90 and 16384")]
    [InlineData("--size 540x960x2", "--size needs WIDTHxHEIGHT")]
    [InlineData("--ads always", "'ready' or 'none', got 'always'")]
    [InlineData("--showcase=yes", "--showcase takes no value")]
    [InlineData("--uncapped=1", "--uncapped takes no value")]
    [InlineData("--list-reminders=all", "--list-reminders takes no value")]
    [InlineData("--deliver-reminder x", "--deliver-reminder needs a whole number above 0, got 'x'")]
    [InlineData("--deliver-reminder", "--deliver-reminder needs a reminder's number")]
    [InlineData("--fullscreen=1", "--fullscreen takes no value")]
    [InlineData("--screenshot=", "--screenshot needs a value")]
    [InlineData("--fast", "Unknown option '--fast'")]
    [InlineData("shot.png", "Unexpected argument 'shot.png'")]
    [InlineData("--data-dir --show-fps", "--data-dir needs a folder, got the option '--show-fps'")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a file name, got the option '--frames'")]
    [InlineData("--script --help", "--script needs a script file, got the option '--help'")]
    [InlineData("--seed --frames", "--seed needs a whole number, got the option '--frames'")]
    public void Rejects_bad_command_lines_naming_the_option(string line, string message)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(options);
        // Only a part of the message has to match, so the row for 10x10 can name just the limits.
        Assert.Contains(message, error);
    }

    [Fact]
    public void Ads_and_fps_switches_reach_the_app_options()
    {
        var (options, _) = CommandLine.Parse(["--ads", "ready", "--show-fps"]);
        var app = options!.AppOptions();
        Assert.Equal("ready", app["ads"]);
        Assert.Equal("true", app["show-fps"]);
        // Default options must add no entries, so the app sees only switches that were given.
        Assert.Empty(new DesktopOptions().AppOptions());
    }

    /// <summary>
    /// Cuts at spaces and drops empty pieces, with no notion of quotes, so a value containing a
    /// space cannot be written in these tables.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
