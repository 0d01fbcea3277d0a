/*
 * Checks the timeline of a tween sequence: where appended, joined and inserted tweens and
 * callbacks fall, and what stopping, completing, easing or destroying a node does to them. Each
 * test builds a sequence on a fresh host and moves time on by passing seconds to Frame, then
 * compares node values with hand-computed ones. Inner tweens are mostly linear so that a value
 * follows directly from the elapsed time.
 */
using System.Numerics;

namespace Duettia.Engine.Tests;

public class SequenceTests
{
    private static (Duettia.Engine.Hosting.HeadlessHost host, Node n) Make()
    {
        var host = Kit.Host();
        return (host, host.Scene.CreateNode("n"));
    }

    [Fact]
    public void Append_plays_one_after_the_other()
    {
        var (host, n) = Make();
        var seq = host.Scene.Sequence()
            .Append(n.MoveX(100, 1).SetEase(Ease.Linear))
            .Append(n.MoveY(100, 1).SetEase(Ease.Linear));
        Assert.Equal(2, seq.Duration);
        host.Frame(0.5f);
        Assert.Equal((50f, 0f), (n.X, n.Y));
        // This frame crosses from one tween to the next at 1 s. The first must land on its end
        // value and the second must receive the remaining 0.5 s, or Y would lag behind at 0.
        host.Frame(1f);
        Assert.Equal((100f, 50f), (n.X, n.Y));
        host.Frame(0.5f);
        Assert.Equal((100f, 100f), (n.X, n.Y));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Join_plays_with_the_last_appended_and_Insert_at_its_time()
    {
        var (host, n) = Make();
        var seq = host.Scene.Sequence()
            .Append(n.MoveX(100, 1).SetEase(Ease.Linear))
            .Join(n.MoveY(50, 0.5f).SetEase(Ease.Linear))
            .Insert(0.5f, n.MoveZ(10, 1).SetEase(Ease.Linear));
        // The inserted tween ends last, at 0.5 + 1 = 1.5 s, and so sets the duration.
        Assert.Equal(1.5f, seq.Duration);
        host.Frame(0.25f);
        Assert.Equal(new Vector3(25, 25, 0), n.LocalPosition);
        // At 0.75 s X is at 75, Y has been held at its end since 0.5 s, and Z is 0.25 s into its
        // move: 10 × 0.25 = 2.5.
        host.Frame(0.5f);
        Assert.Equal(new Vector3(75, 50, 2.5f), n.LocalPosition);
        host.Frame(0.75f);
        Assert.Equal(new Vector3(100, 50, 10), n.LocalPosition);
    }

    [Fact]
    public void Callbacks_fire_at_their_times_and_completion_at_the_end()
    {
        var (host, n) = Make();
        var log = new List<string>();
        var seq = host.Scene.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(n.MoveX(1, 1))
            .AppendCallback(() => log.Add("after move"))
            .InsertCallback(0.5f, () => log.Add("half"));
        // The "half" callback was added last but fires by its time, 0.5 s. The frames reach 0.25,
        // 0.75 and 1.25 s, so the last one passes the end at 1 s and must run "after move" before
        // "done".
        seq.OnComplete(() => log.Add("done"));
        host.Frame(0.25f);
        Assert.Equal(new[] { "start" }, log);
        host.Frame(0.5f);
        Assert.Equal(new[] { "start", "half" }, log);
        host.Frame(0.5f);
        Assert.Equal(new[] { "start", "half", "after move", "done" }, log);
    }

    [Fact]
    public void A_tween_appended_second_takes_its_start_value_when_the_timeline_reaches_it()
    {
        var (host, n) = Make();
        host.Scene.Sequence()
            .Append(n.MoveX(100, 1).SetEase(Ease.Linear))
            .Append(n.MoveX(0, 1).SetEase(Ease.Linear))
            .Append(n.MoveYBy(10, 1).SetEase(Ease.Linear));
        host.Frame(0.5f);
        n.Y = 7; // changed after the sequence started, before its third tween begins
        // At 1.5 s the second move is halfway from 100 to 0. The third begins at 2 s and is
        // relative, so it reads the changed Y and ends at 7 + 10 = 17.
        host.Frame(1f);
        Assert.Equal(50, n.X, 3); // from 100, not from the 0 the node had at creation
        host.Frame(1.5f);
        Assert.Equal(0, n.X, 3);
        Assert.Equal(17, n.Y, 3);
    }

    public static TheoryData<float, float> Checkpoints() => new()
    {
        // fraction of the duration → X. Two linear 1-s moves (0→100, 100→200) under OutQuad.
        { 0f, 0f },
        { 0.25f, 87.5f },   // OutQuad(0.25) = 0.4375 of 2 s = 0.875 s
        { 0.5f, 150f },     // OutQuad(0.5) = 0.75 → 1.5 s
        { 1f, 200f },
    };

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public void An_ease_over_the_whole_sequence(float fraction, float x)
    {
        var (host, n) = Make();
        var seq = host.Scene.Sequence()
            .Append(n.MoveX(100, 1).SetEase(Ease.Linear))
            .Append(n.MoveX(200, 1).SetEase(Ease.Linear));
        // The curve bends the sequence's own clock, not each move. Half the duration maps to 1.5
        // s, where the first move is done and the second is halfway: 150.
        seq.SetEase(Ease.OutQuad);
        host.Frame(fraction * seq.Duration);
        Assert.Equal(x, n.X, 3);
    }

    [Fact]
    public void A_sequence_is_linear_by_default()
    {
        var (host, n) = Make();
        var seq = host.Scene.Sequence().Append(n.MoveX(100, 1).SetEase(Ease.Linear));
        Assert.Equal(Ease.Linear, seq.Ease);
        host.Frame(0.25f);
        Assert.Equal(25, n.X, 3);
    }

    [Fact]
    public void Stopping_a_sequence_stops_it_and_its_tweens_without_completion()
    {
        var (host, n) = Make();
        var log = new List<string>();
        var inner = n.MoveX(100, 1).SetEase(Ease.Linear).Then(() => log.Add("inner"));
        var seq = host.Scene.Sequence().Append(inner).AppendCallback(() => log.Add("cb"));
        seq.OnComplete(() => log.Add("seq"));
        host.Frame(0.5f);
        // The callback at 1 s is not reached yet, so nothing may be logged even though a further
        // second passes. The inner tween's task must still end, or code awaiting it would wait for
        // ever.
        seq.Stop();
        host.Frame(1f);
        Assert.Equal(50, n.X, 3);
        Assert.Empty(log);
        Assert.True(seq.IsStopped);
        Assert.True(inner.IsStopped);
        Assert.True(inner.Task.IsCompleted);
    }

    [Fact]
    public void Complete_runs_the_rest_of_the_timeline()
    {
        var (host, n) = Make();
        var log = new List<string>();
        var seq = host.Scene.Sequence()
            .Append(n.MoveX(100, 1))
            .AppendCallback(() => log.Add("cb"))
            .Append(n.MoveY(100, 1));
        host.Frame(0.1f);
        // No frame follows, so Complete itself has to finish the running move, fire the callback
        // and play the move that had not begun.
        seq.Complete();
        Assert.Equal((100f, 100f), (n.X, n.Y));
        Assert.Equal(new[] { "cb" }, log);
    }

    [Fact]
    public void A_zero_duration_tween_inserted_at_3_s_takes_effect_only_at_3_s()
    {
        var (host, n) = Make();
        var fired = false;
        var seq = host.Scene.Sequence().Insert(3, n.ScaleTo(0, 0).Then(() => fired = true));
        // A zero-length tween adds nothing to its insert time, so the duration is 3. The frames
        // below add up to 2.9 s and then 3 s, so it must fire on a frame that just reaches its
        // time.
        Assert.Equal(3, seq.Duration);
        Assert.Equal(Vector3.One, n.LocalScale); // not at creation
        Assert.False(fired);
        host.Frame(1);
        host.Frame(1);
        host.Frame(0.9f);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.False(fired);
        host.Frame(0.1f);
        Assert.Equal(Vector3.Zero, n.LocalScale);
        Assert.True(fired);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_tween_in_a_sequence_does_not_also_play_on_its_own()
    {
        var (host, n) = Make();
        var seq = host.Scene.Sequence().AppendInterval(1).Append(n.MoveX(100, 1).SetEase(Ease.Linear));
        host.Frame(0.5f);
        Assert.Equal(0, n.X);
        // Append has to take the tween out of the scene's own list. If it also ran alone, X would
        // already be 50 here instead of waiting for the 1 s interval.
        Assert.Equal(1, host.Scene.Tweens.Count); // only the sequence
        host.Frame(1f);
        Assert.Equal(50, n.X, 3);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void A_sequence_skips_and_stops_the_tweens_of_a_destroyed_node()
    {
        var (host, n) = Make();
        var other = host.Scene.CreateNode("o");
        var dead = n.MoveX(100, 1);
        var seq = host.Scene.Sequence().Append(dead).Join(other.MoveX(100, 1));
        host.Frame(0.5f);
        // Destroyed halfway through both moves. The sequence has to carry on without this node, so
        // the joined tween still reaches 100 and the sequence completes.
        n.Destroy();
        host.Frame(1f);
        Assert.True(dead.IsStopped);
        Assert.True(seq.IsComplete);
        Assert.Equal(100, other.X);
    }

    [Fact]
    public void A_sequence_cannot_change_once_it_has_started()
    {
        var (host, n) = Make();
        var seq = host.Scene.Sequence().Append(n.MoveX(1, 1));
        // One frame is enough to start the sequence and lock its timeline.
        host.Frame();
        Assert.Throws<InvalidOperationException>(() => seq.Append(n.MoveY(1, 1)));
    }
}
