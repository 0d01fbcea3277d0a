using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;

namespace Duettia.Desktop.Tests;

/// <summary>The program in a real window driven as a user would: X pointer events, F11, the remembered window.</summary>
public class WindowSmokeTests
{
    private const int Width = 540, Height = 960;

    private static void Require(bool xdotool = false)
    {
        if (DesktopProgram.WhyNoWindow is { } why)
            Assert.Fail($"A window is required ({DesktopProgram.RequireDisplayVariable}=1) but {why}.");
        if (xdotool && DesktopProgram.Xdotool == null)
            Assert.Fail($"Real input is required ({DesktopProgram.RequireDisplayVariable}=1) but xdotool is not installed.");
    }

    private static (int W, int H, byte[] Rgb) Png(string file)
    {
        Assert.True(File.Exists(file), $"{file} was not written");
        var png = PngEncoder.DecodeRgb(File.ReadAllBytes(file));
        Assert.NotNull(png);
        return png.Value;
    }

    private static (int R, int G, int B) Pixel((int W, int H, byte[] Rgb) png, int x, int y)
    {
        var i = (y * png.W + x) * 3;
        return (png.Rgb[i], png.Rgb[i + 1], png.Rgb[i + 2]);
    }

    /// <summary>The pixel of a 540x960 window at the centre of the node a tree dump lists under <paramref name="path"/>.</summary>
    private static (int X, int Y) PixelOf(string[] dump, string path)
    {
        var line = dump.Single(l => l.StartsWith(path + "\t", StringComparison.Ordinal));
        var rect = line.Split('\t')[3].Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var scale = Width / Scene.CanvasWidth;
        return ((int)MathF.Round(Width / 2f + rect[0] * scale), (int)MathF.Round(Height / 2f - rect[1] * scale));
    }

    [XInputFact]
    public void A_real_quick_click_on_a_menu_button_opens_its_screen()
    {
        Require(xdotool: true);
        using var dir = new TempDir();
        // Where the button is, from a tree dump of a first run, which also collects the daily bonus
        // (a fresh data folder shows it over the menu), so that the second run on the same folder
        // starts on the menu.
        File.WriteAllLines(dir.File("dump.txt"), ["wait 0.5", "click DailyAwards.buttons[0]", "wait 1.5", $"dump {dir.File("tree.txt")}"]);
        var first = DesktopProgram.RunWindowed("--script", dir.File("dump.txt"), "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", "--ads", "none");
        Assert.True(first.ExitCode == 0, first.Output);
        var tree = File.ReadAllLines(dir.File("tree.txt"));
        var (menuX, menuY) = PixelOf(tree, "Canvas/ManePanel/FirstTestButton");
        File.Delete(dir.File("data/duettia.log"));

        var shot = dir.File("after.png");
        // xdotool click sends the press and the release back to back, as a touchpad tap does. A busy
        // machine draws slowly: the click waits until the program draws (the adverts log their first
        // answer from the first frame on) and the menu has popped in, and is sent again, up to three
        // times, while no click has reached the menu (a click after the test opened lands on its card
        // and changes nothing).
        var r = DesktopProgram.RunOnDisplay($"""
            $APP --data-dir '{dir.File("data")}' --size {Width}x{Height} --seed 2 --ads none --screenshot '{shot}' &
            pid=$!
            wid=$(xdotool search --sync --all --pid "$pid" --name Duettia | head -1)
            for i in $(seq 1 60); do grep -q 'Video failed' '{dir.File("data/duettia.log")}' 2>/dev/null && break; sleep 0.5; done
            sleep 2
            for attempt in 1 2 3; do
              xdotool mousemove --window "$wid" {menuX} {menuY}
              sleep 0.2
              xdotool click 1
              for i in $(seq 1 20); do grep -q FirstTestClick '{dir.File("data/analytics.jsonl")}' 2>/dev/null && break 2; sleep 0.5; done
            done
            sleep 3
            kill -TERM "$pid"
            wait "$pid"
            """);

        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        Assert.Contains("\"event\":\"FirstTestClick\"", File.ReadAllText(dir.File("data/analytics.jsonl")));
        // Canvas (-300, 40): the white name field of the test, where the menu has its purple button.
        var png = Png(shot);
        var (red, green, blue) = Pixel(png, 120, 460);
        Assert.True(red > 235 && green > 235 && blue > 235, $"the name test is not shown: pixel ({red}, {green}, {blue})");
    }

    /// <summary>A data folder whose daily bonus is collected, so that the next start is on the menu.</summary>
    private static void CollectBonus(TempDir dir)
    {
        File.WriteAllLines(dir.File("bonus.txt"), ["wait 0.5", "click DailyAwards.buttons[0]", "wait 1.5"]);
        var first = DesktopProgram.RunWindowed("--script", dir.File("bonus.txt"), "--data-dir", dir.File("data"), "--size", $"{Width}x{Height}", "--ads", "none");
        Assert.True(first.ExitCode == 0, first.Output);
        File.Delete(dir.File("data/duettia.log"));
    }

    /// <summary>
    /// Starts the program on the collected data folder, waits until it draws and the menu has popped
    /// in, gives the window the keyboard (the pointer over it: no window manager runs on the virtual
    /// screen) and runs <paramref name="keys"/>, shell lines of xdotool; then ends the program.
    /// </summary>
    private static DesktopProgram.Result RunWithKeys(TempDir dir, string keys) => DesktopProgram.RunOnDisplay($"""
        $APP --data-dir '{dir.File("data")}' --size {Width}x{Height} --seed 2 --ads none &
        pid=$!
        wid=$(xdotool search --sync --all --pid "$pid" --name Duettia | head -1)
        for i in $(seq 1 60); do grep -q 'Video failed' '{dir.File("data/duettia.log")}' 2>/dev/null && break; sleep 0.5; done
        sleep 2
        xdotool mousemove --window "$wid" 5 5
        xdotool windowfocus --sync "$wid" 2>/dev/null || true
        sleep 0.3
        {keys}
        sleep 1
        kill -TERM "$pid"
        wait "$pid"
        """);

    [XInputFact]
    public void Quick_key_taps_each_count_six_Tabs_inside_single_frames_reach_the_developers_button()
    {
        Require(xdotool: true);
        using var dir = new TempDir();
        CollectBonus(dir);
        // Six Tabs 10 ms apart, each pressed and released within 5 ms: most of them begin and end
        // between two frames, several in the same frame. Each one moves the focus.
        var r = RunWithKeys(dir, """
            xdotool key --delay 10 Tab Tab Tab Tab Tab Tab
            sleep 0.5
            xdotool key Return
            sleep 2.5
            """);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        var events = File.ReadAllText(dir.File("data/analytics.jsonl"));
        Assert.Contains("\"event\":\"DevelopersButtonClick\"", events);
        Assert.DoesNotContain("\"event\":\"FirstTestClick\"", events);
    }

    [XInputFact]
    public void The_questionnaire_goes_from_the_menu_to_its_result_page_by_keyboard_alone()
    {
        Require(xdotool: true);
        using var dir = new TempDir();
        CollectBonus(dir);
        // Two Tabs to the questionnaire, Enter; both names typed and sent with Enter; then Tab, 3,
        // Enter on each of the ten questions; Escape on the result page goes home.
        var r = RunWithKeys(dir, """
            xdotool key --delay 150 Tab Tab Return
            sleep 2.5
            xdotool type --delay 60 Anna
            xdotool key Return
            sleep 1.3
            xdotool type --delay 60 Ivan
            xdotool key Return
            sleep 1.3
            for q in $(seq 1 10); do xdotool key --delay 150 Tab 3 Return; sleep 1.3; done
            sleep 8
            xdotool key Escape
            sleep 1.5
            """);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        var events = File.ReadAllText(dir.File("data/analytics.jsonl"));
        Assert.Contains("\"event\":\"FullTestClick\"", events);
        Assert.Contains("\"event\":\"FullTestHomeClick\"", events);
    }

    [WindowFact]
    public void F11_letterboxes_the_canvas_on_the_whole_screen_and_back_and_the_window_is_remembered()
    {
        Require();
        using var dir = new TempDir();
        File.WriteAllLines(dir.File("f11.txt"),
        [
            "wait 0.5",
            $"shot {dir.File("window.png")}",
            "key F11",
            "wait 0.5",
            $"shot {dir.File("full.png")}",
            "key F11",
            "wait 0.5",
            $"shot {dir.File("back.png")}",
        ]);
        var r = DesktopProgram.RunWindowed("--script", dir.File("f11.txt"), "--data-dir", dir.File("data"), "--size", "450x800", "--ads", "none");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");

        var window = Png(dir.File("window.png"));
        var full = Png(dir.File("full.png"));
        var back = Png(dir.File("back.png"));
        Assert.Equal((450, 800), (window.W, window.H));
        Assert.Equal((1280, 1024), (full.W, full.H)); // the virtual screen's size
        Assert.Equal((450, 800), (back.W, back.H));
        // The 9:16 canvas fills the height in the middle: 576 pixels wide, bars left and right.
        var bar = (DesktopWindow.BarColor.R, DesktopWindow.BarColor.G, DesktopWindow.BarColor.B);
        Assert.Equal(bar, Pixel(full, 20, 512));
        Assert.Equal(bar, Pixel(full, 1259, 512));
        Assert.Equal(bar, Pixel(full, 350, 512));
        Assert.NotEqual(bar, Pixel(full, 360, 512));
        Assert.NotEqual(bar, Pixel(full, 640, 5));
        Assert.NotEqual(bar, Pixel(full, 918, 1018));
        Assert.Equal(bar, Pixel(full, 930, 512));

        // The next start without --size opens the window at the size it had; --fullscreen starts on the whole screen.
        var json = File.ReadAllText(dir.File("data/" + WindowSettings.FileName));
        Assert.Contains("\"width\": 450, \"height\": 800", json);
        var again = DesktopProgram.RunWindowed("--frames", "3", "--screenshot", dir.File("again.png"), "--data-dir", dir.File("data"));
        Assert.True(again.ExitCode == 0, again.Output);
        var reopened = Png(dir.File("again.png"));
        Assert.Equal((450, 800), (reopened.W, reopened.H));
        var fullStart = DesktopProgram.RunWindowed("--frames", "3", "--fullscreen", "--screenshot", dir.File("fs.png"), "--data-dir", dir.File("data"));
        Assert.True(fullStart.ExitCode == 0, fullStart.Output);
        var fs = Png(dir.File("fs.png"));
        Assert.Equal((1280, 1024), (fs.W, fs.H));
        Assert.Contains("\"width\": 450, \"height\": 800", File.ReadAllText(dir.File("data/" + WindowSettings.FileName)));
    }
}
