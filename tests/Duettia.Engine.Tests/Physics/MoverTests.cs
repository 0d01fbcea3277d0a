/*
 * Checks how CharacterMover.Move carries a node through solid boxes' surroundings: it stops flush
 * against them, keeps the part of the step that runs along them, and returns the distance really
 * covered. Triggers, hidden boxes and boxes already overlapped do not hold it back. Move acts at
 * once, so the tests read the node's position straight after the call without running a frame.
 */
using System.Numerics;
using static Duettia.Engine.Tests.Physics.PhysicsFixture;

namespace Duettia.Engine.Tests.Physics;

public class MoverTests
{
    /// <summary>A 100 × 100 mover at the origin and a solid wall 100 wide, 1000 tall, whose left edge is at x 200.</summary>
    private static (Engine.Hosting.HeadlessHost Host, CharacterMover Mover) Walled()
    {
        var host = NewHost();
        var mover = Box(host.Scene, "mover", 0, 0, 100, 100).Node.Add<CharacterMover>();
        Box(host.Scene, "wall", 250, 0, 100, 1000, trigger: false);
        return (host, mover);
    }

    /// <summary>
    /// The limit of 150 is the wall's left edge at 200 less half the mover's width of 50.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100, 0)]       // short of the wall
    [InlineData(150, 0, 150, 0)]       // flush against it
    [InlineData(400, 0, 150, 0)]       // stops at it
    [InlineData(5000, 0, 150, 0)]      // a big step does not jump through it
    [InlineData(-400, 0, -400, 0)]     // away from it
    [InlineData(400, 300, 150, 300)]   // diagonal into the wall keeps the part along it
    [InlineData(400, -300, 150, -300)]
    public void Stops_at_solid_boxes_and_slides_along_them(float dx, float dy, float x, float y)
    {
        var (_, mover) = Walled();
        var moved = mover.Move(new Vector2(dx, dy));
        Assert.Equal(new Vector2(x, y), new Vector2(mover.Node.X, mover.Node.Y));
        // The mover starts at the origin, so the step it reports must equal its new position, not
        // the step asked for.
        Assert.Equal(new Vector2(x, y), moved);
    }

    [Fact]
    public void Slides_along_a_floor()
    {
        var host = NewHost();
        var mover = Box(host.Scene, "mover", 0, 100, 100, 100).Node.Add<CharacterMover>();
        Box(host.Scene, "floor", 0, -50, 5000, 100, trigger: false);      // top at y 0
        // Only 50 of the 500 downward units fit before the mover's lower edge meets the floor at y
        // 0, leaving its centre at 50; the 300 sideways are kept in full.
        mover.Move(new Vector2(300, -500));
        Assert.Equal(new Vector2(300, 50), new Vector2(mover.Node.X, mover.Node.Y));
        // The mover now rests exactly on the floor. Pressing 1 further down must neither sink it
        // nor stop the sideways move to 300 - 700 = -400.
        mover.Move(new Vector2(-700, -1));
        Assert.Equal(new Vector2(-400, 50), new Vector2(mover.Node.X, mover.Node.Y));
    }

    [Fact]
    public void Passes_through_triggers_and_hidden_boxes()
    {
        var (host, mover) = Walled();
        // Only the trigger flag changes; the wall keeps its place and size.
        host.Scene.Find("wall")!.Get<Collider>()!.IsTrigger = true;
        mover.Move(new Vector2(1000, 0));
        Assert.Equal(1000, mover.Node.X);

        var (host2, mover2) = Walled();
        host2.Scene.Find("wall")!.Hide();
        mover2.Move(new Vector2(1000, 0));
        Assert.Equal(1000, mover2.Node.X);
    }

    [Fact]
    public void Is_not_pushed_back_by_a_box_it_already_overlaps()
    {
        var host = NewHost();
        var mover = Box(host.Scene, "mover", 0, 0, 100, 100).Node.Add<CharacterMover>();
        // The crate spans -10..90 and the mover -50..50, an overlap of 60 before the first move.
        Box(host.Scene, "crate", 40, 0, 100, 100, trigger: false);    // spawned on top of the mover
        mover.Move(new Vector2(10, 0));
        Assert.Equal(10, mover.Node.X);
        // Leaving to the other side is free as well: 10 - 300 = -290.
        mover.Move(new Vector2(-300, 0));
        Assert.Equal(-290, mover.Node.X);
    }

    [Fact]
    public void Meets_walls_under_a_moved_and_scaled_parent()
    {
        var host = NewHost();
        var field = host.Scene.CreateNode("field");
        var mover = Box(host.Scene, "mover", 0, 0, 100, 100, parent: field).Node.Add<CharacterMover>();
        var walls = host.Scene.CreateNode("walls");
        Box(host.Scene, "wall", 100, 0, 50, 500, trigger: false, parent: walls);
        host.Frame();
        walls.LocalScale = new Vector3(2, 2, 1);                        // wall now x 150..250
        walls.X = 100;                                                  // ... and 250..350
        // No frame runs after the parent's change, so Move has to use the wall's present place.
        // Its left edge at 250 less the half width of 50 gives 200.
        mover.Move(new Vector2(1000, 0));
        Assert.Equal(200, mover.Node.X);
    }

    [Fact]
    public void Moves_freely_without_a_collider()
    {
        var host = NewHost();
        var node = host.Scene.CreateNode("ghost");
        Box(host.Scene, "wall", 250, 0, 100, 1000, trigger: false);
        // The node has no collider and so no box to stop, and the step goes straight past the
        // wall.
        node.Add<CharacterMover>().Move(new Vector2(1000, 5));
        Assert.Equal(new Vector2(1000, 5), new Vector2(node.X, node.Y));
    }
}
