using System.Numerics;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>Text is readable: enough contrast on what it sits on, and never tiny.</summary>
public class ReadabilityTests
{
    private static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            var x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>A colour with its alpha laid over an opaque one.</summary>
    private static Color Over(Color top, Color under)
    {
        var a = top.A / 255.0;
        byte Mix(byte t, byte u) => (byte)Math.Round(t * a + u * (1 - a));
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }

    internal static double Contrast(Color text, Color background)
    {
        double a = Luminance(Over(text, background)), b = Luminance(background);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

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

    /// <summary>
    /// Records what a frame draws, in order: each filled shape with its colour, each picture (whose
    /// pixels it does not know), each line of text.
    /// </summary>
    private sealed class SurfaceRecorder : IRenderer
    {
        private sealed record Fill(Rect Rect, Color Top, Color Bottom, bool Ellipse, float Rotation, Sprite? Sprite);

        private readonly List<Fill> _fills = new();
        public readonly List<(string Text, Vector2 At, float Size, Color Color, int FillsBefore)> Texts = new();

        public void SetCanvasOffset(Vector2 offset) { }
        public void FillRect(Rect rect, Color color, float cornerRadius, float rotation) => _fills.Add(new(rect, color, color, false, rotation, null));
        public void FillGradient(Rect rect, Color top, Color bottom, float cornerRadius) => _fills.Add(new(rect, top, bottom, false, 0, null));
        public void FillEllipse(Rect rect, Color color, float rotation) => _fills.Add(new(rect, color, color, true, rotation, null));
        // A filled outline (the heart) counts as its box: the text on it sits well inside.
        public void FillPolygon(Polygon polygon, Rect rect, Color color, float rotation) => _fills.Add(new(rect, color, color, false, rotation, null));
        public void DrawOutline(Rect rect, Color color, float thickness, float cornerRadius) { }
        public void FillShadow(Rect rect, float cornerRadius, bool ellipse, float softness, float rotation, Color color, Rect? coveredBy = null) { }
        public void DrawSprite(Sprite sprite, Rect rect, float rotation, Color tint) => _fills.Add(new(rect, tint, tint, false, rotation, sprite));
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color, float restFontSize = 0)
        {
            // A text fading in or out, or of a switched-off button (half opacity), is not held to the rule.
            if (text.Trim().Length > 0 && color.A == 255) Texts.Add((text.ToString(), topLeft, fontSize, color, _fills.Count));
        }
        public void PushClip(Rect rect) { }
        public void PopClip() { }

        /// <summary>The opaque colour under a point as drawn by the first <paramref name="count"/> fills, or null when nothing opaque is under it.</summary>
        public Color? Under(Vector2 p, int count)
        {
            var layers = new List<Color>();
            for (var i = count - 1; i >= 0; i--)
            {
                var f = _fills[i];
                if (f.Rotation != 0 || !f.Rect.Contains(p)) continue;
                if (f.Ellipse)
                {
                    var d = (p - f.Rect.Center) / new Vector2(f.Rect.Width / 2, f.Rect.Height / 2);
                    if (d.LengthSquared() > 1) continue;
                }
                // A picture's pixels are not known here: what it carries is checked by the pairs above.
                if (f.Sprite != null) return null;
                var c = ColourAt(f, p);
                if (c.A == 0) continue;
                layers.Add(c);
                if (c.A == 255) break;
            }
            if (layers.Count == 0 || layers[^1].A != 255) return null;
            var under = layers[^1];
            for (var i = layers.Count - 2; i >= 0; i--) under = Over(layers[i], under);
            return under;
        }

        private static Color ColourAt(Fill f, Vector2 p)
        {
            var t = (f.Rect.Top - p.Y) / f.Rect.Height; // 0 at the top
            byte Mix(byte a, byte b) => (byte)Math.Round(a + (b - a) * t);
            return new Color(Mix(f.Top.R, f.Bottom.R), Mix(f.Top.G, f.Bottom.G), Mix(f.Top.B, f.Bottom.B), Mix(f.Top.A, f.Bottom.A));
        }
    }

    public static TheoryData<string> Scripts() => new()
    {
        "name-test.script", "full-test.script", "zodiac-test.script", "roulette.script", "minigame.script",
        "menu-overlays.script", "share.script",
    };

    /// <summary>
    /// Every screen a script photographs, as built: each line of text against the opaque surface
    /// drawn nearest behind its first letter (what lies between laid over it) must reach 4.5:1, or 3:1
    /// from the heading size up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_text_a_screen_shows_stands_out_from_what_is_drawn_behind_it(string script)
    {
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Russian })
        {
            var app = AppHost.Start(language: language, dailyBonus: true);
            var faults = new List<string>();
            var checkedTexts = 0;
            var failure = app.Host.RunScript(AppHost.ScriptLines(script), (file, _) =>
            {
                var recorder = new SurfaceRecorder();
                app.Scene.RunFrame(0, recorder);
                foreach (var (text, at, size, color, before) in recorder.Texts)
                {
                    var p = at + new Vector2(size * 0.4f, -size * 0.55f);
                    if (recorder.Under(p, before) is not { } surface) continue;
                    checkedTexts++;
                    // A lone symbol (an icon: ★, ▶, →) is a graphic, which needs 3:1, as large text does.
                    var icon = text.Trim().Length == 1 && !char.IsLetterOrDigit(text.Trim()[0]);
                    var need = icon || size >= Theme.Heading * 0.999f ? 3.0 : 4.5;
                    var ratio = Contrast(color, surface);
                    if (ratio < need) faults.Add($"'{text}' ({size:0}) in #{color.R:X2}{color.G:X2}{color.B:X2} on #{surface.R:X2}{surface.G:X2}{surface.B:X2}: {ratio:0.00}:1, needs {need}:1");
                }
                return null;
            });
            Assert.Null(failure);
            Assert.True(checkedTexts > 0, $"{script}: no text was checked");
            Assert.True(faults.Count == 0, $"{script} in {language}:\n" + string.Join("\n", faults.Distinct()));
        }
    }
}
