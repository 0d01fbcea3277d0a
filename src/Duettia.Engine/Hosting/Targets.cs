using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Duettia.Engine.Hosting;

/// <summary>
/// Finds what a script or a test names:
/// <list type="bullet">
/// <item>a node path: names from the root joined by '/';</item>
/// <item>a bare class name (<c>ShareButton</c>): the node of the one component of that class;</item>
/// <item>a field chain <c>Component.field.field…</c>: from the one component of that class, each
/// field (public or private, or a property) of what the previous step held; a node passes the
/// chain on to its own members, then to its components; <c>field[i]</c> takes element i (from 0)
/// of a list or an array.</item>
/// </list>
/// Where several components of the class exist, the one that is shown is taken when exactly one
/// is; otherwise the target is ambiguous.
/// </summary>
public static class Targets
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase | BindingFlags.DeclaredOnly;

    public static object? Resolve(Scene scene, string target, out string? error)
    {
        error = null;
        if (target.Length == 0) { error = "a target is missing"; return null; }
        var node = scene.Find(target);
        if (node != null) return node;
        if (target.Contains('/')) { error = $"no node at path '{target}'"; return null; }

        var steps = target.Split('.');
        var typeName = steps[0];
        if (typeName.Length == 0 || typeName.Contains('[') || steps.Any(s => s.Length == 0))
        {
            error = $"'{target}' is neither a node path nor Component.field";
            return null;
        }
        var owner = SingleComponent(scene, typeName, out error);
        if (owner == null)
        {
            if (steps.Length == 1) error = $"no node at path '{target}' and {error}";
            return null;
        }
        if (steps.Length == 1) return owner.Node;

        object value = owner;
        var walked = typeName;
        for (var i = 1; i < steps.Length; i++)
        {
            if (!ParseStep(steps[i], out var member, out var indexes))
            {
                error = $"'{steps[i]}' in '{target}' is not a field name with an optional [index]";
                return null;
            }
            if (!TryMember(value, member, out var next))
            {
                error = $"{walked} ({Describe(value)}) has no field '{member}'";
                return null;
            }
            walked += "." + member;
            foreach (var index in indexes)
            {
                if (next == null) break;
                if (next is not IList list)
                {
                    error = $"{walked} holds a {next.GetType().Name}, not a list, so [{index}] does not apply";
                    return null;
                }
                if (index >= list.Count)
                {
                    error = $"{walked}[{index}] is out of range: it holds {list.Count} element{(list.Count == 1 ? "" : "s")}";
                    return null;
                }
                next = list[index];
                walked += $"[{index}]";
            }
            if (next == null) { error = $"{walked} is empty"; return null; }
            value = next;
        }
        if (value is Node { IsDestroyed: true } or Component { IsDestroyed: true }) { error = $"{walked} was destroyed"; return null; }
        if (value is Node or Component) return value;
        error = $"{walked} holds a {value.GetType().Name}, not a node or a component";
        return null;
    }

    public static Node? ResolveNode(Scene scene, string target, out string? error)
    {
        var o = Resolve(scene, target, out error);
        return o switch { Node n => n, Component c => c.Node, _ => null };
    }

    /// <summary>The one component of the class named <paramref name="typeName"/>, or the one shown among several.</summary>
    private static Component? SingleComponent(Scene scene, string typeName, out string? error)
    {
        error = null;
        var matches = new List<Component>();
        foreach (var n in scene.Root.Walk())
            foreach (var c in n.Components)
                if (!c.IsDestroyed && c.GetType().Name == typeName) matches.Add(c);
        if (matches.Count == 1) return matches[0];
        if (matches.Count == 0) { error = $"no component {typeName} in the scene"; return null; }
        var shown = matches.Where(c => c.IsActive).ToList();
        if (shown.Count == 1) return shown[0];
        error = $"{typeName} is ambiguous: {matches.Count} components {typeName} in the scene, {shown.Count} of them shown, expected one";
        return null;
    }

    private static bool ParseStep(string step, out string member, out List<int> indexes)
    {
        indexes = new List<int>();
        var open = step.IndexOf('[');
        member = open < 0 ? step : step[..open];
        if (member.Length == 0) return false;
        var rest = open < 0 ? "" : step[open..];
        while (rest.Length > 0)
        {
            var close = rest.IndexOf(']');
            if (rest[0] != '[' || close < 2) return false;
            if (!int.TryParse(rest.AsSpan(1, close - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
            indexes.Add(index);
            rest = rest[(close + 1)..];
        }
        return true;
    }

    /// <summary>The value of a field or property of <paramref name="owner"/>; a node also looks in its components.</summary>
    private static bool TryMember(object owner, string member, out object? value)
    {
        if (TryOwnMember(owner, member, out value)) return true;
        if (owner is Node n)
            foreach (var c in n.Components)
                if (!c.IsDestroyed && TryOwnMember(c, member, out value)) return true;
        return false;
    }

    private static bool TryOwnMember(object owner, string member, out object? value)
    {
        // Members are looked up on nodes and components only: their classes keep every member in a
        // trimmed build, so a field named in a script is there to be found.
        if (owner is Component c) return TryComponentMember(c, member, out value);
        if (owner is Node) return TryOwnMember(typeof(Node), owner, member, out value);
        value = null;
        return false;
    }

    // The class is read from the parameter, whose declared type carries the annotation that keeps the members.
    private static bool TryComponentMember(Component c, string member, out object? value) => TryOwnMember(c.GetType(), c, member, out value);

    private static bool TryOwnMember([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, object owner, string member, out object? value)
    {
        // The exact spelling first, then any capitalisation.
        foreach (var flags in new[] { Members & ~BindingFlags.IgnoreCase, Members })
            for (var t = type; t != null; t = t.BaseType)
            {
                var f = t.GetFields(flags).FirstOrDefault(x => Same(x.Name, member, flags));
                if (f != null) { value = f.GetValue(owner); return true; }
                var p = t.GetProperties(flags).FirstOrDefault(x => Same(x.Name, member, flags) && x.GetIndexParameters().Length == 0 && x.GetMethod != null);
                if (p != null) { value = p.GetValue(owner); return true; }
            }
        value = null;
        return false;
    }

    private static bool Same(string name, string member, BindingFlags flags) =>
        string.Equals(name, member, (flags & BindingFlags.IgnoreCase) != 0 ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static string Describe(object o) => o switch
    {
        Node n => $"node '{n.Path}'",
        Component c => $"{c.GetType().Name} on '{c.Node.Path}'",
        _ => o.GetType().Name,
    };

    /// <summary>The text a label shows (or a text input holds) at the target.</summary>
    public static string? TextOf(object target) => target switch
    {
        Label l => l.Text,
        TextInput t => t.Text,
        Node n => n.Get<Label>()?.Text ?? n.Get<TextInput>()?.Text ?? n.Find<Label>()?.Text,
        Component c => TextOf(c.Node),
        _ => null,
    };

    /// <summary>Why a user could not click the node, or null when they could.</summary>
    public static string? WhyNotClickable(Node n)
    {
        if (n.IsDestroyed) return "it was destroyed";
        if (!n.ActiveInTree) return "it is hidden";
        var b = n.Get<Button>();
        if (b != null && !b.Interactable) return "it is not interactable";
        var t = n.Get<TextInput>();
        if (t != null && !t.Interactable) return "it is not interactable";
        return null;
    }

    /// <summary>Whether a user can see the node: shown, not faded out, not shrunk to nothing, and on the canvas.</summary>
    public static bool IsSeen(Node n)
    {
        if (n.IsDestroyed || !n.ActiveInTree) return false;
        for (var p = n; p != null; p = p.Parent)
            if (p.GroupAlpha * p.StateAlpha <= 0.001f) return false;
        var r = n.WorldRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var canvas = new Rect(-Scene.CanvasWidth / 2, -Scene.CanvasHeight / 2, Scene.CanvasWidth, Scene.CanvasHeight);
        var inside = r.Intersect(canvas);
        return inside.Width > 0 && inside.Height > 0;
    }

    /// <summary>
    /// The shown, interactable buttons whose own label, or a label below them, shows exactly
    /// <paramref name="text"/>, in tree order.
    /// </summary>
    public static List<Button> ButtonsShowing(Scene scene, string text)
    {
        var found = new List<Button>();
        foreach (var n in scene.Root.Walk(includeHidden: false))
        {
            var b = n.Get<Button>();
            if (b == null || !b.Interactable || !IsSeen(n)) continue;
            foreach (var below in n.Walk(includeHidden: false))
            {
                var l = below.Get<Label>();
                if (l != null && l.Visible && below.ActiveInTree && l.Text == text && (below == n || IsSeen(below)))
                {
                    found.Add(b);
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// One line per node shown in the tree, in tree order: path, kind, text and the rectangle on the
    /// canvas (centre x, centre y, width, height), separated by tabs.
    /// </summary>
    public static string Dump(Scene scene)
    {
        var sb = new StringBuilder();
        foreach (var n in scene.Root.Walk(includeHidden: false))
        {
            if (n == scene.Root || !n.ActiveInTree) continue;
            var r = n.WorldRect;
            sb.Append(n.Path).Append('\t').Append(KindOf(n)).Append('\t').Append(Escape(ShownText(n))).Append('\t')
                .Append(Num(r.Center.X)).Append(' ').Append(Num(r.Center.Y)).Append(' ')
                .Append(Num(r.Width)).Append(' ').Append(Num(r.Height)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The first of button (button-off when not interactable), input, label, image and node that the node carries.</summary>
    public static string KindOf(Node n)
    {
        if (n.Get<Button>() is { } b) return b.Interactable ? "button" : "button-off";
        if (n.Get<TextInput>() != null) return "input";
        if (n.Get<Label>() != null) return "label";
        if (n.Get<Image>() != null) return "image";
        return "node";
    }

    private static string ShownText(Node n)
    {
        if (n.Get<TextInput>() is { } t) return t.Text;
        if (n.Get<Label>() is { } l) return l.Visible ? l.Text : "";
        return "";
    }

    private static string Escape(string s) => s.Replace("\r\n", "\n").Replace("\n", "\\n");

    private static string Num(float v)
    {
        var rounded = MathF.Round(v, 1);
        if (rounded == 0) rounded = 0; // no "-0"
        return rounded.ToString("0.#", CultureInfo.InvariantCulture);
    }
}
