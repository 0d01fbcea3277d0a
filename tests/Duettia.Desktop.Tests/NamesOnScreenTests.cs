/*
 * Runs the names script in a real window and looks for missing letters in the program's output,
 * not in the picture. The picture is only decoded and checked for its size.
 */
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

public class NamesOnScreenTests
{
    [WindowFact]
    public void Names_in_every_script_are_drawn_with_no_letter_as_a_box()
    {
        if (DesktopProgram.WhyNoWindow is { } why)
            Assert.Fail($"A window is required ({DesktopProgram.RequireDisplayVariable}=1) but {why}.");
        using var dir = new TempDir();
        // The script's own shot name is replaced by a path in the temporary folder, so the picture
        // is written where the test reads it and goes away with the folder.
        var shot = dir.File("names.png");
        var script = File.ReadAllLines(Path.Combine(SmokeTests.RepoRoot(), "tools", "scripts", "names-every-script.script"))
            .Select(l => l.Replace("shot names-every-script.png", $"shot {shot}"));
        File.WriteAllLines(dir.File("names.txt"), script);

        var r = DesktopProgram.RunWindowed("--script", dir.File("names.txt"), "--data-dir", dir.File("data"),
            "--size", "450x800", "--seed", "5", "--ads", "none");

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        // Either phrase in the output means that a letter was not drawn as itself.
        Assert.DoesNotContain("shown as a box", r.Output);
        Assert.DoesNotContain("could not be rasterised", r.Output);
        var png = PngEncoder.DecodeRgb(File.ReadAllBytes(shot));
        Assert.NotNull(png);
        Assert.Equal((450, 800), (png.Value.Width, png.Value.Height));
    }
}
