/*
 * Checks when overlapping colliders report a contact to the ContactLog components on their nodes.
 * A test places boxes, changes positions or visibility, and runs host.Frame, after which the names
 * in Seen tell what was reported. A contact is raised when an overlap starts, needs a trigger on
 * at least one side, and can be raised again only after the pair has parted. The last test
 * compares the engine's reports with a plain check of all pairs over several frames of random
 * movement.
 */
using System.Numerics;
using static Duettia.Engine.Tests.Physics.PhysicsFixture;

namespace Duettia.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A 100 × 100 "runner" at x −300 with a contact log, and a 100 × 100 "coin" at x 0 with one.</summary>
    private static (Engine.Hosting.HeadlessHost Host, Collider Runner, Collider Coin, ContactLog RunnerLog, ContactLog CoinLog) Pair(bool runnerTrigger = true, bool coinTrigger = true)
    {
        var host = NewHost();
        var runner = Box(host.Scene, "runner", -300, 0, 100, 100, runnerTrigger);
        var coin = Box(host.Scene, "coin", 0, 0, 100, 100, coinTrigger);
        var runnerLog = runner.Node.Add<ContactLog>();
        var coinLog = coin.Node.Add<ContactLog>();
        // One frame runs while the boxes are still 200 units apart, so the tests start from a
        // scene already stepped with no contact.
        host.Frame();
        return (host, runner, coin, runnerLog, coinLog);
    }

    [Fact]
    public void Both_nodes_hear_of_a_contact_once_on_the_frame_it_starts()
    {
        var (host, runner, _, runnerLog, coinLog) = Pair();
        // A second log on the same node shows that the contact reaches both components, not just
        // the first one found.
        var second = runner.Node.Add<ContactLog>();
        Assert.Empty(runnerLog.Seen);

        runner.Node.X = -99;             // 1 unit of overlap
        host.Frame();
        Assert.Equal(["coin"], runnerLog.Seen);
        Assert.Equal(["coin"], second.Seen);
        Assert.Equal(["runner"], coinLog.Seen);

        // The centres stay at most 80 apart, less than the 100 at which the boxes part, so this is
        // one long contact and must add nothing.
        for (var x = -80; x <= 80; x += 20) { runner.Node.X = x; host.Frame(); }
        Assert.Single(runnerLog.Seen);
        Assert.Single(coinLog.Seen);
    }

    [Fact]
    public void Touching_again_after_parting_raises_a_new_contact()
    {
        var (host, runner, _, runnerLog, _) = Pair();
        runner.Node.X = 0;
        host.Frame();
        // The runner's right edge is at -100 + 50 = -50, exactly the coin's left edge, and a
        // shared edge does not count as overlap.
        runner.Node.X = -100;            // edge to edge: apart
        host.Frame();
        runner.Node.X = -50;
        host.Frame();
        Assert.Equal(["coin", "coin"], runnerLog.Seen);
    }

    /// <summary>
    /// When one side is a trigger, both sides hear of the contact, including the one that is solid.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void Needs_a_trigger_on_at_least_one_side(bool runnerTrigger, bool coinTrigger, int contacts)
    {
        var (host, runner, _, runnerLog, coinLog) = Pair(runnerTrigger, coinTrigger);
        runner.Node.X = 0;
        host.Frame();
        Assert.Equal(contacts, runnerLog.Seen.Count);
        Assert.Equal(contacts, coinLog.Seen.Count);
    }

    [Fact]
    public void A_hidden_box_takes_no_part_until_shown()
    {
        var (host, runner, coin, runnerLog, coinLog) = Pair();
        coin.Node.Hide();
        runner.Node.X = 0;
        host.Frame();
        host.Frame();
        Assert.Empty(runnerLog.Seen);

        coin.Node.Show();
        host.Frame();
        Assert.Equal(["coin"], runnerLog.Seen);
        Assert.Equal(["runner"], coinLog.Seen);

        // Hiding counts as parting: shown again while still overlapping, it is a new contact.
        coin.Node.Hide();
        // This frame runs while the coin is hidden, so the step sees the pair apart before Show
        // brings it back.
        host.Frame();
        coin.Node.Show();
        host.Frame();
        Assert.Equal(["coin", "coin"], runnerLog.Seen);
    }

    [Fact]
    public void A_destroyed_box_takes_no_part()
    {
        var (host, runner, coin, runnerLog, _) = Pair();
        coin.Node.Destroy();
        runner.Node.X = 0;
        host.Frame();
        Assert.Empty(runnerLog.Seen);
        // Destroying the node must also take its collider off the physics list.
        Assert.DoesNotContain(coin, host.Scene.Physics.Colliders);
    }

    [Fact]
    public void A_box_removed_by_an_earlier_contact_of_the_same_frame_is_not_reported()
    {
        var (host, runner, coin, runnerLog, coinLog) = Pair();
        var obstacle = Box(host.Scene, "obstacle", -150, 0, 100, 100);     // left of the coin, apart from both
        var obstacleLog = obstacle.Node.Add<ContactLog>();
        host.Frame();
        // Along x the runner meets the obstacle first; its handler then takes the coin away.
        runnerLog.OnContact = other => { if (other == obstacle) coin.Node.Destroy(); };
        // The runner now spans -110..-10, reaching 10 into the obstacle (-200..-100) and 40 into
        // the coin (-50..50), so both contacts arise in the same step.
        runner.Node.X = -60;                                              // overlaps both
        host.Frame();
        Assert.Equal(["obstacle"], runnerLog.Seen);
        Assert.Equal(["runner"], obstacleLog.Seen);
        // The coin did overlap when the frame began, so an empty log means the pair was dropped
        // once the handler had destroyed it.
        Assert.Empty(coinLog.Seen);
        Assert.False(host.Log.Contains("failed"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var (host, runner, _, runnerLog, coinLog) = Pair();
        // The handler throws after the coin's log has noted the contact; the runner's side must be
        // told all the same.
        coinLog.OnContact = _ => throw new InvalidOperationException("boom");
        runner.Node.X = 0;
        host.Frame();
        Assert.Equal(["coin"], runnerLog.Seen);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Boxes_under_a_moving_parent_touch_where_they_are_on_the_canvas()
    {
        var host = NewHost();
        var strip = Row(host.Scene, 400);                   // tiles at y 250..350
        // Tile 200 spans 23950..24050 and tile 201 starts at 24070; the marker spans 24055..24065
        // and so touches neither.
        var marker = Box(host.Scene, "marker", 120 * 200 + 60, 300, 10, 10);   // in the gap after tile 200
        var log = marker.Node.Add<ContactLog>();
        host.Frame();
        Assert.Empty(log.Seen);
        strip.X = 30;                                         // tile 200 now spans the marker
        // Only the parent moved: tile 200 now spans 23980..24080, while tile 201 starts at 24100
        // and still misses the marker.
        host.Frame();
        Assert.Equal(["tile 200"], log.Seen);
    }

    [Fact]
    public void Finds_the_same_contacts_as_checking_every_pair()
    {
        var host = NewHost();
        // A fixed seed repeats the same layout and moves on each run, so a failure can be
        // reproduced.
        var rnd = new System.Random(3);
        var boxes = new List<(Collider C, ContactLog Log)>();
        for (var i = 0; i < 800; i++)
        {
            // Widths may be 0 while heights are at least 1, which brings boxes without area into
            // the comparison. About two in three are triggers.
            var c = Box(host.Scene, "b" + i, rnd.Next(-3000, 3000), rnd.Next(-3000, 3000), rnd.Next(0, 400), rnd.Next(1, 400), trigger: rnd.Next(3) > 0);
            boxes.Add((c, c.Node.Add<ContactLog>()));
        }
        for (var frame = 0; frame < 4; frame++)
        {
            // Clearing here makes the counts below cover this frame alone.
            foreach (var (c, log) in boxes) log.Seen.Clear();
            // Half the boxes jump far, which scrambles the order along x.
            foreach (var (c, _) in boxes)
                if (rnd.Next(2) == 0) c.Node.LocalPosition = new Vector3(rnd.Next(-3000, 3000), rnd.Next(-3000, 3000), 0);
            // The expected pairs are taken after the moves but before the step, from the positions
            // the step will work on.
            var before = Overlapping(boxes.Select(b => b.C).ToList());
            host.Frame();
            var seen = 0;
            foreach (var (_, log) in boxes) seen += log.Seen.Count;
            // Every new pair is reported to both sides; a pair that already touched is not.
            var expectedNew = frame == 0 ? before.Count : before.Except(_previous).Count();
            // Each box carries one log, so a new pair adds two entries, one on each side.
            Assert.Equal(2 * expectedNew, seen);
            _previous = before;
        }
    }

    /// <summary>
    /// Pairs that overlapped in the frame before, as indices into the box list with the smaller
    /// first. Both sets must use that order, or Except would take an old pair for a new one.
    /// </summary>
    private HashSet<(int, int)> _previous = new();

    /// <summary>
    /// The slow reference answer: it compares each box with those after it, 319,600 pairs for 800
    /// boxes, and leaves out pairs of two solid boxes because they raise no contact.
    /// </summary>
    private static HashSet<(int, int)> Overlapping(List<Collider> boxes)
    {
        var pairs = new HashSet<(int, int)>();
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].Bounds;
                var b = boxes[j].Bounds;
                if (!boxes[i].IsTrigger && !boxes[j].IsTrigger) continue;
                // Strict comparisons keep boxes that only share an edge apart. A box of width 0
                // can still count: at x 10 inside 0..50, both 10 < 50 and 0 < 10 hold.
                if (a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top) pairs.Add((i, j));
            }
        return pairs;
    }
}
