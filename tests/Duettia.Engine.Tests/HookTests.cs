/*
 * Pins the order in which component hooks run as nodes are created, shown, hidden, moved and
 * destroyed. A Recorder on a node appends entries such as "a.shown" to a journal shared by the
 * test, and its When... callbacks let the test act from inside a hook. Most tests clear the
 * journal after the setup and compare it whole, so a surplus call fails just like a missing one.
 * Hooks of nodes made in the builder passed to Kit.Host wait until the builder is done; on a
 * running scene they run at once.
 */
namespace Duettia.Engine.Tests;

public class HookTests
{
    [Fact]
    public void Scene_load_runs_every_created_hook_first_then_shown_hooks_of_the_active_ones()
    {
        var j = new List<string>();
        var host = Kit.Host(s =>
        {
            Recorder.On(s.CreateNode("a"), "a", j);
            var hidden = s.CreateNode("b");
            hidden.Hide();
            Recorder.On(hidden, "b", j);
            Recorder.On(s.CreateNode("c"), "c", j);
            Assert.Empty(j); // nothing runs while the builder is still filling fields
        });
        // The hidden node b gets its created hook but no shown hook, and no shown hook runs before
        // the last created one.
        Assert.Equal(new[] { "a.created", "b.created", "c.created", "a.shown", "c.shown" }, j);
        j.Clear();
        host.Frame();
        // The frame goes through the scene in phases: both first-frame hooks come before either
        // every-frame hook.
        Assert.Equal(new[] { "a.first", "c.first", "a.frame", "c.frame" }, j);
    }

    [Fact]
    public void Children_a_shown_hook_adds_deeper_in_the_tree_are_active_and_get_their_shown_hooks()
    {
        var j = new List<string>();
        Node? screen = null, list = null;
        var host = Kit.Host(s =>
        {
            screen = s.CreateNode("screen");
            list = screen.AddChild("panel").AddChild("list");
            screen.Hide();
            // The row is added two levels below the node being shown, while its Show is still
            // running. It must be shown exactly once, neither missed nor visited twice.
            Recorder.On(screen, "screen", j).WhenShown = _ => Recorder.On(list!.AddChild("row"), "row", j);
        });
        screen!.Show();
        var row = list!.Children.Single();
        Assert.True(row.ActiveInTree);
        // The screen was hidden when the scene loaded, yet it got its created hook then; its shown
        // hook waited for Show.
        Assert.Equal(new[] { "screen.created", "screen.shown", "row.created", "row.shown" }, j);
        screen.Hide();
        Assert.False(row.ActiveInTree);
        Assert.Equal("row.hidden", j[^1]);
    }

    [Fact]
    public void A_created_hook_sees_the_fields_the_builder_filled_and_may_hide_others()
    {
        var j = new List<string>();
        Node? other = null;
        var host = Kit.Host(s =>
        {
            var first = Recorder.On(s.CreateNode("ctl"), "ctl", j);
            other = s.CreateNode("screen");
            Recorder.On(other, "screen", j);
            // Setting the callback after Recorder.On is early enough here, because the builder has
            // not returned and no hook has run.
            first.WhenCreated = _ => other!.Hide(); // the controller hides a screen at load
        });
        // The screen still gets its created hook after being hidden. It has no hidden entry,
        // because it was never shown.
        Assert.Equal(new[] { "ctl.created", "screen.created", "ctl.shown" }, j);
        Assert.False(other!.ActiveInTree);
    }

    [Fact]
    public void Nodes_a_shown_hook_builds_deeper_in_the_subtree_being_shown_are_shown_too()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var s = host.Scene;
        var screen = s.CreateNode("screen");
        var list = s.CreateNode("list", screen);
        screen.Hide();
        var opener = Recorder.On(screen, "screen", j);
        Node? item = null;
        // The screen is already hidden on a running scene, so its shown hook has not run and the
        // callback is set in time.
        opener.WhenShown = _ =>
        {
            item = s.CreateNode("item", list);
            Recorder.On(item, "item", j);
        };
        j.Clear();
        screen.Show();
        Assert.True(item!.ActiveInTree);
        Assert.Equal(new[] { "screen.shown", "item.created", "item.shown" }, j);
        screen.Hide();
        Assert.False(item.ActiveInTree);
    }

    [Fact]
    public void Activation_runs_shown_and_hidden_hooks_at_once_in_tree_order()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var s = host.Scene;
        var p = s.CreateNode("p");
        var c1 = s.CreateNode("c1", p);
        var c11 = s.CreateNode("c11", c1);
        var c2 = s.CreateNode("c2", p);
        var off = s.CreateNode("off", p);
        off.Hide();
        foreach (var n in new[] { p, c1, c11, c2, off }) Recorder.On(n, n.Name, j);
        j.Clear();
        p.Hide();
        // The walk goes depth first with parents before children: c11 comes before its uncle c2.
        // The off node was hidden already and gets no second hidden hook.
        Assert.Equal(new[] { "p.hidden", "c1.hidden", "c11.hidden", "c2.hidden" }, j);
        j.Clear();
        p.Show();
        Assert.Equal(new[] { "p.shown", "c1.shown", "c11.shown", "c2.shown" }, j);
        // Showing a parent does not undo a child's own Hide, so the child and its component stay
        // inactive.
        Assert.False(off.ActiveInTree);
        Assert.False(off.Get<Recorder>()!.IsActive);
        j.Clear();
        p.Show(); // already shown: nothing
        Assert.Empty(j);
    }

    [Fact]
    public void First_frame_runs_once_before_the_first_every_frame_hook()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        Recorder.On(n, "r", j);
        j.Clear();
        host.Frame();
        host.Frame();
        n.Hide();
        host.Frame(); // hidden: no every-frame hook
        n.Show();
        host.Frame();
        // The first-frame hook appears once, although the node was hidden and shown again later.
        Assert.Equal(new[] { "r.first", "r.frame", "r.frame", "r.hidden", "r.shown", "r.frame" }, j);
    }

    [Fact]
    public void A_component_hidden_before_its_first_frame_gets_it_when_shown_again()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        Recorder.On(n, "r", j);
        n.Hide();
        host.Frame();
        n.Show();
        host.Frame();
        // The frame run while the node was hidden does not use up the first-frame hook; it is put
        // off until the next frame with the node shown.
        Assert.Equal(new[] { "r.created", "r.shown", "r.hidden", "r.shown", "r.first", "r.frame" }, j);
    }

    [Fact]
    public void The_per_frame_step_can_be_switched_off_alone()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var r = Recorder.On(host.Scene.CreateNode("n"), "r", j);
        // The switch holds back only the every-frame hook: the first-frame hook below still runs,
        // and so does the routine.
        r.UpdateEnabled = false;
        var steps = 0;
        r.StartRoutine(Count());
        System.Collections.IEnumerator Count() { while (true) { steps++; yield return null; } }
        j.Clear();
        host.Frame();
        host.Frame();
        Assert.Equal(new[] { "r.first" }, j);
        // The routine takes one step when it is started and one in each of the two frames, which
        // makes three.
        Assert.Equal(3, steps); // the routine still runs
        r.UpdateEnabled = true;
        host.Frame();
        Assert.Equal("r.frame", j[^1]);
    }

    [Fact]
    public void Hooks_may_add_and_remove_nodes_while_a_subtree_is_activated()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var s = host.Scene;
        var p = s.CreateNode("p");
        var a = s.CreateNode("a", p);
        var b = s.CreateNode("b", p);
        var ra = Recorder.On(a, "a", j);
        Recorder.On(b, "b", j);
        p.Hide();
        // This hook changes the child list of p while p.Show is walking it: it removes a sibling
        // still to come, appends a new one and adds a child below the current node.
        ra.WhenShown = _ =>
        {
            b.Destroy();                                   // a later node of the walk
            Recorder.On(s.CreateNode("new", p), "new", j); // a node the walk did not see
            a.AddChild("child");
        };
        j.Clear();
        p.Show();
        // Since b was still hidden from p.Hide, it gets only its destroyed hook. The new node is
        // shown once, although both its creation and the walk could have shown it.
        Assert.Equal(new[] { "a.shown", "b.destroyed", "new.created", "new.shown" }, j); // b was never shown again
        Assert.Null(s.Find("p/b"));
        Assert.NotNull(s.Find("p/new"));
    }

    [Fact]
    public void A_shown_hook_that_hides_its_node_keeps_later_components_from_being_shown()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        n.Hide();
        var first = Recorder.On(n, "x", j);
        Recorder.On(n, "y", j);
        // The Hide runs inside the shown hook of x, so x is hidden straight away. The second
        // component y was never shown, so it gets neither entry.
        first.WhenShown = r => r.Node.Hide();
        j.Clear();
        n.Show();
        Assert.Equal(new[] { "x.shown", "x.hidden" }, j);
        Assert.False(n.ActiveInTree);
    }

    [Fact]
    public void Destroy_now_runs_hidden_then_destroyed_hooks_at_once()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var s = host.Scene;
        var p = s.CreateNode("p");
        Recorder.On(p, "p", j);
        Recorder.On(s.CreateNode("c", p), "c", j);
        j.Clear();
        p.Destroy();
        // The whole subtree is hidden before any part of it is destroyed, so a destroyed hook runs
        // when the other nodes have already had their hidden hooks.
        Assert.Equal(new[] { "p.hidden", "c.hidden", "p.destroyed", "c.destroyed" }, j);
        Assert.Null(s.Find("p"));
        Assert.True(p.IsDestroyed);
        j.Clear();
        host.Frame();
        // Neither p nor its child may still be called by the frame once destroyed.
        Assert.Empty(j);
    }

    [Fact]
    public void Destroy_at_end_of_frame_waits_until_the_frame_is_over()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var s = host.Scene;
        var killer = Recorder.On(s.CreateNode("killer"), "killer", j);
        var victim = Recorder.On(s.CreateNode("victim"), "victim", j);
        killer.WhenFirstFrame = _ => victim.Node.DestroyAtEndOfFrame();
        j.Clear();
        host.Frame();
        // The request comes in the first-frame phase, yet the victim still gets both its hooks for
        // this frame. Hidden and destroyed follow only after the last every-frame hook.
        Assert.Equal(new[] { "killer.first", "victim.first", "killer.frame", "victim.frame", "victim.hidden", "victim.destroyed" }, j);
        Assert.Null(s.Find("victim"));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_others()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var n = host.Scene.CreateNode("n");
        var a = Recorder.On(n, "a", j);
        Recorder.On(n, "b", j);
        j.Clear();
        a.Destroy();
        host.Frame();
        // Only a gets the hidden and destroyed pair; the node stays alive and b goes on to its
        // first frame as usual.
        Assert.Equal(new[] { "a.hidden", "a.destroyed", "b.first", "b.frame" }, j);
        Assert.Single(n.Components);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_still_run()
    {
        var j = new List<string>();
        var host = Kit.Host(s =>
        {
            var bad = Recorder.On(s.CreateNode("bad"), "bad", j);
            // The exception is thrown in the created phase, and the good node must still get
            // through that phase and be shown.
            bad.WhenCreated = _ => throw new InvalidOperationException("broken hook");
            Recorder.On(s.CreateNode("good"), "good", j);
        });
        Assert.Contains("good.shown", j);
        Assert.True(host.Log.Contains("broken hook", LogLevel.Error));
    }

    [Fact]
    public void Reparenting_under_a_hidden_node_hides()
    {
        var j = new List<string>();
        var host = Kit.Host();
        var hidden = host.Scene.CreateNode("h");
        hidden.Hide();
        var n = host.Scene.CreateNode("n");
        Recorder.On(n, "n", j);
        j.Clear();
        n.SetParent(hidden);
        // The node itself was never told to hide; its activity follows the new parent, and the
        // hook runs during SetParent.
        Assert.Equal(new[] { "n.hidden" }, j);
        // By now n is a child of hidden, so this move would make a loop in the tree. It is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => hidden.SetParent(n));
    }
}
