using System.Reflection;

namespace Duettia.Engine.Hosting;

/// <summary>
/// Finds what a script or a test names: a node path (names from the root joined by '/'), or
/// <c>Component.field</c>: the single component of that class in the scene and the node or
/// component held in its field (or property). The field may go on as a chain through the
/// objects it holds (<c>Component.field.field</c>), and <c>field[i]</c> takes item i (from 0) of a list.
/// </summary>
public static class Targets
{
    public static object? Resolve(Scene scene, string target, out string? error)
    {
        error = null;
        var node = scene.Find(target);
        if (node != null) return node;
        var dot = target.IndexOf('.');
        if (dot <= 0 || dot == target.Length - 1)
        {
            error = $"no node at path '{target}'";
            return null;
        }
        var typeName = target[..dot];
        var member = target[(dot + 1)..];
        var matches = new List<Component>();
        foreach (var n in scene.Root.Walk())
            foreach (var c in n.Components)
                if (!c.IsDestroyed && c.GetType().Name == typeName) matches.Add(c);
        if (matches.Count == 0) { error = $"no component {typeName} in the scene"; return null; }
        if (matches.Count > 1) { error = $"{matches.Count} components {typeName} in the scene, expected one"; return null; }
        var owner = matches[0];
        object value = owner;
        var path = typeName;
        foreach (var segment in member.Split('.'))
        {
            var next = Member(value, segment, path, out error);
            if (next == null) return null;
            value = next;
            path += "." + segment;
        }
        if (value is Node or Component) return value;
        error = $"{path} holds a {value.GetType().Name}, not a node or a component";
        return null;
    }

    /// <summary>One step of a field chain: a field or property by name, with an optional list index <c>[i]</c>.</summary>
    private static object? Member(object owner, string segment, string path, out string? error)
    {
        error = null;
        var name = segment;
        int? index = null;
        var open = segment.IndexOf('[');
        if (open >= 0)
        {
            if (!segment.EndsWith(']') || !int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out var i))
            {
                error = $"'{segment}' needs a whole number index, as in field[0]";
                return null;
            }
            name = segment[..open];
            index = i;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        object? value = null;
        var found = false;
        for (var t = owner.GetType(); t != null && !found; t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f != null) { value = f.GetValue(owner); found = true; break; }
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0) { value = p.GetValue(owner); found = true; break; }
        }
        if (!found) { error = $"{path} has no field '{name}'"; return null; }
        if (value == null) { error = $"{path}.{name} is empty"; return null; }
        if (index is not { } at) return value;
        if (value is not System.Collections.IList list) { error = $"{path}.{name} holds a {value.GetType().Name}, not a list"; return null; }
        if (at >= list.Count) { error = $"{path}.{name} has {list.Count} items, so [{at}] is past its end"; return null; }
        var item = list[at];
        if (item == null) error = $"{path}.{name}[{at}] is empty";
        return item;
    }

    public static Node? ResolveNode(Scene scene, string target, out string? error)
    {
        var o = Resolve(scene, target, out error);
        return o switch { Node n => n, Component c => c.Node, _ => null };
    }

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
}
