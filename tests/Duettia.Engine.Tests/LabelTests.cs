/*
 * Checks the label's text layout against the headless measurer, whose simple widths let every
 * expected size and break be worked out by hand. The tests cover shrinking to the width, breaking
 * into lines, and a first layout that leaves the heap alone.
 */
namespace Duettia.Engine.Tests;

public class LabelTests
{
    // The headless measurer gives every character half the font size in width, lines 1.2 × the size.
    [Theory]
    [InlineData("Ann", false, 64, 1)]
    [InlineData("Maximilian-Alexander", false, 40, 1)]
    [InlineData("Maximilian-Alexander-Konstantin", false, 28, 1)]
    [InlineData("Maximilian-Alexander", true, 64, 1)]
    public void A_label_that_does_not_wrap_shrinks_to_its_width_only_when_asked(string text, bool plain, float size, int lines)
    {
        var host = Kit.Host();
        var label = Kit.Box(host.Scene, "Name", null, 400, 110).Add<Label>();
        label.FontSize = 64;
        label.MinFontSize = 28;
        label.Wrap = false;
        label.ShrinkToWidth = !plain;
        label.Text = text;
        // Twenty characters at size 64 take 20 x 32 = 640, too wide for 400, and at 40 they take
        // exactly 400. Thirty-one characters would need about 25.8, so they stop at the minimum of
        // 28.
        Assert.Equal(size, label.FittedFontSize);
        Assert.Equal(lines, label.Lines.Count);
    }

    // 20 characters of size 10 fit a width of 100.
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("", "")]
    [InlineData("Ann\nIvan", "Ann|Ivan")]
    [InlineData("Ann\n", "Ann|")]
    [InlineData("\nAnn", "|Ann")]
    [InlineData("Ann\n\nIvan", "Ann||Ivan")]
    [InlineData("one two three four five six", "one two three four|five six")]
    [InlineData("short\none two three four five six", "short|one two three four|five six")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst|uvwxyz")]
    public void Text_breaks_into_lines_at_newlines_and_word_ends_and_cuts_a_word_longer_than_a_line(string text, string lines)
    {
        var host = Kit.Host();
        var got = new List<string>();
        // "one two three four" has 18 characters, and " five" would make it 23, so the line breaks
        // before that word; the 26 letters are cut into 20 and 6.
        Label.BreakLines(text, 100, 10, host.Scene.Devices.TextMeasurer, got);
        // Split gives one empty string for "", so empty text must still make one line, and a
        // newline at the end must add an empty one.
        Assert.Equal(lines.Split('|'), got);
    }

    [Fact]
    public void The_first_layout_of_a_one_line_label_allocates_nothing()
    {
        var host = Kit.Host();
        var label = Kit.Box(host.Scene, "Rank", null, 400, 60).Add<Label>();
        label.Text = "Legendary";
        Assert.Single(label.Lines); // the measurer warmed up
        var fresh = Kit.Box(host.Scene, "Rank2", null, 400, 60).Add<Label>();
        fresh.Text = "Legendary";
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Reading Lines does the layout, so it stands between the two byte counts; the result is
        // asserted afterwards to keep the assertion's own allocations out.
        var count = fresh.Lines.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, count);
    }
}
