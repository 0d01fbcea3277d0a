using System.Numerics;
using Duettia.Engine;

namespace Duettia;

/// <summary>
/// The roulette strip's row: child i sits at <see cref="firstX"/> + i × <see cref="step"/> along the
/// strip's x axis, and only the children inside the view (the parent's width, one tile to spare on
/// each side) are active, drawn and hit-tested. Moving the strip costs the few tiles that enter or
/// leave the view, however many tiles the row holds.
/// </summary>
public sealed class TileRow : Component, IChildWindow
{
    /// <summary>Distance between the centres of two neighbouring tiles, in canvas units.</summary>
    public float step = 300;
    /// <summary>Where the first tile's centre sits in the strip.</summary>
    public float firstX;

    public int FirstChild { get; private set; }
    public int EndChild { get; private set; }

    private float ViewHalfWidth => (Node.Parent?.Size.X ?? Scene.CanvasWidth) / 2;

    /// <summary>Puts a tile at its place in the row.</summary>
    public void Place(Node tile, int index) => tile.LocalPosition = new Vector3(firstX + index * step, 0, 0);

    /// <summary>Whether a tile at <paramref name="index"/> is in view with the strip where it is now.</summary>
    public bool InView(int index)
    {
        var (lo, hi) = Window(int.MaxValue);
        return index >= lo && index < hi;
    }

    private (int Lo, int Hi) Window(int count)
    {
        var half = ViewHalfWidth + step;
        var lo = (int)MathF.Floor((-half - Node.X - firstX) / step);
        var hi = (int)MathF.Ceiling((half - Node.X - firstX) / step) + 1;
        return (Math.Clamp(lo, 0, count), Math.Clamp(hi, 0, count));
    }

    /// <summary>Shows the tiles that came into view since the last call and hides those that left it.</summary>
    public void Refresh()
    {
        var children = Node.Children;
        var count = children.Count;
        var (lo, hi) = Window(count);
        for (int i = Math.Min(FirstChild, count), end = Math.Min(EndChild, count); i < end; i++)
            if (i < lo || i >= hi) children[i].Hide();
        for (var i = lo; i < hi; i++) children[i].Show();
        FirstChild = lo;
        EndChild = hi;
    }

    /// <summary>Destroys every tile at once, from the end of the row.</summary>
    public void DestroyAll()
    {
        var children = Node.Children;
        for (var i = children.Count - 1; i >= 0; i--) children[i].Destroy();
        FirstChild = EndChild = 0;
    }
}
