/*
 * Supplies the scene-building helpers and the test components. Kit's methods build on each other:
 * Button and Field start from Box, which makes a sized, placed node with an Image. Recorder turns
 * component hooks into an ordered log that several instances can share, so a test can compare the
 * order of events across nodes.
 */
using System.Numerics;
using Duettia.Engine.Hosting;

namespace Duettia.Engine.Tests;

/// <summary>Builds small scenes for the tests.</summary>
internal static class Kit
{
    public static HeadlessHost Host(Action<Scene>? build = null) => new(null, build);

    public static Node Box(Scene s, string name, Node? parent = null, float w = 100, float h = 100, float x = 0, float y = 0)
    {
        var n = s.CreateNode(name, parent);
        n.Size = new Vector2(w, h);
        n.LocalPosition = new Vector3(x, y, 0);
        n.Add<Image>();
        return n;
    }

    public static Button Button(Scene s, string name, Node? parent = null, float w = 200, float h = 100, float x = 0, float y = 0)
    {
        var n = Box(s, name, parent, w, h, x, y);
        return n.Add<Button>();
    }

    public static TextInput Field(Scene s, string name, Node? parent = null, float y = 0)
    {
        var n = Box(s, name, parent, 600, 100, 0, y);
        var textNode = s.CreateNode("Text", n);
        // Tests of text scrolling and clipping compute with this width of 560 inside the 600-wide
        // box, so changing it changes their expected numbers.
        textNode.Size = new Vector2(560, 80);
        var text = textNode.Add<Label>();
        var phNode = s.CreateNode("Placeholder", n);
        phNode.Size = new Vector2(560, 80);
        var ph = phNode.Add<Label>();
        ph.Text = "Name";
        var field = n.Add<TextInput>();
        field.TextLabel = text;
        // The labels are linked after the TextInput has been added, so the component must cope
        // with having none until then.
        field.Placeholder = ph;
        return field;
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Id = "?";
    public Action<Recorder>? WhenShown { get; set; }
    public Action<Recorder>? WhenHidden { get; set; }
    public Action<Recorder>? WhenFrame { get; set; }
    public Action<Recorder>? WhenCreated { get; set; }
    public Action<Recorder>? WhenFirstFrame { get; set; }

    public static Recorder On(Node n, string id, List<string> journal)
    {
        // Id and Journal are set before the component is added, so a hook raised during Add
        // already writes to the shared list under the right name.
        var r = n.Add(new Recorder { Id = id, Journal = journal });
        return r;
    }

    /// <summary>
    /// Each hook logs first and calls its delegate afterwards. Whatever the delegate sets off, such
    /// as hiding another node, therefore appears in the journal after this entry.
    /// </summary>
    protected internal override void OnCreated() { Journal.Add(Id + ".created"); WhenCreated?.Invoke(this); }
    protected internal override void OnShown() { Journal.Add(Id + ".shown"); WhenShown?.Invoke(this); }
    protected internal override void OnHidden() { Journal.Add(Id + ".hidden"); WhenHidden?.Invoke(this); }
    protected internal override void OnFirstFrame() { Journal.Add(Id + ".first"); WhenFirstFrame?.Invoke(this); }
    protected internal override void OnFrame() { Journal.Add(Id + ".frame"); WhenFrame?.Invoke(this); }
    protected internal override void OnDestroyed() => Journal.Add(Id + ".destroyed");
}

/// <summary>A component with no hooks of its own, to start routines and delayed calls from.</summary>
internal sealed class Owner : Component { }
