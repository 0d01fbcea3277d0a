using System.Reflection;

namespace Duettia.Engine.Hosting;

/// <summary>
/// Finds what a script or a test names: a node path (names from the root joined by '/'),
/// <c>Component.field</c>: the single component of that class in the scene and the node or
/// component held in its field (or property), or a bare class name: the single shown component
/// of that class.
/// </summary>
public static class Targets
{
    public static object? Resolve(Scene scene, string target, out string? error)
    {
        error = null;
        var node = scene.Find(target);
        if (node != null) return node;
        var dot = target.IndexOf('.');
        if (dot < 0 && target.Length > 0 && !target.Contains('/')) return ShownComponent(scene, target, out error);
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
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        object? value = null;
        var found = false;
        for (var t = owner.GetType(); t != null && !found; t = t.BaseType)
        {
            var f = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            if (f != null) { value = f.GetValue(owner); found = true; break; }
            var p = t.GetProperty(member, flags | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0) { value = p.GetValue(owner); found = true; break; }
        }
        if (!found) { error = $"{typeName} has no field '{member}'"; return null; }
        if (value == null) { error = $"{typeName}.{member} is empty"; return null; }
        if (value is Node or Component) return value;
        error = $"{typeName}.{member} holds a {value.GetType().Name}, not a node or a component";
        return null;
    }

    /// <summary>
    /// The single shown component of the class named <paramref name="typeName"/>; when none is
    /// shown, the only one there is (so that a script can expect it hidden).
    /// </summary>
    private static Component? ShownComponent(Scene scene, string typeName, out string? error)
    {
        error = null;
        Component? shownOne = null, anyOne = null;
        int shown = 0, all = 0;
        foreach (var n in scene.Root.Walk())
            foreach (var c in n.Components)
            {
                if (c.IsDestroyed || c.GetType().Name != typeName) continue;
                all++;
                anyOne = c;
                if (!n.ActiveInTree) continue;
                shown++;
                shownOne = c;
            }
        if (shown == 1) return shownOne;
        if (shown == 0 && all == 1) return anyOne;
        error = all == 0 ? $"no node at path '{typeName}' and no component {typeName} in the scene"
            : shown == 0 ? $"{all} components {typeName} in the scene and none is shown"
            : $"{shown} components {typeName} are shown, expected one";
        return null;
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
