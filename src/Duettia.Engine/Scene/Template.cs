namespace Duettia.Engine;

/// <summary>
/// A named factory of a small subtree: each <see cref="Create"/> builds a fresh copy as the last
/// child of a parent. It stands where a scene would copy a prefabricated object: the builder fills
/// every field itself, so nothing has to be remapped.
/// </summary>
/// <remarks>
/// The copy is built inside a build scope: when <see cref="Create"/> returns, the created hooks of
/// its components have run (fields already filled), followed by the shown hooks of those active in
/// the tree. Called inside an outer build scope, the hooks wait for that scope to end.
/// </remarks>
public sealed class Template
{
    private readonly Action<Node> _build;

    /// <param name="name">The name of each copy's root node.</param>
    /// <param name="build">Fills the root node it is given: its size, components and children.</param>
    public Template(string name, Action<Node> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Builds a copy as the last child of <paramref name="parent"/> and returns its root; with
    /// <paramref name="active"/> false the copy starts hidden, and its shown hooks wait until it is shown.
    /// </summary>
    public Node Create(Node parent, bool active = true)
    {
        using (parent.Scene.Build())
        {
            var root = parent.AddChild(Name);
            _build(root);
            if (!active) root.Hide();
            return root;
        }
    }

    public override string ToString() => Name;
}
