/*
 * Checks how work queued on a scene's synchronization context finds its way back into the frame
 * loop. The tests start an async handler or hook, or post a callback, and then step the host by
 * hand with Frame or Advance, which is when the queued work runs. The continuation stores a
 * snapshot taken by Here, and the test thread reads it afterwards to compare thread and frame
 * state. A snapshot that is still null means the continuation has not run yet.
 */
namespace Duettia.Engine.Tests;

public class MainThreadContextTests
{
    private sealed record Seen(int Thread, bool InFrame, long Frame);

    /// <summary>
    /// Reads the thread and frame state at the moment of the call, so it has to be called inside
    /// the continuation being checked. The record keeps plain values, so later frames do not alter
    /// a snapshot.
    /// </summary>
    private static Seen Here(Scene s) => new(Environment.CurrentManagedThreadId, s.InFrame, s.Time.FrameCount);

    [Fact]
    public void An_async_click_handler_that_awaits_a_tween_resumes_inside_the_frame_on_the_calling_thread()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var button = Kit.Button(s, "b");
        Seen? after = null;
        button.OnClick.AddListener(async () =>
        {
            await button.Node.ScaleTo(0.5f, 0.5f);
            after = Here(s);
        });
        host.Click(button);
        // The click has returned while the handler is still suspended at its await. The tween
        // takes 0.5 s, so the 0.6 s advance below carries it past its end.
        Assert.Null(after);
        host.Advance(0.6f);
        Assert.NotNull(after);
        Assert.Equal(Environment.CurrentManagedThreadId, after!.Thread);
        Assert.True(after.InFrame);
    }

    [Fact]
    public void Awaiting_a_stopped_tween_resumes_too_in_the_next_pump()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var n = s.CreateNode("n");
        var rec = Recorder.On(n, "r", new());
        // Ten seconds is far more than the two frames run here, so only the Stop call can release
        // the awaiter.
        var tween = n.MoveX(100, 10);
        Seen? after = null;
        rec.WhenFirstFrame = async _ => { await tween; after = Here(s); };
        host.Frame();
        tween.Stop(); // from the test, between frames
        // Stop must not run the continuation inline, because it is called here with no frame
        // running.
        Assert.Null(after);
        host.Frame();
        Assert.NotNull(after);
        Assert.True(after!.InFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, after.Thread);
    }

    [Fact]
    public void An_async_shown_hook_run_by_a_Show_outside_the_frame_still_resumes_inside_a_frame()
    {
        var host = Kit.Host();
        var s = host.Scene;
        var n = s.CreateNode("screen");
        n.Hide();
        var rec = Recorder.On(n, "r", new());
        Seen? after = null;
        rec.WhenShown = async r => { await r.Node.ScaleTo(1, 0.2f); after = Here(s); };
        n.Show(); // the test's thread, no frame running
        host.Advance(0.3f);
        Assert.NotNull(after);
        Assert.True(after!.InFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, after.Thread);
    }

    [Fact]
    public void A_post_from_another_thread_runs_at_the_next_frames_pump()
    {
        var host = Kit.Host();
        var s = host.Scene;
        Seen? ran = null;
        var worker = new Thread(() => s.Context.Post(_ => ran = Here(s), null));
        worker.Start();
        // Joining first makes the post complete before Pending is read, so the count of 1 does not
        // depend on timing.
        worker.Join();
        Assert.Null(ran);
        Assert.Equal(1, s.Context.Pending);
        host.Frame();
        Assert.NotNull(ran);
        Assert.True(ran!.InFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, ran.Thread);
    }

    [Fact]
    public void The_context_is_current_only_inside_the_frame()
    {
        var host = Kit.Host();
        var before = SynchronizationContext.Current;
        SynchronizationContext? inside = null;
        Recorder.On(host.Scene.CreateNode("n"), "r", new()).WhenFrame = _ => inside = SynchronizationContext.Current;
        host.Frame();
        Assert.Same(host.Scene.Context, inside);
        Assert.Same(before, SynchronizationContext.Current);
        // Outside a frame, Enter makes the context current by hand. Disposing its result puts the
        // previous context back, which the next assertion checks.
        using (host.Scene.Context.Enter()) Assert.Same(host.Scene.Context, SynchronizationContext.Current);
        Assert.Same(before, SynchronizationContext.Current);
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_frame_goes_on()
    {
        var host = Kit.Host();
        host.Scene.Context.Post(_ => throw new InvalidOperationException("late failure"), null);
        host.Frame();
        Assert.True(host.Log.Contains("late failure", LogLevel.Error));
        // There is no assertion here: the test fails if this second frame throws after the failed
        // callback.
        host.Frame();
    }

    [Fact]
    public void Scenes_side_by_side_on_many_threads_do_not_disturb_each_other()
    {
        var results = new int[8];
        Parallel.For(0, results.Length, i =>
        {
            var host = Kit.Host();
            for (var k = 0; k < 50; k++) Recorder.On(host.Scene.CreateNode("n" + k), "r", new());
            var n = host.Scene.CreateNode("mover");
            n.MoveX(100, 0.5f);
            host.Advance(0.6f);
            // Each iteration writes its own slot, so no lock is needed. The cast truncates, so a
            // tween that stopped at 99.99 would give 99 and fail.
            results[i] = (int)n.X;
        });
        Assert.All(results, x => Assert.Equal(100, x));
    }
}
