using System.Numerics;
using static Duettia.Engine.LayoutChildren;

namespace Duettia.Engine;

/// <summary>A component the scene lays out after the frame's logic, deepest first.</summary>
public interface ILayoutElement
{
    Node Node { get; }
    void ApplyLayout();
}

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Which children a layout places: the active ones that do not keep their own place.</summary>
internal static class LayoutChildren
{
    public static bool InLayout(Node child) => child.ActiveSelf && !child.IgnoreLayout;
}

/// <summary>
/// Stacks the active children from the top down by their sizes (a child's scale, such as a press
/// bounce, moves none of its siblings); with <see cref="FitContent"/> the node's height grows to fit.
/// </summary>
public sealed class ColumnLayout : Component, ILayoutElement
{
    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public bool FitContent { get; set; }
    /// <summary>Stretch children to the node's inner width.</summary>
    public bool StretchWidth { get; set; }

    public void ApplyLayout()
    {
        var total = Padding.Top + Padding.Bottom;
        var count = 0;
        foreach (var c in Node.ChildList) if (InLayout(c)) { total += c.Size.Y; count++; }
        total += Spacing * Math.Max(0, count - 1);
        if (FitContent) Node.Height = total;
        var y = Node.Size.Y / 2 - Padding.Top;
        var innerW = Node.Size.X - Padding.Left - Padding.Right;
        foreach (var c in Node.ChildList)
        {
            if (!InLayout(c)) continue;
            if (StretchWidth) c.Width = innerW;
            var h = c.Size.Y;
            c.LocalPosition = new Vector3((Padding.Left - Padding.Right) / 2, y - h / 2, c.Z);
            y -= h + Spacing;
        }
    }
}

/// <summary>
/// Places the active children from left to right, centred vertically, by their unscaled sizes: a
/// child that swells for a moment (a pressed button) grows over the spacing and leaves its
/// neighbours in place. The same holds for <see cref="ColumnLayout"/>.
/// </summary>
public sealed class RowLayout : Component, ILayoutElement
{
    public float Spacing { get; set; }
    public Padding Padding { get; set; }
    public bool FitContent { get; set; }
    /// <summary>Centre the row of children in the node (else start at the left padding).</summary>
    public bool Center { get; set; } = true;

    public void ApplyLayout()
    {
        var total = 0f;
        var count = 0;
        foreach (var c in Node.ChildList) if (InLayout(c)) { total += c.Size.X; count++; }
        total += Spacing * Math.Max(0, count - 1);
        if (FitContent) Node.Width = total + Padding.Left + Padding.Right;
        var x = Center ? -total / 2 + (Padding.Left - Padding.Right) / 2 : -Node.Size.X / 2 + Padding.Left;
        foreach (var c in Node.ChildList)
        {
            if (!InLayout(c)) continue;
            var w = c.Size.X;
            c.LocalPosition = new Vector3(x + w / 2, (Padding.Bottom - Padding.Top) / 2, c.Z);
            x += w + Spacing;
        }
    }
}

/// <summary>Places the active children in cells of a fixed size, row by row from the top left; the rows are centred.</summary>
public sealed class GridLayout : Component, ILayoutElement
{
    public Vector2 CellSize { get; set; } = new(200, 200);
    public Vector2 Spacing { get; set; }
    public Padding Padding { get; set; }
    /// <summary>Cells per row; 0 = as many as fit the node's width.</summary>
    public int Columns { get; set; }
    public bool FitContent { get; set; }
    /// <summary>Also set each child's size to the cell size.</summary>
    public bool ResizeChildren { get; set; } = true;
    /// <summary>
    /// The cell the first child takes: a grid that holds children for a window of a longer list
    /// (the rows in view) places them where they stand in the whole list.
    /// </summary>
    public int FirstCell { get; set; }
    /// <summary>When above 0, the cells of the whole list: <see cref="FitContent"/> sizes the grid for that many, whatever children it holds.</summary>
    public int CellCount { get; set; }

    public int ColumnCount =>
        Columns > 0 ? Columns
        : Math.Max(1, (int)((Node.Size.X - Padding.Left - Padding.Right + Spacing.X) / (CellSize.X + Spacing.X)));

    public void ApplyLayout()
    {
        var cols = ColumnCount;
        var count = 0;
        foreach (var c in Node.ChildList) if (InLayout(c)) count++;
        if (CellCount > 0) count = CellCount;
        var rows = (count + cols - 1) / cols;
        var height = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        if (FitContent) Node.Height = height;
        var rowWidth = cols * CellSize.X + (cols - 1) * Spacing.X;
        var left = -rowWidth / 2 + CellSize.X / 2 + (Padding.Left - Padding.Right) / 2;
        var top = Node.Size.Y / 2 - Padding.Top - CellSize.Y / 2;
        var i = Math.Max(0, FirstCell);
        foreach (var c in Node.ChildList)
        {
            if (!InLayout(c)) continue;
            if (ResizeChildren) c.Size = CellSize;
            var col = i % cols;
            var row = i / cols;
            c.LocalPosition = new Vector3(left + col * (CellSize.X + Spacing.X), top - row * (CellSize.Y + Spacing.Y), c.Z);
            i++;
        }
    }
}
