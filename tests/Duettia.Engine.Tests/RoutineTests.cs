/*
 * Pins down when waiting work resumes: routines, which step through an enumerator, and calls
 * delayed by `Invoke`. The tests drive a headless host by hand, frame by frame with `Frame` or by
 * seconds with `Advance`, and compare logs, flags or frame counts between those calls. Work is
 * started either from outside a frame or inside one, through the recorder's first-frame callback,
 * and that decides which frame counts as the first of the wait. Hiding a node stops its routines
 * but leaves its delayed calls running.
 */
using System.Collections;

namespace Duettia.Engine.Tests;

public class RoutineTests
{
    private static (Duettia.Engine.Hosting.HeadlessHost host, Owner owner) Make()
    {
        var host = Kit.Host();
        var owner = host.Scene.CreateNode("owner").Add<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// `StartRoutine` itself runs the body up to its first yield, so 1 is logged before any frame.
    /// Yielding null and yielding `Wait.NextFrame` cost one frame each, and reaching the end of the
    /// body in the second frame clears `IsRunning`.
    /// </summary>
    [Fact]
    public void Next_frame_runs_to_the_first_wait_at_once_then_one_step_a_frame()
    {
        var (host, owner) = Make();
        var log = new List<int>();
        IEnumerator Body() { log.Add(1); yield return null; log.Add(2); yield return Wait.NextFrame; log.Add(3); }
        var r = owner.StartRoutine(Body());
        Assert.Equal(new[] { 1 }, log);
        host.Frame();
        Assert.Equal(new[] { 1, 2 }, log);
        host.Frame();
        Assert.Equal(new[] { 1, 2, 3 }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_started_inside_a_frame_takes_its_next_step_in_the_next_frame()
    {
        var host = Kit.Host();
        var log = new List<string>();
        var rec = Recorder.On(host.Scene.CreateNode("n"), "r", new());
        IEnumerator Body() { log.Add("a"); yield return null; log.Add("b"); }
        // The first part of the body runs at once, inside frame 1. That same frame must not step
        // the routine again, or "b" would show up one frame early.
        rec.WhenFirstFrame = r => r.StartRoutine(Body());
        host.Frame();
        Assert.Equal(new[] { "a" }, log);
        host.Frame();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void Seconds_resume_after_their_time_and_a_cached_wait_can_be_reused()
    {
        var (host, owner) = Make();
        var marks = new List<long>();
        // One wait object serves both yields, so elapsed time must not build up in the object;
        // otherwise the second mark would come too soon. At 60 frames a second the marks fall on
        // frames 60 and 120.
        var second = Wait.Seconds(1);
        IEnumerator Body()
        {
            yield return second;
            marks.Add(host.Scene.Time.FrameCount);
            yield return second;
            marks.Add(host.Scene.Time.FrameCount);
        }
        owner.StartRoutine(Body());
        host.Advance(2.5f);
        Assert.Equal(new long[] { 60, 120 }, marks);
    }

    [Fact]
    public void Until_resumes_in_the_frame_the_condition_holds()
    {
        var (host, owner) = Make();
        var go = false;
        var done = false;
        IEnumerator Body() { yield return Wait.Until(() => go); done = true; }
        owner.StartRoutine(Body());
        host.Frame(); host.Frame();
        Assert.False(done);
        // The condition changes between frames, and the very next frame must act on it, with no
        // extra frame of delay.
        go = true;
        host.Frame();
        Assert.True(done);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_in_the_same_frame()
    {
        var host = Kit.Host();
        // The box gives the frame something to draw; without a picture the renderer's call count
        // might not rise between the two readings.
        Kit.Box(host.Scene, "picture");
        var rec = Recorder.On(host.Scene.CreateNode("n"), "r", new());
        int before = -1, after = -1;
        long frameAfter = -1;
        IEnumerator Body()
        {
            before = host.Renderer.Calls;
            yield return Wait.EndOfFrame;
            after = host.Renderer.Calls;
            frameAfter = host.Scene.Time.FrameCount;
        }
        rec.WhenFirstFrame = r => r.StartRoutine(Body());
        host.Frame();
        Assert.Equal(1, frameAfter);
        Assert.True(after > before);
    }

    /// <summary>
    /// Starting logs "e1". Frame 1 logs "e2", then "mid", and "r1" at once, because the started
    /// routine runs to its own first wait. Frame 2 logs "r2". The outer body may log "end" in frame
    /// 2 or 3, so the last entry is checked after frame 3.
    /// </summary>
    [Fact]
    public void Nested_routines_and_enumerators_run_to_their_end_before_the_outer_continues()
    {
        var (host, owner) = Make();
        var log = new List<string>();
        IEnumerator Inner(string name) { log.Add(name + "1"); yield return null; log.Add(name + "2"); }
        IEnumerator Outer()
        {
            yield return Inner("e");                     // nested enumerator, in place
            log.Add("mid");
            yield return owner.StartRoutine(Inner("r")); // a routine of its own
            log.Add("end");
        }
        var r = owner.StartRoutine(Outer());
        Assert.Equal(new[] { "e1" }, log);
        host.Frame();
        Assert.Equal(new[] { "e1", "e2", "mid", "r1" }, log);
        host.Frame();
        Assert.Contains("r2", log);
        host.Frame();
        Assert.Equal("end", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var (host, owner) = Make();
        var done = false;
        IEnumerator Body() { yield return owner.Node.MoveX(10, 0.5f); done = true; }
        owner.StartRoutine(Body());
        host.Advance(0.4f);
        Assert.False(done);
        host.Advance(0.2f);
        Assert.True(done);
    }

    /// <summary>
    /// A hide stops routines at once, without waiting for a frame, and a later show does not bring
    /// them back. In numbers: `a` makes two steps and `b` one before the parent hides, so `steps`
    /// stays at 3 from there to the end.
    /// </summary>
    [Fact]
    public void Hiding_the_node_or_an_ancestor_stops_its_routines()
    {
        var host = Kit.Host();
        var parent = host.Scene.CreateNode("p");
        var owner = host.Scene.CreateNode("c", parent).Add<Owner>();
        var steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        var a = owner.StartRoutine(Forever());
        host.Frame();
        owner.Node.Hide();
        Assert.False(a.IsRunning);
        owner.Node.Show();
        var b = owner.StartRoutine(Forever());
        parent.Hide();
        Assert.False(b.IsRunning);
        var count = steps;
        parent.Show();
        host.Frame();
        Assert.Equal(count, steps);
        // A routine started on a hidden node does not run at all.
        parent.Hide();
        var c = owner.StartRoutine(Forever());
        Assert.False(c.IsRunning);
        Assert.Equal(count, steps);
    }

    [Fact]
    public void A_routine_that_hides_its_own_node_and_ends_does_not_break_the_frame()
    {
        var (host, owner) = Make();
        // The hide comes from within the running step, so the routine is stopped while its own
        // enumerator is still being advanced, and the step must still return normally.
        IEnumerator Close() { yield return Wait.Seconds(0.1f); owner.Node.Hide(); }
        var r = owner.StartRoutine(Close());
        host.Advance(0.2f);
        Assert.False(r.IsRunning);
        Assert.False(owner.Node.ActiveInTree);
        Assert.False(host.Log.Contains("failed", LogLevel.Error));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        var (host, owner) = Make();
        // The exception is thrown on resuming, inside `Frame`, which must log it and return rather
        // than pass it on.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var r = owner.StartRoutine(Bad());
        host.Frame();
        Assert.False(r.IsRunning);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }
}

public class DelayedCallTests
{
    [Fact]
    public void Fires_after_its_time_not_before()
    {
        var host = Kit.Host();
        var owner = host.Scene.CreateNode("o").Add<Owner>();
        var fired = 0;
        owner.Invoke("later", 1, () => fired++);
        Assert.True(owner.IsInvoking("later"));
        // 59 frames of 1/60 second end one short of the full second and the 60th reaches it. The
        // further second at the end shows that the call is spent.
        for (var i = 0; i < 59; i++) host.Frame(1f / 60);
        Assert.Equal(0, fired);
        host.Frame(1f / 60);
        Assert.Equal(1, fired);
        Assert.False(owner.IsInvoking("later"));
        host.Advance(1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_call_made_inside_a_frame_counts_from_the_next_frame()
    {
        var host = Kit.Host();
        var rec = Recorder.On(host.Scene.CreateNode("o"), "r", new());
        long firedAt = -1;
        rec.WhenFirstFrame = r => r.Invoke("x", 0.5f, () => firedAt = host.Scene.Time.FrameCount);
        host.Advance(1);
        Assert.Equal(31, firedAt); // made in frame 1, half a second (30 frames) later
    }

    [Fact]
    public void Keeps_running_while_hidden()
    {
        var host = Kit.Host();
        var owner = host.Scene.CreateNode("o").Add<Owner>();
        var fired = false;
        owner.Invoke("x", 0.5f, () => fired = true);
        owner.Node.Hide();
        host.Advance(0.6f);
        Assert.True(fired);
    }

    [Fact]
    public void Cancel_by_name_cancels_only_that_name_and_destroy_cancels_all()
    {
        var host = Kit.Host();
        var owner = host.Scene.CreateNode("o").Add<Owner>();
        var log = new List<string>();
        owner.Invoke("a", 0.5f, () => log.Add("a"));
        owner.Invoke("b", 0.5f, () => log.Add("b"));
        owner.CancelInvoke("a");
        host.Advance(1);
        Assert.Equal(new[] { "b" }, log);

        owner.Invoke("c", 0.5f, () => log.Add("c"));
        // "c" is due half a second after this, so a log that still holds just "b" shows that
        // destroying the node dropped the pending call.
        owner.Node.Destroy();
        host.Advance(1);
        Assert.Equal(new[] { "b" }, log);
    }

    [Fact]
    public void Repeating_calls_fire_every_interval_until_cancelled()
    {
        var host = Kit.Host();
        var owner = host.Scene.CreateNode("o").Add<Owner>();
        var n = 0;
        // The first number is the delay before the first call, the second the gap between later
        // ones.
        owner.InvokeRepeating("tick", 0.5f, 0.25f, () => n++);
        host.Advance(1.0f); // 0.5, 0.75, 1.0
        Assert.Equal(3, n);
        owner.CancelInvoke();
        host.Advance(1);
        Assert.Equal(3, n);
    }
}
