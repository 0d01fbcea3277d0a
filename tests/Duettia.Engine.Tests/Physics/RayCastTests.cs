/*
 * Checks Physics.RayCastUp, which looks straight up from a point and returns the collider it meets
 * first, or null if there is none within the distance. The tests build columns or rows of boxes,
 * then hide, destroy, move, scale or resize them and cast again. They also mark which changes are
 * seen at once, such as a parent moving its whole row, and which are cast only after a frame or
 * SyncTransforms, as when a box moves on its own. A random scene finally compares the answers with
 * a plain search through the boxes.
 */
using System.Numerics;
using static Duettia.Engine.Tests.Physics.PhysicsFixture;

namespace Duettia.Engine.Tests.Physics;

public class RayCastTests
{
    /// <summary>
    /// A column of boxes over x 0: "low" (y −200..−100), "mid" (y 100..200), "high" (y 400..500);
    /// "aside" at x 300..400 (y 0..100) and "wide" spanning x −1000..1000 at y 800..900.
    /// </summary>
    private static Scene Column()
    {
        var s = NewHost().Scene;
        // The boxes are created out of height order, so returning the first one created would give
        // wrong answers.
        Box(s, "high", 0, 450, 100, 100);
        Box(s, "low", 0, -150, 100, 100);
        Box(s, "mid", 0, 150, 100, 100, trigger: false);
        Box(s, "aside", 350, 50, 100, 100);
        Box(s, "wide", 0, 850, 2000, 100);
        return s;
    }

    /// <summary>
    /// Both side edges count here, unlike in contacts, where a shared edge is apart. At x 51 the
    /// ray passes "mid", which ends at 50, and goes on to "wide" at y 800.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "mid")]          // nearest above, not the one below
    [InlineData(0, -300, "low")]
    [InlineData(0, 150, "mid")]        // inside a box: met at once
    [InlineData(0, 250, "high")]       // above "mid" already
    [InlineData(-50, 0, "mid")]        // the left edge counts
    [InlineData(50, 0, "mid")]         // the right edge counts
    [InlineData(51, 0, "wide")]        // just beside the column
    [InlineData(350, -50, "aside")]
    [InlineData(350, 101, "wide")]     // above "aside"
    [InlineData(0, 901, null)]         // above everything
    [InlineData(1001, 0, null)]        // beside everything
    public void Finds_the_nearest_box_above_the_point(float x, float y, string? expected)
    {
        var hit = Column().Physics.RayCastUp(new Vector2(x, y));
        Assert.Equal(expected, hit?.Node.Name);
    }

    /// <summary>
    /// The lower edge of "mid" is exactly 100 above the origin, so 99 falls short and 100 just
    /// reaches it. Distance 0 finds only a box holding the start point, and none does.
    /// </summary>
    [Theory]
    [InlineData(99, null)]
    [InlineData(100, "mid")]
    [InlineData(float.PositiveInfinity, "mid")]
    [InlineData(0, null)]
    public void Stops_at_the_distance(float distance, string? expected)
    {
        var hit = Column().Physics.RayCastUp(Vector2.Zero, distance);
        Assert.Equal(expected, hit?.Node.Name);
    }

    [Fact]
    public void Hidden_and_destroyed_boxes_are_passed_through()
    {
        var s = Column();
        s.Find("mid")!.Hide();
        Assert.Equal("high", s.Physics.RayCastUp(Vector2.Zero)?.Node.Name);
        s.Find("mid")!.Show();
        Assert.Equal("mid", s.Physics.RayCastUp(Vector2.Zero)?.Node.Name);
        s.Find("mid")!.Destroy();
        // Here only the collider goes and the node stays, whereas "mid" lost its whole node; the
        // ray must pass both.
        s.Find("high")!.Get<Collider>()!.Destroy();
        Assert.Equal("wide", s.Physics.RayCastUp(Vector2.Zero)?.Node.Name);
    }

    [Fact]
    public void A_box_moved_while_hidden_is_found_where_it_is_shown()
    {
        var host = NewHost();
        Row(host.Scene, 10);
        var tile = host.Scene.Find("strip/tile 2")!;
        tile.Hide();
        host.Frame();
        tile.X = 5000;
        host.Frame();
        // The move and the frame after it happened while the tile was hidden, and no frame follows
        // Show, so its new place must be known as soon as it is shown.
        tile.Show();
        Assert.Equal("tile 2", host.Scene.Physics.RayCastUp(new Vector2(5000, 0))?.Node.Name);
        // The tile's old place at x 240 lies between tile 1, ending at 170, and tile 3, starting
        // at 310, so a hit here could only come from a stale position.
        Assert.Null(host.Scene.Physics.RayCastUp(new Vector2(240, 0)));
    }

    [Fact]
    public void A_hidden_parent_hides_its_row()
    {
        var s = NewHost().Scene;
        var strip = Row(s, 10);
        Box(s, "roof", 0, 1000, 5000, 10);
        strip.Hide();
        // Tile 1 would be met first at y 250 if hiding the strip did not hide its children too.
        Assert.Equal("roof", s.Physics.RayCastUp(new Vector2(120, 0))?.Node.Name);
    }

    /// <summary>
    /// With the strip at -60000, tile 500 spans -50..50 and tile 501 spans 70..170. A ray at 60
    /// therefore falls in the gap and one at 70 meets the next tile on its edge.
    /// </summary>
    [Theory]
    [InlineData(0, 120 * 500, "tile 500")]
    [InlineData(-120 * 500, 0, "tile 500")]        // the strip slid left: tile 500 is now at x −50..50
    [InlineData(-120 * 500, -50, "tile 500")]
    [InlineData(-120 * 500, 60, null)]             // the gap after it
    [InlineData(-120 * 500, 70, "tile 501")]
    [InlineData(1_000_000, 0, null)]               // the whole row is off to the right
    public void Follows_a_row_that_moved_as_a_whole(float stripX, float rayX, string? expected)
    {
        var host = NewHost();
        var strip = Row(host.Scene, 2000);
        host.Frame();
        // The strip moves after the frame and the ray is cast without another, so the row's shift
        // has to be taken into account by the cast itself.
        strip.X = stripX;
        var hit = host.Scene.Physics.RayCastUp(new Vector2(rayX, 0));
        Assert.Equal(expected, hit?.Node.Name);
    }

    [Fact]
    public void Follows_a_scaled_and_mirrored_row()
    {
        var host = NewHost();
        var strip = Row(host.Scene, 100);
        strip.LocalScale = new Vector3(-2, 1, 1);
        // Tile 10's centre is at local x 1200, so at canvas x −2400, 200 wide.
        Assert.Equal("tile 10", host.Scene.Physics.RayCastUp(new Vector2(-2400 + 99, 0))?.Node.Name);
        // The tile spans -2500..-2300, and tile 9 starts at -2260 on this mirrored row, so -2299
        // lies in the gap between them.
        Assert.Null(host.Scene.Physics.RayCastUp(new Vector2(-2400 + 101, 0)));
    }

    [Fact]
    public void Sees_boxes_that_moved_on_their_own_from_the_next_step()
    {
        var host = NewHost();
        Row(host.Scene, 50);
        var tile = host.Scene.Find("strip/tile 3")!;
        tile.X = 10_000;
        host.Frame();
        Assert.Equal("tile 3", host.Scene.Physics.RayCastUp(new Vector2(10_000, 0))?.Node.Name);
        Assert.Null(host.Scene.Physics.RayCastUp(new Vector2(360, 0)));

        tile.X = 20_000;
        // SyncTransforms takes in the tile's own move without running a frame.
        host.Scene.Physics.SyncTransforms();
        Assert.Equal("tile 3", host.Scene.Physics.RayCastUp(new Vector2(20_000, 0))?.Node.Name);
    }

    [Fact]
    public void Sees_tiles_added_and_resized_at_once()
    {
        var host = NewHost();
        var strip = Row(host.Scene, 20);
        host.Frame();
        // The box joins a row that has already been through a frame, and is looked for with no
        // frame or sync in between.
        Box(host.Scene, "late", 120 * 20, 0, 100, 100, parent: strip);
        Assert.Equal("late", host.Scene.Physics.RayCastUp(new Vector2(120 * 20, 0))?.Node.Name);

        // At 400 wide, tile 0 spans -200..200; the ray at -150 would have missed its earlier span
        // of -50..50.
        host.Scene.Find("strip/tile 0")!.Get<Collider>()!.Size = new Vector2(400, 100);
        Assert.Equal("tile 0", host.Scene.Physics.RayCastUp(new Vector2(-150, -500))?.Node.Name);
    }

    [Fact]
    public void Of_two_boxes_met_at_the_same_height_the_first_created_wins()
    {
        var s = NewHost().Scene;
        Box(s, "first", 50, 50, 100, 100);
        Box(s, "second", -50, 50, 100, 100);   // further left, so it comes first along x
        // The boxes share the edge at x 0 and both start at y 0, so the ray meets them together
        // and only creation order can decide.
        Assert.Equal("first", s.Physics.RayCastUp(new Vector2(0, 0))?.Node.Name);
    }

    [Fact]
    public void Agrees_with_checking_every_box_on_a_random_scene()
    {
        var host = NewHost();
        var s = host.Scene;
        var rnd = new System.Random(7);
        var parents = new List<Node>();
        for (var p = 0; p < 6; p++)
        {
            var parent = s.CreateNode("p" + p);
            parent.LocalPosition = new Vector3(rnd.Next(-500, 500), rnd.Next(-500, 500), 0);
            // Negative scales mirror the children, so a box's left and right, or top and bottom,
            // swap places on the canvas.
            parent.LocalScale = new Vector3(rnd.Next(2) == 0 ? -1.5f : 0.75f, rnd.Next(2) == 0 ? -1 : 2, 1);
            parents.Add(parent);
        }
        var boxes = new List<Collider>();
        for (var i = 0; i < 600; i++)
        {
            var c = Box(s, "b" + i, rnd.Next(-2000, 2000), rnd.Next(-2000, 2000), rnd.Next(1, 300), rnd.Next(1, 300), parent: parents[rnd.Next(parents.Count)]);
            if (rnd.Next(10) == 0) c.Node.Hide();
            boxes.Add(c);
        }
        host.Frame();
        // Move the parents after the index was built; a few boxes move on their own before a sync.
        foreach (var p in parents) p.X += rnd.Next(-300, 300);
        for (var i = 0; i < 30; i++) boxes[rnd.Next(boxes.Count)].Node.Y += rnd.Next(-500, 500);
        // The boxes moved on their own need this sync before the casts; without it the search
        // below would use newer positions than the physics does.
        s.Physics.SyncTransforms();

        for (var q = 0; q < 2000; q++)
        {
            var origin = new Vector2(rnd.Next(-3000, 3000), rnd.Next(-3000, 3000));
            // About one ray in four has a limited reach, so both kinds are compared.
            var distance = rnd.Next(4) == 0 ? rnd.Next(0, 1000) : float.PositiveInfinity;
            Collider? expected = null;
            var bestY = float.PositiveInfinity;
            foreach (var c in boxes)
            {
                if (!c.IsActive) continue;
                var b = c.Bounds;
                if (origin.X < b.Left || origin.X > b.Right || b.Top < origin.Y) continue;
                // A ray starting inside a box meets it at its own height, not at the box's lower
                // edge beneath it.
                var y = MathF.Max(b.Bottom, origin.Y);
                // The list is in creation order, and a later box at the same height is skipped,
                // which keeps the first one created as the winner, as the engine does.
                if (y - origin.Y > distance || y >= bestY) continue;
                expected = c;
                bestY = y;
            }
            // When nothing is hit, both sides must be null.
            Assert.Same(expected, s.Physics.RayCastUp(origin, distance));
        }
    }
}
