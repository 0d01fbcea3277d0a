/*
 * Runs the script language against a small headless scene: how a target names a node or a value,
 * what each command does, and how a failure names its line. Make builds the scene around a Menu
 * component whose fields the targets follow, Run feeds a script to the host, and a null result
 * means that every line passed. The tables hold the good and bad cases, mostly as a script with a
 * fragment of the expected message. The last class checks the reader that turns a script file into
 * lines and refuses files past its bounds.
 */
using Duettia.Engine.Hosting;

namespace Duettia.Engine.Tests;

/// <summary>A small screen the scripts drive: fields the scene fills, named like the app's.</summary>
internal sealed class Menu : Component
{
    /// <summary>
    /// Scripts find these fields by their names at run time, so renaming one breaks the target
    /// strings in the tables below without a compile error.
    /// </summary>
    public Button startButton = null!;
    public Node page = null!;
    public TextInput nameField = null!;
    public Label title = null!;
    public Label result = null!;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1805", Justification = "Left null on purpose: a target that names it fails.")]
    public Node? missing = null;
    /// <summary>
    /// A plain number, for the targets that must fail because they reach neither a node nor a list.
    /// </summary>
    public int number = 3;
    /// <summary>
    /// Counted by the listener on startButton, so a test can tell how many presses really arrived.
    /// </summary>
    public int clicks;
    public Sub sub = null!;
    public List<Button> buttons = new();
    /// <summary>
    /// Private on purpose of the chains "Menu.pages[0]" and "Menu.pages[1]", which must reach it
    /// all the same; Make fills it through Pages.
    /// </summary>
    private readonly Node[] pages = new Node[2];
    internal Node[] Pages => pages;

    /// <summary>
    /// Needs startButton, nameField, page and result to be set by the time it runs or its listeners
    /// fire, and Make sets them after adding the component.
    /// </summary>
    protected internal override void OnCreated()
    {
        startButton.OnClick.AddListener(() => { clicks++; page.Show(); });
        nameField.OnSubmit.AddListener(t => result.Text = "Hi " + t);
    }
}

/// <summary>A component another holds, to follow a chain of fields through.</summary>
internal sealed class Sub : Component
{
    /// <summary>
    /// Reachable under two names, the private field "caption" and the property "Caption"; the
    /// chains try both.
    /// </summary>
    private Label? caption;
    public Label? Caption { get => caption; set => caption = value; }
}

/// <summary>Writes down the keys pressed in each frame.</summary>
internal sealed class KeyLog : Component
{
    /// <summary>
    /// Can be set from outside, so that a test hands in its own list and reads it after the run.
    /// </summary>
    public List<Key> Seen = new();
    protected internal override void OnFrame()
    {
        // Asks for every key in every frame, so a press that lasted more than one frame as
        // "pressed", or a second key, would show up as an extra entry.
        foreach (var k in Enum.GetValues<Key>())
            if (Scene.Input.WasPressed(k)) Seen.Add(k);
    }
}

/// <summary>A component of which a scene may hold several.</summary>
internal sealed class Tile : Component { }

public class ScriptTests
{
    /// <summary>
    /// Builds the scene that the tables are written against: the paths, texts, counts and positions
    /// here are repeated there as literal strings, so a change in one place needs the other.
    /// </summary>
    private static HeadlessHost Make()
    {
        return Kit.Host(s =>
        {
            var canvas = s.CreateNode("Canvas");
            // The component sits on the canvas itself, which is why the bare target "Menu" names
            // the node "Canvas".
            var menu = canvas.Add<Menu>();
            menu.title = s.CreateNode("Title", canvas).Add<Label>();
            menu.title.Text = "Hello";
            menu.startButton = Kit.Button(s, "Start", canvas, y: 400);
            menu.page = Kit.Box(s, "Page", canvas, 1080, 400, 0, -500);
            // The page and the name field in it start hidden; a script has to click startButton
            // before it can type.
            menu.page.Hide();
            menu.nameField = Kit.Field(s, "Name", menu.page);
            menu.result = s.CreateNode("Result", menu.page).Add<Label>();
            menu.sub = s.CreateNode("Sub", canvas).Add<Sub>();
            var caption = s.CreateNode("Caption", menu.sub.Node).Add<Label>();
            caption.Text = "Sub caption";
            menu.sub.Caption = caption;
            for (var i = 0; i < 3; i++)
            {
                // The three buttons stand side by side at x = -300, 0 and 300.
                var b = Kit.Button(s, "Choice" + i, canvas, 200, 100, -300 + 300 * i, -200);
                var l = s.CreateNode("Label", b.Node);
                l.Size = new System.Numerics.Vector2(180, 80);
                // The label is a child of the button, so click-text has to look for the text below
                // the button's own node.
                l.Add<Label>().Text = i == 2 ? "Same" : "Choice " + i;
                menu.buttons.Add(b);
            }
            // Now Choice1 and Choice2 both show "Same", the ambiguous case for click-text, while
            // "Choice 0" stays unique.
            menu.buttons[1].Node.FindPath("Label")!.Get<Label>()!.Text = "Same";
            menu.Pages[0] = menu.page;
            menu.Pages[1] = canvas;
            // Two tiles: one shown, one hidden; two lamps, both shown.
            s.CreateNode("TileA", canvas).Add<Tile>();
            // A hidden component does not compete with a shown one of its class, so "Tile" still
            // names TileA.
            var hiddenTile = s.CreateNode("TileB", canvas);
            hiddenTile.Add<Tile>();
            hiddenTile.Hide();
            // With the one in menu.sub these make three shown components of class Sub, the count
            // that the messages in BadChains give.
            s.CreateNode("LampA", canvas).Add<Sub>();
            s.CreateNode("LampB", canvas).Add<Sub>();
        });
    }

    /// <summary>A scene holding one <see cref="Sub"/>, so that the class is not ambiguous.</summary>
    private static HeadlessHost MakeWithoutLamps()
    {
        var host = Make();
        host.Scene.Find("Canvas/LampA")!.Destroy();
        host.Scene.Find("Canvas/LampB")!.Destroy();
        return host;
    }

    /// <summary>
    /// An empty path marks a target that resolves to something other than a node and must be
    /// refused.
    /// </summary>
    public static TheoryData<string, string> Chains() => new()
    {
        // target → the path of the node it names
        { "Menu.startButton", "Canvas/Start" },
        { "Menu.sub.Caption", "Canvas/Sub/Caption" },
        { "Menu.sub.caption", "Canvas/Sub/Caption" },      // a private field
        { "Menu.buttons[0]", "Canvas/Choice0" },
        { "Menu.buttons[2]", "Canvas/Choice2" },
        { "Menu.pages[1]", "Canvas" },                     // a private array
        { "Menu.pages[0].Name", "" },                      // a node's field that is not a node fails below
        { "Menu.buttons[1].Node", "Canvas/Choice1" },      // a component's node
        { "Menu.page.Children[0]", "Canvas/Page/Name" },   // a node's own list
        { "Menu.sub.Node.caption", "Canvas/Sub/Caption" }, // a node passes the chain to its components
        { "Menu", "Canvas" },                              // a bare class name is its node
        { "Tile", "Canvas/TileA" },                        // of two, the one shown
        { "Canvas/Page/Name", "Canvas/Page/Name" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Field_chains_name_nodes(string target, string path)
    {
        var host = MakeWithoutLamps();
        // ResolveNode asks for a node at the end of the chain; a component there counts as the
        // node it sits on, as "Menu.startButton" gives "Canvas/Start".
        var node = Targets.ResolveNode(host.Scene, target, out var error);
        if (path.Length == 0)
        {
            Assert.Null(node);
            // The message names the type that was found instead, here the String in Name.
            Assert.Contains("String, not a node", error);
            return;
        }
        Assert.True(node != null, error);
        Assert.Equal(path, node!.Path);
    }

    /// <summary>
    /// Each row is a target and a fragment of the reason. The messages say which step failed, so
    /// "Menu.missing.Name" blames Menu.missing and not Name.
    /// </summary>
    public static TheoryData<string, string> BadChains() => new()
    {
        { "Sub", "ambiguous: 3 components Sub in the scene, 3 of them shown" },
        { "Sub.caption", "ambiguous: 3 components Sub" },
        { "Menu.buttons[3]", "out of range: it holds 3 elements" },
        { "Menu.number[0]", "not a list" },
        { "Menu.buttons[x]", "not a field name" },
        { "Menu.buttons[0", "not a field name" },
        { "Menu..page", "neither a node path" },
        { "Menu.missing.Name", "Menu.missing is empty" },
        { "Menu.sub.nothing", "has no field 'nothing'" },
        { "Nobody", "no node at path 'Nobody' and no component Nobody" },
    };

    [Theory]
    [MemberData(nameof(BadChains))]
    public void Bad_field_chains_say_why(string target, string fragment)
    {
        // The lamps are kept here, because the first two rows need several Sub components.
        var host = Make();
        Assert.Null(Targets.Resolve(host.Scene, target, out var error));
        Assert.Contains(fragment, error);
        var failure = Run(host, "wait 0\nclick " + target);
        Assert.NotNull(failure);
        Assert.Equal(2, failure!.Line);
        Assert.Contains(fragment, failure.Message);
    }

    [Fact]
    public void Two_shown_components_of_a_class_are_ambiguous_until_one_hides()
    {
        var host = Make();
        Assert.Equal("Canvas/TileA", Targets.ResolveNode(host.Scene, "Tile", out _)!.Path); // one of the two is shown
        // With both tiles shown nothing tells them apart any more, and the target has to fail
        // instead of taking the first.
        host.Scene.Find("Canvas/TileB")!.Show();
        Assert.Null(Targets.Resolve(host.Scene, "Tile", out var error));
        Assert.Contains("2 components Tile in the scene, 2 of them shown", error);
        host.Scene.Find("Canvas/TileA")!.Hide();
        Assert.Equal("Canvas/TileB", Targets.ResolveNode(host.Scene, "Tile", out _)!.Path);
    }

    public static TheoryData<string, string?, int[]> ClickTexts() => new()
    {
        // script, failure fragment (null = it clicks), clicks of the three choices
        { "click-text Choice 0", null, [1, 0, 0] },
        { "click-text Sub caption", "no shown, interactable button shows 'Sub caption'", [0, 0, 0] },
        { "click-text Nothing like it", "no shown, interactable button", [0, 0, 0] },
        { "click-text Same", "2 buttons show it (Canvas/Choice1, Canvas/Choice2)", [0, 0, 0] },
        { "click-text Choice", "no shown, interactable button", [0, 0, 0] }, // exact text only
        { "click-text", "needs the text", [0, 0, 0] },
    };

    /// <summary>
    /// The click counts are compared in the failing rows too: an ambiguous or unknown text must
    /// press no button at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClickTexts))]
    public void Click_text_presses_the_one_button_showing_the_text(string script, string? fragment, int[] clicks)
    {
        var host = Make();
        var menu = host.Scene.FindComponent<Menu>()!;
        var counts = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // A copy for each turn of the loop: the listeners run later, when the shared loop
            // variable i is already 3 and would point past the array.
            var k = i;
            menu.buttons[i].OnClick.AddListener(() => counts[k]++);
        }
        var failure = Run(host, script);
        if (fragment == null) Assert.Null(failure);
        else
        {
            Assert.NotNull(failure);
            Assert.Contains(fragment, failure!.Message);
        }
        Assert.Equal(clicks, counts);
    }

    [Fact]
    public void Click_text_skips_buttons_that_are_off_the_canvas_faded_or_not_interactable()
    {
        var host = Make();
        var menu = host.Scene.FindComponent<Menu>()!;
        var counts = new int[3];
        for (var i = 0; i < 3; i++)
        {
            var k = i;
            menu.buttons[i].OnClick.AddListener(() => counts[k]++);
        }
        // Choice1 drops out, which leaves Choice2 as the one button showing "Same", so the text is
        // no longer ambiguous.
        menu.buttons[1].Interactable = false;   // not interactable
        Assert.Null(Run(host, "click-text Same"));
        menu.buttons[2].Node.X = 3000;          // slid off the canvas
        Assert.Contains("no shown", Run(host, "click-text Same")!.Message);
        // Moved back before it is faded, so that the next failure has the fading as its one cause.
        menu.buttons[2].Node.X = 300;
        menu.buttons[2].Node.GroupAlpha = 0;     // faded out
        Assert.Contains("no shown", Run(host, "click-text Same")!.Message);
        // The single press is that of the first script; the two that failed added none.
        Assert.Equal(new[] { 0, 0, 1 }, counts);
    }

    /// <summary>
    /// A line has four columns parted by tabs: path, kind, text, and the rectangle as centre x,
    /// centre y, width and height on the canvas.
    /// </summary>
    public static TheoryData<string, string> DumpLines() => new()
    {
        // node path → its whole line
        { "Canvas/Title", "Canvas/Title\tlabel\tHello\t0 0 0 0" },
        { "Canvas/Start", "Canvas/Start\tbutton\t\t0 400 200 100" },
        { "Canvas/Choice1", "Canvas/Choice1\tbutton-off\t\t0 -200 400 200" },
        { "Canvas/Choice1/Label", "Canvas/Choice1/Label\tlabel\tTwo\\nlines\t0 -200 360 160" },
        { "Canvas/Page/Name", "Canvas/Page/Name\tinput\tАнна\t0 -500 600 100" },
        { "Canvas/Page/Name/Placeholder", "Canvas/Page/Name/Placeholder\tlabel\t\t0 -500 560 80" },
        { "Canvas/Page", "Canvas/Page\timage\t\t0 -500 1080 400" },
        { "Canvas/LampA", "Canvas/LampA\tnode\t\t0 0 0 0" },
    };

    [Theory]
    [MemberData(nameof(DumpLines))]
    public void Dump_writes_a_line_per_shown_node(string path, string line)
    {
        var host = Make();
        var menu = host.Scene.FindComponent<Menu>()!;
        menu.buttons[1].Interactable = false;
        var label = menu.buttons[1].Node.FindPath("Label")!;
        // A raw newline would split the dump's line in two, so the expected text shows it as a
        // backslash and an n.
        label.Get<Label>()!.Text = "Two\nlines";
        // The rectangle is written as it appears on the canvas: 200 x 100 becomes 400 x 200, and
        // the label inside, 180 x 80, becomes 360 x 160.
        menu.buttons[1].Node.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        menu.buttons[1].Node.X = 0;
        string? written = null;
        // The click comes first because it shows the page, without which the field could not be
        // typed into and the rows below Canvas/Page would be missing from the dump. The function
        // takes the place of the file write, and its null reports success.
        var failure = host.RunScript(["click Menu.startButton", "type Menu.nameField Анна", "dump out/tree.txt"], null,
            (file, text) => { Assert.Equal("out/tree.txt", file); written = text; return null; });
        Assert.Null(failure);
        var lines = written!.Split('\n');
        // The text ends with a newline, so Split leaves an empty last piece, which the checks
        // below cut off.
        Assert.Equal("", lines[^1]);
        // The tab after the path keeps "Canvas/Page" from matching "Canvas/Page/Name" as well.
        Assert.Equal(line, Assert.Single(lines, l => l.StartsWith(path + "\t", StringComparison.Ordinal)));
        // Tree order, hidden nodes left out.
        var paths = lines[..^1].Select(l => l.Split('\t')[0]).ToList();
        Assert.True(paths.IndexOf("Canvas/Start") < paths.IndexOf("Canvas/Page/Name"));
        Assert.DoesNotContain("Canvas/TileB", paths);
        Assert.All(lines[..^1], l => Assert.Equal(4, l.Split('\t').Length));
    }

    [Fact]
    public void Dump_writes_utf8_and_a_failing_write_names_the_line()
    {
        var host = Make();
        // The folder is not made here: the dump has to create it before it can write the file.
        var dir = Path.Combine(Path.GetTempPath(), "duettia-dump-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "tree.txt");
            Assert.Null(Run(host, "click Menu.startButton\ntype Menu.nameField Ёлка\ndump " + file));
            var bytes = File.ReadAllBytes(file);
            // 0xEF is the first byte of the UTF-8 mark, which would otherwise stick to the first
            // path in the file.
            Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
            Assert.Contains("Canvas/Title\tlabel\tHello\t", System.Text.Encoding.UTF8.GetString(bytes));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        // A write function that returns a text has failed, and that text becomes the reason in the
        // script's failure.
        var failure = host.RunScript(["wait 0", "dump x.txt"], null, (_, _) => "disk full");
        Assert.Equal(2, failure!.Line);
        Assert.Contains("dump x.txt: disk full", failure.Message);
    }

    /// <summary>
    /// Cuts the script at newlines, so lines count from 1 and blank ones count too. Without a save
    /// function the host's own way of writing shots is used.
    /// </summary>
    private static ScriptFailure? Run(HeadlessHost host, string script, Func<string, byte[]?, string?>? save = null) =>
        host.RunScript(script.Split('\n'), save);

    [Fact]
    public void Runs_every_command()
    {
        var host = Make();
        var shots = new List<(string, byte[]?)>();
        // The steps build on each other: the click shows the page, which makes the field usable,
        // and Enter submits what is left in it. A "#" begins a comment after the click's target
        // but belongs to the text in "Анна #1"; the three Backspaces then take off the space, the
        // "#" and the 1.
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
        // The first four bytes of the PNG signature, enough to tell that an encoded picture was
        // handed over and not raw pixels.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, shots[0].Item2![..4]);
    }

    [Theory]
    [InlineData("key 0", Key.D0)]
    [InlineData("key 7", Key.D7)]
    [InlineData("key 9", Key.D9)]
    [InlineData("key F11", Key.F11)]
    [InlineData("key q", Key.Q)]
    [InlineData("key PageDown", Key.PageDown)]
    public void Keys_reach_the_frame(string line, Key key)
    {
        var host = Make();
        var seen = new List<Key>();
        // The log shares its list with the test, which can then read the keys after the script has
        // ended.
        host.Scene.Find("Canvas")!.Add(new KeyLog { Seen = seen });
        Assert.Null(Run(host, "wait 0.1\n" + line));
        // Exactly one entry: the key is seen as pressed in a single frame, and a digit arrives as
        // its D key and not as some other member of the enum.
        Assert.Equal([key], seen);
    }

    [Fact]
    public void Wait_runs_frames_at_60_per_second()
    {
        var host = Make();
        Assert.Null(Run(host, "wait 1\nwait 0.25"));
        // 1 second gives 60 frames and 0.25 gives 15, and 75 frames of 1/60 second make the total
        // of 1.25.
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
        // 0.1 seconds are 6 frames; the further 60 of "wait 1" would show here if the script went
        // on after a failure.
        Assert.Equal(6, host.Scene.Time.FrameCount); // the last wait did not run
    }

    /// <summary>
    /// Script, failing line, fragment of the message. Several rows would slip through a plain .NET
    /// parse: "NaN" and "Infinity" are valid floats, 1e30 is finite but no usable wait, and
    /// Enum.TryParse takes "10" as a number.
    /// </summary>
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
        { "key F12", 1, "unknown key" },
        { "key 10", 1, "unknown key" },
        { "dump", 1, "file" },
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
        // Shows the page first, so that the field is visible and the cover is the one thing in the
        // way.
        Assert.Null(Run(host, "click Menu.startButton"));
        // Made last and directly under the root, the box lies over the whole canvas, so the field
        // below cannot get the focus that typing needs.
        Kit.Box(host.Scene, "Cover", null, 1080, 1920);
        var failure = Run(host, "type Menu.nameField x");
        Assert.NotNull(failure);
        Assert.Contains("focus", failure!.Message);
    }

    [Fact]
    public void A_shot_that_cannot_be_saved_fails_on_its_line()
    {
        var host = Make();
        // The shot itself succeeds and the save function refuses it; its text has to come back
        // with the number of the shot's line.
        var failure = Run(host, "wait 0.1\nshot x.png", (_, _) => "disk full");
        Assert.NotNull(failure);
        Assert.Equal(2, failure!.Line);
        Assert.Contains("disk full", failure.Message);
    }

    [Fact]
    public void The_default_shot_writes_a_png_file()
    {
        var host = Make();
        // The new folder does not exist yet, so the shot has to create it on the way.
        var file = Path.Combine(Path.GetTempPath(), "duettia-shot-" + Guid.NewGuid().ToString("N"), "a.png");
        try
        {
            Assert.Null(Run(host, "shot " + file));
            Assert.True(File.Exists(file));
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, true); }
    }

    /// <summary>
    /// The paths fail for different reasons: a NUL character is not allowed in a path, and the
    /// others lead through something that is not a folder. Each must end as a script failure and
    /// not as an exception out of Run.
    /// </summary>
    [Theory]
    [InlineData("shot a\0b.png")]
    [InlineData("shot /proc/self/status/x.png")]
    [InlineData("shot /dev/null/shot.png")]
    [InlineData("dump a\0b.txt")]
    [InlineData("dump /dev/null/tree.txt")]
    public void A_file_to_an_unusable_path_fails_on_its_line(string line)
    {
        var host = Make();
        var failure = Run(host, "wait 0.1\n" + line + "\nwait 0.1");
        Assert.NotNull(failure);
        Assert.Equal(2, failure!.Line);
        Assert.StartsWith("line 2: " + line.Split(' ')[0], failure.Message);
    }
}

public class ScriptFileTests
{
    /// <summary>
    /// Goes through the stream overload, so the contents can be tested without a file; the checks
    /// on the kind of file belong to the overload that takes a path.
    /// </summary>
    private static string[]? Read(byte[] bytes, out string? error) => ScriptFile.Read(new MemoryStream(bytes), out error);

    [Fact]
    public void Reads_lines_with_any_line_ending_and_without_a_byte_order_mark()
    {
        // One text holds all the endings: CR LF counts as a single end, a lone CR and a lone LF
        // count too, and the empty line is kept so that line numbers stay right.
        var text = "\uFEFFwait 1\r\nclick A\rkey Enter\n\ntype B Мария";
        var lines = Read(System.Text.Encoding.UTF8.GetBytes(text), out var error);
        Assert.Null(error);
        Assert.Equal(["wait 1", "click A", "key Enter", "", "type B Мария"], lines!);
    }

    /// <summary>
    /// Each row goes just past one bound. In the last one the integer division rounds down, so the
    /// added 1 makes the 1000-character lines outgrow MaxBytes whatever the remainder.
    /// </summary>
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
        // The name of the case and the actual error go into the message, because the byte arrays
        // say little in a test report.
        Assert.True(error != null && error.Contains(fragment, StringComparison.Ordinal), $"{what}: {error}");
    }

    [Fact]
    public void An_endless_device_is_refused_without_reading_it_whole()
    {
        // Reading /dev/zero would bring zeros without end, so the answer must come from the kind
        // of file; the message differs from the NUL one that its contents would give.
        Assert.Null(ScriptFile.Read("/dev/zero", out var error));
        Assert.Equal("it is a device, not a script file", error);
        // A random name makes sure nothing is there; a missing file is reported as text too, not
        // thrown.
        Assert.Null(ScriptFile.Read(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N")), out error));
        Assert.Equal("not found", error);
    }
}
