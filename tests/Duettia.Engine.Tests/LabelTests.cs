/*
 * Checks how a label picks its font size when wrapping is off, using text widths that can be
 * worked out by hand.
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
        // Twenty characters at half the size fill 400 at exactly 40. Thirty-one would need about
        // 25.8, so the minimum of 28 wins and the text overflows. Without ShrinkToWidth the size
        // stays 64, although the text is 640 wide.
        Assert.Equal(size, label.FittedFontSize);
        Assert.Equal(lines, label.Lines.Count);
    }
}
