/*
 * Checks what happens to tweens, awaiters, sibling order and memory when nodes are destroyed. The
 * tests put tweens on small boxes, destroy some nodes between frames or from a hook, and then look
 * at the scene's tween count and at the surviving nodes. Tweens are reachable both through the
 * scene and through their node, so a destroy has to keep the two views in step.
 */
namespace Duettia.Engine.Tests;

/// <summary>Destroying nodes: their own tweens stop, others run on, the children lists stay right.</summary>
public class DestroyTests
{
    /// <summary>Destroys another node from its destroyed hook.</summary>
    private sealed class Chain : Component
    {
        public Node? Next;
        /// <summary>
        /// Runs while the outer Destroy is still in progress, so destroys nest. A null Next ends
        /// the chain.
        /// </summary>
        protected internal override void OnDestroyed() => Next?.Destroy();
    }

    [Fact]
    public void Destroying_a_node_stops_only_its_own_tweens_and_resumes_their_awaiters()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var doomed = Kit.Box(s, "doomed");
        var kept = Kit.Box(s, "kept");
        var a = doomed.MoveX(500, 1).SetEase(Ease.Linear);
        var b = doomed.ScaleTo(2, 1);
        var done = kept.MoveX(100, 0.5f).SetEase(Ease.Linear);
        var other = kept.MoveY(300, 2).SetEase(Ease.Linear);
        // The task is taken before the destroy, so that an awaiter already exists when the tween
        // is stopped.
        var awaited = a.Task;
        host.Frame(0.25f);
        // The two frames add up to 0.5 s, exactly the length of the done tween, while the other
        // three are still under way.
        host.Frame(0.25f);
        Assert.True(done.IsComplete);
        Assert.Equal([other], s.Tweens.Of(kept)); // a completed tween has left the node
        var x = doomed.X;

        doomed.Destroy();

        Assert.True(a.IsStopped && b.IsStopped);
        Assert.True(awaited.IsCompleted);
        Assert.Empty(s.Tweens.Of(doomed));
        host.Frame(0.5f);
        Assert.Equal(x, doomed.X);
        Assert.True(other.IsPlaying);
        // One second of the two-second linear move has passed, so Y is half of 300.
        Assert.Equal(150, kept.Y, 3);
        Assert.Equal(1, s.Tweens.Count);
        Assert.Equal(1, kept.StopTweens()); // the node's one running tween, found through its own list
        Assert.True(other.IsStopped);
    }

    [Fact]
    public void Children_destroyed_one_by_one_leave_the_others_in_order()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var strip = Kit.Box(s, "strip");
        for (var i = 0; i < 10; i++) Kit.Box(s, "t" + i, strip, 10, 10, i * 20).MoveY(100, 1);
        // The picks cover the first child, two neighbours and the last child, where removing from
        // a list by position most easily goes wrong.
        foreach (var i in new[] { 0, 3, 4, 9 }) s.Find("strip/t" + i)!.Destroy();
        Assert.Equal(["t1", "t2", "t5", "t6", "t7", "t8"], strip.Children.Select(c => c.Name));
        Assert.Null(s.Find("strip/t3"));
        // A child added after the destroyed ones goes at the end; moving one keeps the rest.
        Kit.Box(s, "late", strip);
        s.Find("strip/t8")!.SetSiblingIndex(0);
        Assert.Equal(["t8", "t1", "t2", "t5", "t6", "t7", "late"], strip.Children.Select(c => c.Name));
        host.Frame(0.5f);
        // Ten tweens were started and four went with their tiles. The late box has none, and half
        // a second does not finish a one-second move.
        Assert.Equal(6, s.Tweens.Count);
    }

    [Fact]
    public void A_destroyed_hook_may_destroy_other_nodes()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var a = Kit.Box(s, "a");
        var b = Kit.Box(s, "b");
        var c = Kit.Box(s, "c", b);
        a.Add<Chain>().Next = b;
        // Destroying a now leads to b, which takes its child c along and goes on to d through its
        // own hook.
        b.Add<Chain>().Next = Kit.Box(s, "d");
        a.MoveX(10, 1);
        c.MoveX(10, 1);
        a.Destroy();
        Assert.True(a.IsDestroyed && b.IsDestroyed && c.IsDestroyed && s.Find("d") == null);
        Assert.Empty(s.Root.Children);
        host.Frame(0.1f);
        Assert.Equal(0, s.Tweens.Count);
    }

    [Fact]
    public void Destroying_tiles_with_tweens_allocates_nothing_per_tile()
    {
        var host = Kit.Host();
        var s = host.Scene;
        // These endless tweens belong to other nodes and must outlive both clearing runs, as the
        // last assertion checks.
        for (var i = 0; i < 500; i++) Kit.Box(s, "busy" + i).MoveX(100, 5).SetLoops(-1, LoopType.Yoyo);
        long Clear(int tiles)
        {
            var strip = Kit.Box(s, "strip");
            var list = new List<Node>();
            for (var i = 0; i < tiles; i++)
            {
                var t = Kit.Box(s, "t" + i, strip, 10, 10, i * 20);
                t.ScaleTo(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
                list.Add(t);
            }
            host.Frame();
            // Only the Destroy loop lies between the two readings. The counter covers the current
            // thread alone, so tests running in parallel do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var t in list) t.Destroy();
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            strip.Destroy();
            host.Frame();
            return used;
        }
        Clear(50); // first use: scratch lists grown, code compiled
        // This run has eight times the tiles of the warm-up, so a cost per tile would show up as
        // bytes.
        Assert.Equal(0, Clear(400));
        Assert.Equal(500, s.Tweens.Count);
    }
}
