/*
 * Checks that text can be read, by computing contrast ratios from theme colours and by walking the
 * scene of a started app. Pairs lists text and surface colours by hand, and the theory feeds each
 * row through Contrast, which flattens the text onto its surface with Over and then compares two
 * Luminance values. The other tests start the app through AppHost and read font sizes, outline and
 * default colours from the live scene. A new colour combination in the app is therefore not
 * covered until a row is added to Pairs.
 */
using Duettia.Engine;

namespace Duettia.Tests;

/// <summary>Text is readable: enough contrast on what it sits on, and never tiny.</summary>
public class ReadabilityTests
{
    /// <summary>
    /// Gives 0 for black and 1 for white, because the three weights add up to 1. Alpha is not read,
    /// so a translucent colour must go through Over first.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            // The stored byte is gamma-encoded, so it is made linear before weighting. Byte 128 is
            // about 0.502 and becomes about 0.216, not one half.
            var x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>A colour with its alpha laid over an opaque one.</summary>
    private static Color Over(Color top, Color under)
    {
        // Alpha 170 gives a weight of about 0.667, so a 255 channel over 0 mixes to 170. The alpha
        // of the lower colour is ignored.
        var a = top.A / 255.0;
        byte Mix(byte t, byte u) => (byte)Math.Round(t * a + u * (1 - a));
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }

    /// <summary>
    /// The order of light and dark does not matter, since the lighter value goes on top of the
    /// fraction. White on black gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    internal static double Contrast(Color text, Color background)
    {
        double a = Luminance(Over(text, background)), b = Luminance(background);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary>
    /// Translucent surfaces are flattened with Over here, because Contrast takes its background as
    /// opaque.
    /// </summary>
    public static TheoryData<string, Color, Color, float> Pairs() => new()
    {
        // where, text colour, the surface under it (already laid over the background), text size
        { "white caption on a primary button", Theme.White, Theme.Primary, Theme.Body },
        { "white caption on a purple button", Theme.White, Theme.Purple, Theme.Body },
        { "primary caption on a white button", Theme.Primary, Theme.White, Theme.Body },
        { "caption on the gold button", Theme.Text, Theme.Gold, Theme.Body },
        { "the badge on gold", Theme.Text, Theme.Gold, 30 },
        { "placeholder in a field", Theme.TextSecondary, Theme.White, Theme.Body },
        { "secondary text on a card", Theme.TextSecondary, Theme.Card, Theme.Small },
        { "subtitle on the rose background", Theme.TextSecondary, Theme.Rose, Theme.Small },
        { "subtitle on the lavender background", Theme.TextSecondary, Theme.Lavender, Theme.Small },
        { "the developers' button", Theme.TextSecondary, Over(new Color(255, 255, 255, 170), Theme.Lavender), Theme.Small },
        { "heading text on the background", Theme.Text, Theme.Rose, Theme.Heading },
        { "the percentage and the heart between the names", Theme.Primary, Theme.Rose, Theme.Heading },
        { "the percentage on lavender", Theme.Primary, Theme.Lavender, Theme.Heading },
        { "white on the prize heart", Theme.White, Theme.Primary, Theme.Heading },
        { "a notice", Theme.White, Over(new Color(59, 31, 43, 215), Theme.Lavender), Theme.Small },
        { "the advert card's text", Theme.TextSecondary, Theme.Rose, 44 },
        // The heart's gloss is near white: the number is read against its outline, held to 4.5:1.
        { "the zodiac percentage in its outline", Theme.White, Theme.PercentOutline, Theme.Body },
    };

    [Fact]
    public void The_zodiac_percentage_is_outlined_over_the_heart()
    {
        var app = AppHost.Start();
        var label = app.Scene.FindComponent<GoroscopePanel>()!.resultText;
        Assert.Equal(Theme.White, label.Color);
        Assert.Equal(Theme.PercentOutline, label.OutlineColor);
        Assert.True(label.OutlineWidth >= 4);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Text_contrast_is_at_least_4_5_to_1_or_3_to_1_from_the_heading_size(string where, Color text, Color surface, float size)
    {
        // Only the size picks the limit, and a size equal to Theme.Heading already gets the lower
        // one.
        var need = size >= Theme.Heading ? 3.0 : 4.5;
        var ratio = Contrast(text, surface);
        Assert.True(ratio >= need, $"{where}: {ratio:0.00}:1, needs {need}:1");
    }

    [Fact]
    public void No_text_of_the_app_is_smaller_than_28_units_however_it_shrinks()
    {
        var app = AppHost.Start();
        foreach (var n in app.Scene.Root.Walk())
        {
            if (n.Get<Label>() is not { } l || n.Path.StartsWith("Canvas/TestText", StringComparison.Ordinal)) continue;
            Assert.True(l.FontSize >= Theme.MinText, $"{n.Path} is set at {l.FontSize}");
            // A minimum of 0 passes, so only labels that set a shrink limit are held to
            // Theme.MinText.
            Assert.True(l.MinFontSize == 0 || l.MinFontSize >= Theme.MinText, $"{n.Path} may shrink to {l.MinFontSize}");
        }
    }

    [Fact]
    public void The_focus_ring_and_text_without_a_colour_of_their_own_are_in_the_app_look()
    {
        var app = AppHost.Start();
        Assert.Equal((Theme.Primary, Theme.Text), (app.Scene.Ui.FocusRingColor, app.Scene.Ui.TextColor));
        // A ring is not text, but it must still stand out from both ends of the background (3:1).
        foreach (var background in new[] { Theme.Rose, Theme.Lavender })
            Assert.True(Contrast(app.Scene.Ui.FocusRingColor, background) >= 3.0);
    }
}
