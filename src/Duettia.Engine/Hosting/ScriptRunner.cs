/*
 * Turns a list of text commands into input, waits and checks on a Scene, one frame at a time. The
 * runner parses nothing ahead: Run is an iterator that BeforeFrame resumes, and it executes
 * commands until one of them yields, which means "draw a frame now". The caller loops over
 * BeforeFrame, its own frame and AfterFrame until BeforeFrame returns false, as
 * HeadlessHost.RunScript does, and then reads Failure. A command that cannot be carried out throws
 * a ScriptFailure inside the iterator; BeforeFrame catches it, stores it and ends the script.
 */
using System.Globalization;
using System.Numerics;

namespace Duettia.Engine.Hosting;

/// <summary>A script line that could not be carried out.</summary>
public sealed class ScriptFailure(int line, string message) : Exception($"line {line}: {message}")
{
    /// <summary>
    /// Counted from 1, blank and comment lines included, so it matches what a text editor shows.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>
/// Runs automation commands, one per line ('#' starts a comment, except inside the text of
/// <c>type</c> and <c>expect-text</c>), at a fixed frame time of 1/60 s:
/// <c>wait SECONDS</c>, <c>click TARGET</c>, <c>click-text TEXT</c>, <c>type TARGET TEXT</c>, <c>key NAME</c>,
/// <c>tap [X Y]</c>, <c>shot FILE</c>, <c>dump FILE</c>, <c>expect-text TARGET TEXT</c>,
/// <c>expect-shown TARGET</c>, <c>expect-hidden TARGET</c>, <c>wait-until TARGET shown|hidden SECONDS</c>. Targets: see <see cref="Targets"/>.
/// Call <see cref="BeforeFrame"/> before each frame and <see cref="AfterFrame"/> after it is drawn.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// The caller has to run its frames with this step, because waits are turned into frame counts
    /// with it; another step would make "wait 1" last something other than a second of scene time.
    /// </summary>
    public const float FrameTime = 1f / 60f;
    /// <summary>The longest single wait, in seconds (a day of app time).</summary>
    public const float MaxWait = 86400;
    private readonly Scene _scene;
    /// <summary>
    /// The suspended script. Its position between two yields is the runner's whole progress, so
    /// code after a yield runs in the next BeforeFrame.
    /// </summary>
    private readonly IEnumerator<bool> _steps;
    private readonly Func<string, byte[]?, string?> _saveShot;
    private readonly Func<string, string, string?> _saveText;
    /// <summary>
    /// Handed from the shot command to AfterFrame, since the picture can be taken only once the
    /// frame has been drawn. AfterFrame must run before the next step, or a following shot would
    /// replace the name.
    /// </summary>
    private string? _pendingShot;
    /// <summary>
    /// Stays at the suspended command while its frames run, so a failure raised in AfterFrame still
    /// names the right line.
    /// </summary>
    private int _line;

    /// <param name="saveShot">Saves a screenshot file; returns an error text or null.</param>
    /// <param name="saveText">Saves a text file (the tree dump); returns an error text or null.</param>
    public ScriptRunner(Scene scene, IEnumerable<string> lines, Func<string, byte[]?, string?>? saveShot = null,
        Func<string, string, string?>? saveText = null)
    {
        _scene = scene;
        _saveShot = saveShot ?? DefaultSave;
        _saveText = saveText ?? DefaultSaveText;
        // ToList copies the lines now, so later changes to the caller's collection have no effect.
        // No command runs yet: an iterator's body starts at the first MoveNext.
        _steps = Run(lines.ToList()).GetEnumerator();
    }

    /// <summary>
    /// Null once Finished is true means that the script ran to its end without a failure.
    /// </summary>
    public ScriptFailure? Failure { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>Sets up the input of the next frame; false when the script is over (or failed).</summary>
    public bool BeforeFrame()
    {
        if (Finished) return false;
        try
        {
            // One step may carry out several lines, up to the next yield. Exceptions other than
            // ScriptFailure are not caught here and reach the caller.
            if (_steps.MoveNext()) return true;
        }
        catch (ScriptFailure f) { Failure = f; }
        Finished = true;
        return false;
    }

    /// <summary>Takes a screenshot the script asked for, now that the frame is finished.</summary>
    public void AfterFrame()
    {
        if (_pendingShot == null) return;
        var file = _pendingShot;
        _pendingShot = null;
        // The capture may be null, and it is passed on as it is, so a custom saveShot has to
        // handle null itself.
        var err = _saveShot(file, _scene.Devices.ScreenCapture.CapturePng());
        // The iterator cannot throw here because it is suspended, so the failure is recorded by
        // hand and Finished keeps BeforeFrame from resuming it.
        if (err != null && Failure == null) { Failure = new ScriptFailure(_line, $"shot {file}: {err}"); Finished = true; }
    }

    private static string? DefaultSave(string file, byte[]? png)
    {
        if (png == null) return "no frame to capture";
        return Write(file, () => File.WriteAllBytes(file, png));
    }

    private static string? DefaultSaveText(string file, string text) =>
        Write(file, () => File.WriteAllText(file, text, new System.Text.UTF8Encoding(false)));

    /// <summary>
    /// Creates the missing folders, then writes. Expected file errors come back as text instead of
    /// being thrown, so that the caller can add the command and line number to them.
    /// </summary>
    private static string? Write(string file, Action write)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            // GetDirectoryName gives null for a root path, where there is no folder to create.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            write();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return e.Message; }
    }

    private IEnumerable<bool> Run(List<string> lines)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            _line = i + 1;
            var raw = lines[i];
            var hash = raw.IndexOf('#');
            var trimmed = raw.TrimStart();
            // Commands that end in free text keep a '#' inside it; a line starting with '#' is a comment.
            var freeText = trimmed.StartsWith("type ", StringComparison.Ordinal) || trimmed.StartsWith("expect-text ", StringComparison.Ordinal)
                || trimmed.StartsWith("click-text ", StringComparison.Ordinal);
            // "wait 1 # pause" becomes "wait 1", while "type name a#b" keeps its '#'. Trim also
            // removes trailing spaces from free text, so a script cannot type or expect them at
            // the end of a line.
            var line = (hash >= 0 && !freeText ? raw[..hash] : raw).Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var space = line.IndexOf(' ');
            var cmd = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            // Commands that yield take frames; dump and the expect commands do not, so they see
            // the scene as it stands and the next line follows in the same step.
            switch (cmd)
            {
                case "wait":
                    // TryParse accepts "NaN" and "Infinity", hence the IsFinite test before the
                    // range is checked.
                    if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !float.IsFinite(secs) || secs < 0 || secs > MaxWait)
                        throw Fail($"wait needs a number of seconds from 0 to {MaxWait}, got '{rest}'");
                    // Rounded to the nearest frame: 0.5 s gives 30 frames, 0.01 s gives 1, and
                    // 0.005 s gives none.
                    var frames = (int)MathF.Round(secs / FrameTime);
                    for (var f = 0; f < frames; f++) yield return true;
                    break;
                case "wait-until":
                    foreach (var s in WaitUntil(rest)) yield return s;
                    break;
                case "click":
                    foreach (var s in PressAt(Center(ClickableNode(rest)))) yield return s;
                    break;
                case "click-text":
                {
                    if (rest.Length == 0) throw Fail("click-text needs the text of a button");
                    var buttons = Targets.ButtonsShowing(_scene, rest);
                    if (buttons.Count == 0) throw Fail($"click-text {rest}: no shown, interactable button shows '{rest}'");
                    // An ambiguous text fails with the paths of the matches rather than pressing
                    // the first one.
                    if (buttons.Count > 1)
                        throw Fail($"click-text {rest}: {buttons.Count} buttons show it ({string.Join(", ", buttons.Select(b => b.Node.Path))}), expected one");
                    foreach (var s in PressAt(Center(buttons[0].Node))) yield return s;
                    break;
                }
                case "dump":
                {
                    if (rest.Length == 0) throw Fail("dump needs a file name");
                    var err = _saveText(rest, Targets.Dump(_scene));
                    if (err != null) throw Fail($"dump {rest}: {err}");
                    break;
                }
                case "tap":
                    // A bare "tap" presses at the canvas point 0, 0.
                    var p = Vector2.Zero;
                    if (rest.Length > 0)
                    {
                        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                            || !float.IsFinite(x) || !float.IsFinite(y))
                            throw Fail($"tap needs X Y in canvas units, got '{rest}'");
                        p = new Vector2(x, y);
                    }
                    foreach (var s in PressAt(p)) yield return s;
                    break;
                case "type":
                {
                    var sp = rest.IndexOf(' ');
                    var target = sp < 0 ? rest : rest[..sp];
                    // Cut at the first space, so further spaces inside the text are kept. Without
                    // a text the field is just clicked and nothing is typed into it.
                    var text = sp < 0 ? "" : rest[(sp + 1)..];
                    var node = ClickableNode(target);
                    foreach (var s in PressAt(Center(node))) yield return s;
                    var field = node.Get<TextInput>() ?? throw Fail($"type {target}: the target is not a text input");
                    // Focus can be judged only here, after the two frames of the click have run.
                    // With the frame for the text, the command takes three frames.
                    if (!field.IsFocused) throw Fail($"type {target}: the field did not take focus (something covers it)");
                    _scene.Input.Type(text);
                    yield return true;
                    break;
                }
                case "key":
                {
                    var key = ParseKey(rest);
                    _scene.Input.PressKey(key);
                    yield return true;
                    // Runs at the start of the next step, so the key is down for exactly one
                    // frame. After a last "key" line, the release happens in the BeforeFrame call
                    // that returns false.
                    _scene.Input.ReleaseKey(key);
                    break;
                }
                case "shot":
                    if (rest.Length == 0) throw Fail("shot needs a file name");
                    _pendingShot = rest;
                    yield return true;
                    break;
                case "expect-text":
                {
                    var sp = rest.IndexOf(' ');
                    var target = sp < 0 ? rest : rest[..sp];
                    var expected = sp < 0 ? "" : rest[(sp + 1)..];
                    var o = Targets.Resolve(_scene, target, out var err) ?? throw Fail($"expect-text {target}: {err}");
                    var actual = Targets.TextOf(o) ?? throw Fail($"expect-text {target}: the target shows no text");
                    if (actual != expected) throw Fail($"expect-text {target}: expected '{expected}' but the label shows '{actual}'");
                    break;
                }
                case "expect-shown":
                case "expect-hidden":
                {
                    var n = Targets.ResolveNode(_scene, rest, out var err) ?? throw Fail($"{cmd} {rest}: {err}");
                    var want = cmd == "expect-shown";
                    // Checked once, without waiting. A target that cannot be found has already
                    // failed above, for expect-hidden too.
                    if (n.ActiveInTree != want) throw Fail($"{cmd} {rest}: it is {(n.ActiveInTree ? "shown" : "hidden")}");
                    break;
                }
                default:
                    throw Fail($"unknown command '{cmd}'");
            }
        }
    }

    /// <summary>
    /// <c>wait-until TARGET shown|hidden SECONDS</c>: frames until the target is shown (or hidden),
    /// at most SECONDS of them; a target not found yet counts as not there. Fails when time runs out.
    /// </summary>
    private IEnumerable<bool> WaitUntil(string rest)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3 || parts[1] is not ("shown" or "hidden")
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !float.IsFinite(secs) || secs < 0 || secs > MaxWait)
            throw Fail($"wait-until needs TARGET shown|hidden SECONDS (0 to {MaxWait}), got '{rest}'");
        var (target, want) = (parts[0], parts[1] == "shown");
        var frames = (int)MathF.Round(secs / FrameTime);
        string? why = null;
        for (var f = 0; ; f++)
        {
            var n = Targets.ResolveNode(_scene, target, out var err);
            why = n == null ? err : n.ActiveInTree ? "shown" : "hidden";
            // A target that is not found satisfies neither "shown" nor "hidden", so waiting for
            // "hidden" goes on until the node exists and is inactive.
            if (n != null && n.ActiveInTree == want) yield break;
            // Tested after the condition, so the state left by the last frame still counts: 1 s
            // allows 60 frames and 61 checks, and 0 s makes one check without a frame.
            if (f >= frames) break;
            yield return true;
        }
        throw Fail($"wait-until {rest}: after {secs.ToString(CultureInfo.InvariantCulture)} s it is {why}");
    }

    /// <summary>
    /// Press and release fall in separate frames, so the scene sees the button held for one. The
    /// point is fixed beforehand; a node that moves meanwhile is not followed.
    /// </summary>
    private IEnumerable<bool> PressAt(Vector2 p)
    {
        var input = _scene.Input;
        input.PointerPosition = p;
        input.PressPointer();
        yield return true;
        input.PointerPosition = p;
        input.ReleasePointer();
        yield return true;
    }

    /// <summary>
    /// Resolved when its command runs, so a target may be created by earlier lines of the script.
    /// </summary>
    private Node ClickableNode(string target)
    {
        if (target.Length == 0) throw Fail("a target is missing");
        var n = Targets.ResolveNode(_scene, target, out var err) ?? throw Fail($"{target}: {err}");
        var why = Targets.WhyNotClickable(n);
        if (why != null) throw Fail($"cannot click {target}: {why}");
        return n;
    }

    private static Vector2 Center(Node n) => n.WorldRect.Center;

    private ScriptFailure Fail(string message) => new(_line, message);

    private Key ParseKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiLetter(name[0]) && Enum.TryParse<Key>(name.ToUpperInvariant(), out var letter)) return letter;
        // Handled apart from the letters because Enum.TryParse would read "5" as the enum's
        // numeric value 5. The sum relies on D0 to D9 being consecutive in Key.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.D0 + (name[0] - '0');
        // These names are case-sensitive, unlike single letters: "a" and "A" are the same key, but
        // "enter" fails.
        return name switch
        {
            "F11" => Key.F11,
            "Enter" => Key.Enter,
            "Escape" => Key.Escape,
            "Tab" => Key.Tab,
            "Backspace" => Key.Backspace,
            "Left" => Key.Left,
            "Right" => Key.Right,
            "Up" => Key.Up,
            "Down" => Key.Down,
            "Space" => Key.Space,
            "Delete" => Key.Delete,
            "Home" => Key.Home,
            "End" => Key.End,
            "PageUp" => Key.PageUp,
            "PageDown" => Key.PageDown,
            _ => throw Fail($"unknown key '{name}'"),
        };
    }
}
