using Duettia.Engine.Hosting;

namespace Duettia.Engine.Tests;

/// <summary>A small screen the scripts drive: fields the scene fills, named like the app's.</summary>
internal sealed class Menu : Component
{
    public Button startButton = null!;
    public Node page = null!;
    public TextInput nameField = null!;
    public Label title = null!;
    public Label result = null!;
    public Node? missing = null;
    public int number = 3;
    public int clicks;

    protected internal override void OnCreated()
    {
        startButton.OnClick.AddListener(() => { clicks++; page.Show(); });
        nameField.OnSubmit.AddListener(t => result.Text = "Hi " + t);
    }
}

public class ScriptTests
{
    private static HeadlessHost Make()
    {
        return Kit.Host(s =>
        {
            var canvas = s.CreateNode("Canvas");
            var menu = canvas.Add<Menu>();
            menu.title = s.CreateNode("Title", canvas).Add<Label>();
            menu.title.Text = "Hello";
            menu.startButton = Kit.Button(s, "Start", canvas, y: 400);
            menu.page = Kit.Box(s, "Page", canvas, 1080, 400, 0, -500);
            menu.page.Hide();
            menu.nameField = Kit.Field(s, "Name", menu.page);
            menu.result = s.CreateNode("Result", menu.page).Add<Label>();
        });
    }

    private static ScriptFailure? Run(HeadlessHost host, string script, Func<string, byte[]?, string?>? save = null) =>
        host.RunScript(script.Split('\n'), save);

    [Fact]
    public void Runs_every_command()
    {
        var host = Make();
        var shots = new List<(string, byte[]?)>();
        var failure = Run(host, """
            # a comment line
            expect-text Menu.title Hello
            expect-text Canvas/Title Hello
            expect-hidden Menu.page
            click Menu.startButton   # a trailing comment
            wait 0.5
            expect-shown Canvas/Page
            type Menu.nameField Анна #1
            expect-text Menu.nameField Анна #1
            key Backspace
            key Backspace
            key Backspace
            expect-text Menu.nameField Анна
            key Enter
            expect-text Menu.result Hi Анна
            tap 0 400
            shot out/one.png
            """, (f, png) => { shots.Add((f, png)); return null; });
        Assert.Null(failure);
        var menu = host.Scene.FindComponent<Menu>()!;
        Assert.Equal(2, menu.clicks); // the click and the tap at the button's centre
        Assert.Single(shots);
        Assert.Equal("out/one.png", shots[0].Item1);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, shots[0].Item2![..4]);
    }

    [Fact]
    public void Wait_runs_frames_at_60_per_second()
    {
        var host = Make();
        Assert.Null(Run(host, "wait 1\nwait 0.25"));
        Assert.Equal(75, host.Scene.Time.FrameCount);
        Assert.Equal(1.25, host.Scene.Time.Total, 3);
    }

    [Fact]
    public void A_failing_expect_text_reports_its_line()
    {
        var host = Make();
        var failure = Run(host, "wait 0.1\n\nexpect-text Menu.title Goodbye\nwait 1");
        Assert.NotNull(failure);
        Assert.Equal(3, failure!.Line);
        Assert.Contains("Goodbye", failure.Message);
        Assert.Contains("Hello", failure.Message);
        Assert.StartsWith("line 3:", failure.Message);
        Assert.Equal(6, host.Scene.Time.FrameCount); // the last wait did not run
    }

    public static TheoryData<string, int, string> Failures() => new()
    {
        { "wait 0\nfly away", 2, "unknown command 'fly'" },
        { "click Menu.page", 1, "hidden" },
        { "click Canvas/Page", 1, "hidden" },
        { "click Nothing/Here", 1, "no node" },
        { "click Menu.missing", 1, "empty" },
        { "click Menu.number", 1, "Int32" },
        { "click Menu.nope", 1, "no field" },
        { "click Ghost.field", 1, "no component Ghost" },
        { "expect-shown Menu.page", 1, "hidden" },
        { "expect-hidden Menu.startButton", 1, "shown" },
        { "key Spacebar", 1, "unknown key" },
        { "wait soon", 1, "seconds" },
        { "wait Infinity", 1, "seconds" },
        { "wait -Infinity", 1, "seconds" },
        { "wait NaN", 1, "seconds" },
        { "wait 1e30", 1, "seconds" },
        { "wait -0.5", 1, "seconds" },
        { "tap NaN 0", 1, "X Y" },
        { "tap 0 Infinity", 1, "X Y" },
        { "tap 1", 1, "X Y" },
        { "shot", 1, "file" },
        { "type Menu.startButton x", 1, "not a text input" },
        { "expect-text Menu.startButton x", 1, "no text" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_lines_fail_with_their_line(string script, int line, string fragment)
    {
        var host = Make();
        var failure = Run(host, script);
        Assert.NotNull(failure);
        Assert.Equal(line, failure!.Line);
        Assert.Contains(fragment, failure.Message);
    }

    [Fact]
    public void Typing_into_a_covered_field_fails()
    {
        var host = Make();
        Assert.Null(Run(host, "click Menu.startButton"));
        Kit.Box(host.Scene, "Cover", null, 1080, 1920);
        var failure = Run(host, "type Menu.nameField x");
        Assert.NotNull(failure);
        Assert.Contains("focus", failure!.Message);
    }

    [Fact]
    public void A_shot_that_cannot_be_saved_fails_on_its_line()
    {
        var host = Make();
        var failure = Run(host, "wait 0.1\nshot x.png", (_, _) => "disk full");
        Assert.NotNull(failure);
        Assert.Equal(2, failure!.Line);
        Assert.Contains("disk full", failure.Message);
    }

    [Fact]
    public void The_default_shot_writes_a_png_file()
    {
        var host = Make();
        var file = Path.Combine(Path.GetTempPath(), "duettia-shot-" + Guid.NewGuid().ToString("N"), "a.png");
        try
        {
            Assert.Null(Run(host, "shot " + file));
            Assert.True(File.Exists(file));
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, true); }
    }

    [Theory]
    [InlineData("shot a\0b.png")]
    [InlineData("shot /proc/self/status/x.png")]
    [InlineData("shot /dev/null/shot.png")]
    public void A_shot_to_an_unusable_path_fails_on_its_line(string line)
    {
        var host = Make();
        var failure = Run(host, "wait 0.1\n" + line + "\nwait 0.1");
        Assert.NotNull(failure);
        Assert.Equal(2, failure!.Line);
        Assert.StartsWith("line 2: shot", failure.Message);
    }
}

public class ScriptFileTests
{
    private static string[]? Read(byte[] bytes, out string? error) => ScriptFile.Read(new MemoryStream(bytes), out error);

    [Fact]
    public void Reads_lines_with_any_line_ending_and_without_a_byte_order_mark()
    {
        var text = "\uFEFFwait 1\r\nclick A\rkey Enter\n\ntype B Мария";
        var lines = Read(System.Text.Encoding.UTF8.GetBytes(text), out var error);
        Assert.Null(error);
        Assert.Equal(["wait 1", "click A", "key Enter", "", "type B Мария"], lines!);
    }

    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "NUL bytes", new byte[64 * 1024], "NUL" },
        { "a long line", System.Text.Encoding.UTF8.GetBytes("wait 1\n" + new string('x', ScriptFile.MaxLineLength + 1)), "line 2 is longer" },
        { "too many lines", System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("\n", ScriptFile.MaxLines + 1))), "lines" },
        { "too many bytes", System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(new string('#', 1000) + "\n", ScriptFile.MaxBytes / 1000 + 1))), "KB" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_past_a_bound_is_refused_with_the_reason(string what, byte[] bytes, string fragment)
    {
        Assert.Null(Read(bytes, out var error));
        Assert.True(error != null && error.Contains(fragment, StringComparison.Ordinal), $"{what}: {error}");
    }

    [Fact]
    public void An_endless_device_is_refused_without_reading_it_whole()
    {
        Assert.Null(ScriptFile.Read("/dev/zero", out var error));
        Assert.Contains("NUL", error);
        Assert.Null(ScriptFile.Read(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N")), out error));
        Assert.Equal("not found", error);
    }
}
