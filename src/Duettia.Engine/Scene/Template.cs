namespace Duettia.Engine;

/// <summary>
/// A named factory of a subtree (a roulette tile, a grid cell): <see cref="Create"/> builds a fresh
/// copy under a parent, with every field its builder fills already set when the created hooks run.
/// </summary>
public sealed class Template
{
    private readonly Func<Node, Node> _build;

    /// <param name="name">The name of the template (and of the nodes it makes, unless renamed).</param>
    /// <param name="build">Builds the subtree as a child of the node it is given and returns its root.</param>
    public Template(string name, Func<Node, Node> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Builds a copy under <paramref name="parent"/>. The created hooks run when it is complete; the
    /// shown hooks too, unless <paramref name="active"/> is false (the copy starts hidden).
    /// </summary>
    public Node Create(Node parent, bool active = true)
    {
        using (parent.Scene.Build())
        {
            var node = _build(parent);
            if (!active) node.Hide();
            return node;
        }
    }
}
