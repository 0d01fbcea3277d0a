/*
 * Checks how AddChild builds nodes: where an anchor puts a child, how components are attached, and
 * how a column that fits its content grows. Positions are centre to centre with y pointing up, so
 * each expected value comes from half the parent's size, half the child's size and the offset.
 * Placement is there as soon as AddChild returns, while the column sizes are read after a frame.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class ConstructionTests
{
    /// <summary>
    /// Seen copies label at the moment OnCreated runs: it stays null if the hook never ran and
    /// would be empty if the hook ran before the initialiser.
    /// </summary>
    private sealed class Probe : Component
    {
        public string? Seen;
        public string label = "";
        protected internal override void OnCreated() => Seen = label;
    }

    /// <summary>
    /// The parent is 400 × 1000 and the child 200 × 100. For Top with an offset of -40, the
    /// parent's top edge is at 500, the child's centre lies 50 below its own top edge, and 500 - 50
    /// - 40 gives 410.
    /// </summary>
    [Theory]
    [InlineData(Anchor.Center, 10, 20, 10, 20)]
    [InlineData(Anchor.Top, 0, -40, 0, 500 - 50 - 40)]
    [InlineData(Anchor.Bottom, 0, 40, 0, -500 + 50 + 40)]
    [InlineData(Anchor.Left, 30, 0, -200 + 100 + 30, 0)]
    [InlineData(Anchor.Right, -30, 0, 200 - 100 - 30, 0)]
    [InlineData(Anchor.TopLeft, 5, -5, -200 + 100 + 5, 500 - 50 - 5)]
    [InlineData(Anchor.TopRight, -5, -5, 200 - 100 - 5, 500 - 50 - 5)]
    [InlineData(Anchor.BottomLeft, 5, 5, -200 + 100 + 5, -500 + 50 + 5)]
    [InlineData(Anchor.BottomRight, -5, 5, 200 - 100 - 5, -500 + 50 + 5)]
    public void A_child_is_placed_by_its_anchor_against_the_same_point_of_its_parent(Anchor anchor, float atX, float atY, float x, float y)
    {
        var host = Kit.Host();
        var parent = host.Scene.CreateNode("parent");
        parent.Size = new Vector2(400, 1000);
        var child = parent.AddChild("child", new(200, 100), new(atX, atY), anchor);
        Assert.Equal(new Vector3(x, y, 0), child.LocalPosition);
        Assert.Equal(new Vector2(200, 100), child.Size);
        Assert.Same(parent, child.Parent);
    }

    [Fact]
    public void Under_the_scene_root_the_anchor_is_measured_against_the_canvas()
    {
        var host = Kit.Host();
        var top = host.Scene.Root.AddChild("strip", new(1080, 100), anchor: Anchor.Top);
        Assert.Equal(Scene.CanvasHeight / 2 - 50, top.Y);
    }

    [Fact]
    public void Components_are_attached_in_order_with_their_fields_already_set()
    {
        var host = Kit.Host();
        var probe = new Probe { label = "ready" };
        var image = new Image { Color = Color.White };
        var n = host.Scene.Root.AddChild("n", new(10, 10), components: [image, probe]);
        Assert.Equal([image, probe], n.Components);
        // The creation hook ran after the initialiser, so it saw the field.
        Assert.Equal("ready", probe.Seen);
        // A component belongs to one node, so handing over the attached probe again is refused.
        Assert.Throws<InvalidOperationException>(() => host.Scene.Root.AddChild("again", new(1, 1), components: [probe]));
    }

    [Fact]
    public void An_anchored_column_keeps_its_edge_when_it_grows_to_fit_and_a_centred_one_grows_both_ways()
    {
        var host = Kit.Host();
        var page = host.Scene.CreateNode("page");
        page.Size = new Vector2(1000, 1000);
        // The children need 100 + 50 + 10 spacing = 160. With its top edge held at 480, the
        // column's centre ends at 400. The centred column has no spacing set, so it grows to 150,
        // 75 each way around 0.
        var top = page.AddChild("top", new(400, 0), new(0, -20), Anchor.Top, new ColumnLayout { FitContent = true, Spacing = 10 });
        var middle = page.AddChild("middle", new(400, 0), components: [new ColumnLayout { FitContent = true }]);
        foreach (var column in new[] { top, middle })
        {
            Kit.Box(host.Scene, "a", column, 100, 100);
            Kit.Box(host.Scene, "b", column, 100, 50);
        }
        host.Frame();
        Assert.Equal(160, top.Height);
        Assert.Equal(500 - 20, top.Y + top.Height / 2);
        Assert.Equal(0, middle.Y);
        Assert.Equal(150, middle.Height);
        // Its children follow: the first sits at the top edge of the grown column.
        Assert.Equal(500 - 20 - 50, top.Y + top.Children[0].Y);
    }
}
