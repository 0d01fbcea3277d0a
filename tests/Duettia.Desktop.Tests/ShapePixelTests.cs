using System.Globalization;
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>
/// Rounded shapes as they reach the screen: filled, round where round, soft at the rim, with the
/// shape shader and without it (DUETTIA_SHADERS=off takes the way a GL without GLSL 3.30 takes).
/// </summary>
public class ShapePixelTests
{
    private const int Width = 540, Height = 960;

    [WindowTheory]
    [InlineData("on")]
    [InlineData("off")]
    public void The_menu_button_is_filled_round_ended_and_soft_at_its_corners(string shaders)
    {
        DesktopProgram.RequireWindow();
        using var dir = new TempDir();
        File.WriteAllLines(dir.File("menu.txt"),
        [
            "# a fresh folder: the daily bonus first",
            "wait 0.5",
            "click DailyAwards.buttons[0]",
            "wait 1.5",
            $"dump {dir.File("dump.txt")}",
            $"shot {dir.File("menu.png")}",
        ]);
        var r = DesktopProgram.RunWindowedWith(new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["DUETTIA_SHADERS"] = shaders },
            "--script", dir.File("menu.txt"), "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", "--seed", "1", "--ads", "none");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        var png = PngEncoder.DecodeRgb(File.ReadAllBytes(dir.File("menu.png")));
        Assert.NotNull(png);
        var (w, h, rgb) = png.Value;
        Assert.Equal((Width, Height), (w, h));

        // The button's canvas rectangle (centre from the canvas centre, y up; 1080 × 1920 canvas) in pixels.
        var line = File.ReadAllLines(dir.File("dump.txt")).Single(l => l.StartsWith("Canvas/ManePanel/FirstTestButton\t", StringComparison.Ordinal));
        var f = line.Split('\t')[^1].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        const float scale = Width / 1080f;
        float left = Width / 2f + (f[0] - f[2] / 2) * scale, top = Height / 2f - (f[1] + f[3] / 2) * scale;
        float right = left + f[2] * scale, bottom = top + f[3] * scale, radius = (bottom - top) / 2;
        (byte R, byte G, byte B) At(float x, float y)
        {
            var i = ((int)y * w + (int)x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }

        // Filled: between its icon and its caption, and at the middle of its round end.
        var fill = At(left + 2.6f * radius, top + 0.3f * radius);
        Assert.Equal(fill, At(left + 2.6f * radius, bottom - 0.3f * radius));
        Assert.Equal(fill, At(left + 1.5f, top + radius));
        Assert.Equal(fill, At(right - 1.5f, top + radius));
        Assert.True(fill.R > 150 && fill.G < 100, $"the button is {fill}, not its deep pink");
        // Round: the corners of its box are not the button's.
        foreach (var (x, y) in new[] { (left + 1.5f, top + 1.5f), (right - 1.5f, top + 1.5f), (left + 1.5f, bottom - 1.5f), (right - 1.5f, bottom - 1.5f) })
            Assert.NotEqual(fill, At(x, y));
        // Soft: from each corner of its box inwards, what is behind it gives way to the button through
        // a pixel that is a blend of the two, some way in (the corner's round).
        foreach (var (x0, y0, dx, dy) in new[] { (left, top, 1f, 1f), (right - 1, top, -1f, 1f), (left, bottom - 1, 1f, -1f), (right - 1, bottom - 1, -1f, -1f) })
        {
            var behind = At(x0 + 0.5f, y0 + 0.5f);
            var steps = 0;
            var previous = behind;
            while (steps < radius && At(x0 + 0.5f + dx * steps, y0 + 0.5f + dy * steps) is var p && p != fill)
            {
                previous = p;
                steps++;
            }
            Assert.True(steps >= 3 && steps < radius, $"the button's colour starts {steps} pixels in from its box's corner ({x0}, {y0})");
            Assert.True(previous.G > fill.G && previous.G < behind.G, $"no blend at the rim from ({x0}, {y0}): {previous} before {fill}");
        }
    }
}
